using PetBastion.Game.Data;
using PetBastion.Game.Platform;

namespace PetBastion.Game.Economy;

/// <summary>
/// Pays the coins the board earned while the game was closed. The moment last seen is kept in the
/// preferences; the time now comes from the internet, never from the device clock, so setting the clock
/// forward earns nothing. One object lives for the whole run: it checks when the program starts and when
/// the player comes back after being away, never when a level is loaded again.
/// </summary>
public class OfflineCoin : Component
{
    /// <summary>Ticks of 100 ns in one second.</summary>
    public const long Ticks = 10000000;

    /// <summary>The preference key of the recorded moment.</summary>
    public const string TIME_OFFLINE_CACHE = "TIME_OFFLINE_CACHE";

    /// <summary>Shorter absences pay nothing.</summary>
    public const long MinimumSeconds = 30;

    /// <summary>The board earns its income once every this many seconds away.</summary>
    public const double SecondsPerIncome = 200;

    /// <summary>The cap is this many incomes, times the level factor.</summary>
    public const double CapIncomes = 10;

    // The packed form: the kind in the top two bits, ticks in the other 62.
    private const long TicksMask = 0x3FFFFFFFFFFFFFFF;
    private const int KindShift = 62;
    private const long KindUtc = 1;
    private const long KindLocal = 2;

    /// <summary>
    /// The recorded moment. Stored as the decimal text of a packed date-time: ticks in the low 62 bits, the kind
    /// in the top two (0 unspecified, 1 UTC, 2 local; a local moment is stored as its UTC ticks and read back in
    /// the device's current offset). No text is the zero date-time; text that cannot be read is logged and
    /// counts as zero.
    /// </summary>
    public static DateTime TimeCache
    {
        get => Decode(IPlayerPrefs.GetString(TIME_OFFLINE_CACHE, ""));
        set => IPlayerPrefs.SetString(TIME_OFFLINE_CACHE, Encode(value).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The running level run's saved record.</summary>
    public GameData? GameData => Settings.RunningGameData();

    /// <summary>The packed form of <paramref name="value"/>.</summary>
    public static long Encode(DateTime value)
    {
        switch (value.Kind)
        {
            case DateTimeKind.Local:
                return value.ToUniversalTime().Ticks | (KindLocal << KindShift);
            case DateTimeKind.Utc:
                return value.Ticks | (KindUtc << KindShift);
            default:
                return value.Ticks;
        }
    }

    /// <summary>Reads the stored text; never throws.</summary>
    public static DateTime Decode(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long packed))
        {
            Log.Warning(TIME_OFFLINE_CACHE + ": \"" + Clip(text) + "\" is not a whole number; counting it as no moment recorded");
            return default;
        }
        long ticks = packed & TicksMask;
        long kind = (long)((ulong)packed >> KindShift);
        if (ticks > DateTime.MaxValue.Ticks || kind == 3)
        {
            Log.Warning(TIME_OFFLINE_CACHE + ": " + text + " is not a date-time; counting it as no moment recorded");
            return default;
        }
        if (kind == KindLocal)
            return new DateTime(ticks, DateTimeKind.Utc).ToLocalTime();
        return new DateTime(ticks, kind == KindUtc ? DateTimeKind.Utc : DateTimeKind.Unspecified);
    }

    /// <summary>Moments before this are not the internet's time (a zero or year-1 moment, a broken server).</summary>
    public static readonly DateTime EarliestMoment = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Seconds of a clock that only runs forwards. It bounds the game time counted since a check, so a run
    /// faster than real time (headless, fixed steps) never records a moment ahead of the real one. Tests put
    /// their own clock here.
    /// </summary>
    public static Func<double> RealClock { get; set; } = DefaultRealClock;

    private static double realHeld = double.MinValue;

