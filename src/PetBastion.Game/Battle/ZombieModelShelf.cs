using System.Collections.Generic;
using System.Numerics;
using PetBastion.Engine;

namespace PetBastion.Game;

/// <summary>
/// Models of zombies that have gone, kept for the next zombies of the same kind. When a zombie leaves, its
/// model is taken off it, its loose parts come back from wherever they flew, and it waits here switched
/// off; the spawner dresses a new zombie in it as it would in a new copy.
/// </summary>
public sealed class ZombieModelShelf : Component
{
    public const string ObjectName = "ZombieModelShelf";

    private static ZombieModelShelf? instance;

    // PERF: a zombie spawned from a warm shelf builds none of its model's some thirty parts.
    private readonly Dictionary<Template, List<GameObject>> parked = new();

    /// <summary>The scene's shelf, made when the scene has none (it goes with the scene, and its models too).</summary>
    public static ZombieModelShelf Instance
    {
        get
        {
            if (Exists(instance))
                return instance!;
            instance = FindObjectOfType<ZombieModelShelf>() ?? new GameObject(ObjectName).AddComponent<ZombieModelShelf>();
            return instance;
        }
    }

    /// <summary>Models waiting for a zombie (all kinds).</summary>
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

    /// <summary>A kept model of <paramref name="template"/>, under <paramref name="parent"/> at its origin and switched on; null when none waits.</summary>
    public GameObject? Take(Template template, Transform parent)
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
            var rig = go.GetComponent<ZombieRig>();
            if (rig is null)
                continue;
            go.transform.SetParent(parent, false);
            go.transform.localPosition = Vector3.Zero;
            // As it was made: walking, in its own colours.
            rig.animator?.SetInteger(ZombieRig.StateParameter, ZombieRig.Walk);
            if (rig.body is not null)
                rig.body.material.color = rig.bodyColor;
            go.SetActive(true);
            return go;
        }
        return null;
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
            if (part.IsAlive)
                part.GetComponent<Accessories>()?.ComeBack();
        }
        model.SetActive(false);
        model.transform.SetParent(null, false);
        if (!parked.TryGetValue(origin, out var list))
            parked[origin] = list = new List<GameObject>(32);
        list.Add(model);
    }
}
