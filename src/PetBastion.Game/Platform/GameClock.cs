using System;

namespace PetBastion.Game;

/// <summary>
/// The device's clock as the game reads it (the ad pacing's start, time stamps written to the store).
/// A host that records a game notes every reading, and a replay answers with the noted ones.
/// </summary>
public static class GameClock
{
    public static readonly Func<DateTime> Device = static () => DateTime.Now;

    public static Func<DateTime> Source { get; set; } = Device;

    public static DateTime Now => Source();
}
