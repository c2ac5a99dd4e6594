using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using PetBastion.Engine;

namespace PetBastion.Bench;

/// <summary>
/// The cost of one engine frame with 1,000 active components, each running a routine and a tween:
/// time per frame and bytes allocated per frame in steady state.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    [Params(1000)]
    public int Components;

    private sealed class Busy : Component
    {
        private static readonly WaitSeconds Pause = Wait.Seconds(0.05f);
        public int Ticks;

        protected override void Start()
        {
            StartRoutine(Loop());
            transform.TweenLocalMove(new Vector3(1f, 0f, 0f), 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }

        protected override void Update() => Ticks++;

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return Pause;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.SetStderr(false);
        World.Reset(1);
        for (int i = 0; i < Components; i++)
            new GameObject("busy" + i).AddComponent<Busy>();
        // Reach steady state: every Start has run and every list has grown to its size.
        for (int i = 0; i < 120; i++)
            World.Tick(1f / 60f);
    }

    [Benchmark(Description = "frame: 1000 components x (Update + routine + tween)")]
    public void Frame() => World.Tick(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => World.Reset();
}
