using System;
using System.Collections.Generic;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using PetBastion.Desktop.Rendering;
using PetBastion.Engine;

namespace PetBastion.Bench;

/// <summary>
/// The CPU side of drawing the battle: the draw list of one frame (every renderer looked at, parts outside
/// the view left out, a level of detail picked for each mesh, opaque parts sorted nearest first, transparent
/// ones back to front), and the opaque batch made from it (every part's corners moved to world space, the
/// camera's back faces left out), on
/// the battle scene of <see cref="BattleBenchmarks.BattleFrame"/>. No GPU is touched.
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
{
    private readonly BattleBenchmarks battle = new();
    private readonly DrawList list = new();
    private readonly MeshBatch batch = new();
    private readonly Dictionary<(PrimitiveType, float, int), Shape> shapes = new();
    private Shape[] partShapes = Array.Empty<Shape>();
    private Camera camera = null!;

    private sealed class Shape
    {
        public Vector3[] Positions = Array.Empty<Vector3>();
        public Vector3[] Normals = Array.Empty<Vector3>();
        public ushort[] Indices = Array.Empty<ushort>();
    }

    [GlobalSetup]
    public void Setup()
    {
        battle.SetupBattle();
        camera = Camera.main ?? throw new InvalidOperationException("the battle scene has no main camera");
        list.Build(camera, 1920);
        Console.WriteLine("// draw list: " + list.OpaqueCount + " opaque, " + list.TransparentCount + " transparent, " +
            list.CulledCount + " outside the view, of " + RenderRegistry.Renderers.Count + " renderers");
        // The meshes the drawer would pick, built here without a GPU.
        partShapes = new Shape[list.OpaqueCount];
        for (int i = 0; i < list.OpaqueCount; i++)
        {
            ref var d = ref list.Opaque(i);
            var mesh = d.Renderer.mesh ?? Mesh.Cube;
            int level = MeshLibrary.IsRound(mesh.Kind) ? d.Level : 0;
            float aspect = mesh.Kind == PrimitiveType.Capsule
                ? MathF.Abs(d.Scale.Y) / MathF.Max(1e-6f, MathF.Max(MathF.Abs(d.Scale.X), MathF.Abs(d.Scale.Z)))
                : 0f;
            var key = (mesh.Kind, mesh.Kind == PrimitiveType.Capsule ? MathF.Round(aspect * 8f) : mesh.Thickness, level);
            if (!shapes.TryGetValue(key, out var shape))
            {
                var b = mesh.Kind == PrimitiveType.Capsule
                    ? MeshLibrary.BuildCapsule(Math.Clamp(key.Item2, 8f, 64f) / 8f, level)
                    : MeshLibrary.Build(mesh.Kind, mesh.Thickness, level);
                shape = new Shape { Positions = b.Positions.ToArray(), Normals = b.Normals.ToArray(), Indices = b.Indices.ToArray() };
                shapes[key] = shape;
            }
            partShapes[i] = shape;
        }
        Batch();
        Console.WriteLine("// opaque batch: " + batch.Vertices.Length + " corners, " + batch.Indices.Length / 3 + " triangles, " + batch.Runs.Count + " runs");
    }

    /// <summary>The draw list for the default window drawn at twice its size (a 1080 x 1920 target).</summary>
    [Benchmark(Description = "draw list build: battle frame, 60 zombies, 1080x1920 target")]
    public int Build()
    {
        list.Build(camera, 1920);
        return list.OpaqueCount + list.TransparentCount;
    }

    /// <summary>The opaque parts of that list as one batch, as the drawer makes it before its upload.</summary>
    [Benchmark(Description = "opaque batch build: battle frame's parts in world space")]
    public int Batch()
    {
        batch.Clear();
        var t = camera.transform;
        batch.SetView(list.ViewProjection, t.position, t.forward, t.right, t.up, camera.orthographic);
        for (int i = 0; i < list.OpaqueCount; i++)
        {
            ref var d = ref list.Opaque(i);
            var mat = d.Renderer.material;
            var shape = partShapes[i];
            batch.Add(shape.Positions, shape.Normals, shape.Indices, d.World, new Vector4(mat.color.r, mat.color.g, mat.color.b, mat.color.a),
                MeshBatch.RimOf(mat), unlit: false, MeshLibrary.IsFlat(d.Renderer.mesh?.Kind ?? PrimitiveType.Cube));
        }
        batch.EndRun();
        return batch.Indices.Length;
    }

    [GlobalCleanup]
    public void Cleanup() => battle.Cleanup();
}
