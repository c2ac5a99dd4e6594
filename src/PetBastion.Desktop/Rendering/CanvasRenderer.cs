using Raylib_cs;
using Color = PetBastion.Engine.Color;
using EImage = PetBastion.Engine.Image;
using Transform = PetBastion.Engine.Transform;

namespace PetBastion.Desktop.Rendering;

/// <summary>
/// Draws every canvas over the scene: each hierarchy depth-first in sibling order, inactive branches
/// skipped, canvas groups fading their subtree and 2D masks clipping theirs. Each element is drawn in
/// its own space through its RectTransform's matrix, so rotation and scale (pressed buttons, popping
/// panels) come out as they are.
/// </summary>
internal sealed class CanvasRenderer
{
    private readonly SpriteTextures textures;
    private readonly Dictionary<Text, TextState> texts = new();
    private readonly List<Text> stale = new();
    private readonly Vector3[] corners = new Vector3[4];
    // PERF: one list for an element's graphics; it is done with before the walk goes down to the children.
    private readonly List<Graphic> graphics = new(4);
    private float pixelsPerUnit;
    private float targetHeight;
    private int frame;

    public CanvasRenderer(SpriteTextures textures) => this.textures = textures;

    /// <summary>Draws all canvases into the current target, <paramref name="supersample"/> target pixels per screen pixel.</summary>
    public void Draw(int targetWidth, int targetHeight, float supersample)
    {
        this.targetHeight = targetHeight;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var all = Canvas.All;
        for (int i = 0; i < all.Count; i++)
        {
            var canvas = all[i];
            // A canvas inside another one is drawn with its parent's hierarchy, in place.
            if (!canvas.isActiveAndEnabled || canvas.transform.parent is not null)
                continue;
            pixelsPerUnit = canvas.scaleFactor * supersample;
            var clip = new ClipRect(0f, 0f, targetWidth, targetHeight);
            Visit(canvas.transform, 1f, clip, hasMask: false);
        }
        Rlgl.DrawRenderBatchActive();
        Offscreen.ClearScissor();
        if (++frame % 600 == 0)
            ForgetDestroyedTexts();
    }

