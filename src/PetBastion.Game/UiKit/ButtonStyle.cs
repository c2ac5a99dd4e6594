namespace PetBastion.Game.UiKit;

/// <summary>
/// The colours of one kind of bright button: a face with a top-to-bottom gradient and a dark outline,
/// sitting on a darker lip that makes it look thick. The sprites are made once per style and shared.
/// </summary>
public sealed class ButtonStyle
{
    public const float CornerRadius = 40f;
    public const float OutlineWidth = 6f;

    public static readonly ButtonStyle Green = new("green", Color.Hex("#8CEB5A"), Color.Hex("#2FB33F"), Color.Hex("#1A6324"), Color.Hex("#1E7A2C"));
    public static readonly ButtonStyle Blue = new("blue", Color.Hex("#6FD3FF"), Color.Hex("#2F80E8"), Color.Hex("#173F7D"), Color.Hex("#1F56A8"));
    public static readonly ButtonStyle Orange = new("orange", Color.Hex("#FFD45A"), Color.Hex("#FF8A1E"), Color.Hex("#7E3D05"), Color.Hex("#C25A0C"));
    public static readonly ButtonStyle Red = new("red", Color.Hex("#FF7C7C"), Color.Hex("#E2323F"), Color.Hex("#6E1220"), Color.Hex("#A81E2C"));
    public static readonly ButtonStyle Purple = new("purple", Color.Hex("#D39BFF"), Color.Hex("#8B4FE6"), Color.Hex("#3E1C78"), Color.Hex("#5E2FA8"));
    public static readonly ButtonStyle Yellow = new("yellow", Color.Hex("#FFF07A"), Color.Hex("#FFBA0A"), Color.Hex("#7A5200"), Color.Hex("#C98A00"));
    public static readonly ButtonStyle Teal = new("teal", Color.Hex("#6FF0D6"), Color.Hex("#14A896"), Color.Hex("#0B564E"), Color.Hex("#0F7D70"));
    public static readonly ButtonStyle Grey = new("grey", Color.Hex("#E4E8F0"), Color.Hex("#9AA3B5"), Color.Hex("#3B4256"), Color.Hex("#6A7388"));

    /// <summary>Text on a grey (disabled) face: dark enough to read against both ends of its gradient (contrast over 3:1).</summary>
    public static readonly Color DisabledText = Color.Hex("#2E3446");

    public ButtonStyle(string name, Color top, Color bottom, Color outline, Color lip)
    {
        Name = name;
        Face = top;
        FaceBottom = bottom;
        Outline = outline;
        Lip = lip;
        var ratio = GradientTo(top, bottom);
        FaceSprite = UiSprites.Shape("button-" + name, SpriteShape.RoundedRect, new Vector2(400f, 160f),
            corner: CornerRadius, outline: OutlineWidth, edge: outline, shade: ratio);
        LipSprite = UiSprites.Shape("button-lip-" + name, SpriteShape.RoundedRect, new Vector2(400f, 160f),
            corner: CornerRadius, outline: OutlineWidth, edge: outline);
        RoundSprite = UiSprites.Shape("round-" + name, SpriteShape.Circle, new Vector2(120f, 120f),
            outline: OutlineWidth, edge: outline, shade: ratio);
        RoundLipSprite = UiSprites.Shape("round-lip-" + name, SpriteShape.Circle, new Vector2(120f, 120f),
            outline: OutlineWidth, edge: outline);
        PillSprite = UiSprites.Shape("pill-" + name, SpriteShape.Pill, new Vector2(400f, 120f),
            outline: OutlineWidth, edge: outline, shade: ratio);
    }

    public string Name { get; }

    /// <summary>The face's colour at the top (the tint of the face image).</summary>
    public Color Face { get; }

    /// <summary>The face's colour at its lower edge (the gradient's other end).</summary>
    public Color FaceBottom { get; }

    /// <summary>The dark edge around the face, also the outline of the label.</summary>
    public Color Outline { get; }

    /// <summary>The colour of the thick edge under the face.</summary>
    public Color Lip { get; }

    public Sprite FaceSprite { get; }
    public Sprite LipSprite { get; }
    public Sprite RoundSprite { get; }
    public Sprite RoundLipSprite { get; }

    /// <summary>A pill with the face's gradient: ribbons and badges.</summary>
    public Sprite PillSprite { get; }

    /// <summary>
    /// The sprite gradient that turns <paramref name="top"/> into <paramref name="bottom"/>: the host multiplies
    /// the top colour by the gradient at the bottom, so the wanted bottom colour becomes a ratio.
    /// </summary>
    public static Color GradientTo(Color top, Color bottom) =>
        new(Part(bottom.r, top.r), Part(bottom.g, top.g), Part(bottom.b, top.b), 1f);

    private static float Part(float bottom, float top) => top <= 0.001f ? 1f : Mathf.Clamp01(bottom / top);

    public override string ToString() => Name;
}
