/*
 * Tests the recording format without starting the program. One test writes a recording with
 * RecordingWriter, loads it with RecordingReader and compares every kind of entry. The others hand
 * text straight to RecordingReader.Parse: damaged texts must give no recording and a one-line
 * message, and a text that merely lacks its end line must still load. Header is the valid first
 * line those texts build on.
 */
using System;
using System.IO;
using System.Numerics;
using PetBastion.Engine;
using Xunit;

namespace PetBastion.Desktop.Tests;

/// <summary>The recording's file: what is written reads back exactly, and every kind of damage is named by its line.</summary>
public sealed class RecordingFileTests
{
    private const string Header =
        "{\"t\":\"recording\",\"format\":\"pet-bastion-recording\",\"formatVersion\":1,\"version\":\"1.0.0\",\"content\":\"ab\",\"seed\":-3,"
        + "\"width\":540,\"height\":960,\"mode\":\"window\",\"fixedStep\":false,\"autoplay\":false,\"timeZone\":\"Etc/UTC\",\"prefs\":null,\"prefsBackup\":null}";

    /// <summary>
    /// Writes values that a careless format would lose, such as the smallest int, bytes that are no
    /// text, floats with long fractions and a message with quotes and a line break, and expects
    /// them back unchanged.
    /// </summary>
    [Fact]
    public void What_the_writer_writes_the_reader_reads_back_bit_for_bit()
    {
        using var tmp = new TempFolder();
        string path = Path.Combine(tmp.Path, "r.rec");
        // A fixed seed gives the same input on every run, so a failure can be repeated.
        var rng = new Random(5);
        var header = new Recording
        {
            Version = "1.0.0+abc", Content = "c0ffee", Seed = int.MinValue, Width = 541, Height = 962, FixedStep = true,
            TimeZone = "Europe/Berlin", Prefs = new byte[] { 0, 255, 10, 13, 34 }, PrefsBackup = null,
        };
        var feeds = new InputFeed[50];
        // The block closes the writer before the file is loaded below; the reader must see the
        // finished file.
        using (var w = RecordingWriter.Create(path, out string? error)!)
        {
            Assert.Null(error);
            w.Header(header);
            for (int i = 0; i < feeds.Length; i++)
            {
                // Awkward floats: the frame's input must come back as the very same bits.
                feeds[i] = new InputFeed
                {
                    position = new Vector2((float)(rng.NextDouble() * 1080 - 20), BitConverter.Int32BitsToSingle(0x3DCCCCCD + i)),
                    held = i % 2 == 0, pressed = i % 3 == 0, released = i % 5 == 0,
                    keysHeld = InputFeed.Bit(Key.Escape) | (i % 2 == 0 ? InputFeed.Bit(Key.M) : 0),
                    keysPressed = i % 4 == 0 ? InputFeed.Bit(Key.Space) : 0,
                    scroll = i % 7 == 0 ? new Vector2(0f, -1.5f) : Vector2.Zero,
                };
                // Frames count from 1, so feed i belongs to frame i + 1. The input and the time of
                // a frame are separate entries with the same frame number.
                w.Input(i + 1, feeds[i]);
                w.FrameTime(i + 1, 1f / 60f + (float)rng.NextDouble() * 0.01f);
            }
            // From here the frame numbers go on upwards from 50, because the reader refuses an
            // entry whose frame lies before the previous one. Several entries may share a frame,
            // as the two switches at 61 do.
            w.Size(60, 720, 1280);
            w.Switch(61, "focus", false);
            w.Switch(61, "pause", true);
            // This tick count is beyond 2^53 and no multiple of 128, so a reader that went through
            // a double would round it and fail the comparison below.
            w.Clock(62, new DateTime(639338242669439028, DateTimeKind.Local));
            w.Clock(62, new DateTime(5, DateTimeKind.Utc));
            // The arguments are the frame of the answer, the request's number and the frame it was
            // sent in, then either a date or an error.
            w.TimeAnswer(63, 0, 60, "Wed, 23 Dec 2026 12:00:00 GMT", null);
            // The quotes and the line break must be escaped, since an entry has to stay on one
            // line of the file.
            w.TimeAnswer(64, 1, 62, null, "HTTP error 503 \"Service\"\nUnavailable");
            // The last two numbers agree with what was written above: two clock readings and two
            // time requests.
            w.Finish(new RecordingEnd(70, new string('a', 64), 1234, 2, 2));
        }

        var rec = RecordingReader.Load(path, out string? problem);

        Assert.Null(problem);
        Assert.NotNull(rec);
        Assert.Equal(("1.0.0+abc", "c0ffee", int.MinValue, 541, 962, false, true), (rec!.Version, rec.Content, rec.Seed, rec.Width, rec.Height, rec.Headless, rec.FixedStep));
        Assert.Equal("Europe/Berlin", rec.TimeZone);
        Assert.Equal(header.Prefs, rec.Prefs);
        Assert.Null(rec.PrefsBackup);
        Assert.Equal(feeds.Length, rec.Inputs.Count);
        for (int i = 0; i < feeds.Length; i++)
        {
            Assert.Equal(i + 1, rec.Inputs[i].Frame);
            Assert.Equal(feeds[i], rec.Inputs[i].Feed);
        }
        Assert.Equal(new RecordedHostEvent(60, HostEventKind.Size, 720, 1280), rec.HostEvents[0]);
        // A switch comes back as a number in the first value: false as 0 here, true as 1 for the
        // pause below.
        Assert.Equal(new RecordedHostEvent(61, HostEventKind.Focus, 0, 0), rec.HostEvents[1]);
        Assert.Equal(new RecordedHostEvent(61, HostEventKind.Pause, 1, 0), rec.HostEvents[2]);
        Assert.Equal(new RecordedClock(62, 639338242669439028, DateTimeKind.Local), rec.ClockReadings[0]);
        Assert.Equal(DateTimeKind.Utc, rec.ClockReadings[1].Kind);
        Assert.Equal("Wed, 23 Dec 2026 12:00:00 GMT", rec.TimeAnswers[0].Date);
        // The record orders its values differently from the writer's call: request 1, sent in
        // frame 62, answered in frame 64.
        Assert.Equal(new RecordedTimeAnswer(1, 62, 64, null, "HTTP error 503 \"Service\"\nUnavailable"), rec.TimeAnswers[1]);
        Assert.Equal(new RecordingEnd(70, new string('a', 64), 1234, 2, 2), rec.End);
    }

