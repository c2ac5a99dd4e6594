namespace PetBastion.Game.Economy;

/// <summary>
/// The internet time the offline earnings trust (never the device clock): the source in use, its address
/// (a setting) and the reading of the "date" header.
/// </summary>
public static class InternetTime
{
    /// <summary>A request gets this long to bring back its headers.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(1);

    /// <summary>The "date" header's form: "Wed, 23 Dec 2026 13:44:46 GMT".</summary>
    public const string HeaderPattern = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";

    /// <summary>The source the time check asks; tests put a fake here.</summary>
    public static IInternetTimeSource Current { get; set; } = InternetTimeHttp.Shared;

    /// <summary>The address the real source asks, from the settings file; null when it gave none that is sound (no request is sent).</summary>
    public static string? Address { get; set; }

    internal static void ResetState()
    {
        Current = InternetTimeHttp.Shared;
        Address = null;
    }

    /// <summary>
    /// Reads a "date" header exactly in <see cref="HeaderPattern"/> (invariant day and month names), as UTC,
    /// and gives the moment in the device's local time.
    /// </summary>
    public static bool TryParseDate(string? header, out DateTime local)
    {
        if (header is not null && DateTime.TryParseExact(header, HeaderPattern, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var utc))
        {
            local = utc.ToLocalTime();
            return true;
        }
        local = default;
        return false;
    }
}
