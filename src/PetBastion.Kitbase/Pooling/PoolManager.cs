namespace PetBastion.Kitbase;

/// <summary>
/// Reuses copies of templates that come and go often (floating texts). Waiting copies are inactive
/// children of the manager's object; every copy handed out from a pooled template remembers its
/// template so it can go back. The manager is made on first use and lives for the whole process.
/// </summary>
public sealed partial class PoolManager : SingletonFreeAlive<PoolManager>
{
    // Scratch list of the bulk operations; they never nest.
    private static readonly List<GameObject> tempList = new();

    public StartupPoolMode startupPoolMode = StartupPoolMode.Awake;
    public List<StartupPool> startupPools = new();

    private readonly Dictionary<Template, List<GameObject>> pooledObjects = new();
    private readonly Dictionary<GameObject, Template> spawnedObjects = new();
    private bool startupPoolsCreated;

    private System.Action<Scene>? onSceneLoaded;

    protected override void OnAwake()
    {
        onSceneLoaded = _ => PruneDestroyed();
        SceneManager.sceneLoaded += onSceneLoaded;
        if (startupPoolMode == StartupPoolMode.Awake)
            CreateStartupPools();
    }

    protected override void Start()
    {
        if (startupPoolMode == StartupPoolMode.Start)
            CreateStartupPools();
    }

    protected override void OnDestroy()
    {
        // A second manager (the next scene's own, while the first one survives) removes itself in its
        // creation step; its startup list is handed to the surviving manager on the way out.
        if (onSceneLoaded is not null)
            SceneManager.sceneLoaded -= onSceneLoaded;
        var registered = instance;
        if (!ReferenceEquals(registered, this) && Exists(registered))
            HandOverStartupPools(registered!);
        base.OnDestroy();
    }

    private void HandOverStartupPools(PoolManager registered)
    {
        if (startupPoolMode == StartupPoolMode.Awake)
        {
            CreateStartupPools();
            return;
        }
        for (int i = 0; i < startupPools.Count; i++)
            registered.startupPools.Add(startupPools[i]);
    }

    /// <summary>Makes the registered manager's startup pools; runs once per manager.</summary>
    public void CreateStartupPools()
    {
        if (startupPoolsCreated)
            return;
        startupPoolsCreated = true;
        var pools = Instance.startupPools;
        for (int i = 0; i < pools.Count; i++)
        {
            var entry = pools[i];
            if (entry is null || entry.prefab is null)
            {
                Log.Warning("PoolManager: startup pool " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " has no template; skipped");
                continue;
            }
            CreatePool(entry.prefab, entry.size);
        }
    }

    // ---- pools ----

    /// <summary>Registers a pool for the template and fills it with <paramref name="initialPoolSize"/> inactive copies. A second call keeps the first pool.</summary>
    public static void CreatePool(Template? prefab, int initialPoolSize)
    {
        if (prefab is null)
            return;
        var self = Instance;
        if (self.pooledObjects.ContainsKey(prefab))
            return;
        var list = new List<GameObject>(initialPoolSize > 0 ? initialPoolSize : 4);
        self.pooledObjects.Add(prefab, list);
        if (initialPoolSize <= 0)
            return;

        // Copies of an inactive template start inactive, so nothing of them wakes while they wait.
        bool active = prefab.activeSelf;
        prefab.SetActive(false);
        try
        {
            var parent = self.transform;
            while (list.Count < initialPoolSize)
            {
                var obj = prefab.Instantiate(null);
                obj.transform.SetParent(parent, true);
                list.Add(obj);
            }
        }
        finally
        {
            prefab.SetActive(active);
        }
    }

    // ---- spawning ----

    public static GameObject? Spawn(Template? prefab) => Spawn(prefab, null, Vector3.Zero, Quaternion.Identity);

    public static GameObject? Spawn(Template? prefab, Transform? parent) => Spawn(prefab, parent, Vector3.Zero, Quaternion.Identity);

    public static GameObject? Spawn(Template? prefab, Vector3 position) => Spawn(prefab, null, position, Quaternion.Identity);

    public static GameObject? Spawn(Template? prefab, Vector3 position, Quaternion rotation) => Spawn(prefab, null, position, rotation);

    public static GameObject? Spawn(Template? prefab, Transform? parent, Vector3 position) => Spawn(prefab, parent, position, Quaternion.Identity);

