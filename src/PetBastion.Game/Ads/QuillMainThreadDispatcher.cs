namespace PetBastion.Game.Advertising;

/// <summary>
/// The ad placements' main-thread queue: delayed requests and the ad service's callbacks are queued
/// here and run in this component's next per-frame step, oldest first, under the queue's lock.
/// </summary>
public sealed class QuillMainThreadDispatcher : QueuedDispatcher<QuillMainThreadDispatcher>
{
    internal static void ResetState() => ResetShared();

    /// <summary>The registered dispatcher, else the first one found in the scene (then registered).</summary>
    public static QuillMainThreadDispatcher? Instance() => RegisteredOrFound(register: true);

    public static bool Exists() => IsRegistered;

    /// <summary>Starts <paramref name="routine"/> on this object in the next per-frame step.</summary>
    public void Enqueue(IEnumerator routine) => QueueStart(routine);

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="delay"/> seconds of unscaled time: ads keep
    /// loading while the game stands still (pause, a full-screen ad).
    /// </summary>
    public void Enqueue(Action action, float delay) => QueueAfter(action, delay, realtime: true);

    internal static int QueuedCount => Pending;

    /// <summary>Drops queued work (a fresh world starts clean).</summary>
    internal static void ClearQueue() => DropQueued();
}
