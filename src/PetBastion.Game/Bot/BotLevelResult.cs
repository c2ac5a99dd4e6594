namespace PetBastion.Game.Bot;

/// <summary>How one level ended for the autoplayer (a level lost, revived and then won gives two results).</summary>
/// <param name="Level">The level as the game shows it (the first is 1).</param>
/// <param name="Won">The level was won.</param>
/// <param name="Revived">True when this attempt had already been revived once.</param>
/// <param name="Seconds">Game seconds from the level's start.</param>
/// <param name="Wave">The wave (from 1) the level ended in.</param>
/// <param name="WaveCount">The level's number of waves.</param>
/// <param name="Coins">The coins held at the end.</param>
/// <param name="Gems">The gems held at the end.</param>
/// <param name="BestPet">The best pet on the board, as the game shows its level (the first is 1).</param>
/// <param name="BestPetName">That pet's name.</param>
/// <param name="Attack">The damage of one volley of every pet on an attack cell together, upgrades included.</param>
/// <param name="BaseShare">The base's hit points left at the end, as a share of its maximum (0 when it fell).</param>
/// <param name="DamageLevel">The damage upgrade's level.</param>
/// <param name="HpLevel">The hit point upgrade's level.</param>
/// <param name="IncomeLevel">The income upgrade's level.</param>
/// <param name="TurretLevel">The turret upgrade's level.</param>
public readonly record struct BotLevelResult(int Level, bool Won, bool Revived, float Seconds, int Wave, int WaveCount, double Coins,
    double Gems, int BestPet, string BestPetName, double Attack, double BaseShare, int DamageLevel, int HpLevel, int IncomeLevel,
    int TurretLevel);
