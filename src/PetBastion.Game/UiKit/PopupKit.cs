namespace PetBastion.Game.UiKit;

/// <summary>
/// The look every popup shares, built in code: a dimmer, a thick rounded panel with a soft shadow, a
/// title ribbon across its top edge, a round close button on its corner, chunky gradient buttons and
/// outlined labels. Popups describe their content with these builders so they all read as one game.
/// </summary>
public static class PopupKit
{
    /// <summary>The dimmer's colour; the frame fades its alpha in.</summary>
    public static readonly Color DimColor = Color.Hex("#0A0F2E");

    /// <summary>Body text on the light panel.</summary>
    public static readonly Color Ink = Color.Hex("#6B4226");
    public static readonly Color InkSoft = Color.Hex("#A0724A");

    /// <summary>The dark edge around white titles.</summary>
    public static readonly Color TitleOutline = Color.Hex("#2A1E4A");

    public static readonly Color ShadowColor = new(0f, 0f, 0f, 0.30f);
    public static readonly Color ShineColor = new(1f, 1f, 1f, 0.30f);

    public const float PanelRadius = 64f;
    public const float PanelBorder = 20f;
    public const float RibbonHeight = 128f;
    public const float CloseSize = 124f;

    private static readonly Color RimTop = Color.Hex("#FFD67E");
    private static readonly Color RimBottom = Color.Hex("#EE9F37");
    private static readonly Color FaceTop = Color.Hex("#FFFCF2");
    private static readonly Color FaceBottom = Color.Hex("#FBE6C2");
    private static readonly Color WellColor = Color.Hex("#F3D9AE");

    public static readonly Sprite ShadowSprite = Sprite.Rounded("popup-shadow", new Vector2(800f, 600f), PanelRadius);

    public static readonly Sprite RimSprite = UiSprites.Shape("popup-rim", SpriteShape.RoundedRect, new Vector2(800f, 600f),
        corner: PanelRadius, outline: 8f, edge: Color.Hex("#4A2A14"), shade: ButtonStyle.GradientTo(RimTop, RimBottom));

    public static readonly Sprite FaceSprite = UiSprites.Shape("popup-face", SpriteShape.RoundedRect, new Vector2(760f, 560f),
        corner: PanelRadius - PanelBorder + 4f, outline: 4f, edge: Color.Hex("#C9853A").WithAlpha(0.85f), shade: ButtonStyle.GradientTo(FaceTop, FaceBottom));

    public static readonly Sprite WellSprite = UiSprites.Shape("popup-well", SpriteShape.RoundedRect, new Vector2(600f, 300f),
        corner: 36f, outline: 4f, edge: Color.Hex("#DDB57A"));

    public static readonly Sprite ShineSprite = new("popup-shine", SpriteKind.Shape, new Vector2(300f, 40f)) { shape = SpriteShape.Pill };
    public static readonly Sprite SoftRound = Sprite.Circle("popup-soft-round", 120f);
    public static readonly Sprite TailSprite = Sprite.Rounded("ribbon-tail", new Vector2(140f, 96f), 20f, 6f);

    public static readonly Sprite CloseArt = Sprite.Art("close", new Vector2(100f, 100f));
    public static readonly Sprite StarArt = Sprite.Art("star", new Vector2(110f, 110f));
    public static readonly Sprite BurstArt = Sprite.Art("burst", new Vector2(100f, 100f));
    public static readonly Sprite HandArt = Sprite.Art("hand", new Vector2(100f, 100f));
    public static readonly Sprite CheckArt = Sprite.Art("check", new Vector2(100f, 100f));

    // ---- templates and frames ----

    /// <summary>
    /// A popup template: an interface object stretched over the stack with the popup component on it;
    /// <paramref name="build"/> lays out its content (usually starting with <see cref="Frame"/>).
    /// </summary>
    public static Template Template<T>(Action<T> build) where T : MonoFrame, new()
    {
        ArgumentNullException.ThrowIfNull(build);
        return new Template(typeof(T).Name, go =>
        {
            ((RectTransform)go.transform).Stretch();
            var popup = go.AddComponent<T>();
            build(popup);
        }, rectTransform: true);
    }

