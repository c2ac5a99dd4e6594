using System;
using System.Collections.Generic;
using System.Numerics;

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

/// <summary>Fades and blocks a whole subtree of the interface.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    /// <summary>False when an enabled group on the element or a parent is not interactable.</summary>
    public static bool IsInteractable(Transform? t)
    {
        for (; t is not null; t = t.parent_)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.enabledState && !g.interactable)
                    return false;
            }
        }
        return true;
    }
}

/// <summary>Clips its children (drawing and pointer hits) to its own rectangle.</summary>
public sealed class RectMask2D : Component
{
}

/// <summary>Base of everything the canvas draws.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;

    /// <summary>Whether the pointer can hit this graphic (and so reach handlers on it and its parents).</summary>
    public bool raycastTarget = true;

    public RectTransform rectTransform => (RectTransform)transform;
}

public enum ImageType
{
    Simple = 0,
    Filled = 1,
}

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial360 = 2,
}

/// <summary>A picture (or a plain or rounded panel) filling its rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>For horizontal fills 0 = from the left, 1 = from the right; vertical 0 = bottom; radial 0 = top.</summary>
    public int fillOrigin;

    public bool fillClockwise = true;

    private float fillAmount_ = 1f;

    /// <summary>The shown share of a filled image, 0..1.</summary>
    public float fillAmount
    {
        get => fillAmount_;
        set => fillAmount_ = Mathf.Clamp01(value);
    }

    /// <summary>Keep the sprite's aspect inside the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>Sizes the rectangle to the sprite's natural size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null)
            return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = sprite.size;
    }

    public Image()
    {
        raycastTarget = true;
    }
}

public enum FontStyle
{
    Normal = 0,
    Bold = 1,
}

/// <summary>Text in its rectangle.</summary>
public sealed class Text : Graphic
{
    public Text()
    {
        // Labels rarely want to swallow taps meant for the button under them.
        raycastTarget = false;
    }

    public string text = "";

    /// <summary>Size in canvas units (a line is about this tall).</summary>
    public int fontSize = 40;

    public FontStyle fontStyle = FontStyle.Bold;
    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>Wrap long lines at the rectangle's width.</summary>
    public bool wrap;

    /// <summary>Shrink the text (down to <see cref="minFontSize"/>) until it fits its rectangle.</summary>
    public bool bestFit;
    public int minFontSize = 14;

    public Color outlineColor = new(0f, 0f, 0f, 0.6f);

    /// <summary>Outline width in canvas units; 0 for none.</summary>
    public float outlineWidth;

    /// <summary>Offset of a drop shadow in canvas units; zero for none.</summary>
    public Vector2 shadowOffset;
    public Color shadowColor = new(0f, 0f, 0f, 0.35f);

    /// <summary>
    /// Measures a text at its font size within a maximum line width (infinity: no wrapping). The host
    /// sets this to its font's metrics; without it an estimate from the character count is used.
    /// </summary>
    public static Func<Text, float, Vector2>? measure;

    internal static void ResetMeasure() => measure = null;

    /// <summary>The width of the text's longest line (what a layout group uses).</summary>
    public float preferredWidth => Measure(float.PositiveInfinity).X;

    /// <summary>The height of the text's lines, wrapped at the rectangle's width when <see cref="wrap"/> is on.</summary>
    public float preferredHeight
    {
        get
        {
            float width = wrap && gameObject.transform is RectTransform rt ? rt.rect.width : float.PositiveInfinity;
            return Measure(width).Y;
        }
    }

    private Vector2 Measure(float maxWidth)
    {
        if (measure is not null)
            return measure(this, maxWidth);
        // A rough figure for a bold sans font: glyphs about 0.55 em wide, lines 1.2 em apart.
        float advance = fontSize * 0.55f;
        float lineHeight = fontSize * 1.2f;
        float widest = 0f;
        int lines = 0;
        int run = 0;
        var s = text ?? "";
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n')
            {
                run++;
                continue;
            }
            float w = run * advance;
            if (maxWidth > 0f && w > maxWidth && !float.IsInfinity(maxWidth))
            {
                lines += (int)MathF.Ceiling(w / maxWidth);
                w = maxWidth;
            }
            else
            {
                lines++;
            }
            widest = MathF.Max(widest, w);
            run = 0;
        }
        return new Vector2(widest, lines * lineHeight);
    }
}
