using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace PetBastion.Desktop.Rendering;

/// <summary>One laid-out line: chars [Start, End) of the text, and its width.</summary>
internal struct LineSpan
{
    public int Start;
    public int End;
    public float Width;
}

/// <summary>Line breaking, measuring and drawing of text with the game's fonts. Nothing here allocates.</summary>
internal static class TextLayout
{
    /// <summary>Lines are this many font sizes apart (the engine's own estimate uses the same figure).</summary>
    public const float LineSpacing = 1.2f;

    // PERF: unit offsets for outlines, computed once.
    private static readonly Vector2[] Ring8 = UnitRing(8);
    private static readonly Vector2[] Ring12 = UnitRing(12);
    private static readonly Vector2[] Ring16 = UnitRing(16);

    private static readonly List<LineSpan> Scratch = new(16);

    /// <summary>Cuts outlines out of the fonts' distance fields; null (before the window is up) draws them as rings of copies.</summary>
    public static OutlineShader? OutlineShader;

    /// <summary>
    /// Breaks <paramref name="s"/> into lines no wider than <paramref name="maxWidth"/> (infinity: only at '\n')
    /// at <paramref name="size"/> units per line; returns the widest line.
    /// </summary>
    public static float Layout(ReadOnlySpan<char> s, GlyphFont metrics, float size, float maxWidth, List<LineSpan> lines)
    {
        lines.Clear();
        if (s.IsEmpty)
            return 0f;
        float widest = 0f;
        int lineStart = 0;
        float width = 0f;
        int breakAt = -1; // index of the last space on this line
        int i = 0;
        while (i < s.Length)
        {
            int cp = Next(s, i, out int len);
            if (cp == '\n')
            {
                widest = Add(lines, lineStart, i, widest, s, metrics, size);
                i += len;
                lineStart = i;
                width = 0f;
                breakAt = -1;
                continue;
            }
            float adv = metrics.Advance(cp, size);
            if (cp == ' ')
            {
                breakAt = i;
            }
            else if (width + adv > maxWidth && i > lineStart)
            {
                if (breakAt > lineStart)
                {
                    // Wrap at the last space: the word moves down with what follows it.
                    widest = Add(lines, lineStart, breakAt, widest, s, metrics, size);
                    lineStart = breakAt + 1;
                    width = Measure(s, lineStart, i, metrics, size);
                }
                else
                {
                    // One word wider than the line: break inside it.
                    widest = Add(lines, lineStart, i, widest, s, metrics, size);
                    lineStart = i;
                    width = 0f;
                }
                breakAt = -1;
            }
            width += adv;
            i += len;
        }
        widest = Add(lines, lineStart, s.Length, widest, s, metrics, size);
        return widest;
    }

    /// <summary>Width and height of a text at a size within a width (what layout groups ask for).</summary>
    public static Vector2 Measure(ReadOnlySpan<char> s, bool bold, float size, float maxWidth)
    {
        var metrics = Fonts.Metrics(bold);
        float w = Layout(s, metrics, size, maxWidth, Scratch);
        return new Vector2(w, Scratch.Count * size * LineSpacing);
    }

    /// <summary>The hook the engine's Text calls for its preferred size.</summary>
    public static Vector2 MeasureText(Text text, float maxWidth) =>
        Measure(text.text, text.fontStyle == FontStyle.Bold, text.fontSize, maxWidth > 0f ? maxWidth : float.PositiveInfinity);

    private static float Add(List<LineSpan> lines, int start, int end, float widest, ReadOnlySpan<char> s, GlyphFont metrics, float size)
    {
        // Trailing spaces do not count towards the width that alignment uses.
        int e = TrimEnd(s, start, Math.Max(start, end));
        float w = Measure(s, start, e, metrics, size);
        lines.Add(new LineSpan { Start = start, End = e, Width = w });
        return MathF.Max(widest, w);
    }

    private static int TrimEnd(ReadOnlySpan<char> s, int start, int end)
    {
        while (end > start && (s[end - 1] == ' ' || s[end - 1] == '\r'))
            end--;
        return end;
    }

    private static float Measure(ReadOnlySpan<char> s, int start, int end, GlyphFont metrics, float size)
    {
        float w = 0f;
        int i = start;
        while (i < end)
        {
            int cp = Next(s, i, out int len);
            w += metrics.Advance(cp, size);
            i += len;
        }
        return w;
    }

