/*
 * Turns canvas images into triangles: a FillSpec says which part of the box shows, and ShapeFill
 * builds the outline, cuts it and sends it to Paint. Every route follows the same choice: a full
 * fill is a fan around the box's centre, a radial fill is a set of wedges, and a horizontal or
 * vertical fill is clipped by one half-plane and fanned around the centroid of what remains.
 * Points pass through shared static buffers, so shapes must be drawn one at a time, on one thread.
 */
using Color = PetBastion.Engine.Color;
using RColor = Raylib_cs.Color;

namespace PetBastion.Desktop.Rendering;

/// <summary>How much of a filled image shows. <see cref="Active"/> false shows all of it.</summary>
internal readonly struct FillSpec
{
    /// <summary>
    /// Only this constructor sets Active, so a default FillSpec shows the whole image although its
    /// Amount is 0.
    /// </summary>
    public FillSpec(FillMethod method, int origin, float amount, bool clockwise)
    {
        Active = true;
        Method = method;
        Origin = origin;
        Amount = amount;
        Clockwise = clockwise;
    }

    public bool Active { get; }
    public FillMethod Method { get; }
    public int Origin { get; }
    public float Amount { get; }
    public bool Clockwise { get; }

    /// <summary>
    /// Amount is not clamped: anything at or below 0.0001 draws nothing and anything from 0.9999 up
    /// takes the uncut route. The cutting code therefore only meets amounts strictly between the
    /// two.
    /// </summary>
    public bool IsEmpty => Active && Amount <= 0.0001f;
    public bool IsFull => !Active || Amount >= 0.9999f;

    /// <summary>The keep-side of a horizontal or vertical fill in the box (x, y, w, h; y down): dot(normal, p) ≤ limit.</summary>
    public void HalfPlane(float x, float y, float w, float h, out Vector2 normal, out float limit)
    {
        float f = Amount;
        if (Method == FillMethod.Vertical)
        {
            if (Origin == 1)
            {
                normal = new Vector2(0f, 1f);
                limit = y + f * h;
            }
            else
            {
                normal = new Vector2(0f, -1f);
                limit = -(y + (1f - f) * h);
            }
        }
        else if (Origin == 1)
        {
            normal = new Vector2(-1f, 0f);
            limit = -(x + (1f - f) * w);
        }
        else
        {
            normal = new Vector2(1f, 0f);
            limit = x + f * w;
        }
    }

    /// <summary>Clock angle a radial fill starts from: 0 top, then right, bottom, left.</summary>
    public float StartAngle => (((Origin % 4) + 4) % 4) * (MathF.PI * 0.5f);
}

/// <summary>Fills the canvas's shapes (rectangles, rounded panels, circles, pills) with gradients, outlines and partial fills.</summary>
internal static class ShapeFill
{
    // PERF: scratch rings shared by every shape drawn.
    private static readonly Vector2[] Outer = new Vector2[ShapeOutlines.MaxRing];
    private static readonly Vector2[] Inner = new Vector2[ShapeOutlines.MaxRing];
    /// <summary>
    /// Cutting a convex ring with one line adds at most one point, which the spare room covers.
    /// </summary>
    private static readonly Vector2[] Clipped = new Vector2[ShapeOutlines.MaxRing + 8];
    /// <summary>
    /// Wedge edges for radial fills, stored two by two; each pair forms a triangle with the centre.
    /// </summary>
    private static readonly Vector2[] Pairs = new Vector2[ShapeOutlines.MaxRing * 4];
    private static readonly Vector2[] Quad4 = new Vector2[4];
    private static readonly Vector2[] Quad8 = new Vector2[8];

