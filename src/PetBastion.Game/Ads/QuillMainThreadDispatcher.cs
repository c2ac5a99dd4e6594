namespace PetBastion.Game.Advertising;

/// <summary>
/// The ad placements' main-thread queue: delayed requests and the ad service's callbacks are queued
/// here and run in this component's next per-frame step, oldest first, under the queue's lock.
/// </summary>
public sealed class QuillMainThreadDispatcher : Component
{
    // Shared by every dispatcher, so work queued while none exists runs on the next one.
    private static readonly ActionQueue _executionQueue = new();
    private static QuillMainThreadDispatcher? _instance;

    internal static void ResetState()
    {
        _instance = null;
        ClearQueue();
    }

    /// <summary>The registered dispatcher, else the first one found in the scene (then registered).</summary>
    public static QuillMainThreadDispatcher? Instance()
    {
        if (!EngineObject.Exists(_instance))
            _instance = FindObjectOfType<QuillMainThreadDispatcher>();
        return _instance;
    }

    public static bool Exists() => EngineObject.Exists(_instance);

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
        // An action that queues more on this thread is run in this same drain.
        _executionQueue.Drain();
    }

    /// <summary>Starts <paramref name="routine"/> on this object in the next per-frame step.</summary>
    public void Enqueue(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        _executionQueue.Enqueue(() => StartRoutine(routine));
    }

    /// <summary>Runs <paramref name="action"/> once, in the next per-frame step.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(ActionWrapper(action));
    }

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="delay"/> seconds of unscaled time: ads keep
    /// loading while the game stands still (pause, a full-screen ad).
    /// </summary>
    public void Enqueue(Action action, float delay)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(DelayedWrapper(action, delay));
    }

    private static IEnumerator ActionWrapper(Action action)
    {
        action();
        yield return null;
    }

    private static IEnumerator DelayedWrapper(Action action, float delay)
    {
        yield return Wait.SecondsRealtime(delay);
        action();
    }

    internal static int QueuedCount => _executionQueue.Count;

    /// <summary>Drops queued work (a fresh world starts clean).</summary>
    internal static void ClearQueue()
    {
        _executionQueue.Clear();
    }
}