    /// <summary>
    /// A copy of the template under <paramref name="parent"/> at a local position and rotation (world
    /// values without a parent): a waiting copy when the template's pool has one, else a new copy.
    /// </summary>
    public static GameObject? Spawn(Template? prefab, Transform? parent, Vector3 position, Quaternion rotation)
    {
        if (prefab is null)
        {
            Log.Warning("PoolManager: Spawn without a template");
            return null;
        }
        var self = Instance;
        if (self.pooledObjects.TryGetValue(prefab, out var list))
        {
            GameObject? obj = null;
            // PERF: pools hold a handful of copies; taking the oldest from the front is cheap enough.
            while (list.Count > 0)
            {
                var candidate = list[0];
                list.RemoveAt(0);
                // A copy destroyed while it waited (or with a scene) is dropped here.
                if (Exists(candidate))
                {
                    obj = candidate;
                    break;
                }
            }
            if (obj is not null)
            {
                var t = obj.transform;
                t.SetParent(parent, true);
                t.localPosition = position;
                t.localRotation = rotation;
                // Recorded before it wakes, so its own OnEnable already counts as handed out.
                self.spawnedObjects[obj] = prefab;
                obj.SetActive(true);
                return obj;
            }
            obj = NewCopy(prefab, parent, position, rotation);
            self.spawnedObjects[obj] = prefab;
            return obj;
        }
        return NewCopy(prefab, parent, position, rotation);
    }

    private static GameObject NewCopy(Template prefab, Transform? parent, Vector3 position, Quaternion rotation)
    {
        var obj = prefab.Instantiate(null);
        var t = obj.transform;
        t.SetParent(parent, true);
        t.localPosition = position;
        t.localRotation = rotation;
        return obj;
    }

    public static T? Spawn<T>(Template? prefab) where T : class => Spawn(prefab)?.GetComponent<T>();

    public static T? Spawn<T>(Template? prefab, Transform? parent) where T : class => Spawn(prefab, parent)?.GetComponent<T>();

    public static T? Spawn<T>(Template? prefab, Vector3 position) where T : class => Spawn(prefab, position)?.GetComponent<T>();

    public static T? Spawn<T>(Template? prefab, Vector3 position, Quaternion rotation) where T : class =>
        Spawn(prefab, position, rotation)?.GetComponent<T>();

    public static T? Spawn<T>(Template? prefab, Transform? parent, Vector3 position) where T : class =>
        Spawn(prefab, parent, position)?.GetComponent<T>();

    public static T? Spawn<T>(Template? prefab, Transform? parent, Vector3 position, Quaternion rotation) where T : class =>
        Spawn(prefab, parent, position, rotation)?.GetComponent<T>();

    // ---- putting back ----

    /// <summary>Puts a handed-out copy back into its pool; a copy that did not come from a pool is destroyed.</summary>
    public static void Recycle(GameObject? obj)
    {
        if (obj is null)
            return;
        var self = Instance;
        if (self.spawnedObjects.TryGetValue(obj, out var prefab))
            Recycle(obj, prefab);
        else
            Destroy(obj);
    }

    public static void Recycle(Component? obj)
    {
        if (obj is not null)
            Recycle(obj.gameObject);
    }

    /// <summary>Puts the copy into the template's pool: inactive, under the manager, keeping its world placement.</summary>
    public static void Recycle(GameObject? obj, Template? prefab)
    {
        if (obj is null || prefab is null)
            return;
        var self = Instance;
        if (!Exists(obj))
        {
            // Gone with its scene: nothing to keep, only the stale record to forget.
            self.spawnedObjects.Remove(obj);
            return;
        }
        if (!self.pooledObjects.TryGetValue(prefab, out var list))
        {
            list = new List<GameObject>(4);
            self.pooledObjects.Add(prefab, list);
        }
        // Putting one copy back twice must not hand it out twice.
        // PERF: a linear look is enough over a pool of a handful of copies.
        if (!list.Contains(obj))
            list.Add(obj);
        self.spawnedObjects.Remove(obj);
        obj.transform.SetParent(self.transform, true);
        obj.SetActive(false);
    }

    public static void Recycle(Component? obj, Template? prefab)
    {
        if (obj is not null)
            Recycle(obj.gameObject, prefab);
    }

    /// <summary>Puts back every handed-out copy of the template.</summary>
    public static void RecycleAll(Template? prefab)
    {
        if (prefab is null)
            return;
        var self = Instance;
        tempList.Clear();
        foreach (var pair in self.spawnedObjects)
        {
            if (ReferenceEquals(pair.Value, prefab))
                tempList.Add(pair.Key);
        }
        for (int i = 0; i < tempList.Count; i++)
            Recycle(tempList[i], prefab);
        tempList.Clear();
    }

    /// <summary>Puts back every handed-out copy of every template.</summary>
    public static void RecycleAll()
    {
        var self = Instance;
        tempList.Clear();
        foreach (var pair in self.spawnedObjects)
            tempList.Add(pair.Key);
        for (int i = 0; i < tempList.Count; i++)
        {
            var obj = tempList[i];
            if (self.spawnedObjects.TryGetValue(obj, out var prefab))
                Recycle(obj, prefab);
        }
        tempList.Clear();
    }

