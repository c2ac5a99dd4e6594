/*
 * Tests how time spent away becomes coins: the stored moment, the check against an internet time
 * answer, the payout with its cap, and the HTTP source that fetches the time. Most tests store a
 * moment in OfflineCoin.TimeCache, let StartCheck install a fake source and add an OfflineCoin,
 * then read the coins, the popup and the stored text. Time stands still unless a test moves it:
 * game time by running frames, the real clock through the field real, and the internet's time
 * through ClockSource.Moment. The constructor points static hooks at the test's own fields and
 * Dispose points them away again. The tests of the HTTP source talk to listeners on the loopback
 * address instead.
 */
using System;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using PetBastion.Engine;
using PetBastion.Game.Data;
using PetBastion.Game.Economy;
using PetBastion.Game.Platform;
using PetBastion.Game.Screens;
using PetBastion.Kitbase;
using Xunit;
using static PetBastion.Game.Tests.ScreenTestKit;

namespace PetBastion.Game.Tests;

/// <summary>A time source that answers every request at once with the same answer.</summary>
internal sealed class FakeTimeSource : IInternetTimeSource
{
    /// <summary>What every test gets unless it asks for something else: tests never reach the network.</summary>
    public static readonly FakeTimeSource Offline = new(InternetTimeAnswer.Failure("offline in tests (no network is used)"));

    private readonly InternetTimeAnswer answer;

    public FakeTimeSource(InternetTimeAnswer answer) => this.answer = answer;

    /// <summary>
    /// Counts the calls of Send on this instance. Offline is shared by all tests, so a test that
    /// reads the count needs an instance of its own.
    /// </summary>
    public int Sent { get; private set; }

    /// <summary>Answers with the date header of <paramref name="moment"/>.</summary>
    public static FakeTimeSource At(DateTime moment) => new(InternetTimeAnswer.Date(Header(moment)));

    /// <summary>
    /// Converts to UTC first, so a local moment such as Now gives the header of the same instant.
    /// The invariant culture keeps the day and month names in English on any machine.
    /// </summary>
    public static string Header(DateTime moment) =>
        moment.ToUniversalTime().ToString(InternetTime.HeaderPattern, CultureInfo.InvariantCulture);

    /// <summary>
    /// The request is handed back already done, so no thread or timer takes part and the result
    /// depends on frames alone.
    /// </summary>
    public InternetTimeRequest Send()
    {
        Sent++;
        return InternetTimeRequest.Done(answer);
    }

    // Test classes that build their own world without GameTest get the offline source as well.
#pragma warning disable CA2255 // A test assembly is the one place this belongs.
    [ModuleInitializer]
    internal static void InstallForEveryTest() => InternetTime.Current = Offline;
#pragma warning restore CA2255
}

/// <summary>A time source whose answer the test moves on, like the internet's clock.</summary>
internal sealed class ClockSource(DateTime moment) : IInternetTimeSource
{
    /// <summary>
    /// Does not run by itself. A test that plays or stays away must move it by the same seconds as
    /// the real clock, or the internet seems to lag behind the recorded moment.
    /// </summary>
    public DateTime Moment { get; set; } = moment;

    public int Sent { get; private set; }

    /// <summary>
    /// The header is made from Moment at the time of the call, so moving Moment later does not
    /// change an answer already given.
    /// </summary>
    public InternetTimeRequest Send()
    {
        Sent++;
        return InternetTimeRequest.Done(InternetTimeAnswer.Date(FakeTimeSource.Header(Moment)));
    }
}

