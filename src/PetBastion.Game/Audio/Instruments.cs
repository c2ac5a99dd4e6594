/*
 * Turns one note into mono samples by adding oscillators, noise and filters under an envelope.
 * Render sizes the note through Samples, grows the caller's VoiceBuffer to fit, runs the
 * instrument's recipe and fades the tail. The sequencer also calls Samples beforehand to size its
 * mix buffers, so both must go through the same Length rules or a note would overrun them.
 * Oscillators, filters and decays are created afresh for each note; only the buffer is reused, so
 * a recipe must overwrite all n samples.
 */
namespace PetBastion.Game.Sound;

/// <summary>The sequencer's voices: one note of an instrument rendered in mono into a reused buffer.</summary>
internal static class Instruments
{
    /// <summary>
    /// Seconds of closing fade, applied on top of the recipe's own envelope.
    /// </summary>
    private const float Taper = 0.004f;

    /// <summary>Renders one note into <paramref name="voice"/>'s samples and returns its length in samples.</summary>
    public static int Render(Instrument instrument, float hz, float hold, float velocity, uint seed, VoiceBuffer voice)
    {
        int n = Samples(instrument, hold);
        // Must come before the arrays are read below, because growing replaces both of them.
        voice.Ensure(n);
        var b = voice.Samples;
        var env = voice.Envelope;
        switch (instrument)
        {
            case Instrument.Bass: Bass(b, env, n, hz, hold, velocity); break;
            case Instrument.Pad: Pad(b, env, n, hz, hold, velocity, seed); break;
            case Instrument.Pluck: Pluck(b, env, n, hz, velocity); break;
            case Instrument.Marimba: Marimba(b, n, hz, hold, velocity, seed); break;
            case Instrument.Flute: Flute(b, env, n, hz, hold, velocity, seed); break;
            case Instrument.Lead: Lead(b, env, n, hz, hold, velocity); break;
            case Instrument.Kick: Kick(b, n, velocity, seed); break;
            case Instrument.Snare: Snare(b, n, velocity, seed); break;
            // Both hats share one recipe and differ only in decay time and in the length given by
            // Length.
            case Instrument.Hat: Hat(b, n, velocity, seed, 0.016f); break;
            case Instrument.OpenHat: Hat(b, n, velocity, seed, 0.08f); break;
            case Instrument.Shaker: Shaker(b, n, velocity, seed); break;
            default: throw new ArgumentOutOfRangeException(nameof(instrument));
        }
        // Whatever the recipe, the voice ends on silence.
        int taper = Math.Min(n, Synth.Samples(Taper));
        // Runs backwards from the end: with a taper of 4 the last sample is multiplied by 0, then
        // 0.25, 0.5 and 0.75 going back. The Math.Min above keeps the index in range for notes
        // shorter than the fade.
        for (int i = 0; i < taper; i++)
            b[n - 1 - i] *= (float)i / taper;
        // The buffer may be longer than n and still hold an earlier note beyond it, so the caller
        // must read only n samples.
        return n;
    }

    /// <summary>
    /// Each envelope is used twice, by Length to size the note and by the recipe to fill it, so a
    /// change here moves both together.
    /// </summary>
    private static readonly Adsr BassEnv = new(0.006f, 0.22f, 0.55f, 0.07f);
    private static readonly Adsr PadEnv = new(0.3f, 0.8f, 0.75f, 0.6f);
    private static readonly Adsr PluckEnv = new(0.003f, 0.1f, 0f, 0.06f);
    private static readonly Adsr FluteEnv = new(0.05f, 0.25f, 0.75f, 0.14f);
    private static readonly Adsr LeadEnv = new(0.008f, 0.15f, 0.6f, 0.08f);

    /// <summary>The length in samples of a note held for <paramref name="hold"/> seconds, release included.</summary>
    public static int Samples(Instrument instrument, float hold) => Synth.Samples(Length(instrument, hold));