    /// <summary>
    /// Forgets the copies that are gone: handed-out copies destroyed with their scene (so the counts hold only
    /// living copies) and waiting copies destroyed meanwhile. Runs after every scene load.
    /// </summary>
    public void PruneDestroyed()
    {
        tempList.Clear();
        foreach (var pair in spawnedObjects)
        {
            if (!Exists(pair.Key))
                tempList.Add(pair.Key);
        }
        for (int i = 0; i < tempList.Count; i++)
            spawnedObjects.Remove(tempList[i]);
        tempList.Clear();
        foreach (var pair in pooledObjects)
            pair.Value.RemoveAll(static obj => !Exists(obj));
    }

    // ---- questions ----

    public static bool IsSpawned(GameObject? obj) => obj is not null && Instance.spawnedObjects.ContainsKey(obj);

    public static bool IsSpawned(Component? obj) => obj is not null && IsSpawned(obj.gameObject);

    /// <summary>Copies waiting in the template's pool; 0 when it has no pool.</summary>
    public static int CountPooled(Template? prefab)
    {
        if (prefab is null)
            return 0;
        return Instance.pooledObjects.TryGetValue(prefab, out var list) ? list.Count : 0;
    }

    /// <summary>Handed-out copies of the template.</summary>
    public static int CountSpawned(Template? prefab)
    {
        if (prefab is null)
            return 0;
        int count = 0;
        foreach (var pair in Instance.spawnedObjects)
        {
            if (ReferenceEquals(pair.Value, prefab))
                count++;
        }
        return count;
    }

    /// <summary>Copies waiting in all pools.</summary>
    public static int CountAllPooled()
    {
        int count = 0;
        foreach (var pair in Instance.pooledObjects)
            count += pair.Value.Count;
        return count;
    }

    /// <summary>The waiting copies of the template, written into <paramref name="list"/> (cleared first unless appending).</summary>
    public static List<GameObject> GetPooled(Template? prefab, List<GameObject>? list, bool appendList)
    {
        list = Target(list, appendList);
        if (prefab is not null && Instance.pooledObjects.TryGetValue(prefab, out var pooled))
            list.AddRange(pooled);
        return list;
    }

    /// <summary>The components of type T on the template's waiting copies.</summary>
    public static List<T> GetPooled<T>(Template? prefab, List<T>? list, bool appendList) where T : class
    {
        list = Target(list, appendList);
        if (prefab is null || !Instance.pooledObjects.TryGetValue(prefab, out var pooled))
            return list;
        for (int i = 0; i < pooled.Count; i++)
        {
            var c = pooled[i].GetComponent<T>();
            if (c is not null)
                list.Add(c);
        }
        return list;
    }

    /// <summary>The handed-out copies of the template, written into <paramref name="list"/> (cleared first unless appending).</summary>
    public static List<GameObject> GetSpawned(Template? prefab, List<GameObject>? list, bool appendList)
    {
        list = Target(list, appendList);
        if (prefab is null)
            return list;
        foreach (var pair in Instance.spawnedObjects)
        {
            if (ReferenceEquals(pair.Value, prefab))
                list.Add(pair.Key);
        }
        return list;
    }

    /// <summary>The components of type T on the template's handed-out copies.</summary>
    public static List<T> GetSpawned<T>(Template? prefab, List<T>? list, bool appendList) where T : class
    {
        list = Target(list, appendList);
        if (prefab is null)
            return list;
        foreach (var pair in Instance.spawnedObjects)
        {
            if (!ReferenceEquals(pair.Value, prefab))
                continue;
            var c = pair.Key.GetComponent<T>();
            if (c is not null)
                list.Add(c);
        }
        return list;
    }

    // The list a query writes into: the caller's (emptied unless appending) or a new one.
    private static List<T> Target<T>(List<T>? list, bool appendList)
    {
        list ??= new List<T>();
        if (!appendList)
            list.Clear();
        return list;
    }

    // ---- destroying ----

    /// <summary>Destroys the template's waiting copies and empties its pool.</summary>
    public static void DestroyPooled(Template? prefab)
    {
        if (prefab is null || !Instance.pooledObjects.TryGetValue(prefab, out var pooled))
            return;
        for (int i = 0; i < pooled.Count; i++)
            Destroy(pooled[i]);
        pooled.Clear();
    }

    /// <summary>Puts back every handed-out copy of the template, then destroys them all.</summary>
    public static void DestroyAll(Template? prefab)
    {
        RecycleAll(prefab);
        DestroyPooled(prefab);
    }
}
