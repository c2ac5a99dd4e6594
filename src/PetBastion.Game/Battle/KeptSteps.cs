namespace PetBastion.Game.Battle;

/// <summary>
/// A routine's body written as numbered steps, so that one object can be run again from its first step
/// (a kept zombie walking again, a turret's next volley) where an iterator would be made anew.
/// </summary>
internal abstract class KeptSteps : IEnumerator
{
    /// <summary>The step to run at the next resume; 0 is the first, -1 the end.</summary>
    protected int step;

    public object? Current { get; private set; }

    /// <summary>Back to the first step.</summary>
    public void Begin()
    {
        step = 0;
        Current = null;
    }

    public void Reset() => Begin();

    public abstract bool MoveNext();

    /// <summary>Waits on <paramref name="wait"/>, then resumes at step <paramref name="next"/>.</summary>
    protected bool Yield(int next, object? wait)
    {
        step = next;
        Current = wait;
        return true;
    }

    protected bool End()
    {
        step = -1;
        Current = null;
        return false;
    }
}
