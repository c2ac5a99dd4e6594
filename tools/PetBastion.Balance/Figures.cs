using System;
using System.Collections.Generic;

namespace PetBastion.Balance;

/// <summary>How one run went on one level: its attempts up to the win (or the end of the run).</summary>
internal sealed class LevelVisit
{
    public int Level { get; init; }
    /// <summary>Times the level was started (a revive goes on in the same attempt).</summary>
    public int Attempts { get; set; }
    public int LevelEnds { get; set; }
    public int Losses { get; set; }
    public int Revives { get; set; }
    public bool Won { get; set; }

    /// <summary>Game seconds from the previous level's win (the run's start for the first) to this level's win.</summary>
    public double TimeToWin { get; set; } = double.NaN;

    /// <summary>Gems paid while this level was played, upgrades bought with them not taken off.</summary>
    public double GemsEarned { get; set; }

    /// <summary>The run ended on this level without winning it, after <see cref="SecondsOn"/> seconds there.</summary>
    public bool Unfinished { get; set; }

    public double SecondsOn { get; set; }

    /// <summary>The last level end's figures on this level.</summary>
    public LevelEnd Last { get; set; } = null!;
}

/// <summary>One style's figures for one level across all its runs.</summary>
internal sealed class LevelFigures
{
    public BotStyle Style { get; init; } = null!;
    public int Level { get; init; }
    public int RunsReached { get; set; }
    public int RunsWon { get; set; }
    public int Attempts { get; set; }
    public int LevelEnds { get; set; }
    public int Losses { get; set; }
    public int Revives { get; set; }

    /// <summary>The share of the level's ends that were losses (a revived attempt can end twice).</summary>
    public double LossRate => LevelEnds == 0 ? 0 : (double)Losses / LevelEnds;
    public double WinP10 { get; set; } = double.NaN;
    public double WinMedian { get; set; } = double.NaN;
    public double WinP90 { get; set; } = double.NaN;
    public double GemsEarnedMedian { get; set; } = double.NaN;
    public double DamageMedian { get; set; } = double.NaN;
    public double HpMedian { get; set; } = double.NaN;
    public double IncomeMedian { get; set; } = double.NaN;
    public double TurretMedian { get; set; } = double.NaN;
    public double BestPetMedian { get; set; } = double.NaN;

    /// <summary>Why the level is outside the bands, or null.</summary>
    public string? Flag { get; set; }
}

/// <summary>One style's samples at one moment of game time across its runs.</summary>
internal readonly record struct TimePoint(double T, double CoinsMedian, double PriceMedian, double ShopPriceMedian,
    double BestPetMedian, double MainPetMedian, double ShopPetMedian);

/// <summary>The lab's figures, computed from the runs' bot logs only.</summary>
internal static class Figures
{
    /// <summary>Splits a run's level ends into its levels, in play order.</summary>
    public static List<LevelVisit> Visits(BotLog log)
    {
        var visits = new List<LevelVisit>();
        double lastWinT = 0;
        double lastGems = 0;
        LevelVisit? current = null;
        foreach (var e in log.Levels)
        {
            if (current is null || current.Level != e.Level || current.Won)
            {
                current = new LevelVisit { Level = e.Level };
                visits.Add(current);
            }
            if (!e.Revived)
                current.Attempts++;
            current.LevelEnds++;
            if (!e.Won)
                current.Losses++;
            if (e.Revived)
                current.Revives++;
            current.GemsEarned = e.GemsEarned - lastGems;
            current.Last = e;
            if (e.Won)
            {
                current.Won = true;
                current.TimeToWin = e.T - lastWinT;
                lastWinT = e.T;
                lastGems = e.GemsEarned;
            }
        }
        if (current is not null && !current.Won)
        {
            current.Unfinished = true;
            current.SecondsOn = (log.End?.T ?? current.Last.T) - lastWinT;
        }
        return visits;
    }

