namespace PetBastion.Engine;

/// <summary>
/// The packaged resources: assets and templates found by path. Loaders run once, at the first request.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<object?>> Loaders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object?> Loaded = new(StringComparer.Ordinal);

    /// <summary>Counts changes of the registry, so caches of loaded assets know when to look again.</summary>
    public static int Generation { get; private set; }

    public static void Register(string path, object asset)
    {
        Loaders[path] = () => asset;
        Loaded.Remove(path);
        Generation++;
    }

    public static void RegisterLoader(string path, Func<object?> loader)
    {
        Loaders[path] = loader;
        Loaded.Remove(path);
        Generation++;
    }

    public static bool Contains(string path) => Loaders.ContainsKey(path);

    /// <summary>The resource at <paramref name="path"/> if there is one of type T, else null.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (!Loaded.TryGetValue(path, out var asset))
        {
            if (!Loaders.TryGetValue(path, out var loader))
                return null;
            asset = loader();
            Loaded[path] = asset;
        }
        return asset as T;
    }

    /// <summary>Forgets a loaded asset so the next request loads it afresh.</summary>
    public static void Unload(string path)
    {
        Loaded.Remove(path);
        Generation++;
    }

    internal static void Clear()
    {
        Loaders.Clear();
        Loaded.Clear();
        Generation++;
    }
}
