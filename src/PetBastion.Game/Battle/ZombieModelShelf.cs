using PetBastion.Game.Content;

namespace PetBastion.Game.Battle;

/// <summary>
/// Models of zombies that have gone, kept for the next zombies of the same kind. When a zombie leaves, its
/// model is taken off it, its loose parts come back from wherever they flew, and it waits here switched
/// off; the spawner dresses a new zombie in it as it would in a new copy. The shelf and what waits on it
/// outlive scene loads, so a level's first zombies need not be built either.
/// </summary>
public sealed class ZombieModelShelf : Component
{
    public const string ObjectName = "ZombieModelShelf";

    private static ZombieModelShelf? instance;

    internal static void ResetState() => instance = null;

    // PERF: a zombie spawned from a warm shelf builds none of its model's some thirty parts, and no root.
    private readonly KeptCopies parked = new();
    private readonly KeptCopies roots = new();
    private readonly List<Zombie> leaving = new(16);
    private readonly KeptCopies stains = new();
    private readonly List<(GameObject Stain, Template Origin, double At)> fading = new(32);

    /// <summary>The shelf, made at first use; it stays across scene loads with what waits on it.</summary>
    public static ZombieModelShelf Instance => KeptCopies.ProcessOne(ref instance, ObjectName);

    /// <summary>Models waiting for a zombie (all kinds).</summary>
    public int ParkedCount => parked.Count;

    /// <summary>Stains waiting for a death.</summary>
    public int StainCount => stains.Count;

    /// <summary>Zombie roots waiting for a zombie.</summary>
    public int RootCount => roots.Count;

    protected override void Awake() => StartRoutine(PutAwayAtEndOfFrame());

    /// <summary>A kept root of <paramref name="template"/>, switched off and as it was made; null when none waits.</summary>
    public GameObject? TakeRoot(Template template)
    {
        var go = roots.Take<Zombie>(template, out var zombie);
        if (go is null)
            return null;
        go.transform.SetParent(null, false);
        zombie.TakenAgain();
        return go;
    }

    /// <summary>A kept stain of <paramref name="template"/> (a dead zombie's blood) placed and switched on; null when none waits.</summary>
    public GameObject? TakeStain(Template template, Vector3 position)
    {
        var go = stains.Take<Transform>(template, out _);
        if (go is null)
            return null;
        go.transform.SetParent(null, false);
        go.transform.SetPositionAndRotation(position, Quaternion.Identity);
        // Its burst plays again from the start, as a new copy's does.
        go.SetActive(true);
        return go;
    }

    /// <summary>The stain leaves <paramref name="seconds"/> from now, at the end of that frame as a destroyed one would, and is kept.</summary>
    public void KeepAfter(GameObject stain, Template origin, float seconds) =>
        fading.Add((stain, origin, Time.timeAsDouble + seconds));

    /// <summary>The zombie has gone: its root leaves at the end of this frame and waits for the next zombie.</summary>
    internal void Retire(Zombie zombie) => leaving.Add(zombie);

    private IEnumerator PutAwayAtEndOfFrame()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            for (int i = 0; i < leaving.Count; i++)
            {
                var zombie = leaving[i];
                if (!zombie.IsAlive || zombie.Origin is not { } origin)
                    continue;
                zombie.PutAway();
                zombie.transform.SetParent(transform, false);
                roots.Put(origin, zombie.gameObject);
            }
            leaving.Clear();
            for (int i = fading.Count - 1; i >= 0; i--)
            {
                var (stain, origin, at) = fading[i];
                // The same moment a delayed destruction would come.
                if (at > Time.timeAsDouble + 1e-7)
                    continue;
                fading.RemoveAt(i);
                if (!stain.IsAlive)
                    continue;
                stain.SetActive(false);
                stain.transform.SetParent(transform, false);
                stains.Put(origin, stain);
            }
        }
    }

    /// <summary>A kept model of <paramref name="template"/>, under <paramref name="parent"/> at its origin and switched on; null when none waits.</summary>
    public GameObject? Take(Template template, Transform parent)
    {
        var go = parked.Take<ZombieRig>(template, out var rig);
        if (go is null)
            return null;
        go.transform.SetParent(parent, false);
        go.transform.localPosition = Vector3.Zero;
        // As it was made: walking, in its own colours.
        rig.animator?.SetInteger(ZombieRig.StateParameter, ZombieRig.Walk);
        if (rig.body is not null)
            rig.body.material.color = rig.bodyColor;
        go.SetActive(true);
        return go;
    }

    /// <summary>Takes a model made from a template off its zombie (before the zombie goes) and keeps it.</summary>
    public void Park(GameObject model)
    {
        var rig = model.GetComponent<ZombieRig>();
        if (rig?.Origin is not { } origin || !model.IsAlive)
            return;
        for (int i = 0; i < rig.accessories.Count; i++)
        {
            var part = rig.accessories[i];
            if (part.IsAlive && part.GetComponent<Accessories>() is { } loose)
            {
                loose.ComeBack();
                loose.Detach();
            }
        }
        model.SetActive(false);
        model.transform.SetParent(transform, false);
        parked.Put(origin, model);
    }
}
