namespace PetBastion.Game.Screens;

/// <summary>When a boss dies, an effect whose particles orbit towards <see cref="target"/>.</summary>
public sealed class EffectController : Component
{
    /// <summary>How far from the effect the particles' orbit centre lies, towards the target.</summary>
    public const float OrbitReach = 16f;

    public ParticleSystem? particleSystem;

    /// <summary>Where the particles go.</summary>
    public Transform? target;

    /// <summary>A point inside the effect that expresses the target in the effect's own space.</summary>
    public Transform? localTarget;

    /// <summary>Puts the effect at the fallen boss and the target under the coin counter, first (optional).</summary>
    public BossSwirlAim? aim;

    private Vector3 tg;

    private readonly Action onBossDie;

    public EffectController() => onBossDie = OnBossDie;

    /// <summary>The orbit centre last set on the emitter.</summary>
    public Vector3 OrbitCentre => tg;

    protected override void OnEnable() => EventDispatcher.Instance.AddListener(EventKey.BOSS_DIE, onBossDie);

    protected override void OnDisable() => EventDispatcher.Instance.RemoveListener(EventKey.BOSS_DIE, onBossDie);

    public void OnBossDie()
    {
        if (particleSystem is null || target is null || localTarget is null)
            return;
        aim?.Place();
        localTarget.position = target.position;
        tg = OrbitalOffsetFor(localTarget.localPosition);
        particleSystem.orbitalOffset = tg;
        particleSystem.Play();
    }

    /// <summary>The direction of <paramref name="local"/> at <see cref="OrbitReach"/>; zero for a vector too short to have one.</summary>
    public static Vector3 OrbitalOffsetFor(Vector3 local)
    {
        float length = local.Length();
        return length < 0.00001f ? Vector3.Zero : local / length * OrbitReach;
    }
}
