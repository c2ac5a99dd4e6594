/*
 * Steps the mover towards the destination once a frame in a dispatcher routine, and reads the
 * destination anew each time, so a moving target is followed. The completion runs in the same step
 * that finds the mover arrived; if either object disappears during the glide, the routine ends
 * without it.
 */
namespace PetBastion.Game.Level;

/// <summary>Glides one object onto another at a fixed speed, then runs its completion.</summary>
public sealed class MoveCharacterCommand : Command
{
    /// <summary>World units a second.</summary>
    public const float Speed = 10f;

    // The engine's vector equality: closer than this counts as arrived.
    private const float ArrivedSquared = 1e-10f;

    /// <summary>The destination.</summary>
    public readonly Transform squareView;

    /// <summary>The object that moves.</summary>
    public readonly Transform support;

    public readonly Action? onComplete;

    public MoveCharacterCommand(Transform squareView, Transform support, Action? onComplete)
    {
        this.squareView = squareView;
        this.support = support;
        this.onComplete = onComplete;
    }

    public override void Execute()
    {
        var dispatcher = MainThreadDispatcher.Instance;
        if (dispatcher is null)
        {
            Log.Error("MoveCharacterCommand: the scene has no MainThreadDispatcher; the object is placed at once");
            if (EngineObject.Exists(support) && EngineObject.Exists(squareView))
                support.position = squareView.position;
            // Runs even when an object is gone and nothing was placed, unlike in the routine.
            onComplete?.Invoke();
            return;
        }
        dispatcher.StartRoutine(IEMove(squareView, support));
    }

    private IEnumerator IEMove(Transform destination, Transform mover)
    {
        SetStatus(Status.processing);
        try
        {
            while (EngineObject.Exists(destination) && EngineObject.Exists(mover))
            {
                // Compares squared lengths: 1e-10 means within 0.00001 units.
                if (Vector3.DistanceSquared(mover.position, destination.position) < ArrivedSquared)
                {
                    onComplete?.Invoke();
                    yield break;
                }
                yield return null;
                // Either object may have been destroyed during the wait, so both are checked again
                // before their positions are used.
                if (!EngineObject.Exists(destination) || !EngineObject.Exists(mover))
                    yield break;
                mover.position = MoveTowards(mover.position, destination.position, Speed * Time.deltaTime);
            }
        }
        finally
        {
            // Reached on arrival, on a lost object and when the completion throws, so the status
            // does not stay at processing.
            SetStatus(Status.complete);
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float d = delta.Length();
        // Returning the target itself prevents overshoot and makes the next distance exactly zero.
        // At 0.02 s a frame the step is 0.2, so 0.5 units shrink to 0.3, 0.1, then 0.
        if (d <= maxStep || d == 0f)
            return to;
        return from + delta / d * maxStep;
    }
}
