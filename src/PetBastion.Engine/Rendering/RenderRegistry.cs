namespace PetBastion.Engine;

/// <summary>What the host draws each frame: every enabled renderer and light on an active object.</summary>
public static class RenderRegistry
{
    // PERF: a removal leaves a hole that the next read (or too many holes) closes in one pass, keeping the
    // order; searching the list for every renderer that goes was a linear walk each time. Holes are never
    // seen outside: the list is closed up before it is handed out.
    private static readonly List<Renderer> All = new(512);
    private static int holes;

    internal static readonly List<Light> Lights = new(2);

    /// <summary>Every enabled renderer on an active object, in the order they were enabled.</summary>
    public static IReadOnlyList<Renderer> Renderers
    {
        get
        {
            if (holes > 0)
                Compact();
            return All;
        }
    }

    public static Light? MainLight => Lights.Count > 0 ? Lights[0] : null;

    internal static void Add(Renderer r)
    {
        if (r.registrySlot >= 0)
            return;
        r.registrySlot = All.Count;
        All.Add(r);
    }

    internal static void Remove(Renderer r)
    {
        int i = r.registrySlot;
        if (i < 0 || i >= All.Count || !ReferenceEquals(All[i], r))
            return;
        All[i] = null!;
        r.registrySlot = -1;
        holes++;
        // Nobody may read the list for a long time (headless): keep the holes from piling up.
        if (holes > 256 && holes > All.Count / 2)
            Compact();
    }

    private static void Compact()
    {
        int w = 0;
        for (int i = 0; i < All.Count; i++)
        {
            var r = All[i];
            if (r is null)
                continue;
            r.registrySlot = w;
            All[w++] = r;
        }
        All.RemoveRange(w, All.Count - w);
        holes = 0;
    }

    internal static void Reset()
    {
        for (int i = 0; i < All.Count; i++)
        {
            if (All[i] is { } r)
                r.registrySlot = -1;
        }
        All.Clear();
        holes = 0;
        Lights.Clear();
    }
}
