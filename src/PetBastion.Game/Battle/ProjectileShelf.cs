namespace PetBastion.Game.Battle;

/// <summary>
/// Spent projectiles kept for the next shots. A projectile that struck or flew out its lifetime leaves the
/// battle at the end of the frame exactly as a destroyed one would, but waits here, switched off, instead of
/// being thrown away; the next shot of the same kind takes it, placed and armed as a new copy would be.
/// </summary>
public sealed class ProjectileShelf : Component
{
    public const string ObjectName = "ProjectileShelf";

    private static ProjectileShelf? instance;

    internal static void ResetState() => instance = null;

    // PERF: a shot from a warm shelf makes no object, component, material or list.
    private readonly KeptCopies parked = new();
    private readonly List<ProjectileMover> retiring = new(32);

    /// <summary>The scene's shelf, made when the scene has none (it goes with the scene, and its projectiles too).</summary>
    public static ProjectileShelf Instance => KeptCopies.SceneOne(ref instance, ObjectName);

    /// <summary>Projectiles waiting for a shot (all kinds).</summary>
    public int ParkedCount => parked.Count;

    protected override void Awake() => StartRoutine(ParkAtEndOfFrame());

    /// <summary>A kept projectile of <paramref name="template"/> placed for a new shot and switched on; null when none waits.</summary>
    public GameObject? Take(Template template, Vector3 position, Quaternion rotation)
    {
        var go = parked.Take<ProjectileMover>(template, out var mover);
        if (go is null)
            return null;
        go.transform.SetPositionAndRotation(position, rotation);
        mover.Rearm();
        go.SetActive(true);
        return go;
    }

    /// <summary>The projectile is done: it leaves at the end of this frame and waits for the next shot.</summary>
    internal void Retire(ProjectileMover mover) => retiring.Add(mover);

    private IEnumerator ParkAtEndOfFrame()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            for (int i = 0; i < retiring.Count; i++)
            {
                var mover = retiring[i];
                if (!mover.IsAlive || mover.Origin is null)
                    continue;
                mover.gameObject.SetActive(false);
                parked.Put(mover.Origin, mover.gameObject);
            }
            retiring.Clear();
        }
    }
}
