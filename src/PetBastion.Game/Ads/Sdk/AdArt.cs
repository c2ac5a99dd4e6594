using PetBastion.Game.UiKit;

namespace PetBastion.Game.Advertising;

/// <summary>The pictures, colours and text look of the ad service's own screens; the layout itself goes through <see cref="Ui"/>.</summary>
internal static class AdArt
{
    public static readonly Color Ink = Color.Hex("#23204A");
    public static readonly Color InkSoft = Color.Hex("#5E6284");
    public static readonly Color Dim = new(0.02f, 0.03f, 0.09f, 0.84f);
    public static readonly Color CardTop = Color.Hex("#FFFFFF");
    public static readonly Color Green = Color.Hex("#46CF5B");
    public static readonly Color Grey = Color.Hex("#B8BDD3");
    public static readonly Color Badge = Color.Hex("#FFD23F");
    public static readonly Color Bubble = Color.Hex("#15132E").WithAlpha(0.62f);
    public static readonly Color Track = Color.Hex("#23204A").WithAlpha(0.12f);
    public static readonly Color Strip = Color.Hex("#171A33");
    public static readonly Color Outline = Color.Hex("#15132E").WithAlpha(0.8f);

    public static readonly Sprite Full = Sprite.Rect("ad-full", new Vector2(100f, 100f));

    public static readonly Sprite Card = UiSprites.Shape("ad-card", SpriteShape.RoundedRect, new Vector2(900f, 1360f),
        corner: 64f, outline: 8f, edge: Color.Hex("#15132E"), shade: new Color(0.9f, 0.92f, 1f, 1f));

    /// <summary>A soft dark copy of a panel's shape, drawn a little below it.</summary>
    public static readonly Sprite Shadow = Sprite.Rounded("ad-shadow", new Vector2(900f, 1360f), 64f);
    public static readonly Color ShadowColor = new(0f, 0f, 0f, 0.38f);

    public static readonly Sprite Hero = UiSprites.Shape("ad-hero", SpriteShape.RoundedRect, new Vector2(852f, 600f),
        corner: 46f, shade: new Color(0.76f, 0.72f, 0.86f, 1f));

    public static readonly Sprite Button = UiSprites.Shape("ad-button", SpriteShape.RoundedRect, new Vector2(600f, 150f),
        corner: 48f, outline: 7f, edge: Color.Hex("#1E6B2B"), shade: new Color(0.7f, 0.84f, 0.72f, 1f));

    public static readonly Sprite ButtonGrey = UiSprites.Shape("ad-button-grey", SpriteShape.RoundedRect, new Vector2(600f, 150f),
        corner: 48f, outline: 7f, edge: Color.Hex("#5E6284"), shade: new Color(0.82f, 0.84f, 0.9f, 1f));

    public static readonly Sprite Pill = new("ad-pill", SpriteKind.Shape, new Vector2(300f, 64f)) { shape = SpriteShape.Pill };

    public static readonly Sprite Round = Sprite.Circle("ad-round", 120f);

    public static readonly Sprite RoundOutlined = UiSprites.Shape("ad-round-outlined", SpriteShape.Circle, new Vector2(120f, 120f),
        outline: 6f, edge: new Color(1f, 1f, 1f, 0.85f));

    public static readonly Sprite Tile = UiSprites.Shape("ad-tile", SpriteShape.RoundedRect, new Vector2(112f, 112f),
        corner: 26f, shade: new Color(0.7f, 0.7f, 0.8f, 1f));

    public static readonly Sprite Close = Sprite.Art("close", new Vector2(80f, 80f));
    public static readonly Sprite Check = Sprite.Art("check", new Vector2(80f, 80f));
    public static readonly Sprite Star = Sprite.Art("star", new Vector2(60f, 60f));
    public static readonly Sprite Burst = Sprite.Art("burst", new Vector2(600f, 600f));
    public static readonly Sprite Shield = Sprite.Art("shield", new Vector2(160f, 160f));

    private static readonly System.Collections.Generic.Dictionary<string, Sprite> Arts = new(System.StringComparer.Ordinal);

    /// <summary>The named picture, one sprite per name.</summary>
    public static Sprite ArtOf(string name)
    {
        if (!Arts.TryGetValue(name, out var sprite))
        {
            sprite = Sprite.Art(name, new Vector2(300f, 300f));
            Arts[name] = sprite;
        }
        return sprite;
    }

    /// <summary>The dimmer over the whole game that every ad screen starts with; it catches the taps behind the screen.</summary>
    public static Image AddDimmer(RectTransform root) => Ui.AddImage(Ui.Stretched(root, "Dim"), Full, Dim, raycast: true);

    /// <summary>A white card that catches taps, centred at <paramref name="at"/>, on a soft shadow a little below it.</summary>
    public static RectTransform ShadowedCard(RectTransform root, string name, Vector2 at, Vector2 size, out RectTransform shadow)
    {
        shadow = Ui.Element(root, "Shadow", Ui.Centre, at - new Vector2(0f, 18f), size);
        Ui.AddImage(shadow, Shadow, ShadowColor);
        var card = Ui.Element(root, name, Ui.Centre, at, size);
        Ui.AddImage(card, Card, CardTop, raycast: true);
        return card;
    }

    /// <summary>The ad screens' own text look: no outline unless asked, a darker outline, and more room to shrink.</summary>
    public static Text Label(RectTransform rt, string text, int size, Color color, FontStyle style = FontStyle.Bold,
        TextAnchor alignment = TextAnchor.MiddleCenter, float outline = 0f)
    {
        var t = Ui.AddText(rt, text, size, color, alignment, outline);
        t.fontStyle = style;
        t.outlineColor = Outline;
        t.minFontSize = size / 2;
        return t;
    }
}
