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

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor => Screen.width / referenceResolution.X;

    /// <summary>Every enabled canvas, in the order the host draws them (lowest sorting order first).</summary>
    public static IReadOnlyList<Canvas> All => Live;

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / scaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * scaleFactor;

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

    internal static void ResetAll() => Live.Clear();
}

/// <summary>Fades and blocks a whole subtree of the interface.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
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
}