    /// <summary>
    /// The factors on hold for bass, flute and lead must match those in their recipes, otherwise
    /// the envelope's release would not line up with n. Drums ignore hold and have fixed lengths.
    /// An unlisted instrument gets zero here and is rejected by the switch in Render.
    /// </summary>
    private static float Length(Instrument instrument, float hold) => instrument switch
    {
        Instrument.Bass => BassEnv.Length(hold * 0.9f),
        Instrument.Pad => PadEnv.Length(hold),
        Instrument.Pluck => PluckEnv.Length(MathF.Min(hold, 0.18f)),
        Instrument.Marimba => MathF.Min(hold + 0.35f, 1.2f),
        Instrument.Flute => FluteEnv.Length(hold * 0.92f),
        Instrument.Lead => LeadEnv.Length(hold * 0.85f),
        Instrument.Kick => 0.32f,
        Instrument.Snare => 0.22f,
        Instrument.Hat => 0.07f,
        Instrument.OpenHat => 0.3f,
        Instrument.Shaker => 0.09f,
        _ => 0f,
    };

    private static void Bass(float[] b, float[] env, int n, float hz, float hold, float velocity)
    {
        hold *= 0.9f;
        BassEnv.Fill(env, n, hold);
        var saw = new Osc();
        var sub = new Osc(0.25f);
        var filter = new Svf(800f, 1f);
        for (int i = 0; i < n; i++)
        {
            float t = i * Synth.Dt;
            // Retuned every 16 samples to save an exponential per sample; i = 0 also qualifies, so
            // the constructor's cutoff is replaced before the first sample. At velocity 1 the
            // cutoff starts at 1280 Hz, is near 585 Hz after 0.12 s and settles towards 180 Hz, so
            // harder notes are brighter as well as louder.
            if ((i & 15) == 0)
                filter.Set(180f + (450f + 650f * velocity) * MathF.Exp(-t / 0.12f), 1f);
            // The sine bypasses the filter, so the fundamental stays strong after the cutoff has
            // dropped.
            float v = filter.LowPass(0.6f * saw.Saw(hz)) + 0.7f * sub.Sine(hz);
            b[i] = v * env[i] * velocity;
        }
    }

    private static void Pad(float[] b, float[] env, int n, float hz, float hold, float velocity, uint seed)
    {
        PadEnv.Fill(env, n, hold);
        // The seed only feeds the oscillators' constructors; no noise is mixed into the pad
        // itself.
        var noise = new Noise(seed);
        var a = new Osc(0.5f + 0.5f * noise.Next());
        var c = new Osc(0.5f + 0.5f * noise.Next());
        var d = new Osc(0.5f + 0.5f * noise.Next());
        var filter = new Svf(1000f, 0.7f);
        for (int i = 0; i < n; i++)
        {
            float t = i * Synth.Dt;
            // The cutoff swings between 600 and 1100 Hz, about 2.9 s per cycle. It is timed from
            // the note's start, so the notes of a chord move together.
            if ((i & 31) == 0)
                filter.Set(850f + 250f * Synth.SinCycles(0.35f * t), 0.7f);
            // At 440 Hz the outer saws run at 438.24 and 441.76 Hz, giving a slow beating. The
            // 0.33 below offsets the sum of three voices.
            float v = a.Saw(hz * 0.996f) + c.Saw(hz) + d.Saw(hz * 1.004f);
            b[i] = 0.33f * filter.LowPass(v) * env[i] * velocity;
        }
    }

    private static void Pluck(float[] b, float[] env, int n, float hz, float velocity)
    {
        // The envelope is the same for every note; hold reaches this voice only through n, capped
        // at 0.18 s in Length.
        PluckEnv.Fill(env, n, 0.12f);
        var tri = new Osc();
        var saw = new Osc(0.5f);
        var filter = new Svf(4000f, 0.8f);
        for (int i = 0; i < n; i++)
        {
            float t = i * Synth.Dt;
            // The cutoff is a multiple of the pitch, so low and high notes have a similar
            // brightness: 8.5 times hz at the start, falling towards 1.5 times. For 440 Hz that is
            // 3740 Hz down to 660 Hz.
            if ((i & 15) == 0)
                filter.Set(hz * (1.5f + 7f * MathF.Exp(-t / 0.05f)), 0.8f);
            float v = tri.Triangle(hz) + 0.4f * saw.Saw(hz);
            b[i] = filter.LowPass(v) * env[i] * velocity;
        }
    }

