namespace PetBastion.Engine;

// The per-frame step: integrate bodies, find touching pairs (sort and sweep along the widest axis, then exact tests),
// compare with the previous step's pairs and report what started and stopped.
public static partial class Physics
{
    private struct Pair
    {
        public ulong key;
        public Collider a;
        public Collider b;
        public Rigidbody? bodyA;
        public Rigidbody? bodyB;
        public bool dropped;
    }

    // One collider taking part, kept from step to step at its slot (the colliders' order): what the step reads
    // of it. PERF: a collider that stands still is then not visited at all; its world shape is kept in `shapes`
    // until a write to its transform or a parent's, or to its own size, marks it stale (see NoteMove).
    private struct Member
    {
        public Collider collider;
        public Rigidbody? body;
        public uint id;
        public int layer;

        // bodyLinks when the body was looked up.
        public int bodyAt;

        // Place in the last step's sweep order, and that step's number.
        public int rank;
        public int rankStep;
        public bool sphere;
        public bool stale;
    }

    // The world-aligned bounds of each kept shape, packed: the sweep reads these and only opens the full shape
    // of a pair whose bounds meet.
    private struct Extent
    {
        public Vector3 min;
        public Vector3 max;
    }

    // A collider with a body in this step (PERF: a struct, so filling the array makes no covariant store checks).
    private struct Bodied
    {
        public Collider collider;
        public Rigidbody body;
    }

    // A struct for the same reason.
    private struct Moved
    {
        public Transform transform;
    }

    // PERF: every buffer below lives for the whole run and only grows, so a steady step allocates nothing.
    private static Member[] members = new Member[256];
    private static WorldShape[] shapes = new WorldShape[256];
    private static Extent[] extents = new Extent[256];
    private static float[] sortKeys = new float[256];
    private static int[] sortOrder = new int[256];
    private static int[] withBody = new int[256];
    // PERF: the members with a body, in the members' order, kept while no member came or went and no body link
    // changed (a step then reads only these before its shapes).
    private static Bodied[] bodied = new Bodied[64];
    private static int bodiedCount;
    private static int bodiedLinks = -1;
    private static bool membersChanged = true;
    private static int stepCount;
    private static int sweepAxis;

    // Transforms carrying a collider that were written since the last step; `allMoved` when a transform with a
    // collider below it was, or too many were to list.
    private static Moved[] moved = new Moved[256];
    private static int movedCount;
    private static bool allMoved;

    // Marks on a transform (Transform.physicsWatch): a collider sits on it; one sits below it; a write is listed
    // (until the next step); more than one collider has sat on it (else Transform.physicsCollider is the one).
    // Only the listed mark is ever taken off: one left from a collider now gone costs a look that finds nothing.
    internal const byte WatchOwn = 1;
    internal const byte WatchBelow = 2;
    internal const byte WatchNoted = 4;
    internal const byte WatchMany = 8;

    // The last step's sweep order: each member keeps its rank in it (with the step that gave it), and this
    // step starts from that order, so its sort has little to move.
    private static int stepNumber;
    private static int lastOrderCount;
    private static int[] byRank = new int[256];

    private static Pair[] found = new Pair[128];
    private static ulong[] foundKeys = new ulong[128];
    private static int[] foundOrder = new int[128];
    private static int foundCount;

    // Pairs touching after the last step, sorted by key; `spare` is the other half of the double buffer.
    private static Pair[] touching = new Pair[128];
    private static Pair[] spare = new Pair[128];
    private static int touchingCount;

    private static Pair[] exits = new Pair[64];
    private static int exitCount;
    private static int[] enters = new int[64];
    private static int enterCount;

    private static bool stepping;

    /// <summary>Pairs of colliders touching after the last step (for diagnostics and tests).</summary>
    public static int touchingPairCount => touchingCount;

    internal static void Step(float dt)
    {
        if (stepping)
            return;
        stepping = true;
        try
        {
            Snapshot();
            if (dt > 0f && float.IsFinite(dt))
            {
                for (int i = 0; i < Bodies.Count; i++)
                    Bodies[i].Integrate(dt, gravity);
            }
            BuildShapes();
            FindPairs();
            Compare();
            Deliver();
            RecordSweeps();
        }
        finally
        {
            stepCount = 0;
            stepping = false;
        }
    }

