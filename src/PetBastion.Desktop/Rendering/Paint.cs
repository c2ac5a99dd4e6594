using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace PetBastion.Desktop.Rendering;

/// <summary>
/// Immediate-mode 2D filling through rlgl's batch, in whatever transform is current. Everything goes
/// out as quads (a triangle is a quad with its last corner repeated, a fan is pairs of triangles),
/// so the batch never switches primitive mode: rlgl drops a draw's texture when the mode changes.
/// </summary>
internal static class Paint
{
    private static uint white;

    /// <summary>Pixels per local unit of the current transform; shapes pick their smoothness from it.</summary>
    public static float PixelScale = 1f;

    public static void Init() => white = Rlgl.GetTextureIdDefault();

    /// <summary>Segments for a full circle of <paramref name="radius"/> local units.</summary>
    public static int CircleSegments(float radius)
    {
        float px = MathF.Abs(radius * PixelScale);
        int n = (int)(px * 0.9f) + 12;
        if (n > 96)
            n = 96;
        return n & ~1;
    }

    public static void BeginSolid()
    {
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(white);
    }

    public static void BeginTextured(uint texture)
    {
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture);
    }

    public static void End() => Rlgl.End();

    public static void Color(RColor c) => Rlgl.Color4ub(c.R, c.G, c.B, c.A);

    public static void V(Vector2 p)
    {
        Rlgl.Vertex2f(p.X, p.Y);
        FrameStats.Vertices2D++;
    }

    public static void V(float x, float y)
    {
        Rlgl.Vertex2f(x, y);
        FrameStats.Vertices2D++;
    }

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        BeginSolid();
        Color(color);
        V(a);
        V(b);
        V(c);
        V(c);
        End();
    }

    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor color)
    {
        BeginSolid();
        Color(color);
        V(a);
        V(b);
        V(c);
        V(d);
        End();
    }

    public static void Rect(float x, float y, float w, float h, RColor color) =>
        Quad(new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y), color);

    /// <summary>A convex (or star-shaped around <paramref name="centre"/>) polygon in one colour.</summary>
    public static void Fan(Vector2 centre, ReadOnlySpan<Vector2> ring, RColor color)
    {
        int n = ring.Length;
        if (n < 2)
            return;
        BeginSolid();
        Color(color);
        for (int i = 0; i < n; i += 2)
        {
            int j = (i + 1) % n;
            // An odd count ends on a lone triangle: repeat its corner rather than overlap the first one.
            int k = i + 2 <= n ? (i + 2) % n : j;
            V(centre);
            V(ring[i]);
            V(ring[j]);
            V(ring[k]);
        }
        End();
    }

    /// <summary>A polygon whose colour runs from <paramref name="top"/> at <paramref name="y0"/> to <paramref name="bottom"/> at <paramref name="y1"/> (local y grows downwards).</summary>
    public static void FanGradient(Vector2 centre, ReadOnlySpan<Vector2> ring, RColor top, RColor bottom, float y0, float y1)
    {
        int n = ring.Length;
        if (n < 2)
            return;
        BeginSolid();
        for (int i = 0; i < n; i += 2)
        {
            int j = (i + 1) % n;
            int k = i + 2 <= n ? (i + 2) % n : j;
            GradientVertex(centre, top, bottom, y0, y1);
            GradientVertex(ring[i], top, bottom, y0, y1);
            GradientVertex(ring[j], top, bottom, y0, y1);
            GradientVertex(ring[k], top, bottom, y0, y1);
        }
        End();
    }

    public static void GradientVertex(Vector2 p, RColor top, RColor bottom, float y0, float y1)
    {
        float t = y1 != y0 ? (p.Y - y0) / (y1 - y0) : 0f;
        Color(Lerp(top, bottom, t));
        V(p);
    }

    /// <summary>A band between two rings with the same number of points (outlines, rims).</summary>
    public static void Band(ReadOnlySpan<Vector2> outer, ReadOnlySpan<Vector2> inner, RColor color)
    {
        int n = Math.Min(outer.Length, inner.Length);
        if (n < 2)
            return;
        BeginSolid();
        Color(color);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            V(outer[i]);
            V(inner[i]);
            V(inner[j]);
            V(outer[j]);
        }
        End();
    }

    public static void Ellipse(float cx, float cy, float rx, float ry, RColor color)
    {
        Span<Vector2> ring = stackalloc Vector2[ShapeOutlines.MaxRing];
        int n = ShapeOutlines.EllipsePoints(ring, cx, cy, rx, ry, CircleSegments(MathF.Max(rx, ry)));
        Fan(new Vector2(cx, cy), ring[..n], color);
    }

    public static void EllipseGradient(float cx, float cy, float rx, float ry, RColor top, RColor bottom)
    {
        Span<Vector2> ring = stackalloc Vector2[ShapeOutlines.MaxRing];
        int n = ShapeOutlines.EllipsePoints(ring, cx, cy, rx, ry, CircleSegments(MathF.Max(rx, ry)));
        FanGradient(new Vector2(cx, cy), ring[..n], top, bottom, cy - ry, cy + ry);
    }

    public static void Ring(float cx, float cy, float r0, float r1, RColor color)
    {
        Span<Vector2> a = stackalloc Vector2[ShapeOutlines.MaxRing];
        Span<Vector2> b = stackalloc Vector2[ShapeOutlines.MaxRing];
        int seg = CircleSegments(r1);
        int n = ShapeOutlines.EllipsePoints(a, cx, cy, r1, r1, seg);
        ShapeOutlines.EllipsePoints(b, cx, cy, r0, r0, seg);
        Band(a[..n], b[..n], color);
    }

    /// <summary>A thick arc from angle <paramref name="a0"/> to <paramref name="a1"/> (radians, 0 = +x, growing towards +y).</summary>
    public static void Arc(float cx, float cy, float radius, float width, float a0, float a1, RColor color)
    {
        int seg = Math.Max(4, (int)(CircleSegments(radius) * MathF.Abs(a1 - a0) / (2f * MathF.PI)) + 2);
        float r0 = radius - width * 0.5f, r1 = radius + width * 0.5f;
        BeginSolid();
        Color(color);
        for (int i = 0; i < seg; i++)
        {
            float t0 = a0 + (a1 - a0) * i / seg;
            float t1 = a0 + (a1 - a0) * (i + 1) / seg;
            var d0 = new Vector2(MathF.Cos(t0), MathF.Sin(t0));
            var d1 = new Vector2(MathF.Cos(t1), MathF.Sin(t1));
            var c = new Vector2(cx, cy);
            V(c + d0 * r1);
            V(c + d0 * r0);
            V(c + d1 * r0);
            V(c + d1 * r1);
        }
        End();
    }

    public static void RoundedRect(float x, float y, float w, float h, float r, RColor color)
    {
        Span<Vector2> ring = stackalloc Vector2[ShapeOutlines.MaxRing];
        int n = ShapeOutlines.RoundedRectPoints(ring, x, y, w, h, r, ShapeOutlines.CornerSegments(r));
        Fan(new Vector2(x + w * 0.5f, y + h * 0.5f), ring[..n], color);
    }

    public static void RoundedRectGradient(float x, float y, float w, float h, float r, RColor top, RColor bottom)
    {
        Span<Vector2> ring = stackalloc Vector2[ShapeOutlines.MaxRing];
        int n = ShapeOutlines.RoundedRectPoints(ring, x, y, w, h, r, ShapeOutlines.CornerSegments(r));
        FanGradient(new Vector2(x + w * 0.5f, y + h * 0.5f), ring[..n], top, bottom, y, y + h);
    }

    /// <summary>A thick line with round ends.</summary>
    public static void Line(Vector2 a, Vector2 b, float width, RColor color)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-6f)
        {
            Ellipse(a.X, a.Y, width * 0.5f, width * 0.5f, color);
            return;
        }
        var n = new Vector2(-d.Y, d.X) / len * (width * 0.5f);
        Quad(a + n, a - n, b - n, b + n, color);
        Ellipse(a.X, a.Y, width * 0.5f, width * 0.5f, color);
        Ellipse(b.X, b.Y, width * 0.5f, width * 0.5f, color);
    }

    public static RColor Lerp(RColor a, RColor b, float t)
    {
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        return new RColor(
            (byte)(a.R + (b.R - a.R) * t + 0.5f),
            (byte)(a.G + (b.G - a.G) * t + 0.5f),
            (byte)(a.B + (b.B - a.B) * t + 0.5f),
            (byte)(a.A + (b.A - a.A) * t + 0.5f));
    }

    /// <summary>A textured quad; corners clockwise from the top-left, with their texture coordinates.</summary>
    public static void TexturedQuad(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, RColor tint)
    {
        BeginTextured(texture);
        Color(tint);
        Rlgl.TexCoord2f(t0.X, t0.Y);
        V(p0);
        Rlgl.TexCoord2f(t1.X, t1.Y);
        V(p1);
        Rlgl.TexCoord2f(t2.X, t2.Y);
        V(p2);
        Rlgl.TexCoord2f(t3.X, t3.Y);
        V(p3);
        End();
    }
}