    /// <summary>
    /// Shapes its level from decays and a damping ramp instead of the envelope buffer.
    /// </summary>
    private static void Marimba(float[] b, int n, float hz, float hold, float velocity, uint seed)
    {
        var fundamental = new Osc();
        var overtone = new Osc(0.3f);
        var noise = new Noise(seed);
        var mallet = new Svf(2200f, 0.7f);
        // Gives 0.42 at 440 Hz, about 0.52 at 220 Hz and 0.34 at 880 Hz; hz must be above zero.
        var ring = new Decay(0.42f * MathF.Pow(440f / hz, 0.3f));
        var shimmer = new Decay(0.05f);
        var knock = new Decay(0.004f);
        // Low bars ring longer than high ones.
        float damp = hold + 0.1f;
        // Normally 0.25 s, the gap between hold + 0.35 and hold + 0.1. Once the 1.2 s cap in
        // Length bites, the gap shrinks and can turn negative, so the floor keeps the division
        // below valid; for such long notes damping may never start and Render's fade ends the
        // sound.
        float dampLength = MathF.Max(0.05f, n * Synth.Dt - damp);
        for (int i = 0; i < n; i++)
        {
            float t = i * Synth.Dt;
            float attack = Synth.Smooth(t / 0.0015f);
            float v = fundamental.Sine(hz) * ring.Next();
            v += 0.25f * overtone.Sine(hz * 3.93f) * shimmer.Next();
            v += 0.12f * mallet.LowPass(noise.Next()) * knock.Next();
            // The player damps the bar when the note's time is up.
            float release = t < damp ? 1f : 1f - Synth.Smooth((t - damp) / dampLength);
            b[i] = v * attack * release * velocity;
        }
    }

    private static void Flute(float[] b, float[] env, int n, float hz, float hold, float velocity, uint seed)
    {
        hold *= 0.92f;
        FluteEnv.Fill(env, n, hold);
        var sine = new Osc();
        var tri = new Osc(0.25f);
        var noise = new Noise(seed);
        var breath = new Svf(3000f, 0.9f);
        for (int i = 0; i < n; i++)
        {
            float t = i * Synth.Dt;
            // Vibrato fades in from 0.18 s to 0.38 s, so short notes stay steady. Its depth is 0.5
            // percent, or 2.2 Hz either way at 440 Hz.
            float vibrato = 1f + 0.005f * Synth.Smooth((t - 0.18f) / 0.2f) * Synth.SinCycles(5f * t);
            float f = hz * vibrato;
            float v = sine.Sine(f) + 0.25f * tri.Triangle(f) + 0.05f * breath.BandPass(noise.Next());
            b[i] = v * env[i] * velocity;
        }
    }

    private static void Lead(float[] b, float[] env, int n, float hz, float hold, float velocity)
    {
        hold *= 0.85f;
        LeadEnv.Fill(env, n, hold);
        var pulse = new Osc();
        var saw = new Osc(0.5f);
        var filter = new Svf(3000f, 1.1f);
        for (int i = 0; i < n; i++)
        {
            float t = i * Synth.Dt;
            // At velocity 0.9 the cutoff falls from 3580 Hz towards 1600 Hz, so accents open the
            // tone.
            if ((i & 15) == 0)
                filter.Set(1600f + 2200f * velocity * MathF.Exp(-t / 0.1f), 1.1f);
            float vibrato = 1f + 0.004f * Synth.Smooth((t - 0.15f) / 0.15f) * Synth.SinCycles(5.5f * t);
            float f = hz * vibrato;
            float v = 0.5f * pulse.Pulse(f, 0.35f) + 0.3f * saw.Saw(f * 1.003f);
            b[i] = filter.LowPass(v) * env[i] * velocity;
        }
    }