    private static void AddMember(Collider c)
    {
        int i = c.slot;
        if (members.Length <= i)
        {
            int size = Math.Max(i + 1, members.Length * 2);
            Array.Resize(ref members, size);
            Array.Resize(ref shapes, size);
            Array.Resize(ref extents, size);
        }
        membersChanged = true;
        members[i] = new Member
        {
            collider = c,
            id = c.id,
            layer = c.layer,
            bodyAt = -1,
            rank = c.sweepRank,
            rankStep = c.sweepStep,
            sphere = c.IsSphere,
            stale = true,
        };
        Watch(c, c.Placement);
    }

    /// <summary>Takes the member at <paramref name="i"/> out, moving the last one into its place as the list does.</summary>
    private static void RemoveMember(Collider c, int i, int last)
    {
        // Not kept alive by its transform once out (it names its collider again when it comes back).
        var t = c.Placement;
        if (t.physicsCollider == c)
            t.physicsCollider = null;
        membersChanged = true;
        c.sweepRank = members[i].rank;
        c.sweepStep = members[i].rankStep;
        if (i != last)
        {
            members[i] = members[last];
            shapes[i] = shapes[last];
            extents[i] = extents[last];
        }
        members[last] = default;
    }

    internal static void LayerChanged(Collider c) => members[c.slot].layer = c.layer;

    internal static void IdChanged(Collider c) => members[c.slot].id = c.id;

    internal static void ShapeChanged(Collider c) => members[c.slot].stale = true;

    /// <summary>Marks a collider's transform, and every parent as having one below.</summary>
    private static void Watch(Collider c, Transform t)
    {
        var known = t.physicsCollider;
        if (known is null || known == c || known.slot < 0)
            t.physicsCollider = c;
        else
            t.physicsWatch |= WatchMany;
        t.physicsWatch |= WatchOwn;
        WatchFrom(t.parent_);
    }

    /// <summary>A transform with a collider on or below it went under <paramref name="parent"/>.</summary>
    internal static void WatchFrom(Transform? parent)
    {
        // Every parent of a marked transform is marked below, so the walk stops at the first that is.
        for (var p = parent; p is not null && (p.physicsWatch & WatchBelow) == 0; p = p.parent_)
            p.physicsWatch |= WatchBelow;
    }

    /// <summary>A marked transform was written: the colliders it places are worked out again at the next step.</summary>
    internal static void NoteMove(Transform t)
    {
        int w = t.physicsWatch;
        if (allMoved || (w & WatchNoted) != 0)
            return;
        if ((w & WatchBelow) != 0 || movedCount == moved.Length)
        {
            // Colliders below it moved too: the step looks at every one (the collider's own cache still keeps the
            // shape of each whose world stamp is unchanged).
            allMoved = true;
            return;
        }
        t.physicsWatch = (byte)(w | WatchNoted);
        moved[movedCount++].transform = t;
    }

    /// <summary>Marks stale the members that the transforms written since the last step place.</summary>
    /// <returns>Whether every member was marked (a collider below a written transform).</returns>
    private static bool TakeMoves()
    {
        bool all = allMoved;
        if (all)
        {
            for (int i = 0; i < stepCount; i++)
                members[i].stale = true;
        }
        for (int k = 0; k < movedCount; k++)
        {
            var t = moved[k].transform;
            moved[k].transform = null!;
            int w = t.physicsWatch & ~WatchNoted;
            t.physicsWatch = (byte)w;
            if (all)
                continue;
            var one = t.physicsCollider;
            if (one is not null && one.slot >= 0)
                members[one.slot].stale = true;
            if ((w & WatchMany) == 0)
                continue;
            var list = t.gameObject.components;
            for (int j = 0; j < list.Count; j++)
            {
                if (list[j] is Collider c && c.slot >= 0)
                    members[c.slot].stale = true;
            }
        }
        movedCount = 0;
        allMoved = false;
        return all;
    }

    private static void Snapshot()
    {
        int n = Colliders.Count;
        if (sortKeys.Length < n)
        {
            int size = Math.Max(n, sortKeys.Length * 2);
            sortKeys = new float[size];
            sortOrder = new int[size];
            withBody = new int[size];
        }
        stepCount = n;
        int links = bodyLinks;
        if (membersChanged || bodiedLinks != links)
            FindBodies(n, links);
        for (int k = 0; k < bodiedCount; k++)
        {
            ref readonly var b = ref bodied[k];
            var body = b.body;
            // A body the step moves sweeps from where it stands now; a kinematic one from the last step's end.
            if (body.continuous && !body.isKinematic && b.collider.IsSphere)
                StartSweep(b.collider, body);
        }
    }

