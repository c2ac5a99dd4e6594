using System.Text.Json;
using PetBastion.Game.Bot;
using PetBastion.Game.Data;
using PetBastion.Game.Shop;

namespace PetBastion.Desktop;

/// <summary>
/// <c>--bot-log FILE</c>: the autoplayer's run as JSON lines for the balance lab. One "start" line, one
/// "level" line per level end (the same figures as the bot's own log line), a "sample" line every
/// <see cref="SampleEvery"/> seconds of game time, and an "end" line with the totals when the program
/// quits normally, so a reader can tell a finished run from one that stopped on its way.
/// </summary>
internal sealed class BotLogWriter : Component
{
    /// <summary>Seconds of game time (unscaled, as <c>--seconds</c> counts) between two samples.</summary>
    public const double SampleEvery = 10.0;

    private JsonLinesFile? lines;
    private Utf8JsonWriter? json;
    private int written;
    private double nextSample;
    private double gemsSeen = double.NaN;
    private double gemsEarned;

    /// <summary>Opens <paramref name="path"/> (replacing it) and adds the writer to the world; it outlives scene loads.</summary>
    public static void Attach(string path, int seed)
    {
        var file = new JsonLinesFile(path, "the bot log", encoder: null);
        var go = new GameObject("BotLog");
        DontDestroyOnLoad(go);
        var writer = go.AddComponent<BotLogWriter>();
        writer.lines = file;
        writer.json = file.Json;
        writer.Begin("start");
        writer.json.WriteString("version", Application.version);
        writer.json.WriteNumber("seed", seed);
        writer.json.WriteBoolean("shop", AutoPlayer.UseShop);
        writer.json.WriteBoolean("upgrades", AutoPlayer.UseUpgrades);
        writer.json.WriteNumber("sampleEvery", SampleEvery);
        writer.End();
    }

    protected override void Update()
    {
        var data = Game.Game.Instance?.SubGame?.GameData;
        if (data is null)
            return;
        // Gems only rise by being paid; a drop is a purchase. Earned gems are what the rises add up to.
        double gems = data.gem.Value;
        if (!double.IsNaN(gemsSeen) && gems > gemsSeen)
            gemsEarned += gems - gemsSeen;
        gemsSeen = gems;

        var runLog = AutoPlayer.Instance?.RunLog;
        if (runLog is not null)
        {
            var results = runLog.Results;
            while (written < results.Count)
                WriteLevel(results[written++]);
        }
        if (Time.unscaledTimeAsDouble >= nextSample)
        {
            nextSample += SampleEvery;
            WriteSample(data);
        }
    }

    protected override void OnApplicationQuit()
    {
        if (json is null)
            return;
        var runLog = AutoPlayer.Instance?.RunLog;
        Begin("end");
        json.WriteNumber("levelEnds", runLog?.Results.Count ?? 0);
        json.WriteNumber("wins", runLog?.Wins ?? 0);
        json.WriteNumber("losses", runLog?.Losses ?? 0);
        json.WriteNumber("revives", runLog?.Revives ?? 0);
        var data = Game.Game.Instance?.SubGame?.GameData;
        if (data is not null)
            json.WriteNumber("level", data.levelIndex + 1);
        End();
        lines?.Dispose();
        lines = null;
        json = null;
    }

    private void WriteLevel(BotLevelResult r)
    {
        Begin("level");
        var j = json!;
        j.WriteNumber("level", r.Level);
        j.WriteBoolean("won", r.Won);
        j.WriteBoolean("revived", r.Revived);
        j.WriteNumber("seconds", r.Seconds);
        j.WriteNumber("wave", r.Wave);
        j.WriteNumber("waveCount", r.WaveCount);
        Amount("coins", r.Coins);
        Amount("gems", r.Gems);
        Amount("gemsEarned", gemsEarned);
        j.WriteNumber("bestPet", r.BestPet);
        j.WriteString("bestPetName", r.BestPetName);
        Amount("attack", r.Attack);
        Amount("baseShare", r.BaseShare);
        WriteUpgrades(r.DamageLevel, r.HpLevel, r.IncomeLevel, r.TurretLevel);
        End();
        lines!.Flush();
    }

    private void WriteSample(GameData data)
    {
        Begin("sample");
        var j = json!;
        j.WriteNumber("level", data.levelIndex + 1);
        Amount("coins", data.coin.Value);
        // The main button sells the pet of the turret level at the shared rising price.
        Amount("mainPrice", Purchase.Cost(data, data.turretLevel).Value);
        j.WriteNumber("mainPet", data.turretLevel + 1);
        // The shop's best offer: the highest pet it sells, at that pet's own rising price.
        int shopLevel = data.ValueUnlock;
        Amount("shopPrice", Purchase.Cost(data, shopLevel).Value);
        j.WriteNumber("shopPet", shopLevel + 1);
        j.WriteNumber("bestPet", data.ValueMax + 1);
        Amount("gems", data.gem.Value);
        Amount("gemsEarned", gemsEarned);
        j.WriteNumber("playerLevel", data.level);
        WriteUpgrades(data.damageLevel, data.hpLevel, data.incomeLevel, data.turretLevel);
        End();
    }

    // Amounts past the double range come out as null rather than stopping the writer.
    private void Amount(string name, double v)
    {
        if (double.IsFinite(v))
            json!.WriteNumber(name, v);
        else
            json!.WriteNull(name);
    }

    private void WriteUpgrades(int damage, int hp, int income, int turret)
    {
        var j = json!;
        j.WriteNumber("damageLevel", damage);
        j.WriteNumber("hpLevel", hp);
        j.WriteNumber("incomeLevel", income);
        j.WriteNumber("turretLevel", turret);
    }

    private void Begin(string kind)
    {
        var j = lines!.Begin();
        j.WriteString("kind", kind);
        j.WriteNumber("t", Math.Round(Time.unscaledTimeAsDouble, 3));
    }

    private void End() => lines!.End();

    protected override void OnDestroy()
    {
        lines?.Dispose();
        lines = null;
        json = null;
    }
}