    /// <summary>
    /// The drum recipes take neither pitch nor hold, so the pitch and length that Song.Drums writes
    /// do not change their sound.
    /// </summary>
    private static void Kick(float[] b, int n, float velocity, uint seed)
    {
        var body = new Osc();
        var noise = new Noise(seed);
        var click = new Svf(3000f, 0.7f);
        var sweep = new Decay(0.03f);
        var boom = new Decay(0.16f);
        var snap = new Decay(0.002f);
        for (int i = 0; i < n; i++)
        {
            float t = i * Synth.Dt;
            // The pitch drops from about 168 Hz towards 48 Hz, which gives the hit its thump.
            float f = 48f + 120f * sweep.Next();
            float v = body.Sine(f) * boom.Next();
            v += 0.2f * click.LowPass(noise.Next()) * snap.Next();
            // Velocity is applied after the tanh, so soft hits keep the same saturation, and the
            // output cannot exceed velocity in size.
            b[i] = MathF.Tanh(1.2f * v * Synth.Smooth(t / 0.001f)) * velocity;
        }
    }

    private static void Snare(float[] b, int n, float velocity, uint seed)
    {
        var tone = new Osc();
        var noise = new Noise(seed);
        var band = new Svf(2000f, 0.6f);
        var body = new Decay(0.045f);
        var rattle = new Decay(0.075f);
        for (int i = 0; i < n; i++)
        {
            float t = i * Synth.Dt;
            float v = 0.5f * tone.Sine(185f) * body.Next();
            // The noise decays more slowly than the tone, so the hit ends on rattle.
            v += 0.8f * band.BandPass(noise.Next()) * rattle.Next();
            b[i] = v * Synth.Smooth(t / 0.001f) * velocity;
        }
    }

    /// <summary>
    /// A larger decay also needs a longer entry in Length, or Render's fade will cut the ring
    /// short.
    /// </summary>
    private static void Hat(float[] b, int n, float velocity, uint seed, float decay)
    {
        var noise = new Noise(seed);
        var high = new Svf(7000f, 0.7f);
        var band = new Svf(10000f, 0.8f);
        var fade = new Decay(decay);
        for (int i = 0; i < n; i++)
        {
            float t = i * Synth.Dt;
            float x = high.HighPass(noise.Next());
            // The band-pass is fed the already high-passed noise, so it adds a peak near 10 kHz
            // without bringing the lows back.
            float v = 0.6f * x + 0.6f * band.BandPass(x);
            b[i] = v * Synth.Smooth(t / 0.0008f) * fade.Next() * velocity;
        }
    }

    private static void Shaker(float[] b, int n, float velocity, uint seed)
    {
        var noise = new Noise(seed);
        var band = new Svf(5500f, 1.2f);
        var fade = new Decay(0.03f);
        for (int i = 0; i < n; i++)
        {
            float t = i * Synth.Dt;
            // The 12 ms rise, against about 1 ms for the other drums, makes a swish rather than a
            // strike.
            float env = Synth.Smooth(t / 0.012f) * fade.Next();
            b[i] = band.BandPass(noise.Next()) * env * velocity;
        }
    }
}

/// <summary>One worker's reusable note buffers (samples and envelope).</summary>
internal sealed class VoiceBuffer
{
    /// <summary>
    /// Starts at two seconds; a four-beat pad at 104 BPM, 2.3 s before its release, already makes
    /// it grow.
    /// </summary>
    public float[] Samples { get; private set; } = new float[Synth.Rate * 2];
    public float[] Envelope { get; private set; } = new float[Synth.Rate * 2];

    /// <summary>
    /// Only grows, and does not keep the old contents. Both arrays are replaced together, so
    /// checking the length of one covers both.
    /// </summary>
    public void Ensure(int n)
    {
        if (Samples.Length >= n)
            return;
        Samples = new float[n];
        Envelope = new float[n];
    }
}
