using System.Text;
using PetBastion.Game.Battle;
using PetBastion.Game.Content;
using PetBastion.Game.Level;

namespace PetBastion.Game.Bot;

/// <summary>
/// Watches the levels the autoplayer plays and writes one line at the end of each (index, result, time,
/// coins, gems, best pet, upgrades) and a short total at the end of the run. These lines are how the
/// balance of the authored levels is judged.
/// </summary>
public sealed class BotRunLog
{
    public const string Prefix = "autoplay: ";

    private readonly List<BotLevelResult> results = new();
    private SubGame? run;
    private GameState endedAs;
    private bool revived;
    private int losses;

    /// <summary>Every level end seen so far, in order.</summary>
    public IReadOnlyList<BotLevelResult> Results => results;

    public int Wins { get; private set; }

    public int Losses => losses;

    /// <summary>Losses after which the level was revived.</summary>
    public int Revives { get; private set; }

    /// <summary>The last line written (for tests and the closing total).</summary>
    public string? LastLine { get; private set; }

    /// <summary>Level ends looked back on for <see cref="RecentLoss"/>.</summary>
    public const int RecentEnds = 3;

    /// <summary>True when the base fell in one of the last few level ends (the bot buys hit points then).</summary>
    public bool RecentLoss
    {
        get
        {
            for (int i = results.Count - 1; i >= 0 && i >= results.Count - RecentEnds; i--)
            {
                if (!results[i].Won)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Looks at the running level once a frame; writes a line when it has just ended.</summary>
    public void Observe()
    {
        var current = Game.Instance?.SubGame;
        if (!EngineObject.Exists(current))
            return;
        if (!ReferenceEquals(current, run))
        {
            // A new attempt: the scene was (re)loaded.
            run = current;
            endedAs = GameState.None;
            revived = false;
        }
        var state = GameManager.IsState(GameState.Win) ? GameState.Win
            : GameManager.IsState(GameState.Lose) ? GameState.Lose
            : GameState.None;
        if (state == GameState.None)
        {
            if (endedAs != GameState.None)
            {
                // Playing again in the same attempt: the level was revived.
                revived = true;
                Revives++;
            }
            endedAs = GameState.None;
            return;
        }
        // A loss can still turn into a win: shots already in flight may clear the last wave after the base fell.
        if (state == endedAs)
            return;
        endedAs = state;
        bool won = state == GameState.Win;
        var result = Capture(current!, won, revived);
        results.Add(result);
        if (won)
            Wins++;
        else
            losses++;
        LastLine = Line(result);
        Log.Info(LastLine);
    }

    /// <summary>The closing total of the run.</summary>
    public string Total()
    {
        var sb = new StringBuilder(160);
        sb.Append(Prefix).Append("run over after ").Append(Seconds(Time.time)).Append(" s of game time: ")
            .Append(results.Count.ToString(CultureInfo.InvariantCulture)).Append(" level ends, ")
            .Append(Wins.ToString(CultureInfo.InvariantCulture)).Append(" won, ")
            .Append(losses.ToString(CultureInfo.InvariantCulture)).Append(" lost (")
            .Append(Revives.ToString(CultureInfo.InvariantCulture)).Append(" revived)");
        var data = Game.Instance?.SubGame?.GameData;
        if (data is not null)
        {
            sb.Append("; now on level ").Append((data.levelIndex + 1).ToString(CultureInfo.InvariantCulture))
                .Append(", best pet ").Append(PetText(data.ValueMax))
                .Append(", gems ").Append(Amount(data.gem.Value))
                .Append(", upgrades ").Append(Upgrades(data.damageLevel, data.hpLevel, data.incomeLevel, data.turretLevel));
        }
        return sb.ToString();
    }

    /// <summary>One level's line, e.g. "level 1: win in 83 s, wave 3/3, coins 1,234, gems 40, best pet 5 (Bunny), upgrades ...".</summary>
    public static string Line(BotLevelResult r)
    {
        var sb = new StringBuilder(160);
        sb.Append(Prefix).Append("level ").Append(r.Level.ToString(CultureInfo.InvariantCulture)).Append(": ")
            .Append(r.Won ? "win" : "lose");
        if (r.Revived)
            sb.Append(" after a revive");
        sb.Append(" in ").Append(Seconds(r.Seconds)).Append(" s, base ")
            .Append(Math.Round(r.BaseShare * 100).ToString("0", CultureInfo.InvariantCulture)).Append("%, wave ")
            .Append(r.Wave.ToString(CultureInfo.InvariantCulture)).Append('/').Append(r.WaveCount.ToString(CultureInfo.InvariantCulture))
            .Append(", coins ").Append(Amount(r.Coins))
            .Append(", gems ").Append(Amount(r.Gems))
            .Append(", best pet ").Append(r.BestPet.ToString(CultureInfo.InvariantCulture)).Append(" (").Append(r.BestPetName).Append(')')
            .Append(", attack ").Append(Amount(r.Attack))
            .Append(", upgrades ").Append(Upgrades(r.DamageLevel, r.HpLevel, r.IncomeLevel, r.TurretLevel));
        return sb.ToString();
    }

    private static BotLevelResult Capture(SubGame run, bool won, bool revived)
    {
        var data = run.GameData!;
        var spawner = ZombieController.Instance;
        int waveCount = spawner?.WaveCount ?? 0;
        int wave = Math.Min((spawner?.WaveIndex ?? 0) + 1, Math.Max(1, waveCount));
        var game = Game.Instance;
        float seconds = Time.time - (game?.FirstTime ?? 0f);
        // A win has already raised the level index; the line names the level that was played.
        int level = won ? data.levelIndex : data.levelIndex + 1;
        int best = data.ValueMax;
        return new BotLevelResult(level, won, revived, seconds, wave, waveCount, data.coin.Value, data.gem.Value,
            best + 1, PetName(best), run.AllDamage.Value,
            run.HpMax.Value > 0 ? Math.Clamp(run.CurrentHP.Value / run.HpMax.Value, 0.0, 1.0) : 0.0, data.damageLevel, data.hpLevel, data.incomeLevel, data.turretLevel);
    }

    private static string PetText(int level) => (level + 1).ToString(CultureInfo.InvariantCulture) + " (" + PetName(level) + ")";

    private static string PetName(int level)
    {
        try
        {
            var pet = ThemeResource.Instance.CurrentTheme.SquareExpression(level);
            return pet is null || pet.name.Length == 0 ? "?" : pet.name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    private static string Upgrades(int damage, int hp, int income, int turret) =>
        string.Create(CultureInfo.InvariantCulture, $"damage {damage}, hp {hp}, income {income}, turret {turret}");

    private static string Seconds(float s) => MathF.Round(s).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>Whole amounts with thousands separators; past a billion, the game's own short form.</summary>
    private static string Amount(double v) =>
        Math.Abs(v) < 1e9 ? Math.Round(v).ToString("#,0", CultureInfo.InvariantCulture) : new SecuredDouble(v).FormattedString;
}
