using System.Collections;

namespace PetBastion.Kitbase;

/// <summary>
/// Lets plain objects (and other threads) start routines on the frame loop. Queued callbacks run in
/// this component's next per-frame step, oldest first, under the queue's lock.
/// </summary>
public class MainThreadDispatcher : QueuedDispatcher<MainThreadDispatcher>
{
    internal static void ResetState() => ResetShared();

    /// <summary>The registered dispatcher, else the first one found in the scene.</summary>
    public static MainThreadDispatcher? Instance => RegisteredOrFound(register: false);

    /// <summary>True when a dispatcher is registered and its object still exists.</summary>
    public static new bool Exists => IsRegistered;

    /// <summary>Queues the start of <paramref name="routine"/> on this component; it starts in the next per-frame step, never during this call.</summary>
    public new void StartRoutine(IEnumerator routine) => QueueStart(routine);

    /// <summary>Starts <paramref name="routine"/> at once and returns its handle, so a caller's routine can wait for it.</summary>
    public Routine StartRoutineNow(IEnumerator routine) => base.StartRoutine(routine);

    /// <summary>Runs <paramref name="action"/> once <paramref name="time"/> seconds of game time have passed.</summary>
    public void Enqueue(Action action, float time) => QueueAfter(action, time, realtime: false);
}
