namespace PetBastion.Game.Sound;

/// <summary>The small DSP kit the game's sounds are built from: oscillators, envelopes, filters, noise.</summary>
internal static class Synth
{
    public const int Rate = 44100;
    public const float Dt = 1f / Rate;

    private const int TableSize = 4096;

    // PERF: a table sine (linear interpolation, ~-90 dB error) is several times faster than MathF.Sin and
    // the music loops call it tens of millions of times.
    private static readonly float[] SineTable = BuildSineTable();

    private static float[] BuildSineTable()
    {
        var table = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++)
            table[i] = (float)Math.Sin(2.0 * Math.PI * i / TableSize);
        return table;
    }

    /// <summary>sin(2π·phase) for a phase in cycles (any value).</summary>
    public static float SinCycles(float phase)
    {
        phase -= MathF.Floor(phase);
        float x = phase * TableSize;
        int i = (int)x;
        if (i >= TableSize)
            i = TableSize - 1;
        float f = x - i;
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * f;
    }

    public static float MidiToHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>0 → 0, 1 → 1 with zero slope at both ends.</summary>
    public static float Smooth(float x)
    {
        if (x <= 0f)
            return 0f;
        if (x >= 1f)
            return 1f;
        return x * x * (3f - 2f * x);
    }

    /// <summary>Correction of a naive saw or square edge (band-limits the step).</summary>
    public static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    public static void Normalize(float[] buffer, float peak)
    {
        float max = Peak(buffer);
        if (max <= 0f)
            return;
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] *= k;
    }

    public static float Peak(float[] buffer)
    {
        float max = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float a = MathF.Abs(buffer[i]);
            if (a > max)
                max = a;
        }
        return max;
    }

    /// <summary>Raised-cosine fades so a clip starts and ends at exact silence.</summary>
    public static void FadeEdges(float[] buffer, float inSeconds, float outSeconds)
    {
        int fadeIn = Math.Min(buffer.Length, Samples(inSeconds));
        for (int i = 0; i < fadeIn; i++)
            buffer[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeIn);
        int fadeOut = Math.Min(buffer.Length, Samples(outSeconds));
        int start = buffer.Length - fadeOut;
        for (int i = 0; i < fadeOut; i++)
            buffer[start + i] *= 0.5f + 0.5f * MathF.Cos(MathF.PI * (i + 1) / fadeOut);
    }

    /// <summary>Takes out any offset a pitch sweep or noise left (a 20 Hz high-pass).</summary>
    public static void RemoveDc(float[] buffer)
    {
        const float r = 0.9971f;
        float x1 = 0f, y1 = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            float y = x - x1 + r * y1;
            x1 = x;
            y1 = y;
            buffer[i] = y;
        }
    }
}

/// <summary>A phase accumulator with the usual shapes; band-limited saw and pulse.</summary>
internal struct Osc
{
    public float Phase;

    public Osc(float phase) => Phase = phase;

    private void Advance(float dt)
    {
        Phase += dt;
        if (Phase >= 1f)
            Phase -= MathF.Floor(Phase);
    }

    public float Sine(float hz)
    {
        float v = Synth.SinCycles(Phase);
        Advance(hz * Synth.Dt);
        return v;
    }

    public float Triangle(float hz)
    {
        float v = Phase < 0.5f ? 4f * Phase - 1f : 3f - 4f * Phase;
        Advance(hz * Synth.Dt);
        return v;
    }

    public float Saw(float hz)
    {
        float dt = hz * Synth.Dt;
        float v = 2f * Phase - 1f - Synth.PolyBlep(Phase, dt);
        Advance(dt);
        return v;
    }

    public float Pulse(float hz, float width)
    {
        float dt = hz * Synth.Dt;
        float v = Phase < width ? 1f : -1f;
        v += Synth.PolyBlep(Phase, dt);
        float t2 = Phase + 1f - width;
        t2 -= MathF.Floor(t2);
        v -= Synth.PolyBlep(t2, dt);
        Advance(dt);
        return v;
    }
}

/// <summary>Deterministic white noise (xorshift), so every build of a clip is the same.</summary>
internal struct Noise
{
    private uint state;