    private static void FindBodies(int n, int links)
    {
        Array.Clear(bodied, 0, bodiedCount);
        bodiedCount = 0;
        for (int i = 0; i < n; i++)
        {
            ref var m = ref members[i];
            if (m.bodyAt != links)
            {
                m.body = m.collider.attachedRigidbody;
                m.bodyAt = links;
            }
            var body = m.body;
            if (body is null)
                continue;
            if (bodiedCount == bodied.Length)
                Array.Resize(ref bodied, bodied.Length * 2);
            bodied[bodiedCount++] = new Bodied { collider = m.collider, body = body };
        }
        bodiedLinks = links;
        membersChanged = false;
    }

    private static void StartSweep(Collider c, Rigidbody body)
    {
        c.sweepFrom = c.WorldCenter();
        c.hasSweep = true;
        c.sweepBody = body;
        c.sweepEpoch = body.sweepEpoch;
    }

    private static void BuildShapes()
    {
        // PERF: a member marked for a change of its own is worked out straight from its transform, past the
        // collider's own cache (kept for ray casts), which would only miss and be written; when every member was
        // marked, that cache still spares the ones that did not move.
        bool all = TakeMoves();
        Vector3 sum = default, sumSq = default;
        for (int i = 0; i < stepCount; i++)
        {
            ref var m = ref members[i];
            var body = m.body;
            if (body is not null)
            {
                var c = m.collider;
                ref var s = ref shapes[i];
                s = all ? c.CurrentShape() : c.ComputeShape();
                if (body.continuous && m.sphere && c.hasSweep && c.sweepBody == body && c.sweepEpoch == body.sweepEpoch)
                    s.SweepFrom(c.sweepFrom);
                extents[i] = new Extent { min = s.min, max = s.max };
                // A sweep's bounds hold for this step only.
                m.stale = true;
            }
            else if (m.stale)
            {
                ref var s = ref shapes[i];
                s = all ? m.collider.CurrentShape() : m.collider.ComputeShape();
                extents[i] = new Extent { min = s.min, max = s.max };
                m.stale = false;
            }
            ref readonly var e = ref extents[i];
            var mid = (e.min + e.max) * 0.5f;
            if (float.IsFinite(mid.X) && float.IsFinite(mid.Y) && float.IsFinite(mid.Z))
            {
                sum += mid;
                sumSq += mid * mid;
            }
        }
        // PERF: sweep along the axis the colliders spread most on (x for a wide scene, z for a deep board),
        // so that few of them share an interval on it.
        var spread = sumSq * stepCount - sum * sum;
        sweepAxis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Z >= spread.Y ? 2 : 1;
        StartFromLastOrder();
        for (int a = 0; a < stepCount; a++)
            sortKeys[a] = AxisValue(extents[sortOrder[a]].min, sweepAxis);
        SortNearlySorted(sortKeys, sortOrder, stepCount);
        KeepOrder();
    }

