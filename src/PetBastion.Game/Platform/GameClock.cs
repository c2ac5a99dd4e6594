namespace PetBastion.Game.Platform;

/// <summary>
/// The device's clock as the game reads it (the ad pacing's start, time stamps written to the store),
/// read in this one place. A host that records a game notes every reading, and a replay answers with
/// the noted ones; tests set it too.
/// </summary>
public static class GameClock
{
#pragma warning disable RS0030 // the one sanctioned read of the device clock
    public static readonly Func<DateTime> Device = static () => DateTime.Now;
#pragma warning restore RS0030

    public static Func<DateTime> Source { get; set; } = Device;

    public static DateTime Now => Source();

    /// <summary>Puts the real clock back (a fresh process).</summary>
    internal static void Reset() => Source = Device;
}
