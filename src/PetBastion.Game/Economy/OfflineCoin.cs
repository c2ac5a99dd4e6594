using System;
using System.Collections;
using System.Globalization;
using PetBastion.Engine;
using PetBastion.Kitbase;

namespace PetBastion.Game;

/// <summary>
/// Pays the coins the board earned while the game was closed. The moment last seen is kept in the
/// preferences; the time now comes from the internet, never from the device clock, so setting the clock
/// forward earns nothing. Every start of this object runs one check.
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

    protected override void Start() => StartRoutine(GetInternetTime());

    /// <summary>
    /// The time check: asks the internet time source, pays for the time since the recorded moment and records
    /// the time now. A failed request or an unreadable answer changes nothing.
    /// </summary>
    public IEnumerator GetInternetTime()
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
        if (!InternetTime.TryParseDate(answer.DateHeader, out var now))
        {
            Log.Warning("GetInternetTime: the date header \"" + Clip(answer.DateHeader) + "\" is not in the form \""
                + InternetTime.HeaderPattern + "\"; no offline earnings this time");
            yield break;
        }

        var last = TimeCache;
        if (last.Ticks == 0)
            last = now;
        long sc = (now - last).Ticks / Ticks;
        ShowOfflinePopup(sc);
        TimeCache = now;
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

    // Every way into the background moves the moment on by the game time since start, each time it happens.
    protected override void OnApplicationPause(bool pause)
    {
        if (pause)
            Advance();
    }

    protected override void OnApplicationFocus(bool focus)
    {
        if (!focus)
            Advance();
    }

    protected override void OnApplicationQuit() => Advance();

    private static void Advance()
    {
        long seconds = (long)Time.time;
        var cache = TimeCache;
        if (seconds > (DateTime.MaxValue.Ticks - cache.Ticks) / Ticks)
        {
            Log.Warning(TIME_OFFLINE_CACHE + ": the recorded moment is too late to move on; it is kept");
            return;
        }
        TimeCache = cache.AddTicks(seconds * Ticks);
    }

    private static string Clip(string text) => text.Length <= 60 ? text : text.Substring(0, 60) + "...";
}
