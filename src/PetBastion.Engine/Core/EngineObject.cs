namespace PetBastion.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object stays a valid reference but answers
/// <see cref="IsAlive"/> false; game code tests that instead of comparing with null.
/// </summary>
public abstract class EngineObject
{
    private string objectName = "";

    internal bool destroyed;
    internal bool destroyPending;

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    /// <summary>False once the object has been destroyed (the end of the frame after Destroy).</summary>
    public bool IsAlive => !destroyed;

    /// <summary>True for a live object; lets callers write <c>if (obj.Exists())</c> on possibly-null references.</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && !obj.destroyed;

    /// <summary>Destroys an object or a component at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj) => World.Destroy(obj, 0f);

    /// <summary>Destroys an object or a component after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay) => World.Destroy(obj, delay);

    /// <summary>Destroys at once, callbacks included.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.DestroyNow(obj);

    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is not null)
            World.MakePersistent(go);
    }

    public static GameObject Instantiate(Template template) => template.Instantiate(null);

    public static GameObject Instantiate(Template template, Transform? parent) => template.Instantiate(parent);

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        template.Instantiate(null, position, rotation);

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent) =>
        template.Instantiate(parent, position, rotation);

    /// <summary>The first active component of type T in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => World.FindObjectOfType<T>(false);

    public static T? FindObjectOfType<T>(bool includeInactive) where T : class => World.FindObjectOfType<T>(includeInactive);

    /// <summary>
    /// <paramref name="cache"/> while its object still exists, else the first active T in the loaded scenes, which
    /// then becomes the cache: the lookup of a scene's single instance that a scene load may replace.
    /// </summary>
    public static T? FindCached<T>(ref T? cache) where T : EngineObject
    {
        if (!Exists(cache))
            cache = FindObjectOfType<T>();
        return cache;
    }

    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class =>
        World.FindObjectsOfType(results, includeInactive);

    public override string ToString() => name;
}
