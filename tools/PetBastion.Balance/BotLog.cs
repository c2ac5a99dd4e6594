using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace PetBastion.Balance;

/// <summary>One level end as the game's <c>--bot-log</c> wrote it; <see cref="T"/> is the run's game time.</summary>
internal sealed record LevelEnd(double T, int Level, bool Won, bool Revived, float Seconds, int Wave, int WaveCount,
    double Coins, double Gems, double GemsEarned, int BestPet, string BestPetName, double Attack, double BaseShare,
    int Damage, int Hp, int Income, int Turret);

/// <summary>The state of the game every few seconds of game time.</summary>
internal sealed record Sample(double T, int Level, double Coins, double MainPrice, int MainPet, double ShopPrice, int ShopPet,
    int BestPet, double Gems, double GemsEarned, int PlayerLevel, int Damage, int Hp, int Income, int Turret);

/// <summary>The run's totals, written when the game quit normally.</summary>
internal sealed record RunEnd(double T, int LevelEnds, int Wins, int Losses, int Revives, int Level);

/// <summary>Everything one bot log holds.</summary>
internal sealed class BotLog
{
    public List<LevelEnd> Levels { get; } = new();
    public List<Sample> Samples { get; } = new();
    public RunEnd? End { get; set; }
    public int? Seed { get; set; }

    /// <summary>Reads a bot log; a line that is not what the game writes is an error naming the file and line.</summary>
    public static BotLog Read(string path)
    {
        var log = new BotLog();
        int n = 0;
        foreach (var line in File.ReadLines(path))
        {
            n++;
            if (line.Length == 0)
                continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                var e = doc.RootElement;
                switch (e.GetProperty("kind").GetString())
                {
                    case "start":
                        log.Seed = e.GetProperty("seed").GetInt32();
                        break;
                    case "level":
                        log.Levels.Add(new LevelEnd(Num(e, "t"), Int(e, "level"), e.GetProperty("won").GetBoolean(),
                            e.GetProperty("revived").GetBoolean(), (float)Num(e, "seconds"), Int(e, "wave"), Int(e, "waveCount"),
                            Num(e, "coins"), Num(e, "gems"), Num(e, "gemsEarned"), Int(e, "bestPet"),
                            e.GetProperty("bestPetName").GetString() ?? "?", Num(e, "attack"), Num(e, "baseShare"),
                            Int(e, "damageLevel"), Int(e, "hpLevel"), Int(e, "incomeLevel"), Int(e, "turretLevel")));
                        break;
                    case "sample":
                        log.Samples.Add(new Sample(Num(e, "t"), Int(e, "level"), Num(e, "coins"), Num(e, "mainPrice"), Int(e, "mainPet"),
                            Num(e, "shopPrice"), Int(e, "shopPet"), Int(e, "bestPet"), Num(e, "gems"), Num(e, "gemsEarned"), Int(e, "playerLevel"),
                            Int(e, "damageLevel"), Int(e, "hpLevel"), Int(e, "incomeLevel"), Int(e, "turretLevel")));
                        break;
                    case "end":
                        log.End = new RunEnd(Num(e, "t"), Int(e, "levelEnds"), Int(e, "wins"), Int(e, "losses"), Int(e, "revives"),
                            e.TryGetProperty("level", out var lv) ? lv.GetInt32() : 0);
                        break;
                    default:
                        // Kinds a newer game may add are skipped.
                        break;
                }
            }
            catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                throw new InvalidDataException(path + ":" + n + ": not a bot log line (" + ex.Message + ")", ex);
            }
        }
        return log;
    }

    private static int Int(JsonElement e, string name) => e.GetProperty(name).GetInt32();

    // The game writes null for an amount beyond the double range.
    private static double Num(JsonElement e, string name)
    {
        var v = e.GetProperty(name);
        return v.ValueKind == JsonValueKind.Null ? double.PositiveInfinity : v.GetDouble();
    }
}
