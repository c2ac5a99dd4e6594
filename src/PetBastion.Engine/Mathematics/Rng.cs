namespace PetBastion.Engine;

/// <summary>
/// The engine's seedable random source. One shared stream serves the game so a seed replays a whole
/// run; effects that only decorate (particles, flying icons) draw from a stream of their own, so adding
/// a spark never changes where a zombie stands.
/// </summary>
public static class Rng
{
    private static readonly RandomStream Shared = new(Environment.TickCount);

    /// <summary>The decorations' stream, seeded with the game's from a different start.</summary>
    public static readonly RandomStream Effects = new(Environment.TickCount ^ EffectsSalt);

    private const int EffectsSalt = 0x2545F491;

    public static int LastSeed { get; private set; }

    public static void Seed(int seed)
    {
        LastSeed = seed;
        Shared.Seed(seed);
        Effects.Seed(seed ^ EffectsSalt);
    }

    public static uint NextUInt() => Shared.NextUInt();

    /// <summary>A float in [0, 1], both ends reachable.</summary>
    public static float value => Shared.value;

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Shared.Range(min, max);

    /// <summary>An integer in [min, max), the upper end excluded; min when the range is empty.</summary>
    public static int Range(int min, int max) => Shared.Range(min, max);

    public static Vector3 insideUnitSphere => Shared.insideUnitSphere;

    public static Vector3 onUnitSphere => Shared.onUnitSphere;

    public static Vector2 insideUnitCircle => Shared.insideUnitCircle;
}

/// <summary>
/// A seedable random stream (xoshiro128**). Float ranges include both ends; integer ranges exclude the
/// upper end.
/// </summary>
public sealed class RandomStream
{
    private uint s0, s1, s2, s3;

    public RandomStream(int seed) => Seed(seed);

    public void Seed(int seed)
    {
        // splitmix32 spreads a small seed over the whole state.
        uint x = unchecked((uint)seed);
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0)
            s0 = 1;
    }

    private static uint SplitMix(ref uint x)
    {
        unchecked
        {
            uint z = x += 0x9E3779B9u;
            z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
            z = (z ^ (z >> 13)) * 0xC2B2AE35u;
            return z ^ (z >> 16);
        }
    }

    public uint NextUInt()
    {
        unchecked
        {
            uint result = BitOperations.RotateLeft(s1 * 5u, 7) * 9u;
            uint t = s1 << 9;
            s2 ^= s0;
            s3 ^= s1;
            s1 ^= s2;
            s0 ^= s3;
            s2 ^= t;
            s3 = BitOperations.RotateLeft(s3, 11);
            return result;
        }
    }

    /// <summary>A float in [0, 1], both ends reachable.</summary>
    public float value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    /// <summary>An integer in [min, max), the upper end excluded; min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
            return min;
        uint span = (uint)(max - min);
        // Lemire's multiply-shift with rejection: unbiased without a division in the common case.
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (uint)(-span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return min + (int)(m >> 32);
    }

    public Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f)
                    return v;
            }
        }
    }

    public Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var v = insideUnitSphere;
                float l = v.LengthSquared();
                if (l > 1e-6f)
                    return v / MathF.Sqrt(l);
            }
        }
    }

    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f)
                    return v;
            }
        }
    }
}
