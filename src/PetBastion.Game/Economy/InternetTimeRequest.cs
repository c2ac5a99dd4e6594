using System;
using System.Threading.Tasks;

namespace PetBastion.Game;

/// <summary>
/// One time request in flight. <see cref="IsDone"/> only looks at the task, so polling it every frame never
/// blocks the frame loop; <see cref="Answer"/> is read once it is done.
/// </summary>
public sealed class InternetTimeRequest
{
    private readonly Task<InternetTimeAnswer>? task;
    private readonly InternetTimeAnswer answered;

    private InternetTimeRequest(Task<InternetTimeAnswer>? task, InternetTimeAnswer answered)
    {
        this.task = task;
        this.answered = answered;
    }

    /// <summary>A request that completes when <paramref name="task"/> does.</summary>
    public static InternetTimeRequest From(Task<InternetTimeAnswer> task) => new(task ?? throw new ArgumentNullException(nameof(task)), default);

    /// <summary>A request that is already answered.</summary>
    public static InternetTimeRequest Done(InternetTimeAnswer answer) => new(null, answer);

    public bool IsDone => task is null || task.IsCompleted;

    /// <summary>The answer once <see cref="IsDone"/>; asking earlier is an error in the caller.</summary>
    public InternetTimeAnswer Answer
    {
        get
        {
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
