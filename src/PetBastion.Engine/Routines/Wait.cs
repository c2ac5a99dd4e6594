namespace PetBastion.Engine;

/// <summary>
/// Things a routine can yield. <c>yield return null</c> waits one frame. Wait objects hold no state
/// of their own, so one instance can be created once and yielded again and again.
/// </summary>
public static class Wait
{
    public static readonly EndOfFrameWait EndOfFrame = new();

    /// <summary>Waits this many seconds of game time, counted from the end of the frame it was yielded in.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Waits this many seconds of unscaled time (it runs on while game time stands still).</summary>
    public static WaitSecondsRealtime SecondsRealtime(float seconds) => new(seconds);

    /// <summary>Waits until the condition holds; tested when yielded and then once a frame, after Update.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition, false);

    /// <summary>Waits while the condition holds; tested when yielded and then once a frame, after Update.</summary>
    public static WaitUntil While(Func<bool> condition) => new(condition, true);
}

public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => this.seconds = seconds;

    public float seconds;
}

public sealed class WaitSecondsRealtime
{
    public WaitSecondsRealtime(float seconds) => this.seconds = seconds;

    public float seconds;
}

public sealed class WaitUntil
{
    private readonly Func<bool> condition;
    private readonly bool invert;

    internal WaitUntil(Func<bool> condition, bool invert)
    {
        this.condition = condition ?? throw new ArgumentNullException(nameof(condition));
        this.invert = invert;
    }

    internal bool Satisfied => condition() != invert;
}

public sealed class EndOfFrameWait
{
    internal EndOfFrameWait()
    {
    }
}
