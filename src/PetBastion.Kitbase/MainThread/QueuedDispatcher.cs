using System.Collections;

namespace PetBastion.Kitbase;

/// <summary>
/// A component that runs work queued by plain objects (and other threads) in its next per-frame step,
/// oldest first, under the queue's lock. Each kind of dispatcher has its own queue and registered instance.
/// </summary>
public abstract class QueuedDispatcher<TSelf> : Component where TSelf : QueuedDispatcher<TSelf>
{
    // Shared by every dispatcher of the kind: work queued while none exists (a scene reloading) runs on the next one.
    private static readonly ActionQueue Queue = new();
    private static TSelf? registered;

    /// <summary>Work queued and not yet run.</summary>
    protected static int Pending => Queue.Count;

    /// <summary>True when a dispatcher is registered and its object still exists.</summary>
    protected static bool IsRegistered => EngineObject.Exists(registered);

    /// <summary>Forgets the registered dispatcher and drops queued work (a fresh world starts clean).</summary>
    protected static void ResetShared()
    {
        registered = null;
        DropQueued();
    }

    protected static void DropQueued() => Queue.Clear();

    /// <summary>The registered dispatcher, else the first one found in the scene (registered too when <paramref name="register"/>).</summary>
    protected static TSelf? RegisteredOrFound(bool register)
    {
        if (register)
            return FindCached(ref registered);
        return EngineObject.Exists(registered) ? registered : FindObjectOfType<TSelf>();
    }

    protected override void Awake()
    {
        if (!EngineObject.Exists(registered))
            registered = (TSelf)this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(registered, this))
            registered = null;
    }

    protected override void Update()
    {
        // Work that queues more on this thread is run in this same drain.
        Queue.Drain();
    }

    /// <summary>Queues the start of <paramref name="routine"/> on this component, in the next per-frame step.</summary>
    protected void QueueStart(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Queue.Enqueue(() => base.StartRoutine(routine));
    }

    /// <summary>Runs <paramref name="action"/> once, in the next per-frame step.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        QueueStart(RunThenWaitFrame(action));
    }

    /// <summary>Queues <paramref name="action"/> to run once <paramref name="seconds"/> have passed, of unscaled time when <paramref name="realtime"/>, else of game time.</summary>
    protected void QueueAfter(Action action, float seconds, bool realtime)
    {
        ArgumentNullException.ThrowIfNull(action);
        QueueStart(WaitThenRun(action, seconds, realtime));
    }

    private static IEnumerator RunThenWaitFrame(Action action)
    {
        action();
        yield return null;
    }

    private static IEnumerator WaitThenRun(Action action, float seconds, bool realtime)
    {
        yield return realtime ? Wait.SecondsRealtime(seconds) : Wait.Seconds(seconds);
        action();
    }
}
