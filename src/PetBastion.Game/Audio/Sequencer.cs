using System.Threading.Tasks;

namespace PetBastion.Game.Sound;

/// <summary>
/// Renders a <see cref="Song"/> into a seamless stereo loop: whatever rings past the end (releases, echoes)
/// wraps round onto the start, and the master filter runs round the loop, so the last sample leads straight
/// into the first.
/// </summary>
internal static class Sequencer
{
    // PERF: the loop is rendered as a fixed number of time slices side by side (a fixed count, so the
    // result does not depend on the machine's cores); each slice sums its notes into buffers of its own.
    private const int Slices = 8;
    private const float EchoFeedback = 0.45f;

    public static float[] Render(Song song, float peak)
    {
        int frames = song.Frames;
        var stems = new Stem[Slices];
        Parallel.For(0, Slices, s => stems[s] = RenderSlice(song, frames, (int)((long)frames * s / Slices), (int)((long)frames * (s + 1) / Slices)));

        var left = new float[frames];
        var right = new float[frames];
        var send = new float[frames];
        for (int s = 0; s < Slices; s++)
            stems[s].AddInto(left, right, send);

        CircularLowPass(send, 3500f);
        AddEcho(send, left, right, (int)Math.Round(0.75f * song.SecondsPerBeat * Synth.Rate));
        return Master(left, right, peak);
    }

    private static Stem RenderSlice(Song song, int frames, int from, int to)
    {
        float spb = song.SecondsPerBeat;
        int length = to - from;
        for (int e = 0; e < song.Notes.Count; e++)
        {
            var note = song.Notes[e];
            int at = StartFrame(note, spb, frames);
            if (at >= from && at < to)
                length = Math.Max(length, at - from + Instruments.Samples(note.Instrument, note.Beats * spb));
        }
        var stem = new Stem(from, length);
        var voice = new VoiceBuffer();
        for (int e = 0; e < song.Notes.Count; e++)
        {
            var note = song.Notes[e];
            var channel = song.Channels[(int)note.Instrument];
            int at = StartFrame(note, spb, frames);
            if (at < from || at >= to || channel.Gain <= 0f)
                continue;
            int n = Instruments.Render(note.Instrument, Synth.MidiToHz(note.Midi), note.Beats * spb, note.Velocity,
                (uint)(e + 1) * 2654435761u, voice);
            float angle = (channel.Pan + 1f) * MathF.PI / 4f;
            float gl = MathF.Cos(angle) * channel.Gain;
            float gr = MathF.Sin(angle) * channel.Gain;
            float ge = channel.Echo * channel.Gain;
            var samples = voice.Samples;
            int o = at - from;
            for (int i = 0; i < n; i++)
            {
                float v = samples[i];
                stem.Left[o + i] += v * gl;
                stem.Right[o + i] += v * gr;
                stem.Send[o + i] += v * ge;
            }
        }
        return stem;
    }

    private static int StartFrame(in NoteEvent note, float spb, int frames) =>
        (int)(Math.Round(note.Beat * (double)spb * Synth.Rate) % frames);

    /// <summary>A ping-pong echo at the given delay, read round the loop (four repeats, each quieter).</summary>
    private static void AddEcho(float[] send, float[] left, float[] right, int delay)
    {
        int frames = send.Length;
        int d1 = delay % frames, d2 = (2 * delay) % frames, d3 = (3 * delay) % frames, d4 = (4 * delay) % frames;
        const float g1 = 1f, g2 = EchoFeedback, g3 = EchoFeedback * EchoFeedback, g4 = EchoFeedback * EchoFeedback * EchoFeedback;
        for (int i = 0; i < frames; i++)
        {
            left[i] += g1 * send[Wrap(i - d1, frames)] + g3 * send[Wrap(i - d3, frames)];
            right[i] += g2 * send[Wrap(i - d2, frames)] + g4 * send[Wrap(i - d4, frames)];
        }
    }

    private static int Wrap(int i, int n) => i < 0 ? i + n : i;

    /// <summary>Gentle top-end smoothing round the loop, no offset, interleaved and normalised.</summary>
    private static float[] Master(float[] left, float[] right, float peak)
    {
        int frames = left.Length;
        var stereo = new float[frames * 2];
        var fl = new OnePole(12000f);
        var fr = new OnePole(12000f);
        // Start the filters in the state they reach at the loop's end.
        for (int i = Math.Max(0, frames - 4096); i < frames; i++)
        {
            fl.LowPass(left[i]);
            fr.LowPass(right[i]);
        }
        double sumL = 0, sumR = 0;
        for (int i = 0; i < frames; i++)
        {
            float l = fl.LowPass(left[i]);
            float r = fr.LowPass(right[i]);
            stereo[2 * i] = l;
            stereo[2 * i + 1] = r;
            sumL += l;
            sumR += r;
        }
        float meanL = (float)(sumL / frames), meanR = (float)(sumR / frames);
        for (int i = 0; i < frames; i++)
        {
            stereo[2 * i] -= meanL;
            stereo[2 * i + 1] -= meanR;
        }
        Synth.Normalize(stereo, peak);
        return stereo;
    }

    /// <summary>A one-pole low-pass whose state at the start is the state it reaches at the loop's end.</summary>
    private static void CircularLowPass(float[] buffer, float cutoff)
    {
        var filter = new OnePole(cutoff);
        for (int i = Math.Max(0, buffer.Length - 4096); i < buffer.Length; i++)
            filter.LowPass(buffer[i]);
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = filter.LowPass(buffer[i]);
    }

    /// <summary>One slice's mix, starting at frame <see cref="Start"/>; its tail may run past the loop's end.</summary>
    private sealed class Stem
    {
        public Stem(int start, int length)
        {
            Start = start;
            Left = new float[length];
            Right = new float[length];
            Send = new float[length];
        }

        public int Start { get; }
        public float[] Left { get; }
        public float[] Right { get; }
        public float[] Send { get; }

        public void AddInto(float[] left, float[] right, float[] send)
        {
            int frames = left.Length;
            int at = Start;
            for (int i = 0; i < Left.Length; i++)
            {
                left[at] += Left[i];
                right[at] += Right[i];
                send[at] += Send[i];
                if (++at == frames)
                    at = 0;
            }
        }
    }
}
