namespace PetBastion.Engine;

/// <summary>
/// The root of an interface: a screen-space overlay whose rectangle is the reference resolution
/// (portrait 1080 × 1920 by default), scaled uniformly to the screen. Canvas space has its origin
/// at the lower-left corner, y up, in reference units.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> Live = new(8);

    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    /// <summary>Canvases with a higher order draw later and receive the pointer first.</summary>
    public int sortingOrder;

    public Vector2 referenceResolution = DefaultReferenceResolution;

    private static bool layoutHooked;

    /// <summary>
    /// Which side of the screen the scale follows: 0 the width, 1 the height, between them a blend of the two
    /// scales on a logarithmic scale (so halfway between twice and half as large is unscaled).
    /// </summary>
    public float matchWidthOrHeight;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor => ScaleFactorFor(referenceResolution, matchWidthOrHeight);

    /// <summary>Screen pixels per canvas unit for a reference resolution and a match between width (0) and height (1).</summary>
    public static float ScaleFactorFor(Vector2 reference, float match)
    {
        float byWidth = reference.X > 0f ? Screen.width / reference.X : 1f;
        // Width alone is the common case; it stays the plain quotient, bit for bit.
        if (!(match > 0f))
            return byWidth;
        float byHeight = reference.Y > 0f ? Screen.height / reference.Y : 1f;
        if (match >= 1f)
            return byHeight;
        return MathF.Pow(2f, Mathf.Lerp(MathF.Log2(byWidth), MathF.Log2(byHeight), match));
    }

    /// <summary>Screen pixels per canvas unit for a canvas of the default reference resolution.</summary>
    public static float defaultScaleFactor => Screen.width / DefaultReferenceResolution.X;

    /// <summary>Every enabled canvas, in the order the host draws them (lowest sorting order first).</summary>
    public static IReadOnlyList<Canvas> All => Live;

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / scaleFactor;

    protected internal override void Awake()
    {
        if (transform is RectTransform rt)
        {
            rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, referenceResolution);
        }
        else
        {
            Log.Error("Canvas " + name + " needs an interface object (a RectTransform)");
        }
    }

    protected internal override void OnEnable()
    {
        int i = 0;
        while (i < Live.Count && Live[i].sortingOrder <= sortingOrder)
            i++;
        Live.Insert(i, this);
        CanvasModule.EnsureRegistered();
        if (!layoutHooked)
        {
            // A fresh world drops the frame's listeners, so this is hooked again after every reset.
            layoutHooked = true;
            World.AfterSimulation += UpdateLayouts;
        }
    }

    protected internal override void OnDisable() => Live.Remove(this);

    /// <summary>Re-sorts after a change of <see cref="sortingOrder"/>.</summary>
    public void ApplySortingOrder()
    {
        if (!Live.Remove(this))
            return;
        int i = 0;
        while (i < Live.Count && Live[i].sortingOrder <= sortingOrder)
            i++;
        Live.Insert(i, this);
    }

    internal static void ResetAll()
    {
        Live.Clear();
        layoutHooked = false;
        EventSystem.Reset();
    }

    /// <summary>
    /// Brings every canvas up to date for hit testing and drawing: the draw order after changes of
    /// <see cref="sortingOrder"/>, root rectangles after changes of <see cref="referenceResolution"/>,
    /// and dirty layouts. The frame calls it before the pointer events and before the host draws.
    /// </summary>
    public static void UpdateLayouts()
    {
        SortIfNeeded();
        for (int i = 0; i < Live.Count; i++)
        {
            var c = Live[i];
            if (c.transform is RectTransform rt && rt.parent_ is null && rt.sizeDelta != c.referenceResolution)
                rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, c.referenceResolution);
        }
        LayoutRebuilder.RebuildIfDirty();
    }

    // Game code may change sortingOrder without calling ApplySortingOrder; a stable insertion sort
    // keeps canvases of equal order in the order they were enabled.
    private static void SortIfNeeded()
    {
        for (int i = 1; i < Live.Count; i++)
        {
            var c = Live[i];
            int j = i - 1;
            if (Live[j].sortingOrder <= c.sortingOrder)
                continue;
            while (j >= 0 && Live[j].sortingOrder > c.sortingOrder)
            {
                Live[j + 1] = Live[j];
                j--;
            }
            Live[j + 1] = c;
        }
    }

    /// <summary>The canvas an element belongs to: the nearest enabled canvas among it and its parents.</summary>
    public static Canvas? Of(Transform? t)
    {
        for (; t is not null; t = t.parent_)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Canvas c && c.enabledState)
                    return c;
            }
        }
        return null;
    }

    /// <summary>Screen pixels per canvas unit for an element (the default scale when it is on no canvas).</summary>
    public static float ScaleFor(Transform? t) => Of(t)?.scaleFactor ?? defaultScaleFactor;

    /// <summary>
    /// The four corners of an element in screen pixels (origin lower-left): lower-left, upper-left,
    /// upper-right, lower-right. <paramref name="corners"/> needs room for four.
    /// </summary>
    public static void GetScreenCorners(RectTransform rt, Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(rt);
        if (corners is null || corners.Length < 4)
            throw new ArgumentException("corners needs room for four points", nameof(corners));
        rt.GetWorldCorners(corners);
        float scale = ScaleFor(rt);
        for (int i = 0; i < 4; i++)
            corners[i] = new Vector3(corners[i].X * scale, corners[i].Y * scale, 0f);
    }
}
