namespace PetBastion.Game.Content;

/// <summary>
/// A private source of small variations for procedural animation (blink timing, phase offsets), so that
/// idle animation never draws from the game's seeded random source and cannot change a replayed game.
/// </summary>
internal static class AnimationNoise
{
    private const uint Golden = 0x9E3779B9u;

    private static uint counter = Golden;

    internal static void Reset() => counter = Golden;

    /// <summary>A fresh non-zero state for one animated model.</summary>
    public static uint NextSeed()
    {
        counter += Golden;
        uint s = Hash(counter);
        return s == 0 ? 1u : s;
    }

    /// <summary>The next value in [0, 1) of a xorshift state.</summary>
    public static float Next(ref uint state)
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) / 16777216f;
    }

    private static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }
}
