using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using PetBastion.Engine;

namespace PetBastion.Game;

/// <summary>
/// Spent projectiles kept for the next shots. A projectile that struck or flew out its lifetime leaves the
/// battle at the end of the frame exactly as a destroyed one would, but waits here, switched off, instead of
/// being thrown away; the next shot of the same kind takes it, placed and armed as a new copy would be.
/// </summary>
public sealed class ProjectileShelf : Component
{
    public const string ObjectName = "ProjectileShelf";

    private static ProjectileShelf? instance;

    // PERF: a shot from a warm shelf makes no object, component, material or list.
    private readonly Dictionary<Template, List<GameObject>> parked = new();
    private readonly List<ProjectileMover> retiring = new(32);

    /// <summary>The scene's shelf, made when the scene has none (it goes with the scene, and its projectiles too).</summary>
    public static ProjectileShelf Instance
    {
        get
        {
            if (Exists(instance))
                return instance!;
            instance = FindObjectOfType<ProjectileShelf>() ?? new GameObject(ObjectName).AddComponent<ProjectileShelf>();
            return instance;
        }
    }

    /// <summary>Projectiles waiting for a shot (all kinds).</summary>
    public int ParkedCount
    {
        get
        {
            int n = 0;
            foreach (var list in parked.Values)
                n += list.Count;
            return n;
        }
    }

    protected override void Awake() => StartRoutine(ParkAtEndOfFrame());

    /// <summary>A kept projectile of <paramref name="template"/> placed for a new shot and switched on; null when none waits.</summary>
    public GameObject? Take(Template template, Vector3 position, Quaternion rotation)
    {
        if (!parked.TryGetValue(template, out var list))
            return null;
        while (list.Count > 0)
        {
            var go = list[^1];
            list.RemoveAt(list.Count - 1);
            // A scene load or a test may have destroyed it meanwhile.
            if (!go.IsAlive)
                continue;
            var mover = go.GetComponent<ProjectileMover>();
            if (mover is null)
                continue;
            go.transform.SetPositionAndRotation(position, rotation);
            mover.Rearm();
            go.SetActive(true);
            return go;
        }
        return null;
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
                if (!parked.TryGetValue(mover.Origin, out var list))
                    parked[mover.Origin] = list = new List<GameObject>(16);
                list.Add(mover.gameObject);
            }
            retiring.Clear();
        }
    }
}