    [Theory]
    [InlineData("", "it is empty")]
    [InlineData("hello", "line 1: not JSON")]
    [InlineData("[1,2]", "line 1: a line must be a JSON object")]
    [InlineData("{\"t\":\"in\",\"f\":1,\"x\":0,\"y\":0}", "line 1: the first line is not a recording's header")]
    [InlineData("{\"t\":\"recording\",\"format\":\"pet-bastion-recording\",\"formatVersion\":2}", "line 1: it is in format 2")]
    [InlineData("{\"t\":\"recording\",\"format\":\"pet-bastion-recording\",\"formatVersion\":1,\"version\":\"1\"}", "line 1: \"content\" is missing")]
    [InlineData(Header + "\n{\"f\":3,\"t\":\"in\",\"x\":1,\"y\":2}\n{\"f\":2,\"t\":\"in\",\"x\":1,\"y\":2}", "line 3: frame 2 comes after frame 3")]
    [InlineData(Header + "\n{\"f\":1,\"t\":\"in\",\"x\":1e30,\"y\":2}", "line 2: \"x\" is not a number")]
    [InlineData(Header + "\n{\"f\":1,\"t\":\"in\",\"x\":1,\"y\":2,\"keys\":[\"Delete\"]}", "line 2: \"keys\" holds \"Delete\", which is no key")]
    [InlineData(Header + "\n{\"f\":1,\"t\":\"in\",\"x\":1,\"y\":2,\"keys\":[\"1\"]}", "which is no key")]
    [InlineData(Header + "\n{\"f\":1,\"t\":\"in\",\"x\":1,\"y\":2,\"down\":\"yes\"}", "line 2: \"down\" is not true or false")]
    [InlineData(Header + "\n{\"f\":1,\"t\":\"in\",\"x\":1,\"y\":2}\n{\"f\":1,\"t\":\"in\",\"x\":1,\"y\":2}", "line 3: two inputs for frame 1")]
    [InlineData(Header + "\n{\"f\":-1,\"t\":\"dt\",\"s\":0.1}", "line 2: \"f\" is not a whole number")]
    [InlineData(Header + "\n{\"f\":1,\"t\":\"dt\",\"s\":-0.1}", "line 2: \"s\" is not a number")]
    [InlineData(Header + "\n{\"f\":1,\"t\":\"clock\",\"ticks\":5,\"kind\":\"mars\"}", "line 2: \"kind\" is not utc, local or unspecified")]
    [InlineData(Header + "\n{\"f\":4,\"t\":\"time\",\"n\":0,\"sent\":9}", "line 2: \"sent\" is not a whole number from 0 to 4")]
    [InlineData(Header + "\n{\"f\":1,\"t\":\"teleport\"}", "line 2: unknown entry \"teleport\"")]
    [InlineData(Header + "\n{\"f\":9,\"t\":\"dt\",\"s\":0.1}\n{\"t\":\"end\",\"frames\":5,\"prefs\":null,\"prefsBytes\":0,\"clockReads\":0,\"timeRequests\":0}", "line 3: the end says 5 frames")]
    [InlineData(Header + "\n{\"t\":\"end\",\"frames\":5,\"prefs\":\"xyz\",\"prefsBytes\":0,\"clockReads\":0,\"timeRequests\":0}", "line 2: \"prefs\" is not a SHA-256")]
    [InlineData(Header + "\n{\"t\":\"end\",\"frames\":5,\"prefs\":null,\"prefsBytes\":0,\"clockReads\":0,\"timeRequests\":0}\n{\"f\":6,\"t\":\"dt\",\"s\":0.1}", "line 3: there is more after the end line")]
    [InlineData(Header + "\n" + Header, "line 2: a second header")]
    public void Damage_is_refused_naming_the_line_and_what_is_wrong(string text, string expected)
    {
        var rec = RecordingReader.Parse(new StringReader(text), out string? error, "r.rec");

        Assert.Null(rec);
        // The name given to Parse appears in the message, so the user learns which file is meant.
        Assert.StartsWith("the recording \"r.rec\" is not usable: ", error, StringComparison.Ordinal);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        // The program prints a refusal as a single line, so the message itself must not contain a
        // break.
        Assert.DoesNotContain("\n", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_recording_cut_off_before_its_end_line_plays_to_its_last_frame()
    {
        // The text ends with an empty line, which must be passed over and not taken for damage.
        var rec = RecordingReader.Parse(new StringReader(Header + "\n{\"f\":7,\"t\":\"dt\",\"s\":0.02}\n\n"), out string? error);

        Assert.Null(error);
        // A missing end is no error but leaves End null, so code that uses a recording has to
        // allow for that; the last frame then comes from the entries, here 7.
        Assert.Null(rec!.End);
        Assert.Equal(7, rec.LastFrame);
    }
}
