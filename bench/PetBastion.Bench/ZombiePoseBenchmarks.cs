using System.Numerics;
using BenchmarkDotNet.Attributes;
using PetBastion.Engine;
using PetBastion.Game.Content;

namespace PetBastion.Bench;

/// <summary>
/// What posing zombies costs in the window: a world holding only 60 zombie models (no battle), a third
/// each walking, swaying at the gate and striking it, one frame at a time. Nearly all of the frame is
/// their procedural animation.
/// </summary>
[MemoryDiagnoser]
public class ZombiePoseBenchmarks
{
    public const float Step = 1f / 60f;
    public const int ZombieCount = 60;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetStderr(false);
        World.Reset(1);
        var builds = new[] { ZombieBuild.Normal, ZombieBuild.Fat, ZombieBuild.Small, ZombieBuild.Brute };
        for (int i = 0; i < ZombieCount; i++)
        {
            var root = new GameObject("Zombie");
            root.transform.position = new Vector3(i % 8, 0f, i / 8);
            var d = new ZombieDescription { name = "z" + i, build = builds[i % builds.Length] };
            ZombieModelFactory.Build(root, d, boss: false);
            int state = (i % 3) switch { 0 => ZombieRig.Walk, 1 => ZombieRig.AtGate, _ => ZombieRig.Strike };
            root.GetComponent<Animator>()!.SetInteger(ZombieRig.StateParameter, state);
        }
        for (int i = 0; i < 120; i++)
            World.Tick(Step);
    }

    [Benchmark(Description = "zombie poses: 60 models (walking, at the gate, striking), one frame")]
    public void PoseFrame() => World.Tick(Step);
}
