namespace PetBastion.Game.Content;

/// <summary>
/// What the models' procedural animations share: a clock that runs at the animator's speed (real time
/// where there is no animator) and a noise of their own, so that no two models move in step.
/// </summary>
public abstract class ProceduralAnimation : Component
{
    /// <summary>The animator whose speed and parameters drive the motion; the model's own one unless set.</summary>
    public Animator? animator;

    protected uint noise;
    protected float time;
    /// <summary>Where in its cycles this model starts, drawn from its noise over <see cref="PhaseSpan"/>.</summary>
    protected float phase;

    protected virtual float PhaseSpan => MathF.PI * 2f;

    /// <summary>Whether the clock wraps after an hour; right for motions whose periods divide an hour.</summary>
    protected virtual bool WrapsHourly => true;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        noise = AnimationNoise.NextSeed();
        phase = AnimationNoise.Next(ref noise) * PhaseSpan;
    }

    /// <summary>Moves the clock on by this frame at the animator's speed; returns that step.</summary>
    protected float Advance()
    {
        float speed = animator is not null ? animator.speed : 1f;
        float dt = Time.deltaTime * speed;
        time += dt;
        // An hour is a whole number of turns of such motions (a pet's spinners); wrapping keeps the angles precise.
        // PERF: the virtual is asked only once the hour is up, not every frame.
        if (time > 3600f && WrapsHourly)
            time -= 3600f;
        return dt;
    }
}
