namespace PetBastion.Game.Bot;

/// <summary>How one level ended for the autoplayer (a level lost, revived and then won gives two results).</summary>
public readonly struct BotLevelResult
{
    public BotLevelResult(int level, bool won, bool revived, float seconds, int wave, int waveCount, double coins, double gems,
        int bestPet, string bestPetName, double attack, double baseShare, int damageLevel, int hpLevel, int incomeLevel, int turretLevel)
    {
        Level = level;
        Won = won;
        Revived = revived;
        Seconds = seconds;
        Wave = wave;
        WaveCount = waveCount;
        Coins = coins;
        Gems = gems;
        BestPet = bestPet;
        BestPetName = bestPetName;
        Attack = attack;
        BaseShare = baseShare;
        DamageLevel = damageLevel;
        HpLevel = hpLevel;
        IncomeLevel = incomeLevel;
        TurretLevel = turretLevel;
    }

    /// <summary>The level as the game shows it (the first is 1).</summary>
    public int Level { get; }

    public bool Won { get; }

    /// <summary>True when this attempt had already been revived once.</summary>
    public bool Revived { get; }

    /// <summary>Game seconds from the level's start.</summary>
    public float Seconds { get; }

    /// <summary>The wave (from 1) the level ended in.</summary>
    public int Wave { get; }

    public int WaveCount { get; }

    public double Coins { get; }

    public double Gems { get; }

    /// <summary>The best pet on the board, as the game shows its level (the first is 1).</summary>
    public int BestPet { get; }

    public string BestPetName { get; }

    /// <summary>The damage of one volley of every pet on an attack cell together, upgrades included.</summary>
    public double Attack { get; }

    /// <summary>The base's hit points left at the end, as a share of its maximum (0 when it fell).</summary>
    public double BaseShare { get; }

    public int DamageLevel { get; }

    public int HpLevel { get; }

    public int IncomeLevel { get; }

    public int TurretLevel { get; }
}
