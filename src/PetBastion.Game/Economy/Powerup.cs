using PetBastion.Game.Level;

namespace PetBastion.Game.Economy;

/// <summary>
/// A boost switched on for <see cref="Duration"/> seconds of game time on the running level run, then off
/// by itself. The timer lives on this object: destroying or deactivating it leaves the boost on until the
/// level run ends.
/// </summary>
public abstract class Powerup : Component
{
    /// <summary>How long the boost stays on, in seconds of game time.</summary>
    public float Duration = 30f;

    private float endTime = float.NegativeInfinity;

    /// <summary>The game time at which the latest activation is due to end.</summary>
    public float EndTime => endTime;

    public abstract void Active(SubGame subGame);

    public abstract void Disable(SubGame subGame);

    /// <summary>Switches the boost on and starts its timer with the duration it has now.</summary>
    public void Apply(SubGame subGame)
    {
        float duration = Duration;
        endTime = Time.time + duration;
        Active(subGame);
        StartRoutine(Timer(duration, subGame));
    }

    public IEnumerator Timer(float duration, SubGame subGame)
    {
        yield return Wait.Seconds(duration);
        // The level run may have ended meanwhile; there is nothing left to switch off then.
        if (Exists(subGame))
            Disable(subGame);
    }
}
