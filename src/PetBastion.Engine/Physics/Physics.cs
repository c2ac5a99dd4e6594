namespace PetBastion.Engine;

/// <summary>
/// The physics world: the colliders and rigid bodies taking part, ray casts and overlap queries, and one
/// step per frame (after FixedUpdate) that moves bodies and reports contacts.
/// </summary>
public static partial class Physics
{
    public const int AllLayers = ~0;

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    public static Vector3 gravity { get; set; } = DefaultGravity;

    private static readonly List<Collider> Colliders = new(256);
    private static readonly List<Rigidbody> Bodies = new(64);

    // Bit j of entry i: layers i and j never report contacts.
    private static readonly int[] IgnoredLayers = new int[Layers.Count];

    // Bumped whenever a rigid body is added or destroyed, or an object moves from or to a line of parents that
    // holds one: colliders keep the body they found until then. It only grows (a reset leaves it), so a link kept from before never matches.
    internal static int bodyLinks;

    internal static void BodyLinksChanged() => bodyLinks = unchecked(bodyLinks + 1) & int.MaxValue;

    /// <summary>Number of colliders taking part (enabled, on active objects).</summary>
    public static int colliderCount => Colliders.Count;

    // ---- ray casts ----

    /// <summary>The nearest collider on a layer in <paramref name="layerMask"/> that the ray meets within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        if (!(maxDistance >= 0f))
            return false;
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if ((layerMask & (1 << c.gameObject.layer)) == 0)
                continue;
            var s = c.CurrentShape();
            if (!Intersections.RayCast(s, ray.origin, ray.direction, best, out float t, out var n))
                continue;
            if (found && t >= best)
                continue;
            found = true;
            best = t;
            hit.collider = c;
            hit.distance = t;
            hit.normal = n;
        }
        if (found)
            hit.point = ray.GetPoint(hit.distance);
        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(maxDistance >= 0f))
            return 0;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if ((layerMask & (1 << c.gameObject.layer)) == 0)
                continue;
            var s = c.CurrentShape();
            if (!Intersections.RayCast(s, ray.origin, ray.direction, maxDistance, out float t, out var n))
                continue;
            var hit = new RaycastHit { collider = c, distance = t, normal = n, point = ray.GetPoint(t) };
            // PERF: hits are few; an insertion keeps the list sorted without a comparer object.
            int at = results.Count;
            while (at > 0 && results[at - 1].distance > t)
                at--;
            results.Insert(at, hit);
        }
        return results.Count;
    }

    // ---- layer pairs ----

    /// <summary>Stops (or restores) contacts between two layers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 < 0 || layer1 >= Layers.Count || layer2 < 0 || layer2 >= Layers.Count)
        {
            Log.Warning("Physics.IgnoreLayerCollision: layers must be in 0..31");
            return;
        }
        if (ignore)
        {
            IgnoredLayers[layer1] |= 1 << layer2;
            IgnoredLayers[layer2] |= 1 << layer1;
        }
        else
        {
            IgnoredLayers[layer1] &= ~(1 << layer2);
            IgnoredLayers[layer2] &= ~(1 << layer1);
        }
    }

    // ---- membership ----

    internal static void Register(Collider c)
    {
        if (c.slot >= 0)
            return;
        Join(Colliders, c);
        AddMember(c);
    }

    internal static void Unregister(Collider c)
    {
        int i = c.slot;
        if (i < 0)
            return;
        RemoveMember(c, i, Colliders.Count - 1);
        Leave(Colliders, c);
    }

    internal static void Register(Rigidbody b) => Join(Bodies, b);

    internal static void Unregister(Rigidbody b) => Leave(Bodies, b);

    private static void Join<T>(List<T> list, T member) where T : class, IPhysicsMember
    {
        if (member.Slot >= 0)
            return;
        member.Slot = list.Count;
        list.Add(member);
    }

    private static void Leave<T>(List<T> list, T member) where T : class, IPhysicsMember
    {
        int i = member.Slot;
        if (i < 0)
            return;
        // PERF: swap-remove; order among colliders and among bodies carries no meaning.
        int last = list.Count - 1;
        var moved = list[last];
        list[i] = moved;
        moved.Slot = i;
        list.RemoveAt(last);
        member.Slot = -1;
    }

    internal static void Reset()
    {
        for (int i = 0; i < Colliders.Count; i++)
            Colliders[i].slot = -1;
        for (int i = 0; i < Bodies.Count; i++)
            Bodies[i].slot = -1;
        Colliders.Clear();
        Bodies.Clear();
        Array.Clear(IgnoredLayers);
        gravity = DefaultGravity;
        Layers.Reset();
        ResetContacts();
    }
}
