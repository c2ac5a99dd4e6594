/*
 * Builds each effect as a fresh array of mono samples, computed one sample at a time from
 * oscillators, seeded noise and filters. A public recipe sizes its buffer, writes or mixes its
 * layers into it, then hands it to Finish, which conditions that same array and returns it. Bell,
 * Brass and Shimmer add whole notes on top of what the buffer already holds, so recipes layer them
 * freely. The only shared state is the read-only bell tables, and the noise seeds are constants,
 * so a recipe gives the same samples on every call.
 */
namespace PetBastion.Game.Sound;

/// <summary>
/// The short effects, each built from scratch in mono at <see cref="Synth.Rate"/>. Every recipe ends the same
/// way (<see cref="Finish"/>): no offset, a peak below full scale, and fades so it starts and ends silent.
/// </summary>
internal static class SoundEffects
{
    // Free-bar partials (glockenspiel): bright but not harsh.
    private static readonly float[] BellRatios = { 1f, 2.756f, 5.404f };
    /// <summary>
    /// Read with the same index as BellRatios, so the three tables must stay equally long. The
    /// higher a partial, the quieter it is and the sooner it dies.
    /// </summary>
    private static readonly float[] BellLevels = { 1f, 0.32f, 0.1f };
    private static readonly float[] BellDecays = { 1f, 0.45f, 0.2f };

    public static float[] ButtonClick()
    {
        var b = new float[Synth.Samples(0.11f)];
        // Osc, Noise, Svf and OnePole are mutable structs that carry phase or filter memory from
        // sample to sample. Keep them in plain locals: a copy would advance on its own and leave
        // this one behind.
        var body = new Osc();
        var wood = new Osc();
        var noise = new Noise(11);
        var tick = new Svf(2600f, 1.4f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Synth.Dt;
            float attack = Synth.Smooth(t / 0.0015f);
            // A little upward bend makes the tap sound bubbly rather than mechanical.
            float f = 820f + 380f * (1f - MathF.Exp(-t / 0.012f));
            // The pitch glides from 820 Hz towards 1200 Hz while the level falls with a 20 ms time
            // constant, so most of the bend is heard before the tap fades.
            float v = body.Sine(f) * MathF.Exp(-t / 0.02f);
            v += 0.28f * wood.Sine(f * 2.31f) * MathF.Exp(-t / 0.007f);
            v += 0.18f * tick.BandPass(noise.Next()) * MathF.Exp(-t / 0.0025f);
            b[i] = v * attack;
        }
        return Finish(b, 0.7f, 0.02f);
    }

    public static float[] Collect()
    {
        var b = new float[Synth.Samples(0.85f)];
        // This bell would ring for 7 × 0.26 = 1.82 s, so the 0.85 s buffer cuts it off. It is
        // still at about 4% there, and the 0.12 s fade in Finish hides the cut.
        Bell(b, 0f, 1318.5f, 0.8f, 0.26f);   // E6
        Bell(b, 0.085f, 1975.5f, 1f, 0.3f);  // B6
        return Finish(b, 0.75f, 0.12f);
    }

    public static float[] Bonus()
    {
        var b = new float[Synth.Samples(1.4f)];
        // C5 E5 G5 C6, the last one held.
        int[] notes = { 72, 76, 79, 84 };
        for (int n = 0; n < notes.Length; n++)
        {
            // The last note starts at 0.225 s, holds for 0.5 s and releases over 0.16 s, ending
            // near 0.885 s, well inside the 1.4 s buffer.
            float hold = n == notes.Length - 1 ? 0.5f : 0.12f;
            Brass(b, 0.075f * n, Synth.MidiToHz(notes[n]), 0.55f, hold);
        }
        // Shimmer: a high chord that swells and trembles, with sparkles over it.
        int[] shimmer = { 84, 88, 91, 96 };
        // Starts are staggered by 20 ms. The last voice runs from 0.32 s to 1.37 s, so lengthening
        // these means lengthening the buffer too, or the swell is squeezed.
        for (int n = 0; n < shimmer.Length; n++)
            Shimmer(b, 0.26f + 0.02f * n, Synth.MidiToHz(shimmer[n]), 0.12f, 1.05f);
        int[] sparkle = { 96, 100, 103, 108, 103, 100, 105, 108 };
        // Each sparkle is softer than the one before: the factor falls from 1 to 1 - 0.08 × 7 =
        // 0.44. More than 12 notes would turn the level negative.
        for (int n = 0; n < sparkle.Length; n++)
            Bell(b, 0.3f + 0.09f * n, Synth.MidiToHz(sparkle[n]), 0.16f * (1f - 0.08f * n), 0.12f);
        return Finish(b, 0.8f, 0.25f);
    }

