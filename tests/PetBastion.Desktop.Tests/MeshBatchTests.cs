using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using PetBastion.Desktop.Rendering;
using PetBastion.Engine;
using Xunit;

namespace PetBastion.Desktop.Tests;

/// <summary>The opaque batch: parts moved to world space, wound to be culled as one, split into runs in order.</summary>
public sealed class MeshBatchTests
{
    private static readonly MeshLibrary.Builder Cube = MeshLibrary.Build(PrimitiveType.Cube, 0f, 0);
    private static readonly MeshLibrary.Builder Sphere = MeshLibrary.Build(PrimitiveType.Sphere, 0f, 0);

    private static void Add(MeshBatch batch, MeshLibrary.Builder b, Matrix4x4 world, bool twoSided = false) =>
        batch.Add(b.Positions.ToArray(), b.Normals.ToArray(), b.Indices.ToArray(), world, Vector4.One, Vector3.Zero, unlit: false, twoSided);

    public static TheoryData<string, Matrix4x4> Poses => new()
    {
        { "plain", Matrix4x4.CreateTranslation(1f, 2f, 3f) },
        { "turned and stretched", Matrix4x4.CreateScale(1f, 3f, 0.5f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(-2f, 0f, 5f) },
        { "mirrored", Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateRotationX(0.3f) },
        { "mirrored twice", Matrix4x4.CreateScale(-2f, -1f, 1f) },
    };

    /// <summary>Corners land where the part's matrix puts them, and every triangle still faces along its normals (so culling the back is right).</summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void PartsLandInWorldSpaceFacingOutwards(string pose, Matrix4x4 world)
    {
        var batch = new MeshBatch();
        Add(batch, Cube, world);
        batch.EndRun();
        var v = batch.Vertices;
        var ix = batch.Indices;
        Assert.Equal(Cube.Positions.Count, v.Length);
        Assert.Equal(Cube.Indices.Count, ix.Length);
        for (int i = 0; i < v.Length; i++)
            Assert.True(Vector3.Distance(Vector3.Transform(Cube.Positions[i], world), v[i].Position) < 1e-4f, pose + ": corner " + i);
        for (int t = 0; t < ix.Length; t += 3)
        {
            var face = Vector3.Cross(v[ix[t + 1]].Position - v[ix[t]].Position, v[ix[t + 2]].Position - v[ix[t]].Position);
            var n = v[ix[t]].Normal + v[ix[t + 1]].Normal + v[ix[t + 2]].Normal;
            // Seen through GL unflipped, a front face's cross product points away from its normals.
            Assert.True(Vector3.Dot(face, n) < 0f, pose + ": triangle " + t / 3 + " faces inwards");
            // A normal stays square to its face under any stretch.
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(face), Vector3.Normalize(v[ix[t]].Normal))) > 0.999f, pose + ": normal of triangle " + t / 3);
        }
    }

    [Fact]
    public void ATwoSidedPartHasBothWindingsAndItsFlags()
    {
        var plane = MeshLibrary.Build(PrimitiveType.Plane, 0f, 0);
        var batch = new MeshBatch();
        batch.Add(plane.Positions.ToArray(), plane.Normals.ToArray(), plane.Indices.ToArray(), Matrix4x4.Identity,
            new Vector4(0.2f, 0.4f, 0.6f, 1f), new Vector3(0.5f, 0f, 0f), unlit: true, twoSided: true);
        batch.EndRun();
        var ix = batch.Indices;
        int n = plane.Indices.Count;
        Assert.Equal(2 * n, ix.Length);
        for (int t = 0; t < n; t += 3)
            Assert.Equal(new[] { ix[t], ix[t + 2], ix[t + 1] }, new[] { ix[n + t], ix[n + t + 1], ix[n + t + 2] });
        foreach (var c in batch.Vertices)
        {
            Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 1f), c.Color);
            Assert.Equal(new Vector4(0.5f, 0f, 0f, MeshBatch.UnlitFlag + MeshBatch.TwoSidedFlag), c.Rim);
        }
    }

    /// <summary>A fill bar is cut where its fill ends: the filled colour left of the cut, the back right of it, nothing of a side with no width.</summary>
    [Theory]
    [InlineData(0.25f, 2)]
    [InlineData(0f, 1)]
    [InlineData(1f, 1)]
    public void AFillBarIsCutIntoItsFilledAndEmptySides(float fill, int pieces)
    {
        var quad = MeshLibrary.Build(PrimitiveType.Quad, 0f, 0);
        var filled = new Vector4(1f, 0f, 0f, 1f);
        var back = new Vector4(0f, 0f, 0f, 1f);
        var batch = new MeshBatch();
        var world = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateTranslation(10f, 0f, 0f);
        batch.AddBar(quad.Positions.ToArray(), quad.Normals.ToArray(), quad.Indices.ToArray(), world, fill, filled, back);
        batch.EndRun();
        var v = batch.Vertices;
        Assert.Equal(pieces * quad.Positions.Count, v.Length);
        float cut = 10f + 2f * (fill - 0.5f);
        for (int i = 0; i < v.Length; i++)
        {
            bool isFilled = v[i].Color == filled;
            Assert.True(isFilled || v[i].Color == back);
            if (isFilled)
                Assert.InRange(v[i].Position.X, 9f - 1e-4f, cut + 1e-4f);
            else
                Assert.InRange(v[i].Position.X, cut - 1e-4f, 11f + 1e-4f);
            Assert.Equal(MeshBatch.UnlitFlag + MeshBatch.TwoSidedFlag, v[i].Rim.W);
        }
        Assert.Equal(fill > 0f, v.ToArray().Any(c => c.Color == filled));
        Assert.Equal(fill < 1f, v.ToArray().Any(c => c.Color == back));
    }

    /// <summary>
    /// A part drawn on its own sits between the runs before and after it, and a run never holds more corners
    /// than 16-bit indices reach: each run's indices count from its own first corner.
    /// </summary>
    [Fact]
    public void RunsKeepTheOrderAndStayWithinSixteenBitIndices()
    {
        var batch = new MeshBatch();
        Add(batch, Cube, Matrix4x4.Identity);
        batch.AddSingle(7);
        int spheres = 65535 / Sphere.Positions.Count + 2;
        for (int i = 0; i < spheres; i++)
            Add(batch, Sphere, Matrix4x4.CreateTranslation(i, 0f, 0f));
        batch.EndRun();

        var runs = batch.Runs;
        Assert.Equal(4, runs.Count);
        Assert.Equal((-1, Cube.Indices.Count), (runs[0].Single, runs[0].IndexCount));
        Assert.Equal((7, 0), (runs[1].Single, runs[1].IndexCount));
        Assert.True(runs[2].Single < 0 && runs[3].Single < 0);
        Assert.Equal(spheres * Sphere.Indices.Count, runs[2].IndexCount + runs[3].IndexCount);
        var ix = batch.Indices;
        var v = batch.Vertices;
        int end = v.Length;
        for (int r = runs.Count - 1; r >= 0; r--)
        {
            if (runs[r].Single >= 0)
                continue;
            int corners = end - runs[r].VertexStart;
            Assert.True(corners <= 65535, "run " + r + " holds " + corners + " corners");
            for (int k = runs[r].IndexStart; k < runs[r].IndexStart + runs[r].IndexCount; k++)
                Assert.True(ix[k] < corners, "run " + r + ": index " + ix[k] + " past its corners");
            end = runs[r].VertexStart;
        }
        // The last sphere of all is where its matrix put it, through its run's own numbering.
        var last = runs[3];
        var p = v[last.VertexStart + ix[last.IndexStart + last.IndexCount - 1]].Position;
        Assert.InRange(p.X, spheres - 1 - 0.6f, spheres - 1 + 0.6f);
    }

    public static TheoryData<string, bool, Vector3, Vector3> Views => new()
    {
        { "perspective, looking down at the field", false, new Vector3(0f, 12f, -14f), new Vector3(40f, 0f, 0f) },
        { "perspective, turned and rolled", false, new Vector3(3f, 2f, -9f), new Vector3(15f, 25f, 10f) },
        { "orthographic", true, new Vector3(0f, 5f, -12f), new Vector3(20f, -10f, 0f) },
    };

    /// <summary>
    /// With a view set, exactly the triangles GL would cull as back faces (clockwise on screen) are left out,
    /// the rest kept in their order, for plain, mirrored and two-sided parts.
    /// </summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void BackFacesOfTheViewAreLeftOutAndNothingElse(string view, bool orthographic, Vector3 eye, Vector3 euler)
    {
        World.Reset(1);
        try
        {
            Screen.SetSize(540, 960);
            var go = new GameObject("cam");
            go.transform.position = eye;
            go.transform.rotation = Rotation.Euler(euler.X, euler.Y, euler.Z);
            var cam = go.AddComponent<Camera>();
            cam.orthographic = orthographic;
            var t = go.transform;
            var vp = cam.viewProjectionMatrix;
            var plane = MeshLibrary.Build(PrimitiveType.Plane, 0f, 0);
            var target = t.position + t.forward * 8f;
            var parts = new (MeshLibrary.Builder Mesh, Matrix4x4 World, bool TwoSided)[]
            {
                (Sphere, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(target), false),
                (Cube, Matrix4x4.CreateScale(-1.5f, 1f, 2f) * Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(target + t.right * 2f), false),
                (plane, Matrix4x4.CreateRotationX(0.4f) * Matrix4x4.CreateTranslation(target - t.up * 1.5f), true),
            };

            var all = new MeshBatch();
            var culled = new MeshBatch();
            culled.SetView(vp, t.position, t.forward, t.right, t.up, orthographic);
            foreach (var (mesh, world, twoSided) in parts)
            {
                foreach (var b in new[] { all, culled })
                    b.Add(mesh.Positions.ToArray(), mesh.Normals.ToArray(), mesh.Indices.ToArray(), world, Vector4.One, Vector3.Zero, unlit: false, twoSided);
            }

            // What GL keeps of the whole batch: counter-clockwise in normalised device coordinates.
            var v = all.Vertices.ToArray();
            var ix = all.Indices.ToArray();
            var kept = new List<(ushort, ushort, ushort)>();
            for (int k = 0; k < ix.Length; k += 3)
            {
                var a = Ndc(v[ix[k]].Position, vp);
                var b = Ndc(v[ix[k + 1]].Position, vp);
                var c = Ndc(v[ix[k + 2]].Position, vp);
                float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                if (area > 1e-7f)
                    kept.Add((ix[k], ix[k + 1], ix[k + 2]));
            }
            Assert.Equal(v.Length, culled.Vertices.Length);
            var got = culled.Indices.ToArray();
            var gotTris = new List<(ushort, ushort, ushort)>();
            for (int k = 0; k < got.Length; k += 3)
                gotTris.Add((got[k], got[k + 1], got[k + 2]));
            // Every front face is still there, in order; what else is left (seen edge-on) GL culls itself.
            Assert.Equal(kept, gotTris.Where(kept.Contains).ToList());
            Assert.True(gotTris.Count < ix.Length / 3 * 0.7, view + ": only " + (ix.Length / 3 - gotTris.Count) + " of " + ix.Length / 3 + " left out");
            Assert.True(gotTris.Count - kept.Count <= 4, view + ": " + (gotTris.Count - kept.Count) + " back faces kept");
        }
        finally
        {
            World.Reset();
        }
    }

    private static Vector2 Ndc(Vector3 p, Matrix4x4 viewProjection)
    {
        var c = Vector4.Transform(new Vector4(p, 1f), viewProjection);
        Assert.True(c.W > 0f);
        return new Vector2(c.X, c.Y) / c.W;
    }
}
