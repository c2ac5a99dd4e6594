/*
 * Composes the two loops as lists of notes, ready for Sequencer.Render. Each track sets its
 * channel mix, lets Harmony write the pad, bass and chord plucks from a progression, then appends
 * melodies and drum bars. Harmony calls the track's own bass and comp methods once per chord,
 * passing the start beat, length, root and voicing. The sequencer seeds each note from its index
 * in the list, so reordering these calls changes the noise and start values of the voices. Badly
 * formed chords or bar lines throw a FormatException while the song is being built.
 */
namespace PetBastion.Game.Sound;

/// <summary>The two background loops, written for the sequencer.</summary>
internal static class MusicTracks
{
    public const float Peak = 0.8f;

    /// <summary>The calm board music: C major, 104 BPM, 16 bars, marimba tune with a flute joining for the second half.</summary>
    public static Song Normal()
    {
        var song = new Song("music_normal", 104f, 16);
        // The arguments are gain, pan and echo send. Pan runs from -1 (left) to 1 (right), with 0
        // giving about 0.71 of the gain to each side. An instrument with no Mix call keeps a gain
        // of zero and the sequencer skips its notes.
        song.Mix(Instrument.Bass, 0.5f, 0f);
        song.Mix(Instrument.Pad, 0.13f, -0.1f);
        song.Mix(Instrument.Pluck, 0.11f, -0.35f, 0.2f);
        song.Mix(Instrument.Marimba, 0.42f, 0.15f, 0.25f);
        song.Mix(Instrument.Flute, 0.17f, -0.15f, 0.3f);
        song.Mix(Instrument.Kick, 0.5f, 0f);
        song.Mix(Instrument.Snare, 0.2f, 0.05f);
        song.Mix(Instrument.Hat, 0.1f, 0.3f);
        song.Mix(Instrument.Shaker, 0.07f, -0.4f);

        // Needs exactly 16 bars and no closing bar line, since a trailing "|" would count as a
        // seventeenth. Melody text, by contrast, may end with one.
        Harmony(song, "C | Am | F | G | C | Am | F G | C | F | G | Em | Am | Dm | G | F | G", NormalBass, NormalComp);

        // Eight bars of four beats. Melody checks that bar lines fall on multiples of four beats
        // but not how many bars there are, so a longer tune would overlap the second half at bar
        // 8.
        const string a =
            "E5:1 G5:0.5 A5:0.5 G5:1 E5:1 | C5:1 D5:0.5 E5:0.5 A4:2 | A4:0.5 C5:0.5 F5:1 E5:0.5 D5:0.5 C5:1 | " +
            "D5:1.5 E5:0.5 D5:1 r:1 | E5:1 G5:0.5 A5:0.5 C6:1 A5:1 | G5:1 E5:0.5 G5:0.5 A5:2 | " +
            "F5:1 A5:1 G5:1 B4:1 | C5:3 r:1 |";
        const string b =
            "A5:1.5 G5:0.5 F5:1 A5:1 | G5:1.5 F5:0.5 E5:1 D5:1 | E5:1 G5:1 B5:1 G5:1 | A5:3 r:1 | " +
            "F5:1 E5:0.5 D5:0.5 A4:1 D5:1 | B4:1 D5:1 G5:2 | A5:1 G5:0.5 F5:0.5 E5:1 C5:1 | D5:2 G4:1 B4:1 |";
        song.Melody(Instrument.Marimba, 0, a, 0.9f);
        song.Melody(Instrument.Marimba, 8, b, 0.9f);
        // Doubles the marimba at the same pitch.
        song.Melody(Instrument.Flute, 8, b, 0.8f);

        // Bars count from zero and both ends are included. Each character is a quarter of a beat,
        // so the soft hit at step 10 falls 2.5 beats into the bar.
        song.Drums(Instrument.Kick, "x.......x.o.....", 0.9f, 0, 15);
        // Stops at bar 14 because the fill below rewrites the whole of bar 15; overlapping ranges
        // would sound the hits twice.
        song.Drums(Instrument.Snare, "....o.......o...", 0.9f, 0, 14);
        song.Drums(Instrument.Snare, "....o.......o.oo", 0.9f, 15, 15);
        song.Drums(Instrument.Hat, "o.x.o.x.o.x.o.x.", 0.8f, 0, 15);
        song.Drums(Instrument.Shaker, "oxoxoxoxoxoxoxox", 0.8f, 8, 15);
        return song;
    }

