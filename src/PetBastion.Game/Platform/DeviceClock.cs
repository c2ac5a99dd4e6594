using System;

namespace PetBastion.Game;

/// <summary>
/// The device's local clock, read in this one place so tests and replays can set it.
/// The internet time check has a seam of its own; this one serves stamps and day counters.
/// </summary>
public static class DeviceClock
{
    private static readonly Func<DateTime> System = ReadSystemClock;

    /// <summary>The local time now; tests and replays replace it.</summary>
    public static Func<DateTime> Now { get; set; } = System;

    /// <summary>Puts the real clock back (a fresh world).</summary>
    public static void Reset() => Now = System;

#pragma warning disable RS0030 // the one sanctioned read of the device clock
    private static DateTime ReadSystemClock() => DateTime.Now;
#pragma warning restore RS0030
}
