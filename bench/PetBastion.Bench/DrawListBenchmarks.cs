using System;
using BenchmarkDotNet.Attributes;
using PetBastion.Desktop.Rendering;
using PetBastion.Engine;

namespace PetBastion.Bench;

/// <summary>
/// The CPU side of drawing the battle: the draw list of one frame (every renderer looked at, parts outside
/// the view left out, a level of detail picked for each mesh, opaque parts sorted nearest first, transparent
/// ones back to front), on the battle scene of <see cref="BattleBenchmarks.BattleFrame"/>. No GPU is touched.
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
{
    private readonly BattleBenchmarks battle = new();
    private readonly DrawList list = new();
    private Camera camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        battle.SetupBattle();
        camera = Camera.main ?? throw new InvalidOperationException("the battle scene has no main camera");
        list.Build(camera, 1920);
        Console.WriteLine("// draw list: " + list.OpaqueCount + " opaque, " + list.TransparentCount + " transparent, " +
            list.CulledCount + " outside the view, of " + RenderRegistry.Renderers.Count + " renderers");
    }

    /// <summary>The draw list for the default window drawn at twice its size (a 1080 x 1920 target).</summary>
    [Benchmark(Description = "draw list build: battle frame, 60 zombies, 1080x1920 target")]
    public int Build()
    {
        list.Build(camera, 1920);
        return list.OpaqueCount + list.TransparentCount;
    }

    [GlobalCleanup]
    public void Cleanup() => battle.Cleanup();
}