    /// <summary>
    /// The standard frame under <paramref name="frame"/>'s object: a full-screen dimmer (its <c>fadeC</c>) and
    /// a panel of <paramref name="size"/> in the middle (its <c>mainC</c>), with a ribbon when a title is given
    /// and a close button that runs the frame's close control.
    /// </summary>
    public static PopupParts Frame(MonoFrame frame, Vector2 size, string? title = null, ButtonStyle? ribbon = null,
        bool closeButton = true, Vector2 position = default)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var root = (RectTransform)frame.transform;

        var fadeRect = Ui.Stretched(root, "Fade");
        var fade = Ui.AddImage(fadeRect, null, DimColor, raycast: true);
        frame.fadeC = fade;

        var body = Panel(root, "Main", size, position, out var content);
        frame.mainC = body;

        var parts = new PopupParts(root, fade, body, content);
        if (title is not null)
            parts.Title = Ribbon(body, title, ribbon ?? ButtonStyle.Blue, Math.Min(size.X * 0.84f, 780f));
        if (closeButton)
            parts.Close = CloseButton(body, frame.OnCloseButtonClicked);
        return parts;
    }

    /// <summary>
    /// The panel itself: a soft shadow, a thick golden rim and a light face inside it (handed back through
    /// <paramref name="face"/>); returns the panel's outer element.
    /// </summary>
    public static RectTransform Panel(Transform parent, string name, Vector2 size, Vector2 position, out RectTransform face)
    {
        var body = Ui.Element(parent, name, Ui.Centre, position, size);
        Ui.AddImage(Ui.Stretched(body, "Shadow", -6f, -26f, -6f, 14f), ShadowSprite, ShadowColor);
        // The panel catches taps, so a tap on it never reaches the dimmer or what lies under it.
        Ui.AddImage(Ui.Stretched(body, "Rim"), RimSprite, RimTop, raycast: true);
        face = Ui.Stretched(body, "Face", PanelBorder, PanelBorder + 4f, PanelBorder, PanelBorder);
        Ui.AddImage(face, FaceSprite, FaceTop);
        return body;
    }

    /// <summary>A ribbon across the top edge of <paramref name="body"/> with its title; returns the title label.</summary>
    public static Text Ribbon(RectTransform body, string title, ButtonStyle style, float width)
    {
        ArgumentNullException.ThrowIfNull(style);
        var ribbon = Ui.Element(body, "Ribbon", Ui.Top, new Vector2(0f, 12f), new Vector2(width, RibbonHeight), Ui.Centre);
        // Tails first: they tuck in behind the band.
        var left = Ui.Element(ribbon, "TailLeft", Ui.Left, new Vector2(-34f, -26f), new Vector2(150f, 96f), Ui.Centre);
        Ui.AddImage(left, TailSprite, style.Lip);
        var right = Ui.Element(ribbon, "TailRight", Ui.Right, new Vector2(34f, -26f), new Vector2(150f, 96f), Ui.Centre);
        Ui.AddImage(right, TailSprite, style.Lip);
        Ui.AddImage(Ui.Stretched(ribbon, "BandShadow", 0f, -10f, 0f, 10f), style.LipSprite, style.Lip);
        Ui.AddImage(Ui.Stretched(ribbon, "Band"), style.FaceSprite, style.Face);
        Shine(ribbon, width - 70f, 26f, -16f);
        return Title(ribbon, "Title", title, 72, Vector2.Zero, new Vector2(width - 90f, RibbonHeight - 22f), style.Outline);
    }

    /// <summary>The round red close button on the top-right corner of <paramref name="body"/>.</summary>
    public static RippleButton CloseButton(RectTransform body, Action onClick)
    {
        var button = IconButton(body, "Close", CloseArt, ButtonStyle.Red, new Vector2(-22f, -22f), CloseSize, onClick, Ui.TopRight);
        return button;
    }

    // ---- buttons ----

    /// <summary>
    /// A big tap button: a thick gradient face on a darker lip with a soft shadow, a shine across its top and
    /// an outlined white label (with an optional picture on its left). The label is the child "Label".
    /// </summary>
    public static RippleButton Button(Transform parent, string name, string label, ButtonStyle style, Vector2 position,
        Vector2 size, Action? onClick, Sprite? icon = null, int fontSize = 0, Vector2? anchor = null)
    {
        ArgumentNullException.ThrowIfNull(style);
        var at = anchor ?? Ui.Centre;
        var root = Ui.Element(parent, name, at, position, size, Ui.Centre);
        Ui.AddImage(Ui.Stretched(root, "Shadow", 2f, -16f, 2f, 14f), style.LipSprite, ShadowColor);
        Ui.AddImage(Ui.Stretched(root, "Lip", 0f, -10f, 0f, 10f), style.LipSprite, style.Lip);
        Ui.AddImage(Ui.Stretched(root, "Face"), style.FaceSprite, style.Face, raycast: true);
        Shine(root, size.X - 56f, Math.Max(14f, size.Y * 0.2f), -14f);

        float labelLeft = 24f;
        if (icon is not null)
        {
            float s = size.Y * 0.78f;
            var pic = Ui.Element(root, "Icon", Ui.Left, new Vector2(24f, 4f), new Vector2(s, s), Ui.Left);
            Ui.AddImage(pic, icon, Color.white).preserveAspect = true;
            labelLeft = 24f + s;
        }
        int font = fontSize > 0 ? fontSize : (int)Math.Min(size.Y * 0.44f, 76f);
        var labelRect = Ui.Stretched(root, "Label", labelLeft, 14f, 24f, 10f);
        var text = Ui.AddText(labelRect, label, font, Color.white, TextAnchor.MiddleCenter, 6f);
        text.outlineColor = style.Outline;
        text.shadowOffset = new Vector2(0f, -5f);
        text.shadowColor = style.Outline.WithAlpha(0.55f);
        text.minFontSize = 18;

        // Big buttons grow a little less than the kit's default: they are already large.
        return MakeButton(root, BigButtonScale, onClick);
    }

    /// <summary>A round button showing a piece of art.</summary>
    public static RippleButton IconButton(Transform parent, string name, Sprite art, ButtonStyle style, Vector2 position,
        float diameter, Action? onClick, Vector2? anchor = null)
    {
        var root = Round(parent, name, style, position, diameter, anchor, hit: true);
        var pic = Ui.Element(root, "Art", Ui.Centre, new Vector2(0f, 2f), new Vector2(diameter * 0.6f, diameter * 0.6f));
        Ui.AddImage(pic, art, Color.white).preserveAspect = true;

        return MakeButton(root, 1.12f, onClick);
    }

    /// <summary>How much a big chunky button grows under the finger.</summary>
    public const float BigButtonScale = 1.08f;

    /// <summary>Makes <paramref name="root"/> a button that grows to <paramref name="activeScale"/> when pressed.</summary>
    public static RippleButton MakeButton(RectTransform root, float activeScale, Action? onClick)
    {
        var button = root.gameObject.AddComponent<RippleButton>();
        button.activeScale = activeScale;
        if (onClick is not null)
            button.AddListener(onClick);
        return button;
    }

    /// <summary>A round coloured medal with a short outlined text ("!", "3") or a piece of art; not a button.</summary>
    public static RectTransform Medal(Transform parent, string name, ButtonStyle style, Vector2 position, float diameter,
        string? text = null, Sprite? art = null, Vector2? anchor = null)
    {
        var root = Round(parent, name, style, position, diameter, anchor, hit: false);
        if (art is not null)
        {
            var pic = Ui.Element(root, "Art", Ui.Centre, new Vector2(0f, 2f), new Vector2(diameter * 0.62f, diameter * 0.62f));
            Ui.AddImage(pic, art, Color.white).preserveAspect = true;
        }
        if (text is not null)
            Title(root, "Label", text, (int)(diameter * 0.58f), new Vector2(0f, 2f), new Vector2(diameter * 0.8f, diameter * 0.8f), style.Outline);
        return root;
    }

    private static RectTransform Round(Transform parent, string name, ButtonStyle style, Vector2 position, float diameter,
        Vector2? anchor, bool hit)
    {
        ArgumentNullException.ThrowIfNull(style);
        var root = Ui.Element(parent, name, anchor ?? Ui.Centre, position, new Vector2(diameter, diameter), Ui.Centre);
        Ui.AddImage(Ui.Stretched(root, "Shadow", 0f, -12f, 0f, 12f), style.RoundLipSprite, ShadowColor);
        Ui.AddImage(Ui.Stretched(root, "Lip", 0f, -8f, 0f, 8f), style.RoundLipSprite, style.Lip);
        Ui.AddImage(Ui.Stretched(root, "Face"), style.RoundSprite, style.Face, raycast: hit);
        var shine = Ui.Element(root, "Shine", Ui.Top, new Vector2(0f, -diameter * 0.13f), new Vector2(diameter * 0.56f, diameter * 0.2f), Ui.Top);
        Ui.AddImage(shine, ShineSprite, ShineColor);
        return root;
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static Text? LabelOf(RippleButton button) => button.transform.Find("Label")?.gameObject.GetComponent<Text>();

    // ---- labels and pictures ----

    /// <summary>Body text in the panel's ink: bold, shrinking to fit its box.</summary>
    public static Text Label(Transform parent, string name, string text, int fontSize, Vector2 position, Vector2 size,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool wrap = true, Vector2? anchor = null)
    {
        var at = anchor ?? Ui.Centre;
        var rt = Ui.Element(parent, name, at, position, size, Ui.Centre);
        var t = Ui.AddText(rt, text, fontSize, color ?? Ink, alignment, 0f);
        t.wrap = wrap;
        t.minFontSize = 18;
        return t;
    }

    /// <summary>A white title with a thick dark outline and a drop shadow.</summary>
    public static Text Title(Transform parent, string name, string text, int fontSize, Vector2 position, Vector2 size,
        Color? outline = null, Vector2? anchor = null)
    {
        var at = anchor ?? Ui.Centre;
        var rt = Ui.Element(parent, name, at, position, size, Ui.Centre);
        var t = Ui.AddText(rt, text, fontSize, Color.white, TextAnchor.MiddleCenter, 7f);
        t.outlineColor = outline ?? TitleOutline;
        t.shadowOffset = new Vector2(0f, -6f);
        t.shadowColor = (outline ?? TitleOutline).WithAlpha(0.6f);
        t.minFontSize = 20;
        return t;
    }

    /// <summary>A picture that keeps its aspect inside its box.</summary>
    public static Image Picture(Transform parent, string name, Sprite? sprite, Vector2 position, Vector2 size,
        Color? tint = null, Vector2? anchor = null)
    {
        var at = anchor ?? Ui.Centre;
        var rt = Ui.Element(parent, name, at, position, size, Ui.Centre);
        var image = Ui.AddImage(rt, sprite, tint ?? Color.white);
        image.preserveAspect = true;
        return image;
    }

    /// <summary>A slightly darker inset area of the panel, for grouping content.</summary>
    public static RectTransform Well(Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var at = anchor ?? Ui.Centre;
        var rt = Ui.Element(parent, name, at, position, size, Ui.Centre);
        Ui.AddImage(rt, WellSprite, WellColor);
        return rt;
    }

    /// <summary>A small coloured pill with outlined text ("LEVEL 3").</summary>
    public static Text Badge(Transform parent, string name, string text, ButtonStyle style, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        ArgumentNullException.ThrowIfNull(style);
        var at = anchor ?? Ui.Centre;
        var rt = Ui.Element(parent, name, at, position, size, Ui.Centre);
        Ui.AddImage(Ui.Stretched(rt, "Lip", 0f, -7f, 0f, 7f), style.PillSprite, style.Lip);
        Ui.AddImage(Ui.Stretched(rt, "Face"), style.PillSprite, style.Face);
        var label = Ui.AddText(Ui.Stretched(rt, "Label", size.Y * 0.4f, 6f, size.Y * 0.4f, 6f), text, (int)(size.Y * 0.56f), Color.white, TextAnchor.MiddleCenter, 5f);
        label.outlineColor = style.Outline;
        label.minFontSize = 16;
        return label;
    }

    /// <summary>The soft highlight across the top of a button or ribbon.</summary>
    private static void Shine(RectTransform parent, float width, float height, float y)
    {
        var shine = Ui.Element(parent, "Shine", Ui.Top, new Vector2(0f, y), new Vector2(Math.Max(10f, width), height), Ui.Top);
        Ui.AddImage(shine, ShineSprite, ShineColor);
    }
}