    /// <summary>
    /// The device's clock in UTC seconds, read through the game's clock seam (so a replay reads what the
    /// recorded game read) and held where it was when the device's clock is set back. Setting it forward
    /// only loosens the bound: the moment never passes the internet time plus the game time played.
    /// </summary>
    public static double DefaultRealClock()
    {
        double now = GameClock.Now.ToUniversalTime().Ticks / (double)TimeSpan.TicksPerSecond;
        if (now > realHeld)
            realHeld = now;
        return realHeld;
    }

    private static OfflineCoin? instance;

    internal static void ResetState()
    {
        instance = null;
        RealClock = DefaultRealClock;
        realHeld = double.MinValue;
    }

    // The last moment an internet time check gave, with both clocks read at that check. Until a check
    // succeeds in this run, nothing is known and nothing is written.
    private bool serverMomentKnown;
    private DateTime serverUtc;
    private double gameAtCheck;
    private double realAtCheck;
    private DateTime writtenUtc;

    private bool away;
    private double realAtLeave;
    private Routine? checking;
    private int checks;

    /// <summary>The program's offline earnings: one object for the whole run, kept across scene loads.</summary>
    public static OfflineCoin? Instance => Exists(instance) ? instance : null;

    /// <summary>Time checks started in this run.</summary>
    public int Checks => checks;

    /// <summary>True while a time check waits for its answer.</summary>
    public bool IsChecking => checking is not null && !checking.IsDone;

