using System;
using System.Numerics;
using PetBastion.Desktop.Rendering;
using Xunit;

namespace PetBastion.Desktop.Tests;

/// <summary>The geometry behind partly filled images: what is cut away must match the fill amount and direction.</summary>
public sealed class FillGeometryTests
{
    // A 100 × 100 square, y down, centred on (50, 50).
    private static readonly Vector2[] Square =
    {
        new(0, 0), new(100, 0), new(100, 100), new(0, 100),
    };

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void RadialFillCoversItsShareOfTheSquare(float amount)
    {
        // Every 45° sweeps an eighth of a square from its centre, so at those steps the share is exact.
        var pairs = new Vector2[64];
        int n = ShapeOutlines.RadialTriangles(Square, new Vector2(50, 50), 0f, amount * 2f * MathF.PI, true, pairs);
        Assert.Equal(amount * 10000f, FanArea(new Vector2(50, 50), pairs, n), 1);
    }

    [Theory]
    [InlineData(true, 1f)]   // clockwise from the top: the top-right quarter
    [InlineData(false, -1f)] // counter-clockwise: the top-left quarter
    public void RadialFillStartsAtTheTopAndTurnsTheRightWay(bool clockwise, float side)
    {
        var pairs = new Vector2[64];
        var c = new Vector2(50, 50);
        int n = ShapeOutlines.RadialTriangles(Square, c, 0f, 0.25f * 2f * MathF.PI, clockwise, pairs);
        var centroid = Vector2.Zero;
        for (int i = 0; i < n; i++)
            centroid += pairs[i];
        centroid /= n;
        Assert.True(centroid.Y < 50f, "the quarter must be above the centre");
        Assert.True((centroid.X - 50f) * side > 0f, "the quarter is on the wrong side");
    }

    [Fact]
    public void RadialFillFromTheRightStartsAtThreeOClock()
    {
        var pairs = new Vector2[64];
        var c = new Vector2(50, 50);
        int n = ShapeOutlines.RadialTriangles(Square, c, MathF.PI * 0.5f, 0.25f * 2f * MathF.PI, true, pairs);
        var centroid = Vector2.Zero;
        for (int i = 0; i < n; i++)
            centroid += pairs[i];
        centroid /= n;
        // From three o'clock a quarter turn clockwise is the bottom-right quarter.
        Assert.True(centroid.X > 50f && centroid.Y > 50f);
    }

    [Theory]
    [InlineData(30f)]  // keep x ≤ 30: a horizontal fill of 0.3 from the left
    [InlineData(100f)] // all of it
    [InlineData(0f)]   // nothing
    public void HalfPlaneClipKeepsTheNearSide(float limit)
    {
        var dst = new Vector2[16];
        int n = ShapeOutlines.ClipHalfPlane(Square, dst, new Vector2(1, 0), limit);
        Assert.Equal(limit * 100f, n >= 3 ? PolygonArea(dst, n) : 0f, 1);
        for (int i = 0; i < n; i++)
            Assert.True(dst[i].X <= limit + 1e-3f);
    }

    [Fact]
    public void RoundedRectangleInsetKeepsThePointCountForTheOutlineBand()
    {
        var outer = new Vector2[ShapeOutlines.MaxRing];
        var inner = new Vector2[ShapeOutlines.MaxRing];
        int a = ShapeOutlines.RoundedRectPoints(outer, 0, 0, 200, 80, 30, 6);
        int b = ShapeOutlines.RoundedRectInset(inner, 0, 0, 200, 80, 30, 8, 6);
        Assert.Equal(a, b);
        // An inset ring lies inside the outer one by the inset on the straight sides.
        Assert.Equal(8f, MinX(inner, b) - MinX(outer, a), 2);
    }

    private static float MinX(Vector2[] pts, int n)
    {
        float m = float.MaxValue;
        for (int i = 0; i < n; i++)
            m = MathF.Min(m, pts[i].X);
        return m;
    }

    private static float FanArea(Vector2 c, Vector2[] pairs, int n)
    {
        float area = 0f;
        for (int i = 0; i + 1 < n; i += 2)
            area += MathF.Abs(Cross(pairs[i] - c, pairs[i + 1] - c)) * 0.5f;
        return area;
    }

    private static float PolygonArea(Vector2[] pts, int n)
    {
        float a = 0f;
        for (int i = 0; i < n; i++)
            a += Cross(pts[i], pts[(i + 1) % n]);
        return MathF.Abs(a) * 0.5f;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
