/*
 * Forwards calls written on a template, copy or component to the static methods of PoolManager,
 * which holds the pools and the records of handed-out copies. Being extension methods, they can be
 * called on a null receiver; the null check happens in PoolManager. Usual order: CreatePool,
 * Spawn, Recycle, since copies spawned before their template has a pool are not recorded.
 */
namespace PetBastion.Kitbase;

/// <summary>The pool's operations as calls on the template or on the copy.</summary>
public static class ObjectPoolExtensions
{
    /// <summary>
    /// Size 0 registers an empty pool, which is enough for later spawns to be recorded and reused.
    /// </summary>
    public static void CreatePool(this Template? prefab) => PoolManager.CreatePool(prefab, 0);

    /// <summary>
    /// The size counts only on the call that registers the pool: asking for 5 after a pool exists
    /// adds no copies.
    /// </summary>
    public static void CreatePool(this Template? prefab, int initialPoolSize) => PoolManager.CreatePool(prefab, initialPoolSize);

    public static GameObject? Spawn(this Template? prefab) => PoolManager.Spawn(prefab);

    public static GameObject? Spawn(this Template? prefab, Transform? parent) => PoolManager.Spawn(prefab, parent);

    public static GameObject? Spawn(this Template? prefab, Vector3 position) => PoolManager.Spawn(prefab, position);

    public static GameObject? Spawn(this Template? prefab, Vector3 position, Quaternion rotation) =>
        PoolManager.Spawn(prefab, position, rotation);

    public static GameObject? Spawn(this Template? prefab, Transform? parent, Vector3 position) =>
        PoolManager.Spawn(prefab, parent, position);

    public static GameObject? Spawn(this Template? prefab, Transform? parent, Vector3 position, Quaternion rotation) =>
        PoolManager.Spawn(prefab, parent, position, rotation);

    /// <summary>
    /// Null also when the copy lacks a T; the copy has been spawned all the same.
    /// </summary>
    public static T? Spawn<T>(this Template? prefab) where T : class => PoolManager.Spawn<T>(prefab);

    public static T? Spawn<T>(this Template? prefab, Transform? parent) where T : class => PoolManager.Spawn<T>(prefab, parent);

    public static T? Spawn<T>(this Template? prefab, Vector3 position) where T : class => PoolManager.Spawn<T>(prefab, position);

    public static T? Spawn<T>(this Template? prefab, Vector3 position, Quaternion rotation) where T : class =>
        PoolManager.Spawn<T>(prefab, position, rotation);

    public static T? Spawn<T>(this Template? prefab, Transform? parent, Vector3 position) where T : class =>
        PoolManager.Spawn<T>(prefab, parent, position);

    public static T? Spawn<T>(this Template? prefab, Transform? parent, Vector3 position, Quaternion rotation) where T : class =>
        PoolManager.Spawn<T>(prefab, parent, position, rotation);

    /// <summary>
    /// Finds the template through the handed-out record; a copy without one, such as one already
    /// put back, is destroyed.
    /// </summary>
    public static void Recycle(this GameObject? obj) => PoolManager.Recycle(obj);

    public static void Recycle(this Component? obj) => PoolManager.Recycle(obj);

    /// <summary>
    /// Needs no record: the copy goes into the pool of the given template, which is made if
    /// missing.
    /// </summary>
    public static void Recycle(this GameObject? obj, Template? prefab) => PoolManager.Recycle(obj, prefab);

    public static void Recycle(this Component? obj, Template? prefab) => PoolManager.Recycle(obj, prefab);

    public static void RecycleAll(this Template? prefab) => PoolManager.RecycleAll(prefab);

    public static bool IsSpawned(this GameObject? obj) => PoolManager.IsSpawned(obj);

    public static bool IsSpawned(this Component? obj) => PoolManager.IsSpawned(obj);

    public static int CountPooled(this Template? prefab) => PoolManager.CountPooled(prefab);

    public static int CountSpawned(this Template? prefab) => PoolManager.CountSpawned(prefab);

    /// <summary>
    /// A null list gives a new one; otherwise the caller's own list is filled and returned.
    /// </summary>
    public static List<GameObject> GetPooled(this Template? prefab, List<GameObject>? list, bool appendList) =>
        PoolManager.GetPooled(prefab, list, appendList);

    public static List<GameObject> GetPooled(this Template? prefab) => PoolManager.GetPooled(prefab, null, false);

    public static List<T> GetPooled<T>(this Template? prefab, List<T>? list, bool appendList) where T : class =>
        PoolManager.GetPooled(prefab, list, appendList);

    public static List<GameObject> GetSpawned(this Template? prefab, List<GameObject>? list, bool appendList) =>
        PoolManager.GetSpawned(prefab, list, appendList);

    public static List<GameObject> GetSpawned(this Template? prefab) => PoolManager.GetSpawned(prefab, null, false);

    /// <summary>
    /// Copies without a T are skipped, so this can return fewer entries than CountSpawned.
    /// </summary>
    public static List<T> GetSpawned<T>(this Template? prefab, List<T>? list, bool appendList) where T : class =>
        PoolManager.GetSpawned(prefab, list, appendList);

    /// <summary>
    /// The emptied pool stays registered, so later spawns are still recorded.
    /// </summary>
    public static void DestroyPooled(this Template? prefab) => PoolManager.DestroyPooled(prefab);

    /// <summary>
    /// Recycles first because DestroyPooled reaches only waiting copies; unrecorded copies are left
    /// alone.
    /// </summary>
    public static void DestroyAll(this Template? prefab) => PoolManager.DestroyAll(prefab);
}
