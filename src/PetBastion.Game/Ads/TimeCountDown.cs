using PetBastion.Game.Platform;

namespace PetBastion.Game.Advertising;

/// <summary>
/// A wall-clock period whose start is kept in the preference store, so it runs on while the game is
/// closed. The start is stored as local time in the round-trip ("O") form.
/// </summary>
public sealed class TimeCountDown
{
    public const string FIRST_DAY = "FIRST_DAY_CD";
    public const string FMT = "O";
    public const long ticks = 10000000;

    /// <summary>The wall clock; tests swap it so they never sleep.</summary>
    private static readonly Func<DateTime> GameNow = static () => GameClock.Now;

    public static Func<DateTime> Clock { get; set; } = GameNow;

    internal static void ResetState() => Clock = GameNow;

    public string key = "";
    public int secondsLimit;
    public bool doneFirstTime;

    // Kept for callers that want to hook the period's end or each second; this class raises neither.
    public Action? OnCompleted;
    public Action? OnTick;

    // The last unreadable text we reported, so a bad value costs one log line, not one per read.
    private string? reportedBadText;

    public TimeCountDown(string key, int secondsLimit, bool doneFirstTime)
    {
        this.key = key ?? "";
        this.secondsLimit = secondsLimit;
        this.doneFirstTime = doneFirstTime;
        StartIfAbsent();
    }

    public void CreateKey(string key)
    {
        this.key = key ?? "";
        StartIfAbsent();
    }

    public int SecondsLimit => secondsLimit;

    public string Key => key;

    public string TimeKey => FIRST_DAY + key;

    public bool HasKey => IPlayerPrefs.HasKey(TimeKey);

    public DateTime Now => Clock();

    /// <summary>The period's start; the current time when nothing readable is stored.</summary>
    public DateTime FirstDay
    {
        get => TryReadStart(out var start) ? start : Now;
        set => IPlayerPrefs.SetString(TimeKey, value.ToString(FMT, CultureInfo.InvariantCulture));
    }

    /// <summary>Seconds since the start; negative when the stored start lies ahead of the clock.</summary>
    public double TimeOffset => (ToUtc(Now) - ToUtc(FirstDay)).Ticks / (double)ticks;

    public bool Done => TimeOffset >= secondsLimit;

    /// <summary>Time left in the current period when periods repeat back to back.</summary>
    public TimeSpan CountdownLoop
    {
        get
        {
            if (secondsLimit <= 0)
                return TimeSpan.Zero;
            int passed = (int)(TimeOffset % secondsLimit);
            return TimeSpan.FromSeconds(secondsLimit - passed);
        }
    }

    public TimeSpan Countdown => Done ? TimeSpan.Zero : CountdownLoop;

    /// <summary>"7:05" below an hour, "01:02:03" from an hour on.</summary>
    public string TimeShow
    {
        get
        {
            var left = Countdown;
            if (left.TotalSeconds < 3600)
                return left.ToString(@"m\:ss", CultureInfo.InvariantCulture);
            return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)left.TotalHours, left.Minutes, left.Seconds);
        }
    }

    public void Reset() => FirstDay = Now;

    /// <summary>Starts a period that counts as already over when <see cref="doneFirstTime"/> is set.</summary>
    public void Clear() => FirstDay = doneFirstTime ? Now.AddSeconds(-secondsLimit) : Now;

    private void StartIfAbsent()
    {
        // An unreadable start counts as none, so it is replaced instead of blocking the period for good.
        if (!TryReadStart(out _))
            Clear();
    }

    private bool TryReadStart(out DateTime start)
    {
        start = default;
        string key = TimeKey;
        if (!IPlayerPrefs.HasKey(key))
            return false;
        string text = IPlayerPrefs.GetString(key, "");
        if (text.Length == 0)
            return false;
        if (DateTime.TryParseExact(text, FMT, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out start))
            return true;
        if (!string.Equals(reportedBadText, text, StringComparison.Ordinal))
        {
            reportedBadText = text;
            Log.Warning("TimeCountDown: \"" + key + "\" holds \"" + text + "\", which is not a start time; treating it as absent");
        }
        return false;
    }

    private static DateTime ToUtc(DateTime t) => t.Kind == DateTimeKind.Utc ? t : t.ToUniversalTime();
}
