/*
 * Checks a countdown whose start time is kept in the player preferences and so outlives a restart.
 * The constructor points the static TimeCountDown.Clock at the now field, so a test moves time by
 * assigning to it and ticks no frames. Making a second TimeCountDown with the same key plays the
 * part of a restart. Dispose puts the real clock back, because a static clock would otherwise leak
 * into other tests.
 */
using System;
using System.Globalization;
using PetBastion.Engine;
using PetBastion.Game.Advertising;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

public sealed class TimeCountDownTests : GameTest
{
    private DateTime now = new(2024, 5, 1, 13, 45, 10, DateTimeKind.Local);

    /// <summary>
    /// The lambda reads the field on each call, so later changes to now are seen at once.
    /// </summary>
    public TimeCountDownTests() => TimeCountDown.Clock = () => now;

    public override void Dispose()
    {
        TimeCountDown.Clock = static () => DateTime.Now;
        base.Dispose();
    }

    private const string Stored = TimeCountDown.FIRST_DAY + "TEST";

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AFreshInstallStartsFinishedOnlyWithDoneFirstTime(bool doneFirstTime, bool done)
    {
        // No start is stored yet, so the constructor writes one. With the flag set it lies a full
        // period in the past, which makes the countdown finished from the beginning.
        var cd = new TimeCountDown("TEST", 45, doneFirstTime);
        Assert.Equal(done, cd.Done);
        Assert.True(cd.HasKey);
        Assert.Equal("FIRST_DAY_CDTEST", cd.TimeKey);
    }

    [Fact]
    public void AfterResetThePeriodRunsItsFullLengthAlsoAcrossARestart()
    {
        var cd = new TimeCountDown("TEST", 45, true);
        cd.Reset();
        now = now.AddMilliseconds(44900);
        Assert.False(cd.Done);

        // The flag is true here as well but has no effect, because a stored start is found and
        // kept.
        var restarted = new TimeCountDown("TEST", 45, true);
        Assert.False(restarted.Done);
        Assert.Equal(44.9, restarted.TimeOffset, 6);
        // Brings the total to exactly 45 s: the period is over on reaching the limit, not only
        // after it.
        now = now.AddMilliseconds(100);
        Assert.True(restarted.Done);
        Assert.Equal(TimeSpan.Zero, restarted.Countdown);
    }

    [Fact]
    public void TheStartIsStoredInTheRoundTripForm()
    {
        var cd = new TimeCountDown("TEST", 45, false);
        string text = IPlayerPrefs.GetString(Stored);
        Assert.Equal(now.ToString("O", CultureInfo.InvariantCulture), text);
        // The offset at the end depends on the time zone of the machine, so any offset or Z is
        // accepted.
        Assert.Matches(@"^2024-05-01T13:45:10\.0000000([+-]\d\d:\d\d|Z)$", text);
        Assert.Equal(now, cd.FirstDay);
    }

    [Fact]
    public void AStartInTheFutureGivesANegativeOffsetUntilTheClockPassesIt()
    {
        var cd = new TimeCountDown("TEST", 45, true);
        cd.FirstDay = now.AddSeconds(120);
        Assert.Equal(-120, cd.TimeOffset, 6);
        Assert.False(cd.Done);
        // The start lies 120 s ahead, so after 164 s only 44 s of the period have passed; one more
        // second completes the 45.
        now = now.AddSeconds(164);
        Assert.False(cd.Done);
        now = now.AddSeconds(1);
        Assert.True(cd.Done);
    }

    /// <summary>
    /// The text shows limit minus passed. 7200 - 3477 = 3723 s is 01:02:03. Below an hour the hours
    /// are dropped and the minutes have no leading zero: 600 - 175 = 425 s is 7:05.
    /// </summary>
    [Theory]
    [InlineData(3600, 1, "59:59")]
    [InlineData(7200, 3477, "01:02:03")]
    [InlineData(600, 175, "7:05")]
    [InlineData(45, 45, "0:00")]
    public void TimeShowWritesTheTimeLeft(int limit, int passed, string shown)
    {
        var cd = new TimeCountDown("TEST", limit, false);
        now = now.AddSeconds(passed);
        Assert.Equal(shown, cd.TimeShow);
    }

    [Fact]
    public void CountdownLoopRepeatsThePeriod()
    {
        var cd = new TimeCountDown("TEST", 60, false);
        // 130 s is two full periods of 60 and 10 s of the third, which leaves 50. The half second
        // does not show in the result, while the plain Countdown stays at zero after its first
        // period.
        now = now.AddSeconds(130.5);
        Assert.Equal(TimeSpan.FromSeconds(50), cd.CountdownLoop);
        Assert.Equal(TimeSpan.Zero, cd.Countdown);
    }

    [Fact]
    public void AnUnreadableStoredStartIsTreatedAsAbsentWithOneLogLine()
    {
        IPlayerPrefs.SetString(Stored, "yesterday at noon");
        using (var log = Log.Capture())
        {
            var cd = new TimeCountDown("TEST", 45, true);
            Assert.True(cd.Done);
            Assert.Equal(1, CountWarnings(log));
            // The same start as on a fresh install with the flag set: one period before now.
            Assert.Equal(now.AddSeconds(-45), cd.FirstDay);
        }

        // Spoilt while running: each read falls back to now, and the log says so once.
        var running = new TimeCountDown("TEST", 45, true);
        // Shaped like a date, but with a month 13 that no calendar has, so parsing still fails.
        IPlayerPrefs.SetString(Stored, "2024-13-45T99:00:00");
        using (var log = Log.Capture())
        {
            for (int i = 0; i < 5; i++)
                Assert.Equal(now, running.FirstDay);
            // With the start taken as now, no time has passed, so the countdown is not done.
            Assert.False(running.Done);
            Assert.Equal(1, CountWarnings(log));
        }
    }

    private static int CountWarnings(LogCapture log)
    {
        int n = 0;
        // Only warnings that name this key count, so other log lines cannot change the result.
        foreach (var e in log.Entries)
            if (e.Level == LogLevel.Warning && e.Message.Contains("FIRST_DAY_CDTEST", StringComparison.Ordinal))
                n++;
        return n;
    }
}
