/*
 * Checks the sounds that the game computes in code: loudness, length and edges of the clips, the
 * wrap of a rendered loop, the melody notation, the WAV output and the registered sound asset.
 * SynthTests works straight on samples and bytes and needs no game world. GameSoundsTests derives
 * from GameTest because it registers an asset and resets the world. Stereo samples are
 * interleaved, so loops over one channel step by two and times are turned into indices with a
 * factor of two.
 */
using System;
using System.IO;
using System.Text;
using PetBastion.Engine;
using PetBastion.Game.Sound;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

public sealed class SynthTests
{
    /// <summary>
    /// The ceiling for the loudest sample, shared by the checks on the clips and on the written
    /// files.
    /// </summary>
    private const float Headroom = 0.9f;

    private static void AssertFiniteAndBelowHeadroom(AudioClip clip)
    {
        float peak = 0f;
        foreach (float s in clip.samples)
        {
            // Checked before the sample enters the peak: a NaN would make the peak NaN as well,
            // and the failure would then be reported as a loudness problem.
            Assert.True(float.IsFinite(s), clip.name + " holds a non-number");
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        Assert.True(peak <= Headroom, clip.name + " peaks at " + peak);
        // The lower limit catches a clip that is valid but practically empty, which the ceiling
        // alone would let through.
        Assert.True(peak >= 0.3f, clip.name + " is nearly silent (peak " + peak + ")");
    }

    /// <summary>The largest sample within the first or last <paramref name="seconds"/>.</summary>
    private static float EdgePeak(AudioClip clip, float seconds, bool atEnd)
    {
        // Counts whole frames first and then multiplies by the channels, so a frame is not split.
        // At 44100 Hz, 0.0002 s is 8.82 and gives 8 frames. A clip shorter than the span is
        // measured in full.
        int n = Math.Min(clip.samples.Length, (int)(seconds * clip.frequency) * clip.channels);
        int from = atEnd ? clip.samples.Length - n : 0;
        float peak = 0f;
        for (int i = from; i < from + n; i++)
            peak = MathF.Max(peak, MathF.Abs(clip.samples[i]));
        return peak;
    }

    [Fact]
    public void EveryEffectIsShortCleanAndStartsAndEndsInSilence()
    {
        var effects = GameSounds.Effects();
        // An exact count, so adding or removing an effect means changing this number.
        Assert.Equal(13, effects.Count);
        foreach (var clip in effects)
        {
            Assert.Equal(1, clip.channels);
            Assert.Equal(44100, clip.frequency);
            Assert.InRange(clip.length, 0.05f, 1.5f);
            AssertFiniteAndBelowHeadroom(clip);
            // Three edge checks: the first sample is exactly zero, the first 8 stay below 0.01 so
            // the start does not click, and so do the last 88, so the sound has faded before it
            // stops.
            Assert.Equal(0f, clip.samples[0]);
            Assert.True(EdgePeak(clip, 0.0002f, atEnd: false) < 0.01f, clip.name + " starts with a click");
            Assert.True(EdgePeak(clip, 0.002f, atEnd: true) < 0.01f, clip.name + " ends abruptly");
        }
    }

    [Fact]
    public void EachMusicLoopIsAStereoLoopWhoseEndRunsStraightIntoItsStart()
    {
        foreach (var clip in GameSounds.MusicLoops())
        {
            Assert.Equal(2, clip.channels);
            Assert.Equal(44100, clip.frequency);
            Assert.InRange(clip.length, 15f, 40f);
            AssertFiniteAndBelowHeadroom(clip);

            var s = clip.samples;
            for (int ch = 0; ch < 2; ch++)
            {
                // A double, because a loop of 15 to 40 s adds up to 1.7 million small steps per
                // channel, where a float sum would lose precision.
                double steps = 0;
                // Compares each sample with the one two places before, the same channel one frame
                // earlier. That makes frames - 1 steps, the divisor below.
                for (int i = ch + 2; i < s.Length; i += 2)
                    steps += MathF.Abs(s[i] - s[i - 2]);
                float meanStep = (float)(steps / (clip.frames - 1));
                // The step heard when the loop starts over, from the last frame of this channel to
                // its first. It is judged against the mean step, because a jump that is normal in
                // lively music would be a click in a quiet passage.
                float seam = MathF.Abs(s[ch] - s[s.Length - 2 + ch]);
                Assert.True(seam <= 3f * meanStep, clip.name + " jumps by " + seam + " at the loop point (mean step " + meanStep + ")");
            }
            // What rings out at the end (bass, chords) carries on over the seam.
            Assert.True(EdgePeak(clip, 0.005f, atEnd: false) > 0.01f, clip.name + " starts from silence");
        }
    }

    [Fact]
    public void ANoteRingingPastTheEndOfALoopWrapsOntoItsStart()
    {
        var song = new Song("probe", 120f, 1);
        song.Mix(Instrument.Pad, 1f, 0f);
        // At 120 beats a minute a beat lasts 0.5 s, so this note starts at 1.75 s and ends with
        // the loop at 2 s. What sounds at the start of the loop can therefore only be its release.
        song.Add(Instrument.Pad, 3.5f, 0.5f, 60, 1f);
        var loop = Sequencer.Render(song, 0.8f);

        // One bar of four beats is 2 s, times two channels.
        Assert.Equal(2 * 2 * Synth.Rate, loop.Length);
        float head = 0f, middle = 0f;
        for (int i = 0; i < 2 * Synth.Samples(0.2f); i++)
            head = MathF.Max(head, MathF.Abs(loop[i]));
        // From 1.2 to 1.5 s the wrapped release has died away and the note has not begun yet, so
        // this stretch must be quiet.
        for (int i = 2 * Synth.Samples(1.2f); i < 2 * Synth.Samples(1.5f); i++)
            middle = MathF.Max(middle, MathF.Abs(loop[i]));
        Assert.True(head > 0.1f, "the release did not wrap round (peak " + head + ")");
        Assert.True(middle < 0.01f, "sound where nothing plays (peak " + middle + ")");
        // Index 0 and ^2 are the same channel in the first and the last frame, the two that meet
        // when the loop repeats.
        Assert.True(MathF.Abs(loop[0] - loop[^2]) < 0.02f);
    }

    /// <summary>
    /// C4 is 60 and an octave is 12 notes; a sharp adds one and a flat takes one away. Bb3 is 48 +
    /// 11 - 1 = 58.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("C#5", 73)]
    [InlineData("Bb3", 58)]
    [InlineData("G#4", 68)]
    public void PitchNamesMapToMidiNotes(string name, int midi) => Assert.Equal(midi, Song.ParsePitch(name));

    [Fact]
    public void AMelodyWhoseBarLineFallsMidBarIsRejected()
    {
        var song = new Song("probe", 120f, 2);
        // The bar line comes after 1 + 2 = 3 beats, while a bar here has four.
        Assert.Throws<FormatException>(() => song.Melody(Instrument.Flute, 0, "C5:1 D5:2 | E5:1", 1f));

        // Starts from a new song, so notes left by the rejected melody cannot disturb the count.
        // The rest r:1 fills the fourth beat without adding a note, which leaves three notes and
        // puts E5 on beat 4.
        song = new Song("probe", 120f, 2);
        song.Melody(Instrument.Flute, 0, "C5:1 D5:2 r:1 | E5:4 |", 1f);
        Assert.Equal(3, song.Notes.Count);
        Assert.Equal(4f, song.Notes[2].Beat);
    }

    [Fact]
    public void EveryClipWritesAWavFileWithTheRightHeaderLengthAndNoClipping()
    {
        // The unique name keeps test runs at the same time out of each other's files; the finally
        // block removes the folder even if a check fails.
        string dir = Path.Combine(Path.GetTempPath(), "pb-sounds-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            foreach (var list in new[] { GameSounds.Effects(), GameSounds.MusicLoops() })
            {
                foreach (var clip in list)
                {
                    string path = Path.Combine(dir, clip.name + ".wav");
                    WavWriter.WriteFile(path, clip);
                    CheckWav(File.ReadAllBytes(path), clip);
                }
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void CheckWav(byte[] bytes, AudioClip clip)
    {
        // Two bytes for each 16-bit sample.
        int dataBytes = clip.frames * clip.channels * 2;
        Assert.Equal(WavWriter.HeaderBytes + dataBytes, bytes.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out its own first 8 bytes, so it is the 44 header bytes minus 8
        // plus the data.
        Assert.Equal(36 + dataBytes, BitConverter.ToInt32(bytes, 4));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(16, BitConverter.ToInt32(bytes, 16));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 20));
        Assert.Equal(clip.channels, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
        // Bytes per second, 176400 for stereo; the next field is the size of one frame, 4 bytes
        // for stereo.
        Assert.Equal(44100 * clip.channels * 2, BitConverter.ToInt32(bytes, 28));
        Assert.Equal(clip.channels * 2, BitConverter.ToInt16(bytes, 32));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(dataBytes, BitConverter.ToInt32(bytes, 40));

        int peak = 0;
        // The cast to int comes before Math.Abs, which throws for a short of -32768.
        for (int i = WavWriter.HeaderBytes; i < bytes.Length; i += 2)
            peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
        // 0.9 * 32767 is 29490.3, cut to 29490; the extra 1 allows for rounding in the writer.
        Assert.True(peak <= (int)(Headroom * 32767f) + 1, clip.name + " clips in the file (peak " + peak + ")");
        // The file says exactly as long as the clip.
        Assert.Equal(clip.length, (float)dataBytes / (clip.channels * 2) / 44100f, 4);
    }

    [Fact]
    public void AWavWriterTurnsANonNumberIntoSilenceAndClampsOverloads()
    {
        // NaN must become 0 and 2 the maximum 32767. The lower end is -32767 and not -32768, so
        // both sides clamp alike. 0.5 gives 16383.5, which is rounded to 16384.
        var clip = new AudioClip("odd", new[] { float.NaN, 2f, -2f, 0.5f }, 1, 44100);
        using var stream = new MemoryStream();
        WavWriter.Write(stream, clip);
        var bytes = stream.ToArray();

        Assert.Equal(new short[] { 0, 32767, -32767, 16384 }, new[]
        {
            BitConverter.ToInt16(bytes, 44), BitConverter.ToInt16(bytes, 46),
            BitConverter.ToInt16(bytes, 48), BitConverter.ToInt16(bytes, 50),
        });
    }

    [Fact]
    public void EveryBuildOfAClipIsTheSame()
    {
        // Computes the effect a second time and compares sample by sample, so the synthesis must
        // not depend on the time or on an unseeded random source.
        var again = new AudioClip("merge", SoundEffects.Merge(), 1, 44100);
        Assert.Equal(GameSounds.Merge.samples, again.samples);
    }
}

public sealed class GameSoundsTests : GameTest
{
    [Fact]
    public void TheRegisteredAssetHoldsEveryClipAndTheClipsAreBuiltOnce()
    {
        GameSounds.Register();
        var asset = SoundManager.Instance;

        Assert.NotNull(asset);
        // Same object and not just equal samples: the asset has to hand out the clips that
        // GameSounds keeps, without building its own.
        Assert.Same(GameSounds.ButtonClick, asset.buttonClick);
        Assert.Same(GameSounds.Collect, asset.collect);
        Assert.Same(GameSounds.Bonus, asset.bonus);
        Assert.Same(GameSounds.Move, asset.move);
        Assert.Same(GameSounds.Merge, asset.merge);
        Assert.Same(GameSounds.Run, asset.run);
        Assert.Same(GameSounds.OpenBox, asset.openBox);
        Assert.Same(GameSounds.MusicNormal, asset.backgroundMusicNormal);
        Assert.Same(GameSounds.MusicRun, asset.backgroundMusicRun);
        // The lines above would also pass if both properties returned one and the same loop.
        Assert.NotSame(GameSounds.MusicNormal, GameSounds.MusicRun);

        // A new world clears the resources; registering again hands out the same clips.
        World.Reset(seed: 1);
        GameSounds.Register();
        // The local variable still holds the asset from before the reset, so this compares old
        // clips with those of the new asset.
        Assert.Same(asset.merge, SoundManager.Instance!.merge);
        Assert.Same(asset.backgroundMusicNormal, SoundManager.Instance.backgroundMusicNormal);
    }

    [Fact]
    public void TheBattleClipsAreDistinctAndAnUnknownShotFallsBackToThePew()
    {
        var shots = new[] { GameSounds.Shot(ShotSound.Pew), GameSounds.Shot(ShotSound.Zap), GameSounds.Shot(ShotSound.Cannon) };
        // A set drops duplicates, so a count of 3 means that no two shots share a clip.
        Assert.Equal(3, new System.Collections.Generic.HashSet<AudioClip>(shots).Count);
        // C# lets any number be cast to an enum, so the lookup needs an answer for values it does
        // not know.
        Assert.Same(shots[0], GameSounds.Shot((ShotSound)99));
        Assert.NotSame(GameSounds.ZombieHit, GameSounds.BaseHit);
        Assert.NotSame(GameSounds.ZombieGroan, GameSounds.ZombieHit);
    }
}