    public static float[] Move()
    {
        var b = new float[Synth.Samples(0.3f)];
        var noise = new Noise(23);
        var band = new Svf(500f, 1.3f);
        var soft = new OnePole(5000f);
        for (int i = 0; i < b.Length; i++)
        {
            float x = (float)i / b.Length;
            // Retuning costs a tangent, so it is done once per 16 samples (about 0.36 ms). Set
            // leaves the filter's memory alone, so the sweep runs on without a break. The centre
            // rises from 500 Hz to roughly 3350 Hz at x = 0.42, then drops to about 1100 Hz.
            if ((i & 15) == 0)
                band.Set(500f + 2600f * MathF.Sin(MathF.PI * MathF.Pow(x, 0.8f)) + 600f * x, 1.3f);
            // x stays below 1, so the sine is not negative here and the fractional power is
            // defined.
            float env = MathF.Pow(MathF.Sin(MathF.PI * x), 1.6f);
            b[i] = soft.LowPass(band.BandPass(noise.Next())) * env;
        }
        return Finish(b, 0.55f, 0.02f);
    }

    public static float[] Merge()
    {
        var b = new float[Synth.Samples(0.62f)];
        var bubble = new Osc();
        var second = new Osc();
        // The pop fills only the first 0.22 s; the bells below are added over it and ring on after
        // it.
        int popLength = Synth.Samples(0.22f);
        for (int i = 0; i < popLength; i++)
        {
            float t = i * Synth.Dt;
            float f = 260f * (1f + 2.3f * (1f - MathF.Exp(-t / 0.028f)));
            // The exponential alone would still be at about 1% when the loop stops. The last
            // factor takes it down to zero at popLength, so the pop ends without a step.
            float env = Synth.Smooth(t / 0.002f) * MathF.Exp(-t / 0.05f) * (1f - Synth.Smooth((float)i / popLength));
            b[i] += (bubble.Sine(f) + 0.18f * second.Sine(2f * f)) * env;
        }
        // Sparkle: G6 C7 E7.
        Bell(b, 0.05f, 1568f, 0.3f, 0.14f);
        Bell(b, 0.1f, 2093f, 0.28f, 0.14f);
        Bell(b, 0.15f, 2637.0f, 0.24f, 0.16f);
        return Finish(b, 0.8f, 0.08f);
    }

    public static float[] Run()
    {
        var b = new float[Synth.Samples(0.75f)];
        var noise = new Noise(37);
        var low = new Svf(300f, 0.9f);
        var band = new Svf(400f, 2f);
        for (int i = 0; i < b.Length; i++)
        {
            // x runs from 0 to just under 1, which keeps the base of the falling power below
            // positive. Both envelope branches give 1 at x = 0.45, so the swell and the fall join
            // without a jump.
            float x = (float)i / b.Length;
            if ((i & 15) == 0)
            {
                // An exponential sweep, even to the ear: 300 Hz at x = 0, about 1940 Hz halfway,
                // nearing 300 × 14 = 4200 Hz at the end.
                float sweep = 300f * MathF.Pow(14f, MathF.Sin(0.5f * MathF.PI * x));
                low.Set(sweep, 0.9f);
                band.Set(sweep * 0.8f, 2f);
            }
            // Swells in over the first half, dies away over the second.
            float env = x < 0.45f ? Synth.Smooth(x / 0.45f) : MathF.Pow(1f - (x - 0.45f) / 0.55f, 1.5f);
            // Drawn once and fed to both filters, so the two layers shape the same noise instead
            // of adding unrelated hiss.
            float n = noise.Next();
            b[i] = (low.LowPass(n) + 0.6f * band.BandPass(n)) * env;
        }
        return Finish(b, 0.6f, 0.03f);
    }

