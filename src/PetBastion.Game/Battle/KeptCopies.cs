namespace PetBastion.Game.Battle;

/// <summary>Switched-off copies of templates kept for reuse, latest first; copies destroyed meanwhile are skipped.</summary>
internal sealed class KeptCopies
{
    private readonly Dictionary<Template, List<GameObject>> kept = new();

    /// <summary>Copies waiting (all templates).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var list in kept.Values)
                n += list.Count;
            return n;
        }
    }

    public void Put(Template template, GameObject copy)
    {
        if (!kept.TryGetValue(template, out var list))
            kept[template] = list = new List<GameObject>(16);
        list.Add(copy);
    }

    /// <summary>A kept copy of <paramref name="template"/> that still exists and carries <typeparamref name="T"/>; null when none.</summary>
    public GameObject? Take<T>(Template template, out T part) where T : Component
    {
        part = null!;
        if (!kept.TryGetValue(template, out var list))
            return null;
        while (list.Count > 0)
        {
            var go = list[^1];
            list.RemoveAt(list.Count - 1);
            // A scene load or a test may have destroyed it meanwhile.
            if (!go.IsAlive || go.GetComponent<T>() is not { } found)
                continue;
            part = found;
            return go;
        }
        return null;
    }

    /// <summary>The scene's one <typeparamref name="T"/>, found or made on an object of its own.</summary>
    public static T SceneOne<T>(ref T? cached, string objectName) where T : Component, new() =>
        FindOrMake(ref cached, objectName, outlivesScenes: false);

    /// <summary>Like <see cref="SceneOne"/>, but the one made outlives scene loads, and what it keeps under it with it.</summary>
    public static T ProcessOne<T>(ref T? cached, string objectName) where T : Component, new() =>
        FindOrMake(ref cached, objectName, outlivesScenes: true);

    private static T FindOrMake<T>(ref T? cached, string objectName, bool outlivesScenes) where T : Component, new()
    {
        if (EngineObject.Exists(cached))
            return cached!;
        cached = EngineObject.FindObjectOfType<T>();
        if (cached is null)
        {
            cached = new GameObject(objectName).AddComponent<T>();
            if (outlivesScenes)
                Component.DontDestroyOnLoad(cached.gameObject);
        }
        return cached;
    }
}