    protected override void Awake()
    {
        if (!Exists(instance))
            instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    // One check when the program starts; the object outlives the scene, so a new level does not check again.
    protected override void Start() => StartCheck(atStart: true);

    private void StartCheck(bool atStart)
    {
        if (IsChecking)
            return;
        checks++;
        checking = StartRoutine(GetInternetTime(atStart));
    }

    /// <summary>The time check of a program start: pays for the time since the recorded moment.</summary>
    public IEnumerator GetInternetTime() => GetInternetTime(atStart: true);

    /// <summary>
    /// The time check: asks the internet time source, pays for the time since the recorded moment and records
    /// the time now. A failed request or an unreadable answer changes nothing. A check after the program
    /// started pays only when an earlier check of this run gave the moment recorded since: otherwise the
    /// recorded moment is the previous run's, and the time played since then is no time away.
    /// </summary>
    private IEnumerator GetInternetTime(bool atStart)
    {
        var request = InternetTime.Current.Send();
        // At least one frame: the level run starts in this object's first frame, and the payout needs its record.
        // PERF: polls a task once a frame; yielding null allocates nothing.
        do
        {
            yield return null;
        }
        while (!request.IsDone);

        var answer = request.Answer;
        if (answer.Error is not null)
        {
            Log.Error("GetInternetTime " + answer.Error);
            yield break;
        }
        if (answer.DateHeader is null)
        {
            Log.Warning("GetInternetTime: the time source sent no date header; no offline earnings this time");
            yield break;
        }
        if (!InternetTime.TryParseDate(answer.DateHeader, out var local))
        {
            Log.Warning("GetInternetTime: the date header \"" + Clip(answer.DateHeader) + "\" is not in the form \""
                + InternetTime.HeaderPattern + "\"; no offline earnings this time");
            yield break;
        }
        var now = local.ToUniversalTime();
        if (now < EarliestMoment)
        {
            Log.Warning("GetInternetTime: the time source says it is " + Clip(answer.DateHeader) + "; that is no time of ours, no offline earnings this time");
            yield break;
        }

        bool mayPay = atStart || serverMomentKnown;
        if (mayPay && TryReadRecordedMoment(out var last))
        {
            // Instants, not wall-clock readings: a change to or from summer time is no hour away.
            long sc = (now - last).Ticks / Ticks;
            ShowOfflinePopup(sc);
        }
        Record(now);
    }

    private void Record(DateTime nowUtc)
    {
        serverMomentKnown = true;
        serverUtc = nowUtc;
        gameAtCheck = Time.unscaledTimeAsDouble;
        realAtCheck = RealClock();
        writtenUtc = nowUtc;
        TimeCache = nowUtc.ToLocalTime();
    }

    /// <summary>
    /// The recorded moment as an instant, when it is one the internet gave: no moment, one on the zero
    /// date-time (left by a run whose checks failed) or one before <see cref="EarliestMoment"/> is not.
    /// </summary>
    public static bool TryReadRecordedMoment(out DateTime utc)
    {
        var cache = TimeCache;
        utc = cache.Kind == DateTimeKind.Local ? cache.ToUniversalTime() : cache;
        return cache.Kind != DateTimeKind.Unspecified && utc >= EarliestMoment;
    }

    /// <summary>
    /// The moment it is now by the last check: the internet's time then plus the time since, counted by the
    /// game's unscaled clock but never more than the real clock counted; null until a check succeeded.
    /// </summary>
    public DateTime? Estimate()
    {
        if (!serverMomentKnown)
            return null;
        double game = Time.unscaledTimeAsDouble - gameAtCheck;
        double real = RealClock() - realAtCheck;
        double seconds = Math.Max(0, Math.Min(game, real));
        long ticks = (long)(seconds * Ticks);
        if (ticks > DateTime.MaxValue.Ticks - serverUtc.Ticks)
            return DateTime.MaxValue;
        return serverUtc.AddTicks(ticks);
    }

    /// <summary>
    /// Pays for <paramref name="sc"/> seconds away: nothing under 30 s, else income / 200 a second up to
    /// 10 incomes times max(1, level / 2). The popup credits the coins as it opens.
    /// </summary>
    public void ShowOfflinePopup(long sc)
    {
        if (sc < MinimumSeconds)
            return;
        var data = GameData;
        if (data is null)
        {
            Log.Warning("OfflineCoin: no level is running; " + sc.ToString(CultureInfo.InvariantCulture) + " s away are not paid");
            return;
        }
        double payout = Payout(sc, data.BoardBonus, data.level);
        var stack = StackUI.Instance;
        if (stack is null)
        {
            Log.Warning("OfflineCoin: the scene has no popup stack; the offline earnings are not paid");
            return;
        }
        stack.Show<OfflineCoinPopup>(out var popup, null, dismissCurrent: false, pauseCurrent: false);
        popup?.Set(payout);
    }

    /// <summary>The payout for <paramref name="seconds"/> away (no rounding; 0 under the minimum).</summary>
    public static double Payout(long seconds, double income, int level)
    {
        if (seconds < MinimumSeconds)
            return 0;
        double earned = seconds * income / SecondsPerIncome;
        double cap = income * CapIncomes * Math.Max(1, level / 2);
        return earned >= cap ? cap : earned;
    }

    // Leaving (focus lost, paused) records the moment; coming back after a real absence checks again.
    protected override void OnApplicationPause(bool pause)
    {
        if (pause)
            Leave();
        else
            Return();
    }

    protected override void OnApplicationFocus(bool focus)
    {
        if (focus)
            Return();
        else
            Leave();
    }

    protected override void OnApplicationQuit() => WriteMoment();

    private void Leave()
    {
        WriteMoment();
        if (away)
            return;
        away = true;
        realAtLeave = RealClock();
    }

    private void Return()
    {
        if (!away)
            return;
        away = false;
        if (RealClock() - realAtLeave >= MinimumSeconds)
            StartCheck(atStart: false);
    }

    /// <summary>
    /// Records the moment it is now by the last check, and puts it on disk. Nothing is known before a check
    /// succeeded, so nothing is written then; the moment never goes back from what this run wrote.
    /// </summary>
    public void WriteMoment()
    {
        if (Estimate() is not { } moment)
            return;
        if (moment < writtenUtc)
            moment = writtenUtc;
        writtenUtc = moment;
        TimeCache = moment.ToLocalTime();
        IPlayerPrefs.Save();
    }

    private static string Clip(string text) => text.Length <= 60 ? text : text.Substring(0, 60) + "...";
}