    /// <summary>This step's colliders in the last step's order, those that joined since at the end.</summary>
    private static void StartFromLastOrder()
    {
        int n = stepCount;
        int last = lastOrderCount;
        if (byRank.Length < last)
            byRank = new int[Math.Max(last, byRank.Length * 2)];
        Array.Fill(byRank, -1, 0, last);
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly var mi = ref members[i];
            int r = mi.rank;
            if (mi.rankStep == stepNumber && (uint)r < (uint)last)
                byRank[r] = i;
            else
                sortOrder[m++] = i;
        }
        // The newcomers were gathered at the front; move them behind the kept ones.
        int newcomers = m;
        if (newcomers > 0)
            Array.Copy(sortOrder, 0, sortOrder, n - newcomers, newcomers);
        m = 0;
        for (int r = 0; r < last; r++)
        {
            int i = byRank[r];
            if (i >= 0)
                sortOrder[m++] = i;
        }
    }

    private static void KeepOrder()
    {
        int n = stepCount;
        int step = stepNumber = unchecked(stepNumber + 1);
        for (int a = 0; a < n; a++)
        {
            ref var m = ref members[sortOrder[a]];
            m.rank = a;
            m.rankStep = step;
        }
        lastOrderCount = n;
    }

    /// <summary>
    /// Sorts keys ascending with their items, NaN first (the order <see cref="Array.Sort{TKey, TValue}(TKey[], TValue[])"/>
    /// gives floats). An insertion sort: the colliders barely move along the axis between two steps, so the
    /// order kept from the last step needs only a few swaps.
    /// </summary>
    internal static void SortNearlySorted(float[] keys, int[] items, int count)
    {
        for (int i = 1; i < count; i++)
        {
            float key = keys[i];
            int j = i - 1;
            if (!Before(key, keys[j]))
                continue;
            int item = items[i];
            do
            {
                keys[j + 1] = keys[j];
                items[j + 1] = items[j];
                j--;
            }
            while (j >= 0 && Before(key, keys[j]));
            keys[j + 1] = key;
            items[j + 1] = item;
        }
    }

    private static bool Before(float a, float b) => a < b || (float.IsNaN(a) && !float.IsNaN(b));

    private static float AxisValue(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void FindPairs()
    {
        foundCount = 0;
        int n = stepCount;
        int axis = sweepAxis;
        // PERF: most colliders are static (cells, the ground, the zombies) and two static ones never pair, so a
        // static collider's sweep steps from body to body: withBody[a] is the first place after a that has one.
        int next = n;
        for (int a = n - 1; a >= 0; a--)
        {
            withBody[a] = next;
            if (members[sortOrder[a]].body is not null)
                next = a;
        }
        for (int a = 0; a < n; a++)
        {
            int i = sortOrder[a];
            ref readonly var si = ref extents[i];
            ref readonly var mi = ref members[i];
            var bi = mi.body;
            int ignored = IgnoredLayers[mi.layer];
            float end = AxisValue(si.max, axis);
            bool still = bi is null;
            for (int b = still ? withBody[a] : a + 1; b < n; b = still ? withBody[b] : b + 1)
            {
                if (sortKeys[b] > end)
                    break;
                int j = sortOrder[b];
                ref readonly var mj = ref members[j];
                // Nor do two colliders of one body.
                if (bi == mj.body)
                    continue;
                ref readonly var sj = ref extents[j];
                if (sj.min.X > si.max.X || sj.max.X < si.min.X || sj.min.Y > si.max.Y || sj.max.Y < si.min.Y ||
                    sj.min.Z > si.max.Z || sj.max.Z < si.min.Z)
                    continue;
                if ((ignored & (1 << mj.layer)) != 0)
                    continue;
                if (!Intersections.OverlapOrSweep(shapes[i], shapes[j]))
                    continue;
                AddFound(i, j);
            }
        }
    }

    private static void AddFound(int i, int j)
    {
        if (foundCount == found.Length)
        {
            int size = found.Length * 2;
            Array.Resize(ref found, size);
            Array.Resize(ref foundKeys, size);
            Array.Resize(ref foundOrder, size);
        }
        if (members[i].id > members[j].id)
            (i, j) = (j, i);
        ref readonly var mi = ref members[i];
        ref readonly var mj = ref members[j];
        ulong key = ((ulong)mi.id << 32) | mj.id;
        found[foundCount] = new Pair { key = key, a = mi.collider, b = mj.collider, bodyA = mi.body, bodyB = mj.body };
        foundKeys[foundCount] = key;
        foundOrder[foundCount] = foundCount;
        foundCount++;
    }

    /// <summary>Sorts this step's pairs, diffs them against the last step's, and makes them the touching set.</summary>
    private static void Compare()
    {
        int fc = foundCount;
        // PERF: a step finds a handful of pairs; the keys are distinct, so any sort gives the same order.
        if (fc <= 32)
            SortSmall(foundKeys, foundOrder, fc);
        else
            Array.Sort(foundKeys, foundOrder, 0, fc);
        if (spare.Length < fc)
            spare = new Pair[Math.Max(fc, spare.Length * 2)];
        for (int k = 0; k < fc; k++)
            spare[k] = found[foundOrder[k]];
        Array.Clear(found, 0, fc);
        foundCount = 0;

        exitCount = 0;
        enterCount = 0;
        int tc = touchingCount;
        int p = 0, q = 0;
        while (p < tc || q < fc)
        {
            if (q >= fc || (p < tc && touching[p].key < spare[q].key))
            {
                if (exitCount == exits.Length)
                    Array.Resize(ref exits, exits.Length * 2);
                exits[exitCount++] = touching[p++];
            }
            else if (p >= tc || spare[q].key < touching[p].key)
            {
                if (enterCount == enters.Length)
                    Array.Resize(ref enters, enters.Length * 2);
                enters[enterCount++] = q++;
            }
            else
            {
                p++;
                q++;
            }
        }
        (touching, spare) = (spare, touching);
        touchingCount = fc;
        Array.Clear(spare, 0, tc);
    }

    private static void SortSmall(ulong[] keys, int[] items, int count)
    {
        for (int i = 1; i < count; i++)
        {
            ulong key = keys[i];
            int item = items[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                keys[j + 1] = keys[j];
                items[j + 1] = items[j];
                j--;
            }
            keys[j + 1] = key;
            items[j + 1] = item;
        }
    }

    private static void Deliver()
    {
        bool anyDropped = false;
        try
        {
            for (int e = 0; e < exitCount; e++)
            {
                var pair = exits[e];
                // Only a side still taking part hears about it: a collider switched off has no more contacts.
                if (pair.a.slot >= 0)
                    Send(pair.a, pair.bodyA, pair.b, enter: false);
                if (pair.b.slot >= 0)
                    Send(pair.b, pair.bodyB, pair.a, enter: false);
            }
            for (int k = 0; k < enterCount; k++)
            {
                ref var pair = ref touching[enters[k]];
                // A callback earlier in this step switched one side off: this contact never starts.
                if (pair.a.slot < 0 || pair.b.slot < 0)
                {
                    pair.dropped = true;
                    anyDropped = true;
                    continue;
                }
                Send(pair.a, pair.bodyA, pair.b, enter: true);
                if (pair.b.slot >= 0)
                    Send(pair.b, pair.bodyB, pair.a, enter: true);
            }
        }
        finally
        {
            Array.Clear(exits, 0, exitCount);
            exitCount = 0;
            enterCount = 0;
            if (anyDropped)
                RemoveDropped();
        }
    }

    private static void RemoveDropped()
    {
        int w = 0;
        for (int r = 0; r < touchingCount; r++)
        {
            if (!touching[r].dropped)
                touching[w++] = touching[r];
        }
        Array.Clear(touching, w, touchingCount - w);
        touchingCount = w;
    }

    /// <summary>Calls the contact callbacks on the collider's object and, when the body sits on a parent, on that too.</summary>
    private static void Send(Collider self, Rigidbody? body, Collider other, bool enter)
    {
        var go = self.gameObject;
        SendTo(go, other, enter);
        if (body is null || body.destroyed)
            return;
        var bodyObject = body.gameObject;
        if (bodyObject != go && !bodyObject.destroyed)
            SendTo(bodyObject, other, enter);
    }

    private static void SendTo(GameObject go, Collider other, bool enter)
    {
        // Like the engines this mirrors, disabled scripts hear contacts too (so they can re-enable themselves).
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || !World.Wants(c, CallbackMask.Contacts))
                continue;
            try
            {
                if (enter)
                    c.OnContactEnter(other);
                else
                    c.OnContactExit(other);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, (enter ? "OnContactEnter" : "OnContactExit") + " of " + c.GetType().Name + " on " + go.name + " failed");
                if (World.RethrowExceptions)
                    throw;
            }
            if (go.destroyed)
                return;
        }
    }

    /// <summary>Kinematic continuous bodies sweep from here at the next step.</summary>
    private static void RecordSweeps()
    {
        for (int k = 0; k < bodiedCount; k++)
        {
            var c = bodied[k].collider;
            var body = bodied[k].body;
            if (c.slot >= 0 && body.continuous && c.IsSphere)
                StartSweep(c, body);
        }
    }

    private static void ResetContacts()
    {
        for (int k = 0; k < movedCount; k++)
            moved[k].transform.physicsWatch = (byte)(moved[k].transform.physicsWatch & ~WatchNoted);
        Array.Clear(moved);
        movedCount = 0;
        allMoved = false;
        Array.Clear(bodied);
        bodiedCount = 0;
        membersChanged = true;
        Array.Clear(members);
        Array.Clear(found);
        Array.Clear(touching);
        Array.Clear(spare);
        Array.Clear(exits);
        lastOrderCount = 0;
        stepNumber = unchecked(stepNumber + 1);
        stepCount = foundCount = touchingCount = exitCount = enterCount = 0;
        stepping = false;
    }
}
