namespace PetBastion.Desktop.Rendering;

/// <summary>Outlines of the convex shapes the canvas draws, and the clipping that filled images need.</summary>
internal static class ShapeOutlines
{
    /// <summary>Room for the longest outline we make (four corners of 24 points, or a circle of 96).</summary>
    public const int MaxRing = 256;

    public static int CornerSegments(float radius)
    {
        float px = MathF.Abs(radius * Paint.PixelScale);
        int n = (int)(px * 0.35f) + 3;
        return n > 24 ? 24 : n;
    }

    public static int EllipsePoints(Span<Vector2> dst, float cx, float cy, float rx, float ry, int segments)
    {
        int n = Math.Clamp(segments, 3, Math.Min(dst.Length, MaxRing));
        for (int i = 0; i < n; i++)
        {
            float a = i * (2f * MathF.PI / n);
            dst[i] = new Vector2(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
        }
        return n;
    }

    /// <summary>A rounded rectangle (x, y = top-left, y grows downwards); <paramref name="r"/> is clamped to half the shorter side.</summary>
    public static int RoundedRectPoints(Span<Vector2> dst, float x, float y, float w, float h, float r, int segments)
    {
        float maxR = MathF.Min(MathF.Abs(w), MathF.Abs(h)) * 0.5f;
        if (r > maxR)
            r = maxR;
        if (r <= 0.01f)
        {
            dst[0] = new Vector2(x, y);
            dst[1] = new Vector2(x + w, y);
            dst[2] = new Vector2(x + w, y + h);
            dst[3] = new Vector2(x, y + h);
            return 4;
        }
        int seg = Math.Clamp(segments, 1, MaxRing / 4 - 1);
        int k = 0;
        // Corners in turn: top-right, bottom-right, bottom-left, top-left (clockwise on screen).
        Corner(dst, ref k, x + w - r, y + r, r, -MathF.PI * 0.5f, seg);
        Corner(dst, ref k, x + w - r, y + h - r, r, 0f, seg);
        Corner(dst, ref k, x + r, y + h - r, r, MathF.PI * 0.5f, seg);
        Corner(dst, ref k, x + r, y + r, r, MathF.PI, seg);
        return k;
    }

    private static void Corner(Span<Vector2> dst, ref int k, float cx, float cy, float r, float start, int seg)
    {
        for (int i = 0; i <= seg; i++)
        {
            float a = start + i * (MathF.PI * 0.5f / seg);
            dst[k++] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
    }

    /// <summary>Writes the ring of a rounded rectangle shrunk by <paramref name="inset"/> on each side into <paramref name="dst"/>.</summary>
    public static int RoundedRectInset(Span<Vector2> dst, float x, float y, float w, float h, float r, float inset, int segments)
    {
        float maxR = MathF.Min(MathF.Abs(w), MathF.Abs(h)) * 0.5f;
        if (r > maxR)
            r = maxR;
        inset = MathF.Min(inset, maxR);
        float innerR = MathF.Max(0f, r - inset);
        // Keep the point count of the outer ring so the two can be joined by a band.
        if (r <= 0.01f)
            return RoundedRectPoints(dst, x + inset, y + inset, w - 2f * inset, h - 2f * inset, 0f, segments);
        int seg = Math.Clamp(segments, 1, MaxRing / 4 - 1);
        int k = 0;
        float ix = x + inset, iy = y + inset, iw = w - 2f * inset, ih = h - 2f * inset;
        Corner(dst, ref k, ix + iw - innerR, iy + innerR, innerR, -MathF.PI * 0.5f, seg);
        Corner(dst, ref k, ix + iw - innerR, iy + ih - innerR, innerR, 0f, seg);
        Corner(dst, ref k, ix + innerR, iy + ih - innerR, innerR, MathF.PI * 0.5f, seg);
        Corner(dst, ref k, ix + innerR, iy + innerR, innerR, MathF.PI, seg);
        return k;
    }

    /// <summary>
    /// Keeps the part of a convex polygon on the side of the line where <c>dot(normal, p) ≤ limit</c>
    /// (Sutherland–Hodgman against one plane).
    /// </summary>
    public static int ClipHalfPlane(ReadOnlySpan<Vector2> src, Span<Vector2> dst, Vector2 normal, float limit)
    {
        int n = src.Length;
        int k = 0;
        if (n == 0)
            return 0;
        var prev = src[n - 1];
        float dp = Vector2.Dot(normal, prev) - limit;
        for (int i = 0; i < n; i++)
        {
            var cur = src[i];
            float dc = Vector2.Dot(normal, cur) - limit;
            if (dc <= 0f)
            {
                if (dp > 0f && k < dst.Length)
                    dst[k++] = Vector2.Lerp(prev, cur, dp / (dp - dc));
                if (k < dst.Length)
                    dst[k++] = cur;
            }
            else if (dp <= 0f && k < dst.Length)
            {
                dst[k++] = Vector2.Lerp(prev, cur, dp / (dp - dc));
            }
            prev = cur;
            dp = dc;
        }
        return k;
    }

    /// <summary>Unit direction of a clock angle: 0 points up (−y on screen), growing clockwise.</summary>
    public static Vector2 ClockDirection(float angle) => new(MathF.Sin(angle), -MathF.Cos(angle));

    /// <summary>Clock angle of a direction, in [0, 2π).</summary>
    public static float ClockAngle(Vector2 d)
    {
        float a = MathF.Atan2(d.X, -d.Y);
        return a < 0f ? a + 2f * MathF.PI : a;
    }

    /// <summary>
    /// The triangles of a radial fill: the part of a convex polygon (star-shaped around <paramref name="centre"/>)
    /// within <paramref name="sweep"/> radians of <paramref name="start"/>, clockwise or not. Each triangle is
    /// (centre, a, b) goes to <paramref name="pairs"/> as consecutive pairs.
    /// </summary>
    public static int RadialTriangles(ReadOnlySpan<Vector2> ring, Vector2 centre, float start, float sweep, bool clockwise, Span<Vector2> pairs)
    {
        const float Tau = 2f * MathF.PI;
        int n = ring.Length;
        int k = 0;
        if (n < 3 || sweep <= 0f)
            return 0;
        if (sweep > Tau)
            sweep = Tau;
        for (int i = 0; i < n; i++)
        {
            var p = ring[i];
            var q = ring[(i + 1) % n];
            float ap = Relative(ClockAngle(p - centre), start, clockwise);
            float aq = Relative(ClockAngle(q - centre), start, clockwise);
            float delta = aq - ap;
            if (delta > MathF.PI)
                delta -= Tau;
            else if (delta < -MathF.PI)
                delta += Tau;
            float lo = MathF.Min(ap, ap + delta);
            float hi = MathF.Max(ap, ap + delta);
            // The edge's angular span may run past 2π or below 0: test the fill range shifted both ways too.
            for (int shift = -1; shift <= 1; shift++)
            {
                float f0 = shift * Tau, f1 = shift * Tau + sweep;
                float u = MathF.Max(lo, f0), v = MathF.Min(hi, f1);
                if (v - u <= 1e-6f || k + 2 > pairs.Length)
                    continue;
                pairs[k++] = PointOnEdge(centre, p, q, Absolute(u, start, clockwise));
                pairs[k++] = PointOnEdge(centre, p, q, Absolute(v, start, clockwise));
            }
        }
        return k;
    }

    private static float Relative(float angle, float start, bool clockwise)
    {
        const float Tau = 2f * MathF.PI;
        float a = clockwise ? angle - start : start - angle;
        a %= Tau;
        return a < 0f ? a + Tau : a;
    }

    private static float Absolute(float relative, float start, bool clockwise) => clockwise ? start + relative : start - relative;

    // Where the ray from the centre at a clock angle crosses the edge p–q.
    private static Vector2 PointOnEdge(Vector2 c, Vector2 p, Vector2 q, float angle)
    {
        var d = ClockDirection(angle);
        var e = q - p;
        float den = Cross(d, e);
        if (MathF.Abs(den) < 1e-9f)
            return p;
        float t = Cross(p - c, d) / den;
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        return p + e * t;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