    private void Visit(Transform t, float alpha, ClipRect clip, bool hasMask)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy)
            return;
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.isActiveAndEnabled)
            alpha *= Gfx.Clamp01(group.alpha);
        if (alpha <= 0.002f)
            return;
        if (t is RectTransform rt)
        {
            var mask = go.GetComponent<RectMask2D>();
            if (mask is not null && mask.isActiveAndEnabled)
            {
                clip = clip.Intersect(ScreenBounds(rt));
                hasMask = true;
                if (clip.IsEmpty)
                    return;
            }
            go.GetComponents(graphics);
            for (int i = 0; i < graphics.Count; i++)
            {
                if (graphics[i].isActiveAndEnabled)
                    DrawGraphic(graphics[i], rt, alpha, clip, hasMask);
            }
            graphics.Clear();
        }
        for (int i = 0; i < t.childCount; i++)
            Visit(t.GetChild(i), alpha, clip, hasMask);
    }

    private void DrawGraphic(Graphic graphic, RectTransform rt, float alpha, ClipRect clip, bool hasMask)
    {
        if (alpha * graphic.color.a <= 0.002f)
            return;
        bool isText = graphic is Text;
        var r = rt.rect;
        if (r.width == 0f || r.height == 0f)
            return;
        // Off-screen or masked away; text may overflow its rectangle, so it is always drawn.
        if (!isText && !clip.Intersects(ScreenBounds(rt)))
            return;

        // Pictures that have to be made first are made now, before this element's transform is pushed.
        if (graphic is EImage pre && pre.sprite is { } ps && NeedsTexture(pre) && !textures.IsReady(ps))
            textures.Get(ps);

        if (hasMask)
            Offscreen.SetScissor((int)MathF.Floor(clip.X0), (int)MathF.Floor(clip.Y0), (int)MathF.Ceiling(clip.X1 - clip.X0), (int)MathF.Ceiling(clip.Y1 - clip.Y0));
        else
            Offscreen.ClearScissor();

        var m = ElementToTarget(rt.localToWorldMatrix, r, pixelsPerUnit, targetHeight);
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        float scale = MathF.Sqrt(MathF.Abs(det));
        if (scale < 1e-5f || !float.IsFinite(scale))
            return;
        Paint.PixelScale = scale;
        Push(m);
        if (graphic is EImage image)
            DrawImage(image, r.width, r.height, alpha);
        else if (graphic is Text text)
            DrawText(text, r.width, r.height, alpha, scale);
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// The matrix from an element's local box (0..w, 0..h, y down) through its rect and canvas space to
    /// target pixels (y down), as a flat 2D map: z passes through untouched and does not move x or y.
    /// </summary>
    /// <remarks>
    /// rlgl gives every 2D vertex a z of its own (a depth that starts at −1, the far plane of the target's
    /// orthographic projection, and creeps towards 0 as shapes are ended, reset at each flush). The element's
    /// own z scale must not reach it: a panel popping past scale 1 would push its vertices behind the far plane
    /// and the whole panel would be clipped away; a turn about x or y would do the same, or slide x and y by the depth.
    /// </remarks>
    internal static Matrix4x4 ElementToTarget(in Matrix4x4 localToWorld, Rect r, float pixelsPerUnit, float targetHeight)
    {
        var box = new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, r.xMin, r.yMax, 0, 1);
        var toPixels = new Matrix4x4(pixelsPerUnit, 0, 0, 0, 0, -pixelsPerUnit, 0, 0, 0, 0, 1, 0, 0, targetHeight, 0, 1);
        var m = box * localToWorld * toPixels;
        // Row-vector layout: column 3 makes the output z, row 3 is what the input z adds; column 4 stays affine.
        m.M13 = 0f;
        m.M23 = 0f;
        m.M43 = 0f;
        m.M31 = 0f;
        m.M32 = 0f;
        m.M33 = 1f;
        m.M34 = 0f;
        m.M14 = 0f;
        m.M24 = 0f;
        m.M44 = 1f;
        return m;
    }

    private static unsafe void Push(Matrix4x4 m)
    {
        Rlgl.PushMatrix();
        // rlgl reads 16 floats column by column: exactly the memory of a row-vector matrix.
        Rlgl.MultMatrixf((float*)&m);
    }

    private static bool NeedsTexture(EImage image)
    {
        var s = image.sprite!;
        if (s.kind is SpriteKind.Icon or SpriteKind.Texture)
            return true;
        return s.kind == SpriteKind.Art && image.type == ImageType.Filled && image.fillAmount < 0.9999f;
    }

    /// <summary>Draws an image in its local box; <paramref name="alpha"/> is the fade of its canvas groups.</summary>
    private void DrawImage(EImage image, float w, float h, float alpha)
    {
        var sprite = image.sprite;
        var fill = image.type == ImageType.Filled
            ? new FillSpec(image.fillMethod, image.fillOrigin, image.fillAmount, image.fillClockwise)
            : default;
        if (fill.IsEmpty)
            return;
        float x = 0f, y = 0f;
        if (image.preserveAspect && sprite is not null)
            Fit(textures.AspectOf(sprite), ref x, ref y, ref w, ref h);
        var color = image.color;
        if (sprite is null || sprite.kind == SpriteKind.Shape)
        {
            ShapeFill.Draw(sprite, x, y, w, h, color, alpha, fill);
            return;
        }
        if (sprite.kind == SpriteKind.Art && fill.IsFull)
        {
            ArtPainter.Draw(sprite.art, x, y, w, h, new Color(color.r, color.g, color.b, color.a * alpha));
            return;
        }
        var tex = textures.Get(sprite);
        ShapeFill.Textured(tex, x, y, w, h, Gfx.ToRaylib(color, alpha), fill);
    }

    private static void Fit(float aspect, ref float x, ref float y, ref float w, ref float h)
    {
        if (aspect <= 0f || !float.IsFinite(aspect))
            return;
        float boxAspect = w / h;
        if (boxAspect > aspect)
        {
            float nw = h * aspect;
            x += (w - nw) * 0.5f;
            w = nw;
        }
        else
        {
            float nh = w / aspect;
            y += (h - nh) * 0.5f;
            h = nh;
        }
    }

    private void DrawText(Text text, float w, float h, float alpha, float pixelScale)
    {
        string s = text.text ?? "";
        if (s.Length == 0)
            return;
        var st = StateOf(text, s, w, h);
        if (st.Lines.Count == 0)
            return;
        bool bold = text.fontStyle == FontStyle.Bold;
        var face = Fonts.Get(bold, st.Size * pixelScale);
        var metrics = Fonts.Metrics(bold);
        var c = text.color;
        var color = Gfx.ToRaylib(c, alpha);
        var outline = Gfx.ToRaylib(text.outlineColor, alpha * c.a);
        var shadow = Gfx.ToRaylib(text.shadowColor, alpha * c.a);
        // Outline and shadow widths are in canvas units; they shrink with a best-fitted size.
        float k = text.fontSize > 0 ? st.Size / text.fontSize : 1f;
        TextLayout.DrawStyled(s, st.Lines, face, metrics, st.Size, 0f, 0f, w, h, text.alignment, color,
            text.outlineWidth * k, outline, new Vector2(text.shadowOffset.X, -text.shadowOffset.Y) * k, shadow, pixelScale);
    }

    private TextState StateOf(Text text, string s, float w, float h)
    {
        if (!texts.TryGetValue(text, out var st))
        {
            st = new TextState();
            texts[text] = st;
        }
        bool bold = text.fontStyle == FontStyle.Bold;
        if (st.Matches(s, text.fontSize, bold, text.wrap, text.bestFit, text.minFontSize, w, h))
            return st;
        st.Remember(s, text.fontSize, bold, text.wrap, text.bestFit, text.minFontSize, w, h);
        var metrics = Fonts.Metrics(bold);
        float maxWidth = text.wrap ? w : float.PositiveInfinity;
        int size = Math.Max(1, text.fontSize);
        if (text.bestFit && Fits(s, metrics, size, maxWidth, w, h, st.Lines) == false)
        {
            // The largest size from the minimum up to the set size that fits the rectangle.
            int lo = Math.Clamp(text.minFontSize, 1, size), hi = size;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (Fits(s, metrics, mid, maxWidth, w, h, st.Lines))
                    lo = mid;
                else
                    hi = mid - 1;
            }
            size = lo;
        }
        st.Size = size;
        TextLayout.Layout(s, metrics, size, maxWidth, st.Lines);
        return st;
    }

    private static bool Fits(string s, GlyphFont metrics, int size, float maxWidth, float w, float h, List<LineSpan> lines)
    {
        float widest = TextLayout.Layout(s, metrics, size, maxWidth, lines);
        return widest <= w + 0.5f && lines.Count * size * TextLayout.LineSpacing <= h + 0.5f;
    }

    private void ForgetDestroyedTexts()
    {
        stale.Clear();
        foreach (var pair in texts)
        {
            if (!pair.Key.IsAlive)
                stale.Add(pair.Key);
        }
        for (int i = 0; i < stale.Count; i++)
            texts.Remove(stale[i]);
        stale.Clear();
    }

    /// <summary>An element's axis-aligned bounds in target pixels (y down).</summary>
    private ClipRect ScreenBounds(RectTransform rt)
    {
        rt.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            float px = corners[i].X * pixelsPerUnit;
            float py = targetHeight - corners[i].Y * pixelsPerUnit;
            x0 = MathF.Min(x0, px);
            x1 = MathF.Max(x1, px);
            y0 = MathF.Min(y0, py);
            y1 = MathF.Max(y1, py);
        }
        return new ClipRect(x0, y0, x1, y1);
    }

    private readonly struct ClipRect
    {
        public ClipRect(float x0, float y0, float x1, float y1)
        {
            X0 = x0;
            Y0 = y0;
            X1 = x1;
            Y1 = y1;
        }

        public float X0 { get; }
        public float Y0 { get; }
        public float X1 { get; }
        public float Y1 { get; }
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

        public ClipRect Intersect(ClipRect o) =>
            new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));

        public bool Intersects(ClipRect o) => o.X1 > X0 && o.X0 < X1 && o.Y1 > Y0 && o.Y0 < Y1;
    }

    /// <summary>A text's last layout, kept until its text, size or rectangle changes.</summary>
    private sealed class TextState
    {
        private string? text;
        private int fontSize, minSize;
        private bool bold, wrap, bestFit;
        private float w, h;

        public readonly List<LineSpan> Lines = new(4);
        public int Size;

        public bool Matches(string s, int size, bool b, bool wr, bool fit, int min, float width, float height) =>
            size == fontSize && b == bold && wr == wrap && fit == bestFit && min == minSize &&
            width == w && height == h && string.Equals(s, text, StringComparison.Ordinal);

        public void Remember(string s, int size, bool b, bool wr, bool fit, int min, float width, float height)
        {
            text = s;
            fontSize = size;
            bold = b;
            wrap = wr;
            bestFit = fit;
            minSize = min;
            w = width;
            h = height;
        }
    }
}
