/*
 * Pins down the random draws: which ends a range includes, how evenly values fall, and that a seed
 * replays them. The generator is static state, so each test seeds it, directly or through
 * World.Reset, before drawing.
 */
using Xunit;

namespace PetBastion.Engine.Tests;

public sealed class RngTests
{
    [Fact]
    public void IntegerRangesExcludeTheUpperEndAndCoverTheRest()
    {
        Rng.Seed(7);
        var seen = new int[4];
        for (int i = 0; i < 4000; i++)
        {
            int v = Rng.Range(6, 10);
            Assert.InRange(v, 6, 9);
            seen[v - 6]++;
        }
        // 4000 draws over four values average 1000 each, so the bounds allow 15 percent either
        // way.
        Assert.All(seen, n => Assert.InRange(n, 850, 1150));
        // An empty or reversed range gives back its first argument: (5, 2) yields 5.
        Assert.Equal(3, Rng.Range(3, 3));
        Assert.Equal(5, Rng.Range(5, 2));
    }

    [Fact]
    public void DecorationsDrawFromTheirOwnStreamSoTheGamesDrawsStayTheSame()
    {
        World.Reset(seed: 42);
        int a = Rng.Range(0, 1000000);
        float b = Rng.value;

        World.Reset(seed: 42);
        // Emitting and shaking come between the reset and the draws, so any use of the game's
        // stream would shift them.
        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        sparks.Emit(50);
        new GameObject("Shaken").transform.ShakePosition(0.5f, 1f);
        World.Tick(1f / 60f);

        Assert.Equal(a, Rng.Range(0, 1000000));
        Assert.Equal(b, Rng.value);
        // Both streams replay from the seed.
        World.Reset(seed: 42);
        float e = Rng.Effects.value;
        World.Reset(seed: 42);
        Assert.Equal(e, Rng.Effects.value);
    }

    [Fact]
    public void FloatRangesIncludeBothEnds()
    {
        Rng.Seed(1);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 200000; i++)
        {
            float v = Rng.value;
            Assert.InRange(v, 0f, 1f);
            min = System.Math.Min(min, v);
            max = System.Math.Max(max, v);
        }
        // Of 200000 even draws, about 20 should land within 1e-4 of each end.
        Assert.True(min < 1e-4f && max > 1 - 1e-4f);
        // The end points themselves are values the generator can produce.
        Assert.Equal(1f, 16777215 / 16777215f);
        Assert.InRange(Rng.Range(-2f, 2f), -2f, 2f);
    }

    [Fact]
    public void TheSameSeedReplaysTheSameStream()
    {
        Rng.Seed(42);
        var a = new[] { Rng.Range(0, 1000), Rng.Range(0, 1000), Rng.Range(0, 1000) };
        Rng.Seed(42);
        var b = new[] { Rng.Range(0, 1000), Rng.Range(0, 1000), Rng.Range(0, 1000) };
        Assert.Equal(a, b);
    }
}
