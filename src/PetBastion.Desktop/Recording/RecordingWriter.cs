/*
 * Turns what a running game takes in (input, frame times, window changes, clock readings, time
 * answers) into JSON records, one for each call. An instance comes from Create, which turns a file
 * that cannot be opened into an error text. The record methods share one pattern: Begin opens the
 * record and writes its frame and type, the method adds its fields through the shared JSON writer,
 * and End closes it. Finish writes the closing record, whose counts and hash a replay compares
 * with its own run.
 */
using System.IO;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace PetBastion.Desktop;

/// <summary>
/// Writes a recording line by line as the game runs, so a game that is killed still leaves everything up
/// to its last flush.
/// </summary>
internal sealed class RecordingWriter : IDisposable
{
    /// <summary>
    /// Both enum calls sort by the underlying value, so one index gives a key and its name;
    /// WriteKeys depends on that.
    /// </summary>
    private static readonly string[] KeyNames = Enum.GetNames<Key>();
    private static readonly Key[] KeyValues = Enum.GetValues<Key>();

    private readonly JsonLinesFile lines;
    /// <summary>
    /// Belongs to lines, so Dispose only disposes lines.
    /// </summary>
    private readonly Utf8JsonWriter json;

    private RecordingWriter(JsonLinesFile lines)
    {
        this.lines = lines;
        json = lines.Json;
    }

    /// <summary>Creates (or replaces) the file; null with <paramref name="error"/> when it cannot be written.</summary>
    public static RecordingWriter? Create(string path, out string? error)
    {
        error = null;
        try
        {
            // A file for people to read and attach: "+" and quotes in texts stay as they are.
            return new RecordingWriter(new JsonLinesFile(path, "the recording", JavaScriptEncoder.UnsafeRelaxedJsonEscaping));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Just the listed exception types become a message; others reach the caller.
            error = "--record cannot write \"" + path + "\": " + e.Message;
            return null;
        }
    }

    public void Header(Recording h)
    {
        Begin("recording");
        json.WriteString("format", Recording.Kind);
        json.WriteNumber("formatVersion", Recording.Format);
        json.WriteString("version", h.Version);
        json.WriteString("content", h.Content);
        json.WriteNumber("seed", h.Seed);
        json.WriteNumber("width", h.Width);
        json.WriteNumber("height", h.Height);
        json.WriteString("mode", h.Headless ? "headless" : "window");
        json.WriteBoolean("fixedStep", h.FixedStep);
        json.WriteBoolean("autoplay", h.Autoplay);
        json.WriteString("timeZone", h.TimeZone);
        // A missing store is written as null and an empty one as an empty string: a replay creates
        // no file for the first but an empty file for the second.
        WriteBytes("prefs", h.Prefs);
        WriteBytes("prefsBackup", h.PrefsBackup);
        End();
    }

    /// <summary>
    /// A record holds the whole input state, not a change: the replay puts it in place of the
    /// previous one. Flags, keys and scroll are left out when unset, so absence means false or
    /// zero.
    /// </summary>
    public void Input(int frame, in InputFeed f)
    {
        Begin("in", frame);
        json.WriteNumber("x", f.position.X);
        json.WriteNumber("y", f.position.Y);
        if (f.held)
            json.WriteBoolean("down", true);
        if (f.pressed)
            json.WriteBoolean("press", true);
        if (f.released)
            json.WriteBoolean("release", true);
        WriteKeys("keys", f.keysHeld);
        WriteKeys("keysPressed", f.keysPressed);
        // Movement on one axis writes both numbers, so the array has two entries whenever it is
        // there.
        if (f.scroll.X != 0f || f.scroll.Y != 0f)
        {
            json.WriteStartArray("scroll");
            json.WriteNumberValue(f.scroll.X);
            json.WriteNumberValue(f.scroll.Y);
            json.WriteEndArray();
        }
        End();
    }

    /// <summary>
    /// A replay falls back to the standard step for frames without such a record.
    /// </summary>
    public void FrameTime(int frame, float dt)
    {
        Begin("dt", frame);
        json.WriteNumber("s", dt);
        End();
    }

    public void Size(int frame, int width, int height)
    {
        Begin("size", frame);
        json.WriteNumber("w", width);
        json.WriteNumber("h", height);
        End();
    }

    public void Switch(int frame, string kind, bool on)
    {
        Begin(kind, frame);
        json.WriteBoolean("on", on);
        End();
    }

    public void Clock(int frame, DateTime value)
    {
        Begin("clock", frame);
        json.WriteNumber("ticks", value.Ticks);
        // Ticks alone do not tell UTC from local time, and the replay rebuilds the DateTime from
        // both.
        json.WriteString("kind", value.Kind switch
        {
            DateTimeKind.Utc => "utc",
            DateTimeKind.Local => "local",
            _ => "unspecified",
        });
        End();
    }

    public void TimeAnswer(int frame, int index, int sent, string? date, string? error)
    {
        Begin("time", frame);
        json.WriteNumber("n", index);
        json.WriteNumber("sent", sent);
        if (date is not null)
            json.WriteString("date", date);
        if (error is not null)
            json.WriteString("error", error);
        End();
    }

    public void Finish(RecordingEnd end)
    {
        Begin("end");
        json.WriteNumber("frames", end.Frames);
        // A null hash tells the replay that there is no saved store to compare.
        if (end.PrefsSha256 is null)
            json.WriteNull("prefs");
        else
            json.WriteString("prefs", end.PrefsSha256);
        json.WriteNumber("prefsBytes", end.PrefsLength);
        json.WriteNumber("clockReads", end.ClockReads);
        json.WriteNumber("timeRequests", end.TimeRequests);
        End();
        Flush();
    }

    public void Flush() => lines.Flush();

    public void Dispose() => lines.Dispose();

    /// <summary>
    /// The default of -1 leaves out "f", as the header and end records do; frame 0 is written.
    /// </summary>
    private void Begin(string type, int frame = -1)
    {
        lines.Begin();
        if (frame >= 0)
            json.WriteNumber("f", frame);
        json.WriteString("t", type);
    }

    private void End() => lines.End();

    private void WriteBytes(string name, byte[]? bytes)
    {
        if (bytes is null)
            json.WriteNull(name);
        else
            json.WriteBase64String(name, bytes);
    }

    private void WriteKeys(string name, int bits)
    {
        if (bits == 0)
            return;
        json.WriteStartArray(name);
        for (int i = 0; i < KeyValues.Length; i++)
        {
            // Key.None is no real key, so it is skipped whatever its bit would be.
            if (KeyValues[i] != Key.None && (bits & InputFeed.Bit(KeyValues[i])) != 0)
                json.WriteStringValue(KeyNames[i]);
        }
        json.WriteEndArray();
    }
}