    public static float[] OpenBox()
    {
        var b = new float[Synth.Samples(1.25f)];
        // The lid: a soft low pop.
        var pop = new Osc();
        int lidLength = Synth.Samples(0.15f);
        for (int i = 0; i < lidLength; i++)
        {
            float t = i * Synth.Dt;
            float f = 190f + 330f * (1f - MathF.Exp(-t / 0.025f));
            // Same shape as the pop in Merge: fast rise, exponential fall, and a last factor that
            // reaches zero where the loop ends.
            float env = Synth.Smooth(t / 0.002f) * MathF.Exp(-t / 0.04f) * (1f - Synth.Smooth((float)i / lidLength));
            b[i] += 0.7f * pop.Sine(f) * env;
        }
        // G5 C6 E6 G6 C7 E7: a quick glittering climb.
        int[] notes = { 79, 84, 88, 91, 96, 100 };
        for (int n = 0; n < notes.Length; n++)
            Bell(b, 0.06f + 0.055f * n, Synth.MidiToHz(notes[n]), 0.5f - 0.04f * n, 0.28f);
        // Twinkles: tiny high pings scattered over the tail.
        var noise = new Noise(41);
        // Fourteen pings cycle through these six pitches. The noise shifts each start by up to 20
        // ms either way, and the last ping still dies out before 1.25 s.
        int[] twinkle = { 103, 108, 105, 110, 107, 112 };
        for (int n = 0; n < 14; n++)
        {
            float start = 0.12f + 0.055f * n + 0.02f * noise.Next();
            Bell(b, start, Synth.MidiToHz(twinkle[n % twinkle.Length]), 0.07f * (1f - 0.05f * n), 0.05f);
        }
        return Finish(b, 0.75f, 0.2f);
    }

    public static float[] ShotPew()
    {
        var b = new float[Synth.Samples(0.22f)];
        var a = new Osc();
        var c = new Osc();
        var soft = new Svf(3200f, 0.7f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Synth.Dt;
            // Falls from 1780 Hz towards 380 Hz; the sine below follows an octave lower to give
            // the shot some body.
            float f = 380f + 1400f * MathF.Exp(-t / 0.03f);
            float env = Synth.Smooth(t / 0.002f) * MathF.Exp(-t / 0.055f);
            b[i] = soft.LowPass(0.6f * a.Triangle(f) + 0.5f * c.Sine(f * 0.5f)) * env;
        }
        return Finish(b, 0.6f, 0.03f);
    }

    public static float[] ShotZap()
    {
        var b = new float[Synth.Samples(0.36f)];
        // The carrier's phase in cycles, kept by hand because Osc has no way to take a phase
        // offset for one sample.
        float carrier = 0f;
        var modulator = new Osc();
        var soft = new Svf(5000f, 0.7f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Synth.Dt;
            float f = 900f + 700f * (1f - MathF.Exp(-t / 0.08f));
            // Phase modulation: the index (in radians) fades, so the zap starts buzzy and ends clean.
            float index = 0.5f + 2.5f * MathF.Exp(-t / 0.06f);
            // Dividing by 2π turns radians into cycles: the starting index of 3 swings the phase
            // by about 0.48 cycle. The sum may be negative, which SinCycles wraps.
            float v = Synth.SinCycles(carrier + index * modulator.Sine(f * 1.5f) / (2f * MathF.PI));
            carrier += f * Synth.Dt;
            // Only the fraction matters to the sine, and keeping the phase small preserves float
            // precision.
            carrier -= MathF.Floor(carrier);
            float tremolo = 0.75f + 0.25f * Synth.SinCycles(28f * t);
            float env = Synth.Smooth(t / 0.003f) * MathF.Exp(-t / 0.09f);
            b[i] = soft.LowPass(v) * tremolo * env;
        }
        return Finish(b, 0.55f, 0.04f);
    }