    /// <summary>
    /// The style's figures per level. A run that ran out of time on a level less than <paramref name="cutShort"/>
    /// seconds after reaching it says nothing about that level and is left out of it; one that stayed longer was stuck.
    /// </summary>
    public static List<LevelFigures> PerLevel(BotStyle style, IReadOnlyList<GameRun> runs, double cutShort)
    {
        var perRun = new List<List<LevelVisit>>();
        int maxLevel = 0;
        foreach (var r in runs)
        {
            if (r.Style != style || !r.Ok)
                continue;
            var v = Visits(r.Log!);
            perRun.Add(v);
            foreach (var x in v)
                maxLevel = Math.Max(maxLevel, x.Level);
        }
        var result = new List<LevelFigures>();
        var wins = new List<double>();
        var gems = new List<double>();
        var damage = new List<double>();
        var hp = new List<double>();
        var income = new List<double>();
        var turret = new List<double>();
        var best = new List<double>();
        for (int level = 1; level <= maxLevel; level++)
        {
            var f = new LevelFigures { Style = style, Level = level };
            wins.Clear(); gems.Clear(); damage.Clear(); hp.Clear(); income.Clear(); turret.Clear(); best.Clear();
            foreach (var visits in perRun)
            {
                // A run reaches a level once; a replayed last level comes back under a higher number.
                LevelVisit? v = null;
                foreach (var x in visits)
                {
                    if (x.Level == level)
                    {
                        v = x;
                        break;
                    }
                }
                if (v is null || (v.Unfinished && v.SecondsOn < cutShort))
                    continue;
                f.RunsReached++;
                f.Attempts += v.Attempts;
                f.LevelEnds += v.LevelEnds;
                f.Losses += v.Losses;
                f.Revives += v.Revives;
                if (!v.Won)
                    continue;
                f.RunsWon++;
                wins.Add(v.TimeToWin);
                gems.Add(v.GemsEarned);
                damage.Add(v.Last.Damage);
                hp.Add(v.Last.Hp);
                income.Add(v.Last.Income);
                turret.Add(v.Last.Turret);
                best.Add(v.Last.BestPet);
            }
            if (wins.Count > 0)
            {
                f.WinP10 = Percentile(wins, 0.1);
                f.WinMedian = Percentile(wins, 0.5);
                f.WinP90 = Percentile(wins, 0.9);
                f.GemsEarnedMedian = Percentile(gems, 0.5);
                f.DamageMedian = Percentile(damage, 0.5);
                f.HpMedian = Percentile(hp, 0.5);
                f.IncomeMedian = Percentile(income, 0.5);
                f.TurretMedian = Percentile(turret, 0.5);
                f.BestPetMedian = Percentile(best, 0.5);
            }
            result.Add(f);
        }
        return result;
    }

    /// <summary>Marks the levels whose median time to win or loss rate lies outside the bands.</summary>
    public static void Judge(IEnumerable<LevelFigures> levels, Band winSeconds, Band lossRate)
    {
        foreach (var f in levels)
        {
            var why = new List<string>(2);
            if (f.RunsWon > 0 && !winSeconds.Contains(f.WinMedian))
                why.Add("median time to win " + Report.Seconds(f.WinMedian) + " s outside " + winSeconds + " s");
            if (f.LevelEnds > 0 && !lossRate.Contains(f.LossRate))
                why.Add("loss rate " + Report.Percent(f.LossRate) + " outside " + Report.Percent(lossRate.Min) + ".." + Report.Percent(lossRate.Max));
            if (f.RunsReached > 0 && f.RunsWon == 0 && f.Losses > 0)
                why.Add("lost and never won in " + f.RunsReached + " runs");
            f.Flag = why.Count == 0 ? null : string.Join("; ", why);
        }
    }

    /// <summary>The style's samples lined up by their moment (every run samples at the same game times).</summary>
    public static List<TimePoint> OverTime(BotStyle style, IReadOnlyList<GameRun> runs)
    {
        var logs = new List<BotLog>();
        int longest = 0;
        foreach (var r in runs)
        {
            if (r.Style == style && r.Ok)
            {
                logs.Add(r.Log!);
                longest = Math.Max(longest, r.Log!.Samples.Count);
            }
        }
        var points = new List<TimePoint>(longest);
        var coins = new List<double>();
        var price = new List<double>();
        var best = new List<double>();
        var main = new List<double>();
        var shopPrice = new List<double>();
        var shopPet = new List<double>();
        for (int i = 0; i < longest; i++)
        {
            coins.Clear(); price.Clear(); best.Clear(); main.Clear(); shopPrice.Clear(); shopPet.Clear();
            double t = 0;
            foreach (var log in logs)
            {
                if (i >= log.Samples.Count)
                    continue;
                var s = log.Samples[i];
                t = s.T;
                coins.Add(s.Coins);
                price.Add(s.MainPrice);
                best.Add(s.BestPet);
                main.Add(s.MainPet);
                shopPrice.Add(s.ShopPrice);
                shopPet.Add(s.ShopPet);
            }
            points.Add(new TimePoint(t, Percentile(coins, 0.5), Percentile(price, 0.5), Percentile(shopPrice, 0.5),
                Percentile(best, 0.5), Percentile(main, 0.5), Percentile(shopPet, 0.5)));
        }
        return points;
    }

    /// <summary>The p-quantile with linear interpolation between the nearest ranks (NaN for no values).</summary>
    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
            return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        double pos = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos);
        int hi = Math.Min(lo + 1, sorted.Length - 1);
        double frac = pos - lo;
        if (frac == 0 || double.IsInfinity(sorted[lo]) || double.IsInfinity(sorted[hi]))
            return frac < 0.5 ? sorted[lo] : sorted[hi];
        return sorted[lo] + (sorted[hi] - sorted[lo]) * frac;
    }
}
