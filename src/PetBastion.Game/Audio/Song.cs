namespace PetBastion.Game.Sound;

/// <summary>
/// A loop written as notes in beats (4/4), with the little notations the tracks are written in: melodies as
/// "E5:1 G5:0.5 | ...", chords by name per bar, drum bars as 16 steps ('x' accent, 'o' soft, '.' rest).
/// </summary>
internal sealed class Song
{
    public const int BeatsPerBar = 4;

    private static readonly int InstrumentCount = Enum.GetValues<Instrument>().Length;

    public Song(string name, float bpm, int bars)
    {
        Name = name;
        Bpm = bpm;
        Bars = bars;
        Channels = new Channel[InstrumentCount];
    }

    public string Name { get; }
    public float Bpm { get; }
    public int Bars { get; }
    public Channel[] Channels { get; }
    public List<NoteEvent> Notes { get; } = new();

    public float SecondsPerBeat => 60f / Bpm;

    /// <summary>Samples per channel of one pass through the loop.</summary>
    public int Frames => (int)Math.Round(Bars * BeatsPerBar * 60.0 / Bpm * Synth.Rate);

    public float Seconds => (float)Frames / Synth.Rate;

    public void Mix(Instrument instrument, float gain, float pan, float echo = 0f) =>
        Channels[(int)instrument] = new Channel { Gain = gain, Pan = pan, Echo = echo };

    public void Add(Instrument instrument, float beat, float beats, int midi, float velocity) =>
        Notes.Add(new NoteEvent(instrument, beat, beats, midi, velocity));

    /// <summary>Adds a line of "Note:beats" tokens ("r" rests) from <paramref name="bar"/>; "|" checks a bar line falls there.</summary>
    public void Melody(Instrument instrument, int bar, string text, float velocity, int transpose = 0)
    {
        float beat = bar * BeatsPerBar;
        float start = beat;
        foreach (var token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                if (Math.Abs((beat - start) % BeatsPerBar) > 1e-3f)
                    throw new FormatException(Name + ": a bar line at beat " + beat.ToString(CultureInfo.InvariantCulture) + " does not end a bar");
                continue;
            }
            int colon = token.IndexOf(':');
            if (colon <= 0)
                throw new FormatException(Name + ": bad note \"" + token + "\"");
            float beats = float.Parse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture);
            string pitch = token.Substring(0, colon);
            if (pitch != "r")
            {
                // Accent the first note of each bar a little, as a player would.
                float accent = Math.Abs(beat % BeatsPerBar) < 1e-3f ? 1f : 0.85f;
                Add(instrument, beat, beats, ParsePitch(pitch) + transpose, velocity * accent);
            }
            beat += beats;
        }
    }

    /// <summary>
    /// Adds a 16-step drum bar to each listed bar. Every note of one instrument in one bar gets its own
    /// little variation of level (from a fixed seed), so repeated hats do not sound like a machine.
    /// </summary>
    public void Drums(Instrument instrument, string steps, float velocity, int fromBar, int toBar)
    {
        if (steps.Length != 16)
            throw new FormatException(Name + ": a drum bar has 16 steps, not " + steps.Length);
        var noise = new Noise((uint)(instrument + 1) * 7919u + (uint)fromBar * 104729u);
        for (int bar = fromBar; bar <= toBar; bar++)
        {
            for (int s = 0; s < 16; s++)
            {
                char c = steps[s];
                if (c == '.')
                    continue;
                float level = c == 'x' ? 1f : 0.55f;
                level *= 1f + 0.08f * noise.Next();
                Add(instrument, bar * BeatsPerBar + s * 0.25f, 0.25f, 60, velocity * level);
            }
        }
    }

    public static int ParsePitch(string pitch)
    {
        int semitone = char.ToUpperInvariant(pitch[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException("bad pitch \"" + pitch + "\""),
        };
        int i = 1;
        if (i < pitch.Length && pitch[i] == '#')
        {
            semitone++;
            i++;
        }
        else if (i < pitch.Length && pitch[i] == 'b')
        {
            semitone--;
            i++;
        }
        int octave = int.Parse(pitch.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + semitone;
    }
}