    public static float[] ShotCannon()
    {
        var b = new float[Synth.Samples(0.55f)];
        var body = new Osc();
        var noise = new Noise(53);
        var dull = new Svf(800f, 0.7f);
        var round = new OnePole(2500f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Synth.Dt;
            float f = 45f + 105f * MathF.Exp(-t / 0.04f);
            float v = body.Sine(f) * MathF.Exp(-t / 0.14f);
            v += 0.5f * dull.LowPass(noise.Next()) * MathF.Exp(-t / 0.045f);
            // A touch of saturation gives the thump its weight.
            b[i] = round.LowPass(MathF.Tanh(1.6f * v * Synth.Smooth(t / 0.002f)));
        }
        return Finish(b, 0.8f, 0.06f);
    }

    public static float[] ZombieHit()
    {
        var b = new float[Synth.Samples(0.28f)];
        var thud = new Osc();
        var noise = new Noise(61);
        var low = new Svf(1800f, 0.7f);
        var band = new Svf(900f, 0.8f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Synth.Dt;
            float attack = Synth.Smooth(t / 0.003f);
            float f = 55f + 40f * MathF.Exp(-t / 0.03f);
            float v = thud.Sine(f) * MathF.Exp(-t / 0.07f);
            float squelch = 0.6f + 0.4f * Synth.SinCycles(35f * t);
            // The filters run in series, low-pass then band-pass, and the squelch factor pulses
            // the result between 0.2 and 1 at 35 Hz.
            v += 0.8f * band.BandPass(low.LowPass(noise.Next())) * squelch * MathF.Exp(-t / 0.06f);
            b[i] = v * attack;
        }
        return Finish(b, 0.7f, 0.04f);
    }

    public static float[] ZombieGroan()
    {
        var b = new float[Synth.Samples(1.2f)];
        var voice = new Osc();
        var noise = new Noise(67);
        var f1 = new Svf(400f, 5f);
        var f2 = new Svf(800f, 5f);
        var soft = new OnePole(2200f);
        // With the 0.85 s hold used below, the release ends at 1.17 s, just inside the 1.2 s
        // buffer. Change the hold, the release and the length together.
        var env = new Adsr(0.12f, 0.3f, 0.8f, 0.32f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Synth.Dt;
            float x = t / 1.2f;
            if ((i & 15) == 0)
            {
                // "ooh" opening to "aah".
                f1.Set(400f + 250f * Synth.Smooth(x * 1.5f), 5f);
                // The vowel finishes opening at x = 2/3 (0.8 s), when the two formants reach 650
                // Hz and 1100 Hz.
                f2.Set(800f + 300f * Synth.Smooth(x * 1.5f), 5f);
            }
            float pitch = 100f - 20f * x + 6f * Synth.SinCycles(3.5f * t);
            float source = voice.Saw(pitch) + 0.15f * noise.Next();
            float v = f1.BandPass(source) + 0.6f * f2.BandPass(source);
            float wobble = 0.85f + 0.15f * Synth.SinCycles(6f * t);
            b[i] = soft.LowPass(v) * wobble * env.Level(t, 0.85f);
        }
        return Finish(b, 0.65f, 0.05f);
    }

    public static float[] BaseHit()
    {
        var b = new float[Synth.Samples(0.45f)];
        var body = new Osc();
        var knock = new Osc();
        var noise = new Noise(71);
        var band = new Svf(400f, 2f);
        var round = new OnePole(2000f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Synth.Dt;
            float f = 42f + 33f * MathF.Exp(-t / 0.05f);
            float v = body.Sine(f) * MathF.Exp(-t / 0.12f);
            // The knock stays at 180 Hz while the body drops from 75 Hz towards 42 Hz, and it
            // fades over three times faster, so it marks only the impact.
            v += 0.35f * knock.Sine(180f) * MathF.Exp(-t / 0.035f);
            v += 0.6f * band.BandPass(noise.Next()) * MathF.Exp(-t / 0.03f);
            b[i] = round.LowPass(MathF.Tanh(1.4f * v * Synth.Smooth(t / 0.002f)));
        }
        return Finish(b, 0.8f, 0.06f);
    }

    // ---- building blocks ----

