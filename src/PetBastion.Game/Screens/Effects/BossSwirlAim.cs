using PetBastion.Game.Battle;

namespace PetBastion.Game.Screens;

/// <summary>
/// Aims the boss-death swirl: the effect stands at the boss that just fell and faces the coin counter, and the
/// target is the point in the world that shows under the counter at <see cref="EffectController.OrbitReach"/> from
/// the boss, so the particles' orbit centre lands right behind the counter on screen.
/// </summary>
public sealed class BossSwirlAim : Component
{
    /// <summary>From the boss's feet to its chest.</summary>
    public static readonly Vector3 Lift = new(0f, 1.5f, 0f);

    /// <summary>The interface element the particles fly to (the coin counter's icon).</summary>
    public RectTransform? counter;

    /// <summary>Moved to the world point under the counter.</summary>
    public Transform? target;

    private readonly List<Zombie> zombies = new(16);
    private Zombie? last;

    public void Place()
    {
        // PERF: the spawner knows which boss fell; a search of the whole scene cost about a millisecond a fall.
        var boss = ZombieController.Instance?.FallenBoss ?? SearchFallenBoss();
        if (boss is null)
            return;
        last = boss;
        var from = boss.transform.position + Lift;
        transform.position = from;
        var cam = Camera.main;
        if (cam is null || counter is null || target is null)
            return;
        var to = PointUnder(cam.ScreenPointToRay(RectTransformUtility.GetScreenCenter(counter)), from, EffectController.OrbitReach);
        target.position = to;
        var dir = to - from;
        if (dir.LengthSquared() > 1e-8f)
            transform.rotation = Rotation.LookRotation(dir, System.MathF.Abs(Vector3.Normalize(dir).Y) > 0.99f ? Rotation.Forward : Rotation.Up);
    }

    // Without a spawner (a scene built by hand): the falling boss not yet shown, or the one that was.
    private Zombie? SearchFallenBoss()
    {
        EngineObject.FindObjectsOfType(zombies);
        Zombie? boss = null;
        for (int i = 0; i < zombies.Count; i++)
        {
            var z = zombies[i];
            if (!z.IsBoss || !z.IsDie)
                continue;
            boss = z;
            if (!ReferenceEquals(z, last))
                break;
        }
        zombies.Clear();
        return boss;
    }

    /// <summary>
    /// The point on <paramref name="ray"/> at <paramref name="reach"/> from <paramref name="from"/>, the one nearer the
    /// camera; the ray's point nearest to <paramref name="from"/> when the ray passes farther away than that.
    /// </summary>
    public static Vector3 PointUnder(Ray ray, Vector3 from, float reach)
    {
        var d = Vector3.Normalize(ray.direction);
        float along = Vector3.Dot(from - ray.origin, d);
        var nearest = ray.origin + d * along;
        float off = Vector3.DistanceSquared(from, nearest);
        float r2 = reach * reach;
        if (off >= r2)
            return nearest;
        return nearest - d * System.MathF.Sqrt(r2 - off);
    }
}
