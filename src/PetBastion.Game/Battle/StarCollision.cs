/*
 * Plays a sound at each collision its particle effect reports, listening only between being
 * enabled and disabled.
 */
namespace PetBastion.Game.Battle;

/// <summary>A sound companion for a particle effect: every particle that lands plays the sound.</summary>
public sealed class StarCollision : Component
{
    public AudioClip? sound;

    private ParticleSystem? effect;
    private Action<ParticleSystem>? onCollided;

    protected override void OnEnable()
    {
        effect ??= GetComponent<ParticleSystem>();
        if (effect is null)
            return;
        // The delegate is kept, so switching on again allocates none and OnDisable removes the
        // same one.
        onCollided ??= OnParticleCollision;
        effect.ParticleCollided += onCollided;
    }

    protected override void OnDisable()
    {
        // Both are still null when no particle system was found.
        if (effect is not null && onCollided is not null)
            effect.ParticleCollided -= onCollided;
    }

    private void OnParticleCollision(ParticleSystem _) => BattleAudio.Play(sound, 1f);
}
