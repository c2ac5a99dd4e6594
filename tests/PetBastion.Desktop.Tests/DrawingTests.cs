using System;
using System.Collections.Generic;
using System.Numerics;
using PetBastion.Desktop.Rendering;
using PetBastion.Engine;
using Xunit;

namespace PetBastion.Desktop.Tests;

/// <summary>What the window draws, checked without a GPU: the meshes' geometry, the draw list and the outline fields.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class DrawingTests
{
    private static readonly PrimitiveType[] Round =
    {
        PrimitiveType.Sphere, PrimitiveType.Hemisphere, PrimitiveType.Cylinder, PrimitiveType.Cone,
        PrimitiveType.Torus, PrimitiveType.RoundedCube, PrimitiveType.Disc,
    };

    /// <summary>Every triangle faces the way its corners' normals point, none is a sliver, and corners are shared.</summary>
    [Fact]
    public void MeshesAreIndexedFacingOutwardAndThinnerAtEachLevel()
    {
        foreach (var kind in Round)
        {
            int previous = int.MaxValue;
            for (int level = 0; level <= MeshLibrary.CoarsestLevel(kind); level++)
            {
                var b = MeshLibrary.Build(kind, 0.2f, level);
                Check(b, kind + " level " + level);
                int triangles = b.Indices.Count / 3;
                Assert.True(triangles < previous, kind + ": level " + level + " has " + triangles + " triangles, no fewer than the level before");
                previous = triangles;
            }
        }
        for (int level = 0; level < MeshLibrary.Levels; level++)
            Check(MeshLibrary.BuildCapsule(2.5f, level), "capsule level " + level);
        foreach (var kind in new[] { PrimitiveType.Cube, PrimitiveType.Pyramid, PrimitiveType.Wedge, PrimitiveType.Plane })
            Check(MeshLibrary.Build(kind, 0f, 0), kind.ToString());

        // A finely cut sphere shares almost every corner among six triangles.
        var sphere = MeshLibrary.Build(PrimitiveType.Sphere, 0f, 0);
        Assert.True(sphere.Positions.Count * 4 < sphere.Indices.Count, "sphere: " + sphere.Positions.Count + " vertices for " + sphere.Indices.Count + " indices");
    }

    private static void Check(MeshLibrary.Builder b, string what)
    {
        Assert.True(b.Indices.Count > 0 && b.Indices.Count % 3 == 0, what + ": " + b.Indices.Count + " indices");
        for (int t = 0; t < b.Indices.Count; t += 3)
        {
            int i0 = b.Indices[t], i1 = b.Indices[t + 1], i2 = b.Indices[t + 2];
            Assert.True(i0 < b.Positions.Count && i1 < b.Positions.Count && i2 < b.Positions.Count, what + ": index out of range");
            var face = Vector3.Cross(b.Positions[i1] - b.Positions[i0], b.Positions[i2] - b.Positions[i0]);
            Assert.True(face.LengthSquared() > 1e-14f, what + ": triangle " + t / 3 + " has no area");
            // Seen through GL unflipped, a front face's cross product points away from its normals.
            var n = b.Normals[i0] + b.Normals[i1] + b.Normals[i2];
            Assert.True(Vector3.Dot(face, n) <= 0f, what + ": triangle " + t / 3 + " faces inwards");
        }
    }

    [Theory]
    [InlineData(400f, 0)]
    [InlineData(60f, 0)]
    [InlineData(30f, 1)]
    [InlineData(12f, 2)]
    [InlineData(7f, 3)]
    [InlineData(4f, 4)]
    [InlineData(0f, 4)]
    public void TheLevelOfDetailFollowsTheSizeOnScreen(float radiusPixels, int level) =>
        Assert.Equal(level, MeshLibrary.LevelFor(radiusPixels));

    [Fact]
    public void TheDrawListLeavesOutWhatIsOffScreenAndCoarsensWhatIsSmallOrFar()
    {
        World.Reset(1);
        try
        {
            Screen.SetSize(540, 960);
            var camGo = new GameObject("cam") { tag = Camera.MainCameraTag };
            camGo.transform.position = new Vector3(0f, 0f, -10f);
            var cam = camGo.AddComponent<Camera>();
            cam.fieldOfView = 60f;

            var near = Part("near", new Vector3(0f, 0f, -4f), 3f, opaque: true);
            var far = Part("far", new Vector3(0.5f, 0f, 60f), 0.4f, opaque: true);
            var edge = Part("edge", new Vector3(3.6f, 0f, 0f), 1f, opaque: true);
            Part("above", new Vector3(0f, 40f, 0f), 1f, opaque: true);
            Part("behind", new Vector3(0f, 0f, -30f), 1f, opaque: true);
            var glass = Part("glass", new Vector3(0f, 1f, 2f), 1f, opaque: false);
            Part("glass above", new Vector3(0f, 30f, 2f), 1f, opaque: false);

            var list = new DrawList();
            list.Build(cam, 1920);

            var drawn = new List<Renderer>();
            for (int i = 0; i < list.OpaqueCount; i++)
                drawn.Add(list.Opaque(i).Renderer);
            // Nearest first: the ground comes after what stands on it.
            Assert.Equal(new Renderer[] { near, edge, far }, drawn);
            Assert.Equal(1, list.TransparentCount);
            Assert.Same(glass, list.Transparent(0).Renderer);
            Assert.Equal(3, list.CulledCount);

            Assert.Equal(0, list.Opaque(0).Level);
            Assert.Equal(MeshLibrary.Levels - 1, list.Opaque(2).Level);
        }
        finally
        {
            World.Reset();
        }
    }

    private static MeshRenderer Part(string name, Vector3 position, float size, bool opaque)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.localScale = new Vector3(size);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Sphere;
        if (!opaque)
            r.material.color = new Color(1f, 1f, 1f, 0.5f);
        return r;
    }

    [Fact]
    public void TheOutlineFieldFallsFromTheEdgeToNothingAtItsSpread()
    {
        const int W = 40, H = 20, Spread = 8;
        var cover = new byte[W * H];
        // A solid block from x = 10 to 19, with a soft left edge at x = 9.
        for (int y = 5; y < 15; y++)
        {
            for (int x = 10; x < 20; x++)
                cover[y * W + x] = 255;
            cover[y * W + 9] = 64;
        }
        var field = new byte[W * H];
        DistanceField.Outside(cover, field, W, 0, 0, W, H, Spread);

        int At(int x, int y) => field[y * W + x];
        Assert.Equal(255, At(15, 10));
        Assert.Equal(255, At(19, 10));
        // The next pixel's centre lies half a pixel past the edge; each pixel further loses 1/8 of the range.
        Assert.InRange(At(20, 10), Expected(0.5f) - 2, Expected(0.5f) + 2);
        Assert.InRange(At(23, 10), Expected(3.5f) - 2, Expected(3.5f) + 2);
        Assert.Equal(0, At(30, 10));
        // A partly covered pixel lies closer than its neighbour's distance.
        Assert.True(At(9, 10) > At(20, 10), "the soft edge " + At(9, 10) + " should be nearer than " + At(20, 10));
        // Diagonally off a corner, by the true distance: sqrt(3^2 + 3^2) - 0.5 ≈ 3.74 pixels.
        Assert.InRange(At(22, 17), Expected(3.74f) - 3, Expected(3.74f) + 3);
    }

    /// <summary>A font's glyphs share one set of working lines: a big glyph's leftovers must not reach a smaller one.</summary>
    [Fact]
    public void WorkingLinesKeptFromABigGlyphLeaveTheNextFieldAsAFreshOne()
    {
        const int W = 40, H = 30, Spread = 6;
        var cover = new byte[W * H];
        // A big box on the left, then a small box and a lone soft pixel on the right.
        for (int y = 2; y < 28; y++)
        {
            for (int x = 2; x < 20; x++)
                cover[y * W + x] = 255;
        }
        for (int y = 5; y < 9; y++)
        {
            for (int x = 28; x < 31; x++)
                cover[y * W + x] = 200;
        }
        cover[20 * W + 33] = 100;

        var fresh = new byte[W * H];
        DistanceField.Outside(cover, fresh, W, 22, 0, 18, 24, Spread);
        var kept = new byte[W * H];
        var scratch = new DistanceField.Scratch();
        DistanceField.Outside(cover, kept, W, 0, 0, 22, H, Spread, scratch);
        Array.Clear(kept);
        DistanceField.Outside(cover, kept, W, 22, 0, 18, 24, Spread, scratch);
        Assert.Equal(fresh, kept);
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void SoftwareRenderersAreToldApartByName(string renderer, bool software) =>
        Assert.Equal(software, GlRenderer.IsSoftware(renderer));

    private static int Expected(float distance) => (int)MathF.Round(255f * (1f - distance / 8f));
}