    /// <summary>The codepoint at <paramref name="i"/> (surrogate pairs joined) and how many chars it takes.</summary>
    public static int Next(ReadOnlySpan<char> s, int i, out int len)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            len = 2;
            return char.ConvertToUtf32(c, s[i + 1]);
        }
        len = 1;
        return c;
    }

    /// <summary>
    /// Draws laid-out lines in the current transform. (x, y, w, h) is the box (y down) the lines are aligned in;
    /// glyph pictures come from <paramref name="face"/>, positions from <paramref name="metrics"/>.
    /// </summary>
    public static void DrawLines(ReadOnlySpan<char> s, List<LineSpan> lines, GlyphFont face, GlyphFont metrics, float size,
        float x, float y, float w, float h, TextAnchor alignment, RColor color, Vector2 offset, bool outlines = false)
    {
        float lineHeight = size * LineSpacing;
        float blockHeight = lines.Count * lineHeight;
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float top = row == 0 ? y : row == 1 ? y + (h - blockHeight) * 0.5f : y + h - blockHeight;
        // Glyphs sit centred in their line box.
        float glyphTop = (lineHeight - size) * 0.5f;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float penX = column == 0 ? x : column == 1 ? x + (w - line.Width) * 0.5f : x + w - line.Width;
            penX += offset.X;
            float penY = top + li * lineHeight + glyphTop + offset.Y;
            int i = line.Start;
            while (i < line.End)
            {
                int cp = Next(s, i, out int len);
                i += len;
                float adv = metrics.Advance(cp, size);
                if (cp != ' ')
                {
                    var f = face.Resolve(cp, out int glyph);
                    if (outlines)
                        f.DrawOutlineGlyph(glyph, penX, penY, size, color);
                    else
                        f.DrawGlyph(glyph, penX, penY, size, color);
                }
                penX += adv;
            }
        }
    }

    /// <summary>Draws text with an optional drop shadow and outline, outline first so the face sits on top.</summary>
    public static void DrawStyled(ReadOnlySpan<char> s, List<LineSpan> lines, GlyphFont face, GlyphFont metrics, float size,
        float x, float y, float w, float h, TextAnchor alignment, RColor color,
        float outline, RColor outlineColor, Vector2 shadow, RColor shadowColor, float pixelScale)
    {
        if (shadowColor.A > 0 && shadow != Vector2.Zero)
        {
            DrawLines(s, lines, face, metrics, size, x, y, w, h, alignment, shadowColor, shadow);
            if (outline > 0f && outlineColor.A > 0)
                DrawOutline(s, lines, face, metrics, size, x, y, w, h, alignment, shadowColor, outline, pixelScale, shadow);
        }
        if (outline > 0f && outlineColor.A > 0)
            DrawOutline(s, lines, face, metrics, size, x, y, w, h, alignment, outlineColor, outline, pixelScale, Vector2.Zero);
        DrawLines(s, lines, face, metrics, size, x, y, w, h, alignment, color, Vector2.Zero);
    }

    private static void DrawOutline(ReadOnlySpan<char> s, List<LineSpan> lines, GlyphFont face, GlyphFont metrics, float size,
        float x, float y, float w, float h, TextAnchor alignment, RColor color, float width, float pixelScale, Vector2 offset)
    {
        float px = width * pixelScale;
        var ring = px < 1.5f ? Ring8 : px < 4f ? Ring12 : Ring16;
        // One pass from the distance fields when they are there and the outline fits in them.
        var shader = OutlineShader;
        if (shader is not null && shader.Valid && face.OutlineReady)
        {
            float atlasWidth = width * face.Outline!.Size / MathF.Max(size, 1e-6f);
            if (atlasWidth <= face.Outline!.Spread)
            {
                Rlgl.DrawRenderBatchActive();
                shader.Begin();
                shader.Set(atlasWidth, face.Outline.Spread, ring.Length + (px > 5f ? Ring8.Length : 0));
                DrawLines(s, lines, face, metrics, size, x, y, w, h, alignment, color, offset, outlines: true);
                shader.End();
                return;
            }
        }
        for (int k = 0; k < ring.Length; k++)
            DrawLines(s, lines, face, metrics, size, x, y, w, h, alignment, color, offset + ring[k] * width);
        // A wide outline would show gaps between the copies; fill in with a ring halfway out.
        if (px > 5f)
        {
            for (int k = 0; k < Ring8.Length; k++)
                DrawLines(s, lines, face, metrics, size, x, y, w, h, alignment, color, offset + Ring8[k] * (width * 0.5f));
        }
    }

    private static Vector2[] UnitRing(int n)
    {
        var r = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * (2f * MathF.PI / n);
            r[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return r;
    }
}
