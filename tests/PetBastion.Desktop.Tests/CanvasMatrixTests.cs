using System.Numerics;
using PetBastion.Desktop.Rendering;
using PetBastion.Engine;
using Xunit;

namespace PetBastion.Desktop.Tests;

/// <summary>
/// The matrix a canvas element is drawn through. rlgl stamps every 2D vertex with its own depth, from −1
/// (the far plane of the target's orthographic projection) creeping towards 0; an element's scale or turn
/// must leave that depth alone, or a popup scaled past 1 lands behind the far plane and is clipped away.
/// </summary>
public sealed class CanvasMatrixTests
{
    private const float TargetHeight = 1920f;
    private const float PixelsPerUnit = 1f;

    // A 900 × 940 panel centred on its pivot, the size of the tutorial popup.
    private static readonly Rect Panel = new(-450f, -470f, 900f, 940f);

    // rlgl's depth right after a flush, part-way into a batch, and after a full batch of shapes.
    private static readonly float[] Depths = { -1f, -0.96f, -0.6f };

    [Theory]
    [InlineData(0.35f, 0f)]  // opening
    [InlineData(1f, 0f)]
    [InlineData(1.04f, 0f)]
    [InlineData(1.10f, 0f)]  // the overshoot of an opening pop
    [InlineData(1.3f, 0f)]
    [InlineData(0.5f, 0f)]   // closed down
    [InlineData(1.2f, 0.4f)] // scaled and turned in the screen's plane
    public void ScaledElementsKeepRlglsDepthAndLandWhereTheirCornersAre(float scale, float turn)
    {
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationZ(turn) * Matrix4x4.CreateTranslation(540f, 960f, 0f);
        var m = CanvasRenderer.ElementToTarget(world, Panel, PixelsPerUnit, TargetHeight);

        foreach (var (u, v) in new[] { (0f, 0f), (900f, 0f), (900f, 940f), (0f, 940f), (450f, 470f) })
        {
            // Box point (u, v; v down) → the rect → world → target pixels (y down), worked out separately.
            var w = Vector3.Transform(new Vector3(Panel.xMin + u, Panel.yMax - v, 0f), world);
            var expected = new Vector2(w.X * PixelsPerUnit, TargetHeight - w.Y * PixelsPerUnit);
            foreach (float depth in Depths)
            {
                var p = Vector4.Transform(new Vector4(u, v, depth, 1f), m);
                Assert.Equal(depth, p.Z, 5);
                Assert.Equal(1f, p.W, 5);
                Assert.Equal(expected.X, p.X, 2);
                Assert.Equal(expected.Y, p.Y, 2);
            }
        }
    }

    [Fact]
    public void ElementTurnedOutOfTheScreensPlaneIsDrawnFlat()
    {
        // A card flipping about its vertical axis: its x shrinks, but the depth must neither turn into
        // a sideways shift nor pick up the card's x as a z far outside the clip range.
        var world = Matrix4x4.CreateRotationY(1.1f) * Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateTranslation(540f, 960f, 0f);
        var m = CanvasRenderer.ElementToTarget(world, Panel, PixelsPerUnit, TargetHeight);
        var near = Vector4.Transform(new Vector4(900f, 0f, -0.6f, 1f), m);
        var far = Vector4.Transform(new Vector4(900f, 0f, -1f, 1f), m);
        Assert.Equal(-0.6f, near.Z, 5);
        Assert.Equal(-1f, far.Z, 5);
        Assert.Equal(near.X, far.X, 4);
        Assert.Equal(near.Y, far.Y, 4);
        var w = Vector3.Transform(new Vector3(Panel.xMax, Panel.yMax, 0f), world);
        Assert.Equal(w.X * PixelsPerUnit, near.X, 2);
        Assert.Equal(TargetHeight - w.Y * PixelsPerUnit, near.Y, 2);
    }
}
