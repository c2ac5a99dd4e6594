using System.Collections;

namespace PetBastion.Kitbase;

/// <summary>
/// Lets plain objects (and other threads) start routines on the frame loop. Queued callbacks run in
/// this component's next per-frame step, oldest first, under the queue's lock.
/// </summary>
public class MainThreadDispatcher : Component
{
    // Shared by every dispatcher: work queued while a scene reloads runs on the next one.
    private static readonly ActionQueue _executionQueue = new();
    private static MainThreadDispatcher? _instance;

    internal static void ResetState()
    {
        _instance = null;
        ClearQueue();
    }

    /// <summary>The registered dispatcher, else the first one found in the scene.</summary>
    public static MainThreadDispatcher? Instance =>
        EngineObject.Exists(_instance) ? _instance : FindObjectOfType<MainThreadDispatcher>();

    /// <summary>True when a dispatcher is registered and its object still exists.</summary>
    public static new bool Exists => EngineObject.Exists(_instance);

    protected override void Awake()
    {
        if (!EngineObject.Exists(_instance))
            _instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    protected override void Update()
    {
        // A callback that queues more work on this thread adds to this same drain.
        _executionQueue.Drain();
    }

    /// <summary>Queues the start of <paramref name="routine"/> on this component; it starts in the next per-frame step, never during this call.</summary>
    public new void StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        _executionQueue.Enqueue(() => base.StartRoutine(routine));
    }

    /// <summary>Starts <paramref name="routine"/> at once and returns its handle, so a caller's routine can wait for it.</summary>
    public Routine StartRoutineNow(IEnumerator routine) => base.StartRoutine(routine);

    /// <summary>Runs <paramref name="action"/> in the next per-frame step.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        StartRoutine(RunThenWaitFrame(action));
    }

    /// <summary>Runs <paramref name="action"/> once <paramref name="time"/> seconds of game time have passed.</summary>
    public void Enqueue(Action action, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        StartRoutine(WaitThenRun(action, time));
    }

    private static IEnumerator RunThenWaitFrame(Action action)
    {
        action();
        yield return null;
    }

    private static IEnumerator WaitThenRun(Action action, float time)
    {
        yield return Wait.Seconds(time);
        action();
    }

    /// <summary>Drops queued work (tests start each world clean).</summary>
    internal static void ClearQueue()
    {
        _executionQueue.Clear();
    }
}
