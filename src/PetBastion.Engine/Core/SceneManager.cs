/*
 * Keeps a table of scene builders and swaps the loaded scene for another. LoadScene only records
 * an index, which ProcessPendingLoad later hands to LoadNow; LoadNow unloads, builds inside a
 * World batch, then raises sceneLoaded. A request for an unregistered scene is logged and leaves
 * the current one loaded.
 */
namespace PetBastion.Engine;

public readonly record struct Scene(int buildIndex, string name)
{
    public bool IsValid => buildIndex >= 0;
}

/// <summary>Scenes by build index. Each scene is a builder that creates its objects in code.</summary>
public static class SceneManager
{
    private static readonly Dictionary<int, (string Name, Action Build)> Scenes = new();
    private static int pendingLoad = -1;
    private static Scene active = new(-1, "");

    public static event Action<Scene>? sceneLoaded;

    public static void Register(int buildIndex, string name, Action build) => Scenes[buildIndex] = (name, build);

    public static Scene GetActiveScene() => active;

    /// <summary>Replaces the loaded scene at the end of this frame.</summary>
    public static void LoadScene(int buildIndex)
    {
        if (!Scenes.ContainsKey(buildIndex))
        {
            Log.Error("Scene with build index " + buildIndex + " is not registered");
            return;
        }
        // A later request overwrites one still pending: LoadScene(1) then LoadScene(2) loads only
        // 2.
        pendingLoad = buildIndex;
    }

    public static void LoadScene(string name)
    {
        foreach (var kv in Scenes)
        {
            if (kv.Value.Name == name)
            {
                LoadScene(kv.Key);
                return;
            }
        }
        Log.Error("Scene " + name + " is not registered");
    }

    internal static bool HasPendingLoad => pendingLoad >= 0;

    internal static void ProcessPendingLoad()
    {
        if (pendingLoad < 0)
            return;
        int index = pendingLoad;
        // Cleared before the load, so a LoadScene call made by the builder or a sceneLoaded
        // handler stays pending instead of being wiped afterwards.
        pendingLoad = -1;
        LoadNow(index);
    }

    /// <summary>Unloads the current scene and builds another at once (the host's first load).</summary>
    public static void LoadNow(int buildIndex)
    {
        if (!Scenes.TryGetValue(buildIndex, out var entry))
        {
            Log.Error("Scene with build index " + buildIndex + " is not registered");
            return;
        }
        World.UnloadSceneObjects();
        // Set before the build, so a builder calling GetActiveScene gets the new scene; if the
        // build throws, it stays set and sceneLoaded is not raised.
        active = new Scene(buildIndex, entry.Name);
        World.BeginBatch();
        try
        {
            entry.Build();
        }
        finally
        {
            World.EndBatch();
        }
        sceneLoaded?.Invoke(active);
    }

    internal static void Reset()
    {
        // The builders go too, so scenes must be registered again before the next load.
        Scenes.Clear();
        pendingLoad = -1;
        active = new Scene(-1, "");
        sceneLoaded = null;
    }
}
