/*
 * Checks the balance figures computed from bot runs, and the command line that configures them.
 * The helpers build game runs in memory from a few level ends, so each expected figure can be
 * worked out by hand. Those runs go through Figures, which groups level ends into visits, sums
 * them up per level and judges them against bands. The option tests call LabOptions.Parse
 * directly, for refused and accepted arguments.
 */
using System.Collections.Generic;
using System.IO;
using Xunit;

namespace PetBastion.Balance.Tests;

public sealed class FiguresTests
{
    /// <summary>
    /// Both t and gemsEarned are running totals since the start of the run, not amounts for this
    /// level; the tests rely on the differences between successive ends.
    /// </summary>
    private static LevelEnd End(double t, int level, bool won, bool revived, double gemsEarned) =>
        new(t, level, won, revived, 10f, 1, 3, 100, 40, gemsEarned, 3, "Kitten", 500, won ? 1 : 0, 1, 0, 0, 0);

    private static GameRun Run(BotStyle style, int seed, params LevelEnd[] ends) => Run(style, seed, 1000, ends);

    private static GameRun Run(BotStyle style, int seed, double endT, params LevelEnd[] ends)
    {
        var log = new BotLog { End = new RunEnd(endT, ends.Length, 0, 0, 0, 1) };
        log.Levels.AddRange(ends);
        return new GameRun(style, seed, Path.GetTempPath()) { Log = log };
    }

    [Fact]
    public void ALevelLostRevivedLostAgainAndThenWonIsOneVisit()
    {
        // Level 1 won at 30 s; level 2 lost, revived, lost again, then won on a second attempt.
        var run = Run(BotStyle.Default, 1,
            End(30, 1, true, false, 40),
            End(70, 2, false, false, 50),
            End(90, 2, false, true, 60),
            End(150, 2, true, false, 100));
        // Level 2 begins when level 1 is won at 30 s, so its win at 150 s took 120 s, and its gems
        // are 100 - 40 = 60. The revive continues an attempt, so three level ends make two
        // attempts.
        var visits = Figures.Visits(run.Log!);

        Assert.Equal(2, visits.Count);
        var second = visits[1];
        Assert.Equal(2, second.Attempts);
        Assert.Equal(3, second.LevelEnds);
        Assert.Equal(2, second.Losses);
        Assert.Equal(1, second.Revives);
        Assert.True(second.Won);
        Assert.Equal(120, second.TimeToWin);
        Assert.Equal(60, second.GemsEarned);
    }

    [Fact]
    public void PerLevelFiguresSpanTheRunsAndTheBandsFlagTheOutliers()
    {
        var runs = new List<GameRun>
        {
            Run(BotStyle.Default, 1, End(10, 1, true, false, 40), End(100, 2, true, false, 80)),
            Run(BotStyle.Default, 2, End(12, 1, true, false, 40), End(60, 2, false, false, 90), End(200, 2, true, false, 130)),
            Run(BotStyle.Default, 3, End(14, 1, true, false, 40), End(50, 2, false, false, 50)),
            // Stuck on level 2 from 50 s to the end at 1000 s: it counts. Out of time 90 s after reaching it: it does not.
            Run(BotStyle.Default, 5, 100, End(10, 1, true, false, 40), End(40, 2, false, false, 50)),
            // Another style and a failed run stay out of these figures.
            Run(BotStyle.Shop, 1, End(5, 1, true, false, 40)),
            new GameRun(BotStyle.Default, 4, Path.GetTempPath()) { Failure = "the game exited with 1" },
        };
        // With 600 as the limit, seed 3 counts as reaching level 2 without winning it, while seed
        // 5 is left out of that level although it still counts for level 1.
        var levels = Figures.PerLevel(BotStyle.Default, runs, 600);
        Figures.Judge(levels, new Band(20, 600), new Band(0, 0.5));

        Assert.Equal(2, levels.Count);
        var one = levels[0];
        // The wins at 10, 10, 12 and 14 s have the median (10 + 12) / 2 = 11, which is below the
        // band's lower edge of 20 and so raises the flag.
        Assert.Equal((4, 4, 11.0), (one.RunsReached, one.RunsWon, one.WinMedian));
        Assert.Contains("median time to win 11 s", one.Flag);
        var two = levels[1];
        // Seeds 1, 2 and 3 give 1 + 2 + 1 = 4 level ends, two of them lost, hence the loss rate of
        // 0.5.
        Assert.Equal((3, 2, 4, 2), (two.RunsReached, two.RunsWon, two.LevelEnds, two.Losses));
        Assert.Equal(0.5, two.LossRate);
        // Wins after 90 and 188 s: the median lies between, and a loss rate at the band's edge passes.
        Assert.Equal(139, two.WinMedian);
        Assert.Null(two.Flag);
    }

    /// <summary>
    /// The rank is p * (n - 1), counted from zero: four values at 0.5 give rank 1.5, halfway
    /// between 2 and 3; eleven values at 0.1 give rank 1, exactly 20.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5.0 }, 0.5, 5.0)]
    [InlineData(new[] { 1.0, 2, 3, 4 }, 0.5, 2.5)]
    [InlineData(new[] { 10.0, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110 }, 0.1, 20.0)]
    [InlineData(new[] { 10.0, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110 }, 0.9, 100.0)]
    public void PercentilesInterpolateBetweenRanks(double[] values, double p, double expected) =>
        Assert.Equal(expected, Figures.Percentile(new List<double>(values), p), 9);

    /// <summary>
    /// Covers values out of range, an unknown style, a reversed band, a band without its second
    /// edge, a missing folder, a flag without a value and an unknown flag.
    /// </summary>
    [Theory]
    [InlineData("--runs", "0")]
    [InlineData("--seconds", "-1")]
    [InlineData("--styles", "default,cheater")]
    [InlineData("--win-band", "600:20")]
    [InlineData("--loss-band", "0:1.5")]
    [InlineData("--win-band", "20")]
    [InlineData("--content", "/no/such/folder/for/pet/bastion")]
    [InlineData("--jobs")]
    [InlineData("--frobnicate", "1")]
    public void BadCommandLinesAreRefusedWithAMessage(params string[] args)
    {
        Assert.Null(LabOptions.Parse(args, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void FlagsAreReadAndDefaultsJudgeTheMainButtonAndShopPlayers()
    {
        // Mixes the two accepted spellings, "--flag value" and "--flag=value", and puts a space
        // after the comma in the style list, which must not become part of the name.
        var o = LabOptions.Parse(new[] { "--runs", "16", "--seconds=7200", "--styles", "shop, no-upgrades", "--win-band", "15:300", "--out", "r" }, out string? error);
        Assert.Null(error);
        Assert.Equal((16, 7200.0, "r"), (o!.Runs, o.Seconds, o.Out));
        Assert.Equal(new[] { BotStyle.Shop, BotStyle.NoUpgrades }, o.Styles);
        // The judged styles keep their default here, even though the styles to run were narrowed
        // to a different pair.
        Assert.Equal(new[] { BotStyle.Default, BotStyle.Shop }, o.Judged);
        Assert.Equal(new Band(15, 300), o.WinSeconds);
    }
}
