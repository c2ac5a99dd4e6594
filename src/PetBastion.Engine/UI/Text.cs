namespace PetBastion.Engine;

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