    /// <summary>Adds a struck bar at <paramref name="start"/> seconds.</summary>
    private static void Bell(float[] b, float start, float hz, float amp, float decay)
    {
        int s0 = Synth.Samples(MathF.Max(0f, start));
        // After seven time constants the level is about 0.1%, so the ring can stop there. A start
        // past the buffer's end makes n negative and the loops add nothing.
        int n = Math.Min(b.Length - s0, Synth.Samples(decay * 7f));
        for (int p = 0; p < BellRatios.Length; p++)
        {
            float f = hz * BellRatios[p];
            // Skips partials too near the 22050 Hz limit of the sample rate. For example, 3136 Hz
            // × 5.404 is about 16950 Hz, so that note rings with two partials.
            if (f > 16000f)
                continue;
            var osc = new Osc(0.25f * p);
            float level = amp * BellLevels[p];
            float tau = decay * BellDecays[p];
            for (int i = 0; i < n; i++)
            {
                float t = i * Synth.Dt;
                b[s0 + i] += level * osc.Sine(f) * Synth.Smooth(t / 0.0015f) * MathF.Exp(-t / tau);
            }
        }
    }

    /// <summary>A soft brass-like note: saw and triangle under a closing low-pass.</summary>
    private static void Brass(float[] b, float start, float hz, float amp, float hold)
    {
        var env = new Adsr(0.012f, 0.15f, 0.55f, 0.16f);
        // Unlike in Bell, start is not clamped, so it must not be negative.
        int s0 = Synth.Samples(start);
        int n = Math.Min(b.Length - s0, Synth.Samples(env.Length(hold)));
        var saw = new Osc();
        var tri = new Osc(0.3f);
        var filter = new Svf(hz * 4f, 0.8f);
        for (int i = 0; i < n; i++)
        {
            float t = i * Synth.Dt;
            if ((i & 15) == 0)
                filter.Set(hz * (1.8f + 4f * MathF.Exp(-t / 0.08f)), 0.8f);
            // Vibrato of ±0.4% fades in between 0.12 s and 0.22 s, so in Bonus it is heard mainly
            // on the long last note.
            float vibrato = 1f + 0.004f * Synth.Smooth((t - 0.12f) / 0.1f) * Synth.SinCycles(5.5f * t);
            float v = 0.5f * saw.Saw(hz * vibrato) + 0.6f * tri.Triangle(hz * vibrato);
            b[s0 + i] += amp * filter.LowPass(v) * env.Level(t, hold);
        }
    }

    /// <summary>A swelling, trembling sine pair (slightly detuned) for sparkly tails.</summary>
    private static void Shimmer(float[] b, float start, float hz, float amp, float length)
    {
        int s0 = Synth.Samples(start);
        int n = Math.Min(b.Length - s0, Synth.Samples(length));
        var a = new Osc();
        // Half a cycle from the first sine, so the pair nearly cancels at the start and then beats
        // at 0.6% of the pitch, about 6 Hz for a 1046 Hz note.
        var c = new Osc(0.5f);
        for (int i = 0; i < n; i++)
        {
            float t = i * Synth.Dt;
            // Measured against the clipped n, so the swell still falls to zero if the buffer cuts
            // the note short.
            float x = (float)i / n;
            float env = Synth.Smooth(x / 0.15f) * MathF.Pow(1f - x, 2f);
            float tremolo = 0.7f + 0.3f * Synth.SinCycles(7f * t + 0.1f * start);
            b[s0 + i] += amp * (a.Sine(hz * 1.003f) + c.Sine(hz * 0.997f)) * env * tremolo;
        }
    }

    /// <summary>
    /// Works in place, and the order matters. The offset filter alters the edges, so the fades
    /// follow it; the fades can lower the loudest sample, so scaling to the peak comes last and
    /// leaves the silent ends at zero. An all-silent buffer is not scaled.
    /// </summary>
    private static float[] Finish(float[] b, float peak, float fadeOut)
    {
        Synth.RemoveDc(b);
        Synth.FadeEdges(b, 0.001f, fadeOut);
        Synth.Normalize(b, peak);
        return b;
    }
}
