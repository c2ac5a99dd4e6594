using System.Threading.Tasks;

namespace PetBastion.Game.Economy;

/// <summary>
/// One time request in flight. <see cref="IsDone"/> only looks at the task, so polling it every frame never
/// blocks the frame loop; <see cref="Answer"/> is read once it is done.
/// </summary>
public sealed class InternetTimeRequest
{
    private readonly Task<InternetTimeAnswer>? task;
    private readonly InternetTimeAnswer answered;
    private readonly IInternetTimePending? pending;

    private InternetTimeRequest(Task<InternetTimeAnswer>? task, InternetTimeAnswer answered, IInternetTimePending? pending = null)
    {
        this.task = task;
        this.answered = answered;
        this.pending = pending;
    }

    /// <summary>A request that completes when <paramref name="task"/> does.</summary>
    public static InternetTimeRequest From(Task<InternetTimeAnswer> task) => new(task ?? throw new ArgumentNullException(nameof(task)), default);

    /// <summary>A request that is already answered.</summary>
    public static InternetTimeRequest Done(InternetTimeAnswer answer) => new(null, answer);

    /// <summary>A request whose progress <paramref name="pending"/> reports (a recorded game's answer, or a watch on a real request).</summary>
    public static InternetTimeRequest Watch(IInternetTimePending pending) => new(null, default, pending ?? throw new ArgumentNullException(nameof(pending)));

    public bool IsDone => pending is not null ? pending.IsDone : task is null || task.IsCompleted;

    /// <summary>The answer once <see cref="IsDone"/>; asking earlier is an error in the caller.</summary>
    public InternetTimeAnswer Answer
    {
        get
        {
            if (pending is not null)
            {
                if (!pending.IsDone)
                    throw new InvalidOperationException("the time request has not completed yet");
                return pending.Answer;
            }
            if (task is null)
                return answered;
            if (!task.IsCompleted)
                throw new InvalidOperationException("the time request has not completed yet");
            if (task.IsCanceled)
                return InternetTimeAnswer.Failure("the request was cancelled");
            if (task.IsFaulted)
            {
                var e = task.Exception?.GetBaseException();
                return InternetTimeAnswer.Failure(e?.Message ?? "the request failed");
            }
            return task.Result;
        }
    }
}
