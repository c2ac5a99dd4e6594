using System.Threading;

namespace PetBastion.Kitbase;

/// <summary>
/// The stream of masking keys shared by the secured number types: a SplitMix64 sequence seeded by
/// <see cref="SecuredDouble.staticKey"/>. Every construction draws a fresh key, so two equal amounts
/// look different in memory. Reading never needs the stream: the key is stored with its value.
/// </summary>
internal static class MaskKeys
{
    private const ulong Gamma = 0x9E3779B97F4A7C15UL;

    private static long state = SecuredDouble.staticKey;

    // Watchers' draws (see SecuredKeys) come from here, so the game's own stream does not move for them.
    private static long asideState = ~SecuredDouble.staticKey;

    [ThreadStatic]
    private static int asideDepth;

    internal static void Reset()
    {
        state = SecuredDouble.staticKey;
        asideState = ~SecuredDouble.staticKey;
    }

    /// <summary>The next key; never zero (a zero key would leave the value as it is).</summary>
    public static long Next()
    {
        while (true)
        {
            long k = Mix((ulong)Interlocked.Add(ref asideDepth > 0 ? ref asideState : ref state, unchecked((long)Gamma)));
            if (k != 0)
                return k;
        }
    }

    internal static void BeginAside() => asideDepth++;

    internal static void EndAside()
    {
        if (asideDepth > 0)
            asideDepth--;
    }

    /// <summary>A key derived from another, for when a key gives an unusable masked form.</summary>
    public static long After(long key)
    {
        long k = Mix(unchecked((ulong)key + Gamma));
        return k != 0 ? k : Mix(Gamma);
    }

    /// <summary>A 32-bit key for the single-width types; never zero.</summary>
    public static int Next32()
    {
        long k = Next();
        int low = unchecked((int)k);
        return low != 0 ? low : (int)(k >> 32);
    }

    public static int After32(int key)
    {
        int k = unchecked((int)Mix(unchecked((ulong)(uint)key + Gamma)));
        return k != 0 ? k : 1;
    }

    private static long Mix(ulong z)
    {
        unchecked
        {
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return (long)(z ^ (z >> 31));
        }
    }
}