    /// <summary>The hurried music: A minor, 144 BPM, 16 bars, driving eighth-note bass and a bright lead.</summary>
    public static Song Run()
    {
        var song = new Song("music_run", 144f, 16);
        song.Mix(Instrument.Bass, 0.42f, 0f);
        song.Mix(Instrument.Pad, 0.1f, 0.1f);
        song.Mix(Instrument.Pluck, 0.08f, -0.4f, 0.15f);
        song.Mix(Instrument.Lead, 0.3f, 0.1f, 0.22f);
        song.Mix(Instrument.Kick, 0.55f, 0f);
        song.Mix(Instrument.Snare, 0.3f, 0.05f);
        song.Mix(Instrument.Hat, 0.09f, 0.3f);
        song.Mix(Instrument.OpenHat, 0.06f, -0.3f);

        // The closing E chord pulls back to the Am at the loop's start.
        Harmony(song, "Am | F | C | G | Am | F | C | E | Dm | Am | F | G | Dm | Am | F | E", RunBass, RunComp);

        // The last bar's G# belongs to the E chord that Harmony places there.
        const string a =
            "A4:0.5 C5:0.5 E5:0.5 A5:0.5 G5:0.5 E5:0.5 C5:0.5 E5:0.5 | F5:1 E5:0.5 D5:0.5 C5:1 A4:1 | " +
            "G4:0.5 C5:0.5 E5:0.5 G5:0.5 F5:0.5 E5:0.5 D5:0.5 E5:0.5 | D5:1.5 B4:0.5 G4:1 B4:1 | " +
            "A4:0.5 C5:0.5 E5:0.5 A5:0.5 B5:0.5 A5:0.5 G5:0.5 E5:0.5 | F5:0.5 A5:0.5 C6:1 A5:0.5 F5:0.5 C5:1 | " +
            "E5:0.5 G5:0.5 C6:0.5 G5:0.5 E5:1 D5:1 | B4:1 D5:1 E5:1 G#5:1 |";
        const string b =
            "D5:0.5 F5:0.5 A5:1 G5:0.5 F5:0.5 E5:1 | C5:0.5 E5:0.5 A5:1 G5:0.5 E5:0.5 C5:1 | " +
            "A4:0.5 C5:0.5 F5:0.5 A5:0.5 G5:1 F5:1 | G5:1.5 F5:0.5 E5:1 D5:1 | " +
            "F5:0.5 E5:0.5 D5:0.5 F5:0.5 A5:1 D6:1 | C6:1 B5:0.5 A5:0.5 E5:2 | " +
            "F5:0.5 G5:0.5 A5:0.5 C6:0.5 B5:1 A5:1 | G#5:1 B5:1 E5:1 G#4:1 |";
        song.Melody(Instrument.Lead, 0, a, 0.9f);
        song.Melody(Instrument.Lead, 8, b, 0.9f);

        song.Drums(Instrument.Kick, "x...x...x...x...", 0.9f, 0, 15);
        // The four snare ranges cover each bar once, with fills in bars 7 and 15, where the two
        // melody halves end.
        song.Drums(Instrument.Snare, "....x.......x...", 0.85f, 0, 6);
        song.Drums(Instrument.Snare, "....x.......x.oo", 0.85f, 7, 7);
        song.Drums(Instrument.Snare, "....x.......x...", 0.85f, 8, 14);
        song.Drums(Instrument.Snare, "....x...o.o.xoxo", 0.85f, 15, 15);
        song.Drums(Instrument.Hat, "xo.oxo.oxo.oxo.o", 0.8f, 0, 15);
        // Fills the steps that the closed hat leaves empty: 2, 6, 10 and 14.
        song.Drums(Instrument.OpenHat, "..x...x...x...x.", 0.7f, 0, 15);
        return song;
    }

    // ---- harmony ----

    private delegate void Part(Song song, float beat, float beats, int root, int[] chord);

    /// <summary>Walks a progression ("C | Am | F G | ..."; two names in a bar split it) and lets each part write its notes.</summary>
    private static void Harmony(Song song, string progression, Part bass, Part comp)
    {
        var bars = progression.Split('|');
        if (bars.Length != song.Bars)
            throw new FormatException(song.Name + ": " + bars.Length + " bars of chords for a " + song.Bars + "-bar song");
        for (int bar = 0; bar < bars.Length; bar++)
        {
            var names = bars[bar].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // The cast avoids integer division, which would turn three chords in a bar into 1 beat
            // each instead of 1.33. A blank bar has no names, so the loop below does not run and
            // it gets no harmony.
            float beats = (float)Song.BeatsPerBar / names.Length;
            for (int c = 0; c < names.Length; c++)
            {
                // For "F G" in bar 6, F starts at beat 24 and G at beat 26, two beats each.
                float beat = bar * Song.BeatsPerBar + c * beats;
                int[] chord = Voicing(names[c]);
                int root = Root(names[c]);
                for (int k = 0; k < chord.Length; k++)
                    song.Add(Instrument.Pad, beat, beats, chord[k], 0.55f);
                bass(song, beat, beats, root, chord);
                comp(song, beat, beats, root, chord);
            }
        }
    }