/// <summary>
/// xUnit builds a new instance for each test case, so the constructor and Dispose run around each
/// row of a theory as well.
/// </summary>
public sealed class OfflineCoinTests : GameTest
{
    // The internet's "now" in these tests, in local time as the check works with it.
    private static readonly DateTime Now = new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc).ToLocalTime();

    private readonly StackUI stack;
    /// <summary>
    /// Field initialisers run before the base constructor, so the capture is already open while
    /// GameTest sets itself up.
    /// </summary>
    private readonly LogCapture log = Log.Capture();
    private GameData data;

    public OfflineCoinTests()
    {
        (_, stack) = BuildCanvas();
        DataTestKit.RegisterTheme();
        OfflineEarningsSetup.RegisterTemplates();
        data = Record(petLevel: 2, playerLevel: 1); // income 100
        // The lambda reads the field at each call. A test can therefore assign a new record to
        // data and the check pays into that one.
        Settings.RunningGameData = () => data;
        // Reads the field real at each call too, so raising it is enough to let real time pass.
        OfflineCoin.RealClock = () => real;
    }

    // The real clock the checks see; the tests move it on by hand.
    private double real = 1000;

    /// <summary>
    /// These hooks are static and outlive the instance. Left alone, they would hand the next test
    /// this test's record and clock.
    /// </summary>
    public override void Dispose()
    {
        log.Dispose();
        Settings.RunningGameData = static () => null;
        InternetTime.Current = FakeTimeSource.Offline;
        OfflineCoin.RealClock = OfflineCoin.DefaultRealClock;
        base.Dispose();
    }

    /// <summary>A record with one pet of <paramref name="petLevel"/> (income 25 × 2^level), or an empty board for -1.</summary>
    private static GameData Record(int petLevel, int playerLevel)
    {
        // The empty board has an income of 0, but the player level is still set.
        var record = petLevel < 0 ? DataTestKit.Board() : DataTestKit.Board((petLevel, Square.Type.Active));
        record.level = playerLevel;
        return record;
    }

    /// <summary>
    /// Installs the source before the component exists, because the check goes out when it starts.
    /// A test that needs a stored moment or another record must set it before this call. Two frames
    /// are enough for the check to start and to take an answer that is already done.
    /// </summary>
    private static OfflineCoin StartCheck(IInternetTimeSource source)
    {
        InternetTime.Current = source;
        var coin = new GameObject("OfflineCoin").AddComponent<OfflineCoin>();
        Frames(2);
        return coin;
    }

    /// <summary>
    /// Null when nothing is open and also when a popup of another type is on top.
    /// </summary>
    private OfflineCoinPopup? Popup => stack.Current as OfflineCoinPopup;

    /// <summary>
    /// The fallback text tells a missing key from a stored one, which TimeCache does not, as both
    /// can read as zero.
    /// </summary>
    private static string StoredText => PrefsStore.Current.GetString(OfflineCoin.TIME_OFFLINE_CACHE, "<absent>");

    /// <summary>
    /// Counts one level exactly: errors are not included in the number of warnings.
    /// </summary>
    private int Lines(LogLevel level) => log.Entries.Count(e => e.Level == level);

    // ---- the stored moment ----

    [Theory]
    [InlineData(DateTimeKind.Local, 2)]
    [InlineData(DateTimeKind.Utc, 1)]
    [InlineData(DateTimeKind.Unspecified, 0)]
    public void The_moment_is_stored_packed_with_its_kind_and_read_back_the_same(DateTimeKind kind, long kindBits)
    {
        // The 4567 extra ticks are less than a millisecond, so a format that keeps only
        // milliseconds would fail the comparison below.
        var value = new DateTime(2026, 7, 1, 9, 30, 15, 123, kind).AddTicks(4567);

        OfflineCoin.TimeCache = value;

        long packed = long.Parse(StoredText, CultureInfo.InvariantCulture);
        // The top two bits hold the kind. The cast to ulong matters for a local time: its bits 10
        // make the number negative, and a signed shift would give -2 instead of 2.
        Assert.Equal(kindBits, (long)((ulong)packed >> 62));
        // A local time is packed as UTC ticks, the other two kinds with their ticks unchanged.
        // Reading back must therefore convert a local time again to reach the same value.Ticks.
        long expectedTicks = kind == DateTimeKind.Local ? value.ToUniversalTime().Ticks : value.Ticks;
        Assert.Equal(expectedTicks, packed & 0x3FFFFFFFFFFFFFFF);
        var back = OfflineCoin.TimeCache;
        Assert.Equal(value.Ticks, back.Ticks);
        Assert.Equal(kind, back.Kind);
    }

    /// <summary>
    /// A missing text is a normal state, as on a first start, so it logs no warning. Five seconds
    /// are 50,000,000 ticks, and with the unspecified kind both top bits are 0, so the stored text
    /// is just the tick count.
    /// </summary>
    [Fact]
    public void No_text_is_the_zero_moment_and_the_zero_moment_is_stored_as_0()
    {
        Assert.Equal(0, OfflineCoin.TimeCache.Ticks);
        PrefsStore.Current.SetString(OfflineCoin.TIME_OFFLINE_CACHE, "");
        Assert.Equal(0, OfflineCoin.TimeCache.Ticks);
        Assert.Equal(DateTimeKind.Unspecified, OfflineCoin.TimeCache.Kind);

        OfflineCoin.TimeCache = default(DateTime).AddSeconds(5);
        Assert.Equal("50000000", StoredText);
        Assert.Equal(0, Lines(LogLevel.Warning));
    }

    /// <summary>
    /// A damaged text must not throw. The first three rows are no whole numbers; the last three are
    /// numeric, but too large, of no valid kind, or beyond the range of a date-time. TimeCache is
    /// read just once here, as exactly one warning is expected.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("12.5")]
    [InlineData(" 1 2")]
    [InlineData("99999999999999999999")] // past a 64-bit number
    [InlineData("-1")] // kind bits 3
    [InlineData("4611686018427387903")] // ticks past the last date-time
    public void A_stored_text_that_is_no_moment_is_logged_and_counts_as_zero(string text)
    {
        PrefsStore.Current.SetString(OfflineCoin.TIME_OFFLINE_CACHE, text);

        Assert.Equal(0, OfflineCoin.TimeCache.Ticks);
        Assert.Equal(1, Lines(LogLevel.Warning));
    }

    // ---- the check ----

    [Fact]
    public void The_first_start_records_the_internet_time_and_pays_nothing()
    {
        var source = FakeTimeSource.At(Now);
        StartCheck(source);

        Assert.Equal(1, source.Sent);
        Assert.Equal(Now, OfflineCoin.TimeCache);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Local, OfflineCoin.TimeCache.Kind);
        Assert.Null(stack.Current);
        Assert.Equal(0, (double)data.coin);
    }

    /// <summary>
    /// The payout is seconds × income / 200, cut off at income × 10 × a factor from the player
    /// level. An hour at income 100 is worth 1800: level 9 has a cap of 4000 and gets it all, level
    /// 1 gets 1000. Below 30 seconds there is neither a payout nor a popup.
    /// </summary>
    [Theory]
    [InlineData(29, 2, 1, false, 0)] // too short
    [InlineData(30, 2, 1, true, 15)] // 30 × 100 / 200
    [InlineData(31, 0, 1, true, 3.875)] // 31 × 25 / 200: no rounding
    [InlineData(60, -1, 1, true, 0)] // an empty board earns nothing, but says so
    [InlineData(3600, 2, 9, true, 1800)] // under the cap of 100 × 10 × 4
    [InlineData(3600, 2, 1, true, 1000)] // the cap of 100 × 10 × 1
    [InlineData(-3600, 2, 1, false, 0)] // the recorded moment lies ahead of the internet
    public void Time_away_pays_income_per_200_seconds_up_to_the_cap(long secondsAway, int petLevel, int playerLevel, bool popup, double paid)
    {
        data = Record(petLevel, playerLevel);
        double before = data.coin;
        OfflineCoin.TimeCache = Now.AddSeconds(-secondsAway);

        StartCheck(FakeTimeSource.At(Now));

        Assert.Equal(popup, Popup is not null);
        Assert.Equal(paid, data.coin - before, 9);
        if (popup)
        {
            Assert.Equal(paid, (double)Popup!.coin, 9);
            Assert.Equal(new SecuredDouble(paid).FormattedString, Popup.coinText!.text);
        }
        // Holds for unpaid rows too. The 29 seconds are dropped rather than saved up for the next
        // check, and a recorded moment that lies ahead is set back to the internet's time.
        Assert.Equal(Now, OfflineCoin.TimeCache);
        Assert.Equal(0, Lines(LogLevel.Warning) + Lines(LogLevel.Error));
    }

    /// <summary>
    /// The rows fit a factor of level / 2 in whole numbers, but at least 1. The first assertion is
    /// far past the cap. The other two sit on its edge: at level 9, 8000 s × 100 / 200 is exactly
    /// the cap of 4000, and 7999 s gives 3999.5.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 2)]
    [InlineData(9, 4)]
    public void The_cap_grows_with_every_second_player_level(int level, int factor)
    {
        Assert.Equal(50 * 10 * factor, OfflineCoin.Payout(1_000_000, 50, level));
        Assert.Equal(100 * 10 * factor, OfflineCoin.Payout(2000L * factor, 100, level));
        Assert.Equal(100 * 10 * factor - 0.5, OfflineCoin.Payout(2000L * factor - 1, 100, level), 9);
    }

    [Fact]
    public void The_popup_opens_over_the_current_one_and_its_button_closes_it_without_paying_again()
    {
        // The popup below has the same type as the one the check opens, so the two can only be
        // told apart by reference.
        stack.Show<OfflineCoinPopup>(out var below, null, false, false);
        OfflineCoin.TimeCache = Now.AddHours(-1);

        StartCheck(FakeTimeSource.At(Now));

        var popup = Popup;
        Assert.NotNull(popup);
        Assert.NotSame(below, popup);
        Assert.True(below!.gameObject.activeSelf);
        // 1800 for the hour, cut to the cap of 1000 at player level 1. The coins are there before
        // the button is tapped, and the last assertion shows that the tap adds none.
        Assert.Equal(1000, (double)data.coin);

        // Lets the opening animation end, so the tap lands on the button; the second wait covers
        // the closing one.
        Seconds(0.3f);
        Tap(popup!.transform.Find("Main/Face/Collect")!);
        Seconds(0.3f);
        Assert.False(popup.IsAlive);
        Assert.Same(below, stack.Current);
        Assert.Equal(1000, (double)data.coin);
    }

    /// <summary>
    /// The answer stays open for 32 frames and nothing may show in that time. One frame after it
    /// arrives the popup is there, with 600 s × 100 / 200 = 300.
    /// </summary>
    [Fact]
    public void The_check_waits_frame_by_frame_for_a_slow_answer()
    {
        var answer = new TaskCompletionSource<InternetTimeAnswer>();
        var slow = new SlowSource(answer.Task);
        OfflineCoin.TimeCache = Now.AddMinutes(-10);

        StartCheck(slow);
        Frames(30);
        Assert.Null(stack.Current);

        answer.SetResult(InternetTimeAnswer.Date(FakeTimeSource.Header(Now)));
        Frames(1);
        Assert.NotNull(Popup);
        Assert.Equal(300, (double)Popup!.coin, 9);
    }

    /// <summary>
    /// Wraps a task that the test completes itself, unlike the other sources, whose requests are
    /// done from the start.
    /// </summary>
    private sealed class SlowSource(Task<InternetTimeAnswer> task) : IInternetTimeSource
    {
        public InternetTimeRequest Send() => InternetTimeRequest.From(task);
    }

    /// <summary>
    /// Each row gives the header, the error, the level of the log line and its text. A failed
    /// request is logged as an error and its message is compared whole. An answer with a missing or
    /// unreadable date is a warning, of which only a part is compared.
    /// </summary>
    public static TheoryData<string?, string?, LogLevel, string> Failures => new()
    {
        { null, "Name or service not known (www.google.com:443)", LogLevel.Error, "GetInternetTime Name or service not known (www.google.com:443)" },
        { null, "HTTP error 503 Service Unavailable", LogLevel.Error, "GetInternetTime HTTP error 503 Service Unavailable" },
        { null, null, LogLevel.Warning, "no date header" },
        { "Wed, 23 Dec 2026 12:00:00 UTC", null, LogLevel.Warning, "is not in the form" },
        { "Wed, 23 Dec 2026 12:00 GMT", null, LogLevel.Warning, "is not in the form" },
        { "2026-12-23T12:00:00Z", null, LogLevel.Warning, "is not in the form" },
        { "Mon, 23 Dec 2026 12:00:00 GMT", null, LogLevel.Warning, "is not in the form" }, // the 23rd is a Wednesday
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_check_logs_once_pays_nothing_and_stores_nothing(string? header, string? error, LogLevel level, string line)
    {
        // This hour would pay 1000, so a balance of 0 shows that the failure stopped the payout.
        OfflineCoin.TimeCache = Now.AddHours(-1);
        string stored = StoredText;

        StartCheck(new FakeTimeSource(error is null ? InternetTimeAnswer.Date(header) : InternetTimeAnswer.Failure(error)));

        Assert.Null(stack.Current);
        Assert.Equal(0, (double)data.coin);
        // The raw text is compared, so even rewriting the same moment in another form would fail.
        // The old moment has to survive a failed check.
        Assert.Equal(stored, StoredText);
        // Takes warnings and errors together, so a second line at either level breaks the Single
        // below.
        var lines = log.Entries.Where(e => e.Level >= LogLevel.Warning).ToList();
        Assert.Single(lines);
        Assert.Equal(level, lines[0].Level);
        if (level == LogLevel.Error)
            Assert.Equal(line, lines[0].Message);
        else
            Assert.Contains(line, lines[0].Message, StringComparison.Ordinal);
    }

    // ---- going to the background and coming back ----

    /// <summary>Plays <paramref name="seconds"/> of game time while the real clock runs <paramref name="realSeconds"/>.</summary>
    private void Play(float seconds, double realSeconds)
    {
        // The frames run first, with the real clock standing still, and then it jumps. The two
        // amounts are separate so that game time can outrun real time.
        Seconds(seconds);
        real += realSeconds;
    }

    /// <summary>Away with no frames (as a phone in the background), then back.</summary>
    private void Away(double seconds, ClockSource? internet = null)
    {
        // Leaving sends pause and then loss of focus, returning sends both the other way round.
        // The clocks move in between, so the code under test sees the whole gap on its return, and
        // two frames let a new check finish.
        World.SendApplicationPause(true);
        World.SendApplicationFocus(false);
        real += seconds;
        if (internet is not null)
            internet.Moment = internet.Moment.AddSeconds(seconds);
        World.SendApplicationPause(false);
        World.SendApplicationFocus(true);
        Frames(2);
    }

    /// <summary>
    /// Compares in UTC, so the kind and the local zone do not matter. The tolerance of 0.1 s is
    /// there because the moment is worked out from a checked time plus play, not copied.
    /// </summary>
    private static void AssertRecorded(DateTime expected)
    {
        Assert.True(OfflineCoin.TryReadRecordedMoment(out var utc));
        Assert.True(Math.Abs((utc - expected.ToUniversalTime()).TotalSeconds) < 0.1, "recorded " + utc.ToString("O") + ", expected " + expected.ToUniversalTime().ToString("O"));
    }

    /// <summary>
    /// The recorded moment is the checked time plus the smaller of game time and real time since.
    /// After 600 s of both it is Now + 600; a further 60 s of play in 10 real seconds makes 660
    /// against 610, so 610 is recorded.
    /// </summary>
    [Fact]
    public void The_recorded_moment_is_the_checked_time_plus_the_play_since_and_never_runs_ahead_of_real_time()
    {
        var coin = StartCheck(FakeTimeSource.At(Now));
        Play(600, 600);

        // One trip to the background sends both; the moment is what it is now, not counted twice.
        World.SendApplicationPause(true);
        World.SendApplicationFocus(false);
        AssertRecorded(Now.AddSeconds(600));
        Assert.Equal(DateTimeKind.Local, OfflineCoin.TimeCache.Kind);
        // Reads the preferences back from disk: going to the background must write them out, not
        // just change them in memory.
        Assert.Equal(StoredText, Prefs.Load().TryGetValue(OfflineCoin.TIME_OFFLINE_CACHE, out var onDisk) ? onDisk.String : null);

        // A run faster than the real clock (fixed steps, no window) records only the real time.
        Play(60, 10);
        World.SendApplicationQuit();
        AssertRecorded(Now.AddSeconds(610));
        // A second quit records the same moment, as it is worked out from the check each time and
        // not added to the stored value.
        World.SendApplicationQuit();
        AssertRecorded(Now.AddSeconds(610));
        Assert.True(coin.IsAlive);
        Assert.Equal(1, coin.Checks);
    }

    /// <summary>
    /// Thirty seconds is the shortest absence that sends a second request. It pays 30 × 100 / 200 =
    /// 15; the hour pays 1800, under the cap of 4000 at level 9.
    /// </summary>
    [Theory]
    [InlineData(29, 1, 0)] // too short to ask again
    [InlineData(30, 2, 15)]
    [InlineData(3600, 2, 1800)]
    public void Coming_back_after_time_away_checks_again_and_pays_for_that_time(double secondsAway, int requests, double paid)
    {
        data = Record(petLevel: 2, playerLevel: 9);
        var internet = new ClockSource(Now);
        StartCheck(internet);
        Play(60, 60);
        // Catches up with the minute just played. Without it the internet's time would lie 60 s
        // behind the recorded moment and the absence would come out too short.
        internet.Moment = Now.AddSeconds(60);

        Away(secondsAway, internet);

        Assert.Equal(requests, internet.Sent);
        Assert.Equal(paid, (double)data.coin, 6);
        if (requests == 2)
            AssertRecorded(internet.Moment);
    }

    /// <summary>
    /// Until a check succeeds there is no known time to count from, so going to the background must
    /// leave the stored moment alone.
    /// </summary>
    [Fact]
    public void A_failed_first_check_pays_nothing_later_and_writes_no_moment_until_a_check_succeeds()
    {
        var stale = Now.AddDays(-1);
        OfflineCoin.TimeCache = stale;
        var internet = new ClockSource(Now);
        var coin = StartCheck(FakeTimeSource.Offline);
        Play(10, 10);
        Away(5);
        AssertRecorded(stale);

        // The next success finds the last run's moment; the time played since is no time away.
        InternetTime.Current = internet;
        Away(60, internet);
        // The failed first check counts as one and the return after 60 s as the other. The 5 s
        // away were too short for a check.
        Assert.Equal(2, coin.Checks);
        Assert.Null(stack.Current);
        Assert.Equal(0, (double)data.coin);
        AssertRecorded(Now.AddSeconds(60));

        // From now on the moment is known and time away pays.
        Away(600, internet);
        Assert.Equal(300, (double)data.coin, 6);
    }

    public static TheoryData<string, string> NoMoments => new()
    {
        { "50000000", "Wed, 23 Dec 2026 12:00:00 GMT" }, // the zero date-time plus 5 s, left by a run without a check
        { "0", "Wed, 23 Dec 2026 12:00:00 GMT" },
        { (new DateTime(1999, 12, 31, 0, 0, 0, DateTimeKind.Utc).Ticks | (1L << 62)).ToString(CultureInfo.InvariantCulture), "Wed, 23 Dec 2026 12:00:00 GMT" },
        { "<none>", "Mon, 01 Jan 0001 00:00:00 GMT" }, // a server with no clock
    };

    [Theory]
    [MemberData(nameof(NoMoments))]
    public void No_moment_from_a_server_pays_nothing(string stored, string header)
    {
        if (stored != "<none>")
            PrefsStore.Current.SetString(OfflineCoin.TIME_OFFLINE_CACHE, stored);
        else
            OfflineCoin.TimeCache = Now.AddHours(-1);
        string before = StoredText;

        StartCheck(new FakeTimeSource(InternetTimeAnswer.Date(header)));

        Assert.Null(stack.Current);
        Assert.Equal(0, (double)data.coin);
        // A bad server date must not replace a good stored moment. A bad stored moment is replaced
        // by the server's time, so the next absence can pay.
        if (stored == "<none>")
            Assert.Equal(before, StoredText);
        else
            AssertRecorded(Now);
    }

    /// <summary>
    /// Each pair is one real hour apart, with the change in the middle. In Berlin's spring row the
    /// local clock goes from 01:30 to 03:30, in the autumn row from 02:30 to 02:30. Subtracting
    /// local times would pay 3600 or nothing instead of 1800.
    /// </summary>
    public static TheoryData<string, DateTime, DateTime> SummerTimeChanges => new()
    {
        // Berlin goes from UTC+1 to UTC+2 at 01:00 UTC on 29 March 2026, and back on 25 October.
        { "Europe/Berlin", new DateTime(2026, 3, 29, 0, 30, 0, DateTimeKind.Utc), new DateTime(2026, 3, 29, 1, 30, 0, DateTimeKind.Utc) },
        { "Europe/Berlin", new DateTime(2026, 10, 25, 0, 30, 0, DateTimeKind.Utc), new DateTime(2026, 10, 25, 1, 30, 0, DateTimeKind.Utc) },
        // New York goes to summer time at 07:00 UTC on 8 March 2026.
        { "America/New_York", new DateTime(2026, 3, 8, 6, 30, 0, DateTimeKind.Utc), new DateTime(2026, 3, 8, 7, 30, 0, DateTimeKind.Utc) },
    };

    [Theory]
    [MemberData(nameof(SummerTimeChanges))]
    public void One_hour_away_across_a_summer_time_change_pays_one_hour(string zone, DateTime left, DateTime back)
    {
        string? tz = Environment.GetEnvironmentVariable("TZ");
        // On Unix-like systems the local zone comes from TZ, and .NET caches it. The cache has to
        // be cleared after each change, here and when the old value is put back.
        Environment.SetEnvironmentVariable("TZ", zone);
        TimeZoneInfo.ClearCachedData();
        try
        {
            // Proves that the zone took effect. In a zone without the change the test would pass
            // without testing anything.
            Assert.NotEqual(TimeZoneInfo.Local.GetUtcOffset(left), TimeZoneInfo.Local.GetUtcOffset(back));
            data = Record(petLevel: 2, playerLevel: 9); // income 100, cap 4000
            OfflineCoin.TimeCache = left.ToLocalTime();

            StartCheck(FakeTimeSource.At(back));

            // 3600 s × 100 / 200.
            Assert.Equal(1800, (double)data.coin, 6);
            AssertRecorded(back);
        }
        finally
        {
            // The variable belongs to the whole process, so it is restored even when an assertion
            // fails. A null value removes it again.
            Environment.SetEnvironmentVariable("TZ", tz);
            TimeZoneInfo.ClearCachedData();
        }
    }

    // ---- the real source and its address ----

    [Theory]
    [InlineData(null)]
    [InlineData("ftp://time.example.com/")]
    [InlineData("not an address")]
    public void The_real_source_sends_nothing_without_a_sound_address(string? address)
    {
        InternetTime.Address = address;

        var request = InternetTimeHttp.Shared.Send();

        // Already done when Send returns: the refusal is an answer with an error, not an exception
        // or a request that never ends.
        Assert.True(request.IsDone);
        Assert.StartsWith("no request sent", request.Answer.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row gives the raw response, the expected date and a part of the expected error. The 503
    /// row carries a valid date, yet none is expected, as an error status outweighs it.
    /// </summary>
    public static TheoryData<string, string?, string?> Responses => new()
    {
        { "HTTP/1.1 204 No Content\r\nDate: Wed, 23 Dec 2026 12:00:00 GMT\r\nConnection: close\r\n\r\n", "Wed, 23 Dec 2026 12:00:00 GMT", null },
        { "HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", null, null },
        { "HTTP/1.1 503 Service Unavailable\r\nDate: Wed, 23 Dec 2026 12:00:00 GMT\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", null, "HTTP error 503 Service Unavailable" },
        { "", null, "timed out after 1 s" }, // the server never answers
    };

    /// <summary>The real source against a one-shot server on this machine's loopback (no network is used).</summary>
    [Theory]
    [MemberData(nameof(Responses))]
    public async Task The_real_source_reads_the_date_header_and_reports_error_statuses_and_time_outs(string response, string? date, string? error)
    {
        // Port 0 lets the system choose a free port, which is read back for the address.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var asked = new TaskCompletionSource();
        var release = new TaskCompletionSource();
        var server = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            using var stream = client.GetStream();
            var buffer = new byte[4096];
            _ = await stream.ReadAsync(buffer);
            asked.SetResult();
            if (response.Length == 0)
            {
                // Keeps the connection open until the test is over. Returning at once would close
                // it, and the request would fail for that reason instead of timing out.
                await release.Task;
                return;
            }
            await stream.WriteAsync(Encoding.ASCII.GetBytes(response));
        });
        InternetTime.Address = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/generate_204";
        // The time-out counts on a clock the test moves: no waiting for it in real time.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider();
        // Must be set before Send, so that the time-out of this request counts on the fake clock.
        InternetTimeHttp.Clock = clock;

        var request = InternetTimeHttp.Shared.Send();
        // The bounds below only keep a broken build from hanging; no figure depends on them.
        Assert.True(await Task.WhenAny(asked.Task, Task.Delay(10_000)) == asked.Task, "the request never reached the server");
        if (response.Length == 0)
        {
            // A silent server: nothing ends the request until its second has passed on the clock.
            Assert.False(request.IsDone);
            // Stops one millisecond short of the time-out. The short real delay gives a request
            // that ends too early the chance to show it.
            clock.Advance(InternetTime.Timeout - TimeSpan.FromMilliseconds(1));
            await Task.Delay(50);
            Assert.False(request.IsDone);
            clock.Advance(TimeSpan.FromMilliseconds(1));
        }
        // The request finishes on another thread, so its end is polled for, at most about ten
        // seconds.
        for (int i = 0; i < 1000 && !request.IsDone; i++)
            await Task.Delay(10);

        Assert.True(request.IsDone);
        release.TrySetResult();
        Assert.Equal(date, request.Answer.DateHeader);
        if (error is null)
            Assert.Null(request.Answer.Error);
        else
            Assert.Contains(error, request.Answer.Error, StringComparison.Ordinal);
        listener.Stop();
        await Task.WhenAny(server, Task.Delay(4000));
    }

    [Fact]
    public async Task The_real_source_does_not_follow_a_redirect_to_another_host()
    {
        using var asked = new TcpListener(IPAddress.Loopback, 0);
        using var elsewhere = new TcpListener(IPAddress.Loopback, 0);
        asked.Start();
        elsewhere.Start();
        int port = ((IPEndPoint)asked.LocalEndpoint).Port;
        int other = ((IPEndPoint)elsewhere.LocalEndpoint).Port;
        bool reachedElsewhere = false;
        var server = Task.Run(async () =>
        {
            using var client = await asked.AcceptTcpClientAsync();
            using var stream = client.GetStream();
            _ = await stream.ReadAsync(new byte[4096]);
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 302 Found\r\nLocation: http://localhost:" + other.ToString(CultureInfo.InvariantCulture)
                + "/\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
        });
        var otherServer = Task.Run(async () =>
        {
            using var client = await elsewhere.AcceptTcpClientAsync();
            reachedElsewhere = true;
            using var stream = client.GetStream();
            _ = await stream.ReadAsync(new byte[4096]);
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 204 No Content\r\nDate: Wed, 23 Dec 2026 12:00:00 GMT\r\nConnection: close\r\n\r\n"));
        });
        InternetTime.Address = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/";

        var request = InternetTimeHttp.Shared.Send();
        var started = DateTime.UtcNow;
        while (!request.IsDone && DateTime.UtcNow - started < TimeSpan.FromSeconds(5))
            Thread.Sleep(10);

        Assert.True(request.IsDone);
        Assert.Null(request.Answer.DateHeader);
        Assert.Contains("only 127.0.0.1 is asked", request.Answer.Error, StringComparison.Ordinal);
        Assert.False(reachedElsewhere);
        asked.Stop();
        elsewhere.Stop();
        // Stopping the listeners breaks off an accept that is still waiting, so the second server
        // task fails. WhenAny does not rethrow that, and the delay limits the wait.
        await Task.WhenAny(Task.WhenAll(server, otherServer), Task.Delay(1000));
    }

    /// <summary>
    /// Writes the settings file into the test's own data folder and returns the folder, which is
    /// what GameSettings.Load takes.
    /// </summary>
    private string WriteSettings(string json)
    {
        File.WriteAllText(Path.Combine(DataDir, GameSettings.FileName), json);
        return DataDir;
    }

    /// <summary>
    /// An address of the wrong type or scheme ends up as null, just like a missing one, with a
    /// single warning. The good row also sets the two other addresses and expects no warning at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("{ }", null, 1)]
    [InlineData("{ \"internetTimeAddress\": null }", null, 1)]
    [InlineData("{ \"internetTimeAddress\": \"https://time.example.com/\", \"storePagePrefix\": \"https://s.example.com/?id=\", \"privacyPolicy\": \"https://s.example.com/p\" }", "https://time.example.com/", 0)]
    [InlineData("{ \"internetTimeAddress\": \"ftp://time.example.com/\" }", null, 1)]
    [InlineData("{ \"internetTimeAddress\": 42 }", null, 1)]
    public void The_time_address_is_a_setting_and_a_bad_one_sends_no_request(string json, string? address, int warnings)
    {
        GameSettings.Load(WriteSettings(json));

        Assert.Equal(address, InternetTime.Address);
        Assert.Equal(warnings, Lines(LogLevel.Warning));
    }

    /// <summary>
    /// Loads the content folder next to the test binaries, so a bad edit to the shipped settings
    /// fails here.
    /// </summary>
    [Fact]
    public void The_shipped_settings_name_a_sound_time_address()
    {
        GameSettings.Load(Path.Combine(AppContext.BaseDirectory, "content"));

        Assert.True(UrlOpener.TryValidate(InternetTime.Address, out _, out _));
        Assert.Equal(0, Lines(LogLevel.Warning));
    }

    // ---- in the real scene ----

    [Fact]
    public void The_gameplay_scene_pays_for_an_hour_away_when_it_starts()
    {
        // Takes away the constructor's hook, which would hand out this class's record instead of
        // the one the scene runs on.
        Settings.RunningGameData = static () => null;
        World.Reset(seed: 1234);
        // The source and the stored moment must be in place before BattleKit.Start, as the check
        // begins with the scene.
        InternetTime.Current = FakeTimeSource.At(Now);
        OfflineCoin.TimeCache = Now.AddHours(-1);

        var saved = BattleKit.Pets(2, 2, 1);
        saved.level = 3;
        BattleKit.Start(saved);
        Frames(1);

        var popup = Component.FindObjectOfType<OfflineCoinPopup>();
        Assert.NotNull(popup);
        // Income 100 + 100 + 50, an hour away, capped at 250 × 10.
        Assert.Equal(2500, (double)popup!.coin);
        Assert.Equal(2500, (double)BattleKit.Data.coin);
        Assert.Equal(Now, OfflineCoin.TimeCache);
    }

    [Fact]
    public void A_won_level_loads_the_scene_again_without_a_time_check_or_a_payout()
    {
        Settings.RunningGameData = static () => null;
        World.Reset(seed: 1234);
        var internet = new ClockSource(Now);
        InternetTime.Current = internet;
        OfflineCoin.TimeCache = Now.AddHours(-1);
        BattleKit.Start(BattleKit.Pets(2, 2, 1), BattleKit.Levels(BattleKit.Normal(1)));
        Frames(1);
        var first = Component.FindObjectOfType<OfflineCoinPopup>();
        // Shows that the first start did check and pay. Without this, finding no popup later would
        // prove little.
        Assert.NotNull(first);
        var coin = OfflineCoin.Instance;

        // Fifty seconds of play, a win and the next level.
        Seconds(50);
        // Both clocks move by the fifty seconds played. That is more than the 30 s limit, so a
        // wrongly repeated check would have something to pay.
        real += 50;
        internet.Moment = Now.AddSeconds(50);
        GameManager.Instance!.Win();
        SceneManager.LoadScene(GameApp.GameplaySceneIndex);
        Frames(3);

        Assert.Equal(1, internet.Sent);
        // The same component lives on through the scene load, which is why its count of checks
        // stays at 1.
        Assert.Same(coin, OfflineCoin.Instance);
        Assert.Null(Component.FindObjectOfType<OfflineCoinPopup>());
        Assert.Equal(1, coin!.Checks);
    }
}