    public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        uint s = state;
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        state = s;
        return (s >> 8) * (2f / 16777216f) - 1f;
    }
}

/// <summary>Attack (smooth rise), decay towards the sustain level, and a release that lands on zero with zero slope.</summary>
internal readonly struct Adsr
{
    public readonly float Attack;
    public readonly float Decay;
    public readonly float Sustain;
    public readonly float Release;

    public Adsr(float attack, float decay, float sustain, float release)
    {
        Attack = MathF.Max(attack, 0.0005f);
        Decay = MathF.Max(decay, 0.001f);
        Sustain = sustain;
        Release = MathF.Max(release, 0.002f);
    }

    /// <summary>The level <paramref name="t"/> seconds into a note held for <paramref name="hold"/> seconds.</summary>
    public float Level(float t, float hold)
    {
        if (t <= hold)
            return Held(t);
        float x = (t - hold) / Release;
        if (x >= 1f)
            return 0f;
        float k = 1f - x;
        return Held(hold) * k * k;
    }

    public float Length(float hold) => hold + Release;

    /// <summary>Writes <see cref="Level"/> for samples 0..n-1 into <paramref name="env"/>.</summary>
    /// <remarks>PERF: the decay runs as a per-sample product instead of an exponential per sample.</remarks>
    public void Fill(float[] env, int n, float hold)
    {
        int attackEnd = Math.Min(n, (int)MathF.Ceiling(Attack * Synth.Rate));
        int holdEnd = Math.Min(n, (int)MathF.Floor(hold * Synth.Rate) + 1);
        int i = 0;
        for (; i < attackEnd && i < holdEnd; i++)
            env[i] = Synth.Smooth(i * Synth.Dt / Attack);
        if (i < holdEnd)
        {
            float k = MathF.Exp(-Synth.Dt / Decay);
            float part = (1f - Sustain) * MathF.Exp(-(i * Synth.Dt - Attack) / Decay);
            for (; i < holdEnd; i++)
            {
                env[i] = Sustain + part;
                part *= k;
            }
        }
        float from = Held(hold);
        for (; i < n; i++)
        {
            float x = (i * Synth.Dt - hold) / Release;
            float r = x >= 1f ? 0f : 1f - x;
            env[i] = from * r * r;
        }
    }

    private float Held(float t)
    {
        if (t < Attack)
            return Synth.Smooth(t / Attack);
        return Sustain + (1f - Sustain) * MathF.Exp(-(t - Attack) / Decay);
    }
}

/// <summary>An exponential decay from 1, one sample at a time.</summary>
internal struct Decay
{
    private readonly float k;
    private float value;

    public Decay(float seconds)
    {
        k = MathF.Exp(-Synth.Dt / seconds);
        value = 1f;
    }

    public float Next()
    {
        float v = value;
        value *= k;
        return v;
    }
}

/// <summary>A two-pole state-variable filter (trapezoidal form: stable while its cutoff moves).</summary>
internal struct Svf
{
    private float ic1, ic2;
    private float a1, a2, a3, k;

    public Svf(float cutoff, float q)
    {
        ic1 = ic2 = 0f;
        a1 = a2 = a3 = k = 0f;
        Set(cutoff, q);
    }

    public void Set(float cutoff, float q)
    {
        cutoff = Math.Clamp(cutoff, 20f, 0.45f * Synth.Rate);
        float g = MathF.Tan(MathF.PI * cutoff / Synth.Rate);
        k = 1f / q;
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    private void Tick(float v0, out float low, out float band)
    {
        float v3 = v0 - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        low = v2;
        band = v1;
    }

    public float LowPass(float x)
    {
        Tick(x, out float low, out _);
        return low;
    }

    public float BandPass(float x)
    {
        Tick(x, out _, out float band);
        return band;
    }

    public float HighPass(float x)
    {
        Tick(x, out float low, out float band);
        return x - k * band - low;
    }
}

/// <summary>A gentle 6 dB/octave low-pass.</summary>
internal struct OnePole
{
    private readonly float a;
    private float y;

    public OnePole(float cutoff)
    {
        a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Synth.Rate);
        y = 0f;
    }

    public float LowPass(float x)
    {
        y += a * (x - y);
        return y;
    }
}
