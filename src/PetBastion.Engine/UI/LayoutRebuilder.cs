namespace PetBastion.Engine;

/// <summary>
/// Re-runs interface layout (layout groups, content size fitters) for the parts of the tree that
/// were marked dirty: children added, removed, activated or reordered, sizes changed, layout
/// settings changed. The frame rebuilds at the start of the pointer phase and again after the
/// simulation, before the host draws; <see cref="Canvas.UpdateLayouts"/> does the same on demand.
/// </summary>
/// <remarks>
/// A rebuild runs in two passes, widths first and then heights, so a grid can count its columns
/// from a width that is already final. Each pass computes preferred sizes bottom-up and then sets
/// sizes and positions top-down.
/// </remarks>
public static class LayoutRebuilder
{
    private static readonly List<RectTransform> Dirty = new(64);
    private static int pass;
    private static bool rebuilding;

    /// <summary>Enabled layout groups and size fitters; with none, size changes need no bookkeeping.</summary>
    internal static int controllers;

    /// <summary>True while layout itself is writing sizes and positions (those writes mark nothing).</summary>
    internal static bool Suppressed => rebuilding || controllers == 0;

    /// <summary>Queues the layout around <paramref name="rect"/> for the next rebuild.</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        if (rect is null || rect.layoutQueued || rect.destroyed || rebuilding)
            return;
        rect.layoutQueued = true;
        Dirty.Add(rect);
    }

    /// <summary>Marks <paramref name="rect"/> when one of its enabled components lays out its children.</summary>
    internal static void MarkIfGroup(RectTransform rect)
    {
        if (FindGroup(rect) is not null)
            MarkLayoutForRebuild(rect);
    }

    /// <summary>Rebuilds every layout that was marked since the last rebuild.</summary>
    public static void RebuildIfDirty()
    {
        if (Dirty.Count == 0 || rebuilding)
            return;
        rebuilding = true;
        pass++;
        try
        {
            for (int i = 0; i < Dirty.Count; i++)
            {
                var rt = Dirty[i];
                rt.layoutQueued = false;
                if (rt.destroyed || !rt.gameObject.activeInHierarchy_)
                    continue;
                var root = FindRoot(rt);
                if (root.layoutStamp == pass)
                    continue;
                Rebuild(root);
            }
        }
        finally
        {
            // Anything still flagged (an exception cut the pass short) is cleared with the list.
            for (int i = 0; i < Dirty.Count; i++)
                Dirty[i].layoutQueued = false;
            Dirty.Clear();
            rebuilding = false;
        }
    }

    internal static void Reset()
    {
        for (int i = 0; i < Dirty.Count; i++)
            Dirty[i].layoutQueued = false;
        Dirty.Clear();
        rebuilding = false;
        controllers = 0;
    }

    // The highest ancestor whose layout depends on this one: up through parents that lay out
    // their children.
    private static RectTransform FindRoot(RectTransform rt)
    {
        var root = rt;
        while (root.parent_ is RectTransform p && p.gameObject.activeInHierarchy_ && FindGroup(p) is not null)
            root = p;
        return root;
    }

    private static void Rebuild(RectTransform root)
    {
        for (int axis = 0; axis < 2; axis++)
        {
            ComputePreferred(root, axis);
            Apply(root, axis);
        }
    }

    private static void ComputePreferred(RectTransform rt, int axis)
    {
        var children = rt.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform c && c.gameObject.activeInHierarchy_)
                ComputePreferred(c, axis);
        }

        LayoutGroup? group = null;
        LayoutElement? element = null;
        Graphic? graphic = null;
        var comps = rt.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.enabledState)
                continue;
            if (comp is LayoutGroup g)
                group ??= g;
            else if (comp is LayoutElement e)
                element ??= e;
            else if (comp is Graphic gr)
                graphic ??= gr;
        }

        float preferred = 0f;
        if (group is not null)
            preferred = group.CalculatePreferred(axis);
        else if (graphic is Image image && image.sprite is not null)
            preferred = axis == 0 ? image.sprite.size.X : image.sprite.size.Y;
        else if (graphic is Text text)
            preferred = axis == 0 ? text.preferredWidth : text.preferredHeight;
        float flexible = 0f;
        if (element is not null)
        {
            float p = axis == 0 ? element.preferredWidth : element.preferredHeight;
            if (p >= 0f)
                preferred = p;
            float f = axis == 0 ? element.flexibleWidth : element.flexibleHeight;
            if (f > 0f)
                flexible = f;
        }

        if (axis == 0)
        {
            rt.layoutPreferred.X = preferred;
            rt.layoutFlexible.X = flexible;
        }
        else
        {
            rt.layoutPreferred.Y = preferred;
            rt.layoutFlexible.Y = flexible;
        }
    }

    private static void Apply(RectTransform rt, int axis)
    {
        rt.layoutStamp = pass;
        var fitter = FindFitter(rt);
        if (fitter is not null && fitter.Fits(axis))
        {
            float want = axis == 0 ? rt.layoutPreferred.X : rt.layoutPreferred.Y;
            rt.SetSizeWithCurrentAnchors(axis == 0 ? Axis.Horizontal : Axis.Vertical, want);
        }
        FindGroup(rt)?.SetChildren(axis);

        var children = rt.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform c && c.gameObject.activeInHierarchy_)
                Apply(c, axis);
        }
    }

    internal static LayoutGroup? FindGroup(RectTransform rt) => FindEnabled<LayoutGroup>(rt);

    internal static ContentSizeFitter? FindFitter(RectTransform rt) => FindEnabled<ContentSizeFitter>(rt);

    private static T? FindEnabled<T>(RectTransform rt) where T : Component
    {
        var comps = rt.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T c && c.enabledState)
                return c;
        }
        return null;
    }

    /// <summary>Whether a child takes part in its parent's layout (active and not marked to be ignored).</summary>
    internal static bool IsLayoutChild(Transform t, out RectTransform rt)
    {
        rt = null!;
        if (t is not RectTransform r || !r.gameObject.activeInHierarchy_)
            return false;
        var comps = r.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is LayoutElement e && e.enabledState && e.ignoreLayout)
                return false;
        }
        rt = r;
        return true;
    }
}