    private static void NormalBass(Song song, float beat, float beats, int root, int[] chord)
    {
        // The full pattern fills four beats and the other fills two, so a bar may hold one or two
        // chords; with three, notes would spill into the next chord. The offsets are a fifth (7
        // semitones) and an octave (12): over C they give 36, 43 and 48.
        if (beats >= 4f)
        {
            song.Add(Instrument.Bass, beat, 1f, root, 1f);
            song.Add(Instrument.Bass, beat + 1.5f, 0.5f, root, 0.75f);
            song.Add(Instrument.Bass, beat + 2f, 1f, root + 7, 0.9f);
            song.Add(Instrument.Bass, beat + 3f, 0.5f, root + 12, 0.8f);
            song.Add(Instrument.Bass, beat + 3.5f, 0.5f, root + 7, 0.7f);
        }
        else
        {
            song.Add(Instrument.Bass, beat, 1f, root, 1f);
            song.Add(Instrument.Bass, beat + 1f, 0.5f, root + 7, 0.8f);
            song.Add(Instrument.Bass, beat + 1.5f, 0.5f, root + 12, 0.75f);
        }
    }

    /// <summary>Off-beat chord plucks, an octave up: the bounce of the calm track.</summary>
    private static void NormalComp(Song song, float beat, float beats, int root, int[] chord)
    {
        int n = 0;
        // A four-beat chord is plucked at 0.5, 1.5, 2.5 and 3.5, a two-beat chord at the first
        // two. The count n restarts with each chord, so its first pluck is the louder one.
        for (float b = 0.5f; b < beats; b += 1f, n++)
        {
            float velocity = (n & 1) == 0 ? 0.8f : 0.65f;
            for (int k = 0; k < chord.Length; k++)
                song.Add(Instrument.Pluck, beat + b, 0.25f, chord[k] + 12, velocity);
        }
    }

    /// <summary>
    /// Semitones above the root, one entry per half beat of a full bar. Over Am (45) the line is 45
    /// 45 57 45 45 45 57 52; a two-beat chord uses only the first four.
    /// </summary>
    private static readonly int[] RunBassSteps = { 0, 0, 12, 0, 0, 0, 12, 7 };

    private static void RunBass(Song song, float beat, float beats, int root, int[] chord)
    {
        // Each note lasts 0.45 of a beat in a 0.5 slot, so repeated pitches stay separate.
        int steps = (int)(beats * 2f);
        for (int s = 0; s < steps; s++)
            song.Add(Instrument.Bass, beat + 0.5f * s, 0.45f, root + RunBassSteps[s % RunBassSteps.Length], (s & 1) == 0 ? 1f : 0.8f);
    }

    /// <summary>A sixteenth-note arpeggio up and down the chord: the urgency of the fast track.</summary>
    private static void RunComp(Song song, float beat, float beats, int root, int[] chord)
    {
        int steps = (int)(beats * 4f);
        for (int s = 0; s < steps; s++)
        {
            // Over Am this plays 69, 72, 76, 72 in each beat. It reads chord[2], so every voicing
            // needs at least three notes.
            int k = (s % 4) switch { 0 => 0, 1 => 1, 2 => 2, _ => 1 };
            song.Add(Instrument.Pluck, beat + 0.25f * s, 0.25f, chord[k] + 12, (s & 3) == 0 ? 0.9f : 0.6f);
        }
    }

    /// <summary>
    /// Notes run from low to high and stay between 55 and 67, using inversions so the pad moves
    /// little between chords: C to Am goes from 60 64 67 to 57 60 64. Names are matched exactly,
    /// case included.
    /// </summary>
    private static int[] Voicing(string chord) => chord switch
    {
        "C" => new[] { 60, 64, 67 },
        "Dm" => new[] { 57, 62, 65 },
        "E" => new[] { 56, 59, 64 },
        "Em" => new[] { 55, 59, 64 },
        "F" => new[] { 57, 60, 65 },
        "G" => new[] { 55, 59, 62 },
        "Am" => new[] { 57, 60, 64 },
        _ => throw new FormatException("no voicing for the chord \"" + chord + "\""),
    };

    /// <summary>
    /// Only the first letter counts, so "E" and "Em" share 40. Harmony calls Voicing first, so an
    /// unlisted name fails there. The roots stay at 45 or below, under the pad's lowest note.
    /// </summary>
    private static int Root(string chord) => chord[0] switch
    {
        'C' => 36,
        'D' => 38,
        'E' => 40,
        'F' => 41,
        'G' => 43,
        'A' => 45,
        _ => throw new FormatException("no root for the chord \"" + chord + "\""),
    };
}