    /// <summary>
    /// Draws a shape sprite (null: a plain rectangle) into the box (x, y top-left, y down), in
    /// <paramref name="color"/> with the sprite's gradient and outline, all faded by <paramref name="alpha"/>.
    /// </summary>
    public static void Draw(Sprite? sprite, float x, float y, float w, float h, Color color, float alpha, FillSpec fill)
    {
        if (fill.IsEmpty || w == 0f || h == 0f)
            return;
        int n = Ring(sprite, x, y, w, h, Outer);
        var top = Gfx.ToRaylib(color, alpha);
        var bottom = top;
        // The sprite's gradient multiplies the tint at the bottom only; the top keeps the plain
        // tint.
        if (sprite is not null)
            bottom = Gfx.ToRaylib(color * sprite.gradientBottom, alpha);
        var centre = new Vector2(x + w * 0.5f, y + h * 0.5f);
        FillRing(Outer.AsSpan(0, n), centre, top, bottom, y, y + h, fill, x, w, h);

        if (sprite is null || sprite.outlineWidth <= 0f || sprite.outlineColor.a <= 0f)
            return;
        // The outline's own colour, faded with the image (its tint does not recolour it).
        var line = Gfx.ToRaylib(sprite.outlineColor, alpha * color.a);
        int m = InnerRing(sprite, x, y, w, h, sprite.outlineWidth, Inner);
        // The outline joins point i of one ring to point i of the other, so it can only be drawn
        // when both have the same number of points.
        if (m != n)
            return;
        if (fill.IsFull)
        {
            Paint.Band(Outer.AsSpan(0, n), Inner.AsSpan(0, n), line);
            return;
        }
        // A partial radial fill is drawn without its outline; the cut below works with a single
        // half-plane.
        if (fill.Method == FillMethod.Radial360)
            return;
        // The band between the rings is not convex, so it is cut piece by piece: each step clips
        // the four-cornered piece between neighbouring points and fans what is left. Pieces wholly
        // outside leave fewer than three points and are skipped.
        fill.HalfPlane(x, y, w, h, out var normal, out float limit);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Quad4[0] = Outer[i];
            Quad4[1] = Inner[i];
            Quad4[2] = Inner[j];
            Quad4[3] = Outer[j];
            int k = ShapeOutlines.ClipHalfPlane(Quad4, Quad8, normal, limit);
            if (k >= 3)
                Paint.Fan(Centroid(Quad8.AsSpan(0, k)), Quad8.AsSpan(0, k), line);
        }
    }

    /// <summary>The outline of a shape sprite in a box.</summary>
    public static int Ring(Sprite? sprite, float x, float y, float w, float h, Span<Vector2> dst)
    {
        var shape = sprite?.shape ?? SpriteShape.Rectangle;
        switch (shape)
        {
            case SpriteShape.Circle:
                return ShapeOutlines.EllipsePoints(dst, x + w * 0.5f, y + h * 0.5f, w * 0.5f, h * 0.5f,
                    Paint.CircleSegments(MathF.Max(MathF.Abs(w), MathF.Abs(h)) * 0.5f));
            case SpriteShape.Pill:
            {
                // Half the shorter side makes the ends full half circles: a 200 by 40 pill gets a
                // radius of 20. Sizes are taken as absolute values since a box may have a negative
                // width or height.
                float r = MathF.Min(MathF.Abs(w), MathF.Abs(h)) * 0.5f;
                return ShapeOutlines.RoundedRectPoints(dst, x, y, w, h, r, ShapeOutlines.CornerSegments(r));
            }
            case SpriteShape.RoundedRect:
            {
                // The sprite cannot be null here, because null was mapped to Rectangle above.
                float r = sprite!.cornerRadius;
                return ShapeOutlines.RoundedRectPoints(dst, x, y, w, h, r, ShapeOutlines.CornerSegments(r));
            }
            default:
                return ShapeOutlines.RoundedRectPoints(dst, x, y, w, h, 0f, 1);
        }
    }

    /// <summary>
    /// The same shape as Ring, moved inwards by inset. Segment counts come from the outer size, not
    /// the inset one, so that the points of both rings pair up.
    /// </summary>
    private static int InnerRing(Sprite sprite, float x, float y, float w, float h, float inset, Span<Vector2> dst)
    {
        switch (sprite.shape)
        {
            case SpriteShape.Circle:
            {
                // An outline thicker than the shape shrinks the inner ring to a point instead of
                // turning it inside out.
                float rx = MathF.Max(0f, w * 0.5f - inset), ry = MathF.Max(0f, h * 0.5f - inset);
                return ShapeOutlines.EllipsePoints(dst, x + w * 0.5f, y + h * 0.5f, rx, ry,
                    Paint.CircleSegments(MathF.Max(MathF.Abs(w), MathF.Abs(h)) * 0.5f));
            }
            case SpriteShape.Pill:
            {
                float r = MathF.Min(MathF.Abs(w), MathF.Abs(h)) * 0.5f;
                return ShapeOutlines.RoundedRectInset(dst, x, y, w, h, r, inset, ShapeOutlines.CornerSegments(r));
            }
            case SpriteShape.RoundedRect:
                return ShapeOutlines.RoundedRectInset(dst, x, y, w, h, sprite.cornerRadius, inset, ShapeOutlines.CornerSegments(sprite.cornerRadius));
            default:
                return ShapeOutlines.RoundedRectInset(dst, x, y, w, h, 0f, inset, 1);
        }
    }

    /// <summary>A convex ring filled with a vertical gradient, cut by a partial fill.</summary>
    public static void FillRing(ReadOnlySpan<Vector2> ring, Vector2 centre, RColor top, RColor bottom, float y0, float y1,
        FillSpec fill, float x, float w, float h)
    {
        if (fill.IsFull)
        {
            Paint.FanGradient(centre, ring, top, bottom, y0, y1);
            return;
        }
        if (fill.Method == FillMethod.Radial360)
        {
            // The amount becomes a sweep: origin 1 with 0.25, clockwise, starts at the right and
            // covers a quarter turn to the bottom.
            int k = ShapeOutlines.RadialTriangles(ring, centre, fill.StartAngle, fill.Amount * 2f * MathF.PI, fill.Clockwise, Pairs);
            Paint.BeginSolid();
            for (int i = 0; i + 1 < k; i += 2)
            {
                Paint.GradientVertex(centre, top, bottom, y0, y1);
                Paint.GradientVertex(Pairs[i], top, bottom, y0, y1);
                Paint.GradientVertex(Pairs[i + 1], top, bottom, y0, y1);
                // The last point is sent twice, so each triangle goes out as a quad with two
                // corners in one place.
                Paint.GradientVertex(Pairs[i + 1], top, bottom, y0, y1);
            }
            Paint.End();
            return;
        }
        fill.HalfPlane(x, y0, w, h, out var normal, out float limit);
        int m = ShapeOutlines.ClipHalfPlane(ring, Clipped, normal, limit);
        if (m < 3)
            return;
        // The box's centre may lie in the part that was cut away, so the fan starts from the
        // centroid of the kept points.
        Paint.FanGradient(Centroid(Clipped.AsSpan(0, m)), Clipped.AsSpan(0, m), top, bottom, y0, y1);
    }

    /// <summary>
    /// A texture over the box (x, y, w, h), tinted, cut by a partial fill. (u, v) of the box's corners come
    /// from the picture's own mapping.
    /// </summary>
    public static void Textured(in SpriteTexture tex, float x, float y, float w, float h, RColor tint, FillSpec fill)
    {
        if (!tex.IsValid || fill.IsEmpty)
            return;
        Outer[0] = new Vector2(x, y);
        Outer[1] = new Vector2(x + w, y);
        Outer[2] = new Vector2(x + w, y + h);
        Outer[3] = new Vector2(x, y + h);
        var centre = new Vector2(x + w * 0.5f, y + h * 0.5f);
        uint id = tex.Texture.Id;
        if (fill.IsFull)
        {
            TexturedFan(tex, centre, Outer.AsSpan(0, 4), x, y, w, h, tint, id);
            return;
        }
        if (fill.Method == FillMethod.Radial360)
        {
            int k = ShapeOutlines.RadialTriangles(Outer.AsSpan(0, 4), centre, fill.StartAngle, fill.Amount * 2f * MathF.PI, fill.Clockwise, Pairs);
            Paint.BeginTextured(id);
            Paint.Color(tint);
            for (int i = 0; i + 1 < k; i += 2)
            {
                TexVertex(tex, centre, x, y, w, h);
                TexVertex(tex, Pairs[i], x, y, w, h);
                TexVertex(tex, Pairs[i + 1], x, y, w, h);
                TexVertex(tex, Pairs[i + 1], x, y, w, h);
            }
            Paint.End();
            return;
        }
        fill.HalfPlane(x, y, w, h, out var normal, out float limit);
        int m = ShapeOutlines.ClipHalfPlane(Outer.AsSpan(0, 4), Clipped, normal, limit);
        if (m < 3)
            return;
        TexturedFan(tex, Centroid(Clipped.AsSpan(0, m)), Clipped.AsSpan(0, m), x, y, w, h, tint, id);
    }

    /// <summary>
    /// The average of a convex polygon's corners lies inside it, so a fan from there covers it
    /// without overlap. No points gives zero rather than a division by zero.
    /// </summary>
    private static Vector2 Centroid(ReadOnlySpan<Vector2> pts)
    {
        var c = Vector2.Zero;
        for (int i = 0; i < pts.Length; i++)
            c += pts[i];
        return pts.Length > 0 ? c / pts.Length : c;
    }

    /// <summary>
    /// Each quad covers two neighbouring triangles of the fan, so the loop moves two points at a
    /// time.
    /// </summary>
    private static void TexturedFan(in SpriteTexture tex, Vector2 centre, ReadOnlySpan<Vector2> ring, float x, float y, float w, float h, RColor tint, uint id)
    {
        int n = ring.Length;
        Paint.BeginTextured(id);
        Paint.Color(tint);
        for (int i = 0; i < n; i += 2)
        {
            int j = (i + 1) % n;
            // With an odd count the last quad has one triangle left to draw. For five points, i =
            // 4 gives j = 0 and k = 0, which closes the ring with a doubled corner.
            int k = i + 2 <= n ? (i + 2) % n : j;
            TexVertex(tex, centre, x, y, w, h);
            TexVertex(tex, ring[i], x, y, w, h);
            TexVertex(tex, ring[j], x, y, w, h);
            TexVertex(tex, ring[k], x, y, w, h);
        }
        Paint.End();
    }

    private static void TexVertex(in SpriteTexture tex, Vector2 p, float x, float y, float w, float h)
    {
        // The point's place in the box becomes a fraction for the picture's mapping: with x = 10
        // and w = 200, p.X = 60 gives 0.25. Cut points thus keep their spot in the picture, so a
        // partial fill reveals it without squeezing it.
        var uv = tex.Uv(w != 0f ? (p.X - x) / w : 0f, h != 0f ? (p.Y - y) / h : 0f);
        Raylib_cs.Rlgl.TexCoord2f(uv.X, uv.Y);
        Paint.V(p);
    }
}
