namespace PetBastion.Game.Battle;

/// <summary>
/// The battle's shared particle emitters: muzzle flashes and hit sparks are emitted where they happen, in
/// the projectile's colour, so a shot or an impact makes no object of its own.
/// </summary>
public sealed class BattleEffects : Component
{
    private static readonly SceneSearch<BattleEffects> Scene = new();

    internal static void ResetState() => Scene.Reset();

    private static readonly Quaternion UpToForward = Rotation.Euler(90f, 0f, 0f);

    public ParticleSystem? muzzleSparks;
    public ParticleSystem? muzzleGlow;
    public ParticleSystem? trail;
    public ParticleSystem? hitSparks;
    public ParticleSystem? hitRing;

    public int muzzleSparkCount = 5;
    public int hitSparkCount = 9;

    /// <summary>The scene's emitters, or null when the scene has none (searched at most once a frame).</summary>
    public static BattleEffects? Instance => Scene.Find();

    /// <summary>A short spray of sparks along the shot's direction and a bright blink at the muzzle.</summary>
    public void Muzzle(Vector3 at, Vector3 forward, Color color)
    {
        var along = forward.LengthSquared() > 1e-8f ? Rotation.LookRotation(forward) * UpToForward : Quaternion.Identity;
        Emit(muzzleSparks, at, along, color, muzzleSparkCount);
        Emit(muzzleGlow, at, Quaternion.Identity, color, 1);
    }

    /// <summary>One fading dot where a projectile is now: in flight they draw a short streak behind it.</summary>
    public void Trail(Vector3 at, Color color) => Emit(trail, at, Quaternion.Identity, color, 1);

    /// <summary>Sparks bursting from the point of impact and a ring that widens and fades.</summary>
    public void Hit(Vector3 at, Color color)
    {
        Emit(hitSparks, at, Quaternion.Identity, color, hitSparkCount);
        Emit(hitRing, at, Quaternion.Identity, color, 1);
    }

    private static void Emit(ParticleSystem? ps, Vector3 at, Quaternion rotation, Color color, int count)
    {
        if (ps is null || !ps.isActiveAndEnabled)
            return;
        ps.startColor = color;
        ps.startColor2 = Color.Lerp(color, Color.white, 0.65f);
        ps.EmitAt(at, rotation, count);
    }
}
