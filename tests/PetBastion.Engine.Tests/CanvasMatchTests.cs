using System.Numerics;
using Xunit;

namespace PetBastion.Engine.Tests;

public sealed class CanvasMatchTests : CanvasTest
{
    [Theory]
    // Screens of the reference shape scale the same whatever the match.
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 0.7f, 0.5f)]
    // Wider than 9:16: the width says 1, the height 0.5, halfway is their geometric mean.
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0.5f, 0.70710677f)]
    // Out of range clamps to the ends; no number falls back to the width.
    [InlineData(1080, 960, -3f, 1f)]
    [InlineData(1080, 960, 4f, 0.5f)]
    [InlineData(1080, 960, float.NaN, 1f)]
    public void TheMatchBlendsTheWidthAndHeightScales(int width, int height, float match, float expected)
    {
        Screen.SetSize(width, height);
        var canvas = NewCanvas();
        canvas.matchWidthOrHeight = match;
        Assert.Equal(expected, canvas.scaleFactor, 5);
    }

    [Fact]
    public void TheDefaultIsTheWidthScaleExactly()
    {
        Screen.SetSize(777, 1013);
        var canvas = NewCanvas();
        Assert.Equal(0f, canvas.matchWidthOrHeight);
        Assert.Equal(777f / 1080f, canvas.scaleFactor);
    }

    [Fact]
    public void PointerHitsFollowTheMatchedScale()
    {
        // At match 1 on a screen twice as wide, one pixel is two canvas units, like the height says.
        Screen.SetSize(1080, 960);
        var canvas = NewCanvas();
        canvas.matchWidthOrHeight = 1f;
        Assert.Equal(new Vector2(200f, 400f), canvas.ScreenToCanvas(new Vector2(100f, 200f)));
        var rt = Box("b", canvas.transform, 100, 100, 200, 200);
        Assert.Equal(new Vector2(100f, 100f), RectTransformUtility.GetScreenCenter(rt));
    }
}
