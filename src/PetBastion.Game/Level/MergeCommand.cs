using PetBastion.Game.Data;

namespace PetBastion.Game.Level;

/// <summary>
/// A merge shown before it is applied: the merge effect plays on the target cell and the completion
/// (the record's merge) runs at its end.
/// </summary>
/// <remarks>
/// The routine starts on the dispatcher's next step, so the command is still <c>complete</c> when the
/// queue cleans up and never holds the queue. What holds board input is <see cref="EffectMerch.IsRunning"/>,
/// which counts a merge from <see cref="Execute"/> until its completion has run.
/// </remarks>
public sealed class MergeCommand : Command
{
    // Merges handed in whose completion has not run yet.
    private static readonly List<MergeCommand> InFlight = new(2);

    internal static void ResetState() => InFlight.Clear();

    public readonly SquareView squareView;
    public readonly Action? onComplete;

    private MainThreadDispatcher? dispatcher;

    public MergeCommand(SquareView squareView, Action? onComplete)
    {
        this.squareView = squareView;
        this.onComplete = onComplete;
    }

    /// <summary>Merges handed in and not yet applied (a merge whose dispatcher is gone no longer counts).</summary>
    public static int RunningCount
    {
        get
        {
            for (int i = InFlight.Count - 1; i >= 0; i--)
            {
                var d = InFlight[i].dispatcher;
                // A routine ends with its object: a merge on a destroyed or switched-off dispatcher never completes.
                if (!EngineObject.Exists(d) || !d!.gameObject.activeInHierarchy)
                    InFlight.RemoveAt(i);
            }
            return InFlight.Count;
        }
    }

    public override void Execute()
    {
        IdleWatch.Note();
        dispatcher = MainThreadDispatcher.Instance;
        if (dispatcher is null)
        {
            Log.Error("MergeCommand: the scene has no MainThreadDispatcher; the merge is applied without its animation");
            SetStatus(Status.processing);
            try
            {
                onComplete?.Invoke();
            }
            finally
            {
                SetStatus(Status.complete);
            }
            return;
        }
        InFlight.Add(this);
        dispatcher.StartRoutine(IEMove(squareView));
    }

    private IEnumerator IEMove(SquareView view)
    {
        SetStatus(Status.processing);
        try
        {
            var d = dispatcher!;
            yield return d.StartRoutineNow(EffectMerch.Instance.Run(view));
            onComplete?.Invoke();
        }
        finally
        {
            SetStatus(Status.complete);
            InFlight.Remove(this);
        }
    }
}
