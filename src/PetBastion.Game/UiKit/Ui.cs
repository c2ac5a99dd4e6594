namespace PetBastion.Game.UiKit;

/// <summary>Helpers for laying out the canvas in code.</summary>
public static class Ui
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>A new interface element under <paramref name="parent"/>, anchored at one point.</summary>
    public static RectTransform Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = NewElement(parent, name);
        rt.Set(anchor, anchor, pivot ?? anchor, position, size);
        return rt;
    }

    /// <summary>A new element stretched over its parent with insets (left, bottom, right, top).</summary>
    public static RectTransform Stretched(Transform parent, string name, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        var rt = NewElement(parent, name);
        rt.Stretch(left, bottom, right, top);
        return rt;
    }

    private static RectTransform NewElement(Transform parent, string name)
    {
        var rt = (RectTransform)new GameObject(name, true).transform;
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>
    /// Lays the children of <paramref name="rt"/> out side by side at their own heights, bunched together at
    /// <paramref name="alignment"/>; with <paramref name="controlWidth"/> the row sets their widths from what they prefer.
    /// </summary>
    public static HorizontalLayoutGroup AddRow(RectTransform rt, float spacing, TextAnchor alignment = TextAnchor.MiddleCenter,
        bool controlWidth = false)
    {
        var layout = rt.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = spacing;
        layout.childAlignment = alignment;
        layout.childControlWidth = controlWidth;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        return layout;
    }

    /// <summary>A row that centres its children side by side whatever their widths.</summary>
    public static RectTransform Row(RectTransform parent, string name, Vector2 position, Vector2 size, float spacing, Vector2? anchor = null)
    {
        var row = Element(parent, name, anchor ?? Centre, position, size);
        AddRow(row, spacing, controlWidth: true);
        return row;
    }

    public static Image AddImage(RectTransform rt, Sprite? sprite, Color color, bool raycast = false)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    public static Text AddText(RectTransform rt, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, float outline = 5f)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.outlineWidth = outline;
        t.outlineColor = Palette.UiOutline;
        t.bestFit = true;
        return t;
    }
}

/// <summary>The pictures the canvas uses, described once.</summary>
public static class UiSprites
{
    /// <summary>
    /// A shape the host draws: an edge <paramref name="outline"/> wide in <paramref name="edge"/> (none at 0) and a
    /// face shaded from its tint at the top to the tint times <paramref name="shade"/> at the bottom (white: flat).
    /// <paramref name="corner"/> rounds a rounded rectangle.
    /// </summary>
    public static Sprite Shape(string name, SpriteShape shape, Vector2 size, float corner = 0f, float outline = 0f,
        Color edge = default, Color? shade = null) =>
        new(name, SpriteKind.Shape, size)
        {
            shape = shape,
            cornerRadius = corner,
            outlineWidth = outline,
            outlineColor = edge,
            gradientBottom = shade ?? Color.white,
        };

    public static readonly Sprite Pill = new("pill", SpriteKind.Shape, new Vector2(300f, 90f)) { shape = SpriteShape.Pill };
    public static readonly Sprite Panel = Sprite.Rounded("panel", new Vector2(400f, 300f), 48f);
    public static readonly Sprite ButtonGreen = Shape("button-green", SpriteShape.RoundedRect, new Vector2(420f, 200f),
        corner: 46f, outline: 7f, edge: Color.Hex("#1F6B2A"), shade: new Color(0.72f, 0.85f, 0.72f, 1f));
    public static readonly Sprite Round = Sprite.Circle("round", 160f);
    public static readonly Sprite Coin = Sprite.Art("coin", new Vector2(96f, 96f));
    public static readonly Sprite Gem = Sprite.Art("gem", new Vector2(96f, 96f));
    public static readonly Sprite Star = Sprite.Art("star", new Vector2(110f, 110f));
}
