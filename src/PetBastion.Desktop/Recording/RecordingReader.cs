/*
 * Turns a recording, one JSON object per line, into a Recording, or into null and a one-line
 * error. Load opens the file and passes its text to Parse, which expects the header first, then
 * entries whose frame numbers do not go back, then at most one end line. The typed getters at the
 * bottom throw FormatException for a missing, mistyped or out-of-range property, and Parse catches
 * it and adds the line number. No state outlives a call: the Recording being filled is handed down
 * to the helpers and returned only when the whole input has passed.
 */
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Json;

namespace PetBastion.Desktop;

/// <summary>
/// Reads a recording and checks every line of it, so a damaged or hand-edited file is refused before the
/// game starts, with one line saying where and what, instead of replaying something else.
/// </summary>
internal static class RecordingReader
{
    /// <summary>Hours of play in the window come to tens of megabytes; past this it is no recording of ours.</summary>
    public const long MaxFileBytes = 1L << 30;

    /// <summary>The header carries the starting store, which stays well under this.</summary>
    public const int MaxLineChars = 64 << 20;

    /// <summary>
    /// One below the largest int, so adding 1 to an accepted frame number cannot overflow.
    /// </summary>
    private const int MaxFrame = int.MaxValue - 1;
    private const float MaxCoordinate = 1e6f;

    /// <summary>
    /// Returns null with the error set when the file is missing, too large, unreadable or
    /// malformed; on success the error is null. Exceptions outside the filter below still reach the
    /// caller.
    /// </summary>
    public static Recording? Load(string path, out string? error)
    {
        error = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = "the recording \"" + path + "\" does not exist";
                return null;
            }
            // Tested before the file is opened, so an oversized one costs no reading. Exactly
            // 1,073,741,824 bytes still passes.
            if (info.Length > MaxFileBytes)
            {
                error = "the recording \"" + path + "\" is not usable: it is larger than any recording (" + info.Length.ToString(CultureInfo.InvariantCulture) + " bytes)";
                return null;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            // Invalid UTF-8 throws instead of turning into replacement characters that might still parse.
            using var reader = new StreamReader(stream, new UTF8Encoding(false, true), detectEncodingFromByteOrderMarks: false);
            // Parse reports bad text itself. DecoderFallbackException is also an
            // ArgumentException, so without Parse's own catch it would end up below, without a
            // line number.
            return Parse(reader, out error, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = "the recording \"" + path + "\" cannot be read: " + e.Message;
            return null;
        }
    }

    /// <summary>Parses a whole recording; <paramref name="name"/> names it in the error.</summary>
    public static Recording? Parse(TextReader reader, out string? error, string name = "recording")
    {
        error = null;
        var rec = new Recording();
        int lineNo = 0;
        bool header = false;
        // Starts at 0 so that boot entries, which carry frame 0, pass the order check.
        int lastFrame = 0;
        try
        {
            string? line;
            // lineNo counts the lines already read, so the one being fetched is lineNo + 1.
            while ((line = ReadLine(reader, lineNo + 1)) is not null)
            {
                lineNo++;
                // Blank lines count towards the line number but are otherwise ignored, even before
                // the header or after the end line.
                if (line.Length == 0)
                    continue;
                if (rec.End is not null)
                    throw new FormatException("there is more after the end line");
                // Disposed at the end of each pass, after which its elements are unusable; the
                // helpers therefore store strings, numbers and byte arrays, not JsonElements.
                using var doc = ParseJson(line);
                var o = doc.RootElement;
                // Looking up a property on anything but an object throws
                // InvalidOperationException, which the catches below do not handle.
                if (o.ValueKind != JsonValueKind.Object)
                    throw new FormatException("a line must be a JSON object");
                string type = Str(o, "t");
                if (!header)
                {
                    if (type != "recording")
                        throw new FormatException("the first line is not a recording's header");
                    ReadHeader(o, rec);
                    header = true;
                    continue;
                }
                if (type == "recording")
                    throw new FormatException("a second header");
                // Handled before "f" is read, because the end line needs no frame number of its
                // own.
                if (type == "end")
                {
                    rec.End = ReadEnd(o, lastFrame);
                    continue;
                }
                int frame = Int(o, "f", 0, MaxFrame);
                // Equal frames are allowed, since one frame can have several entries: after frame
                // 7, another 7 or an 8 passes and a 6 is refused. ReadEntry relies on this order
                // to find duplicate inputs.
                if (frame < lastFrame)
                    throw new FormatException("frame " + frame.ToString(CultureInfo.InvariantCulture) + " comes after frame " + lastFrame.ToString(CultureInfo.InvariantCulture));
                lastFrame = frame;
                ReadEntry(o, type, frame, rec);
            }
        }
        catch (FormatException e)
        {
            error = "the recording \"" + name + "\" is not usable: line " + lineNo.ToString(CultureInfo.InvariantCulture) + ": " + e.Message;
            return null;
        }
        catch (DecoderFallbackException)
        {
            // Decoding fails inside ReadLine, before lineNo is raised for the line being read,
            // hence the + 1.
            error = "the recording \"" + name + "\" is not usable: line " + (lineNo + 1).ToString(CultureInfo.InvariantCulture) + ": it is not UTF-8 text";
            return null;
        }
        // Only input without a non-blank line gets here; any other first line has either become
        // the header or thrown.
        if (!header)
        {
            error = "the recording \"" + name + "\" is not usable: it is empty";
            return null;
        }
        // Can be lower than End.Frames, because frames in which nothing changed need no line: the
        // last entry may name frame 580 in a game of 600.
        rec.LastFrame = lastFrame;
        return rec;
    }

    /// <summary>
    /// Rethrows JSON errors as FormatException so that Parse's one handler can add the line number.
    /// Valid lines nest two levels at most, an array inside the object, so a depth of 8 is ample.
    /// </summary>
    private static JsonDocument ParseJson(string line)
    {
        try
        {
            return JsonDocument.Parse(line, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            throw new FormatException("not JSON (" + e.Message + ")");
        }
    }

    /// <summary>
    /// Reads character by character so the length limit applies while the line grows, not after it
    /// is all in memory. Null means the end of input; a blank line gives an empty string, and a
    /// last line without a newline is still returned.
    /// </summary>
    private static string? ReadLine(TextReader reader, int lineNo)
    {
        var sb = new StringBuilder();
        int c;
        bool any = false;
        while ((c = reader.Read()) >= 0)
        {
            any = true;
            if (c == '\n')
                break;
            if (sb.Length >= MaxLineChars)
                throw new FormatException("line " + lineNo.ToString(CultureInfo.InvariantCulture) + " is longer than any line of a recording");
            sb.Append((char)c);
        }
        if (!any)
            return null;
        // Only '\n' ends a line, so a CRLF file leaves a '\r' here: "ab\r\n" becomes "ab".
        if (sb.Length > 0 && sb[^1] == '\r')
            sb.Length--;
        return sb.ToString();
    }

    /// <summary>
    /// Checks the kind and format version before the other fields, so a file in another format is
    /// refused for that and not for some field it lacks.
    /// </summary>
    private static void ReadHeader(JsonElement o, Recording rec)
    {
        if (Str(o, "format") != Recording.Kind)
            throw new FormatException("the header is not a " + Recording.Kind);
        // The wide range lets a higher version through to the next check, which names both
        // versions in its message.
        int format = Int(o, "formatVersion", 1, int.MaxValue);
        if (format != Recording.Format)
            throw new FormatException("it is in format " + format.ToString(CultureInfo.InvariantCulture) + ", and this program reads format " + Recording.Format.ToString(CultureInfo.InvariantCulture));
        rec.Version = Str(o, "version");
        rec.Content = Str(o, "content");
        rec.Seed = Int(o, "seed", int.MinValue, int.MaxValue);
        rec.Width = Int(o, "width", 1, 16384);
        rec.Height = Int(o, "height", 1, 16384);
        string mode = Str(o, "mode");
        if (mode != "headless" && mode != "window")
            throw new FormatException("\"mode\" is neither \"headless\" nor \"window\"");
        rec.Headless = mode == "headless";
        rec.FixedStep = Bool(o, "fixedStep");
        rec.Autoplay = Bool(o, "autoplay");
        rec.TimeZone = Str(o, "timeZone");
        // The property must be there, but JSON null is accepted and means the data folder had no
        // such file. An empty file is an empty array instead.
        rec.Prefs = Bytes(o, "prefs");
        rec.PrefsBackup = Bytes(o, "prefsBackup");
    }

    /// <summary>
    /// The frame count may exceed the last frame named by an entry but not fall below it: with a
    /// last frame of 580, 600 passes and 579 is refused.
    /// </summary>
    private static RecordingEnd ReadEnd(JsonElement o, int lastFrame)
    {
        int frames = Int(o, "frames", 0, MaxFrame);
        if (frames < lastFrame)
            throw new FormatException("the end says " + frames.ToString(CultureInfo.InvariantCulture) + " frames, but a line names frame " + lastFrame.ToString(CultureInfo.InvariantCulture));
        string? sha = null;
        // A missing "prefs" is an error, while an explicit null says that no saved store was there
        // to hash.
        if (!o.TryGetProperty("prefs", out var p))
            throw new FormatException("\"prefs\" is missing");
        if (p.ValueKind != JsonValueKind.Null)
        {
            // A value that is not a string becomes null here and so meets the same refusal as a
            // malformed hash.
            sha = p.ValueKind == JsonValueKind.String ? p.GetString() : null;
            if (sha is null || sha.Length != 64 || !IsHex(sha))
                throw new FormatException("\"prefs\" is not a SHA-256 in hex");
        }
        long length = Long(o, "prefsBytes", 0, long.MaxValue);
        return new RecordingEnd(frames, sha, length, Int(o, "clockReads", 0, int.MaxValue), Int(o, "timeRequests", 0, int.MaxValue));
    }

    /// <summary>
    /// Adds one entry to the matching collection. The lists keep file order, which is also frame
    /// order thanks to the check in Parse. Throwing after an add does no harm, as Parse then drops
    /// the whole Recording.
    /// </summary>
    private static void ReadEntry(JsonElement o, string type, int frame, Recording rec)
    {
        switch (type)
        {
            case "in":
                rec.Inputs.Add(new RecordedInput(frame, ReadInput(o)));
                // Comparing with the previous input is enough, because frames do not go back and
                // two inputs for one frame must be neighbours.
                if (rec.Inputs.Count > 1 && rec.Inputs[^2].Frame == frame)
                    throw new FormatException("two inputs for frame " + frame.ToString(CultureInfo.InvariantCulture));
                break;
            case "dt":
            {
                float s = Float(o, "s", 0f, 3600f);
                // Frames without an entry stay out of the dictionary; their length is
                // Recording.StandardStep.
                if (!rec.FrameTimes.TryAdd(frame, s))
                    throw new FormatException("two frame times for frame " + frame.ToString(CultureInfo.InvariantCulture));
                break;
            }
            case "size":
                rec.HostEvents.Add(new RecordedHostEvent(frame, HostEventKind.Size, Int(o, "w", 1, 16384), Int(o, "h", 1, 16384)));
                break;
            case "focus":
                // The switch goes into A as 1 or 0; B has no use here and stays 0.
                rec.HostEvents.Add(new RecordedHostEvent(frame, HostEventKind.Focus, Bool(o, "on") ? 1 : 0, 0));
                break;
            case "pause":
                rec.HostEvents.Add(new RecordedHostEvent(frame, HostEventKind.Pause, Bool(o, "on") ? 1 : 0, 0));
                break;
            case "clock":
            {
                // These are the limits of DateTime itself, so the ticks can be turned back into
                // one without throwing.
                long ticks = Long(o, "ticks", DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
                var kind = Str(o, "kind") switch
                {
                    "utc" => DateTimeKind.Utc,
                    "local" => DateTimeKind.Local,
                    "unspecified" => DateTimeKind.Unspecified,
                    _ => throw new FormatException("\"kind\" is not utc, local or unspecified"),
                };
                // Several readings in one frame are valid, and their order in the list is the
                // order they were written in.
                rec.ClockReadings.Add(new RecordedClock(frame, ticks, kind));
                break;
            }
            case "time":
            {
                int n = Int(o, "n", 0, int.MaxValue);
                // A request cannot be sent after the frame that saw its answer, which is this
                // line's own frame: sent in 120 and seen in 133 passes.
                int sent = Int(o, "sent", 0, frame);
                string? date = OptStr(o, "date");
                string? err = OptStr(o, "error");
                if (date is not null && err is not null)
                    throw new FormatException("a time answer with both a date and an error");
                // Keyed by request number, not listed, since answers may arrive in another order
                // than the requests went out.
                if (!rec.TimeAnswers.TryAdd(n, new RecordedTimeAnswer(n, sent, frame, date, err)))
                    throw new FormatException("two answers to time request " + n.ToString(CultureInfo.InvariantCulture));
                break;
            }
            default:
                throw new FormatException("unknown entry \"" + Clip(type) + "\"");
        }
    }

    /// <summary>
    /// Only "x" and "y" are required. Absent buttons read as false, absent key lists as no keys,
    /// and an absent "scroll" leaves the field as it was initialised.
    /// </summary>
    private static InputFeed ReadInput(JsonElement o)
    {
        var f = new InputFeed
        {
            position = new Vector2(Float(o, "x", -MaxCoordinate, MaxCoordinate), Float(o, "y", -MaxCoordinate, MaxCoordinate)),
            held = OptBool(o, "down"),
            pressed = OptBool(o, "press"),
            released = OptBool(o, "release"),
            keysHeld = Keys(o, "keys"),
            keysPressed = Keys(o, "keysPressed"),
        };
        if (o.TryGetProperty("scroll", out var s))
        {
            // The length is tested before indexing, because an index past the end would throw an
            // exception that Parse does not catch.
            if (s.ValueKind != JsonValueKind.Array || s.GetArrayLength() != 2)
                throw new FormatException("\"scroll\" is not a pair of numbers");
            f.scroll = new Vector2(Number(s[0], "scroll", -MaxCoordinate, MaxCoordinate), Number(s[1], "scroll", -MaxCoordinate, MaxCoordinate));
        }
        return f;
    }

    /// <summary>
    /// Folds a list of key names into one bit mask. An absent list gives 0, and a repeated name
    /// sets the same bit again.
    /// </summary>
    private static int Keys(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var a))
            return 0;
        if (a.ValueKind != JsonValueKind.Array)
            throw new FormatException("\"" + name + "\" is not a list of keys");
        int bits = 0;
        foreach (var k in a.EnumerateArray())
        {
            string? key = k.ValueKind == JsonValueKind.String ? k.GetString() : null;
            // Enum.TryParse also accepts numeric text such as "5", so the name must start with a
            // letter, and it combines comma-separated names, so the result must be a defined key.
            // An empty string fails TryParse before key[0] is read.
            if (key is null || !Enum.TryParse<Key>(key, ignoreCase: false, out var parsed) || !Enum.IsDefined(parsed)
                || parsed == Key.None || !char.IsLetter(key[0]))
                throw new FormatException("\"" + name + "\" holds " + (key is null ? "something that is not a key name" : "\"" + Clip(key) + "\", which is no key"));
            bits |= InputFeed.Bit(parsed);
        }
        return bits;
    }

    /// <summary>
    /// True for an empty string, so the caller checks the length as well. Both letter cases pass.
    /// </summary>
    private static bool IsHex(string s)
    {
        foreach (char c in s)
            if (!char.IsAsciiHexDigit(c))
                return false;
        return true;
    }

    /// <summary>
    /// A property holding JSON null counts as present; the callers decide whether null is
    /// acceptable.
    /// </summary>
    private static JsonElement Get(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v))
            throw new FormatException("\"" + name + "\" is missing");
        return v;
    }

    private static string Str(JsonElement o, string name)
    {
        var v = Get(o, name);
        if (v.ValueKind != JsonValueKind.String)
            throw new FormatException("\"" + name + "\" is not a text");
        return v.GetString()!;
    }

    /// <summary>
    /// Absent and null both give null; any other value that is not a string is refused.
    /// </summary>
    private static string? OptStr(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            return null;
        if (v.ValueKind != JsonValueKind.String)
            throw new FormatException("\"" + name + "\" is not a text");
        return v.GetString();
    }

    private static bool Bool(JsonElement o, string name)
    {
        var v = Get(o, name);
        if (v.ValueKind != JsonValueKind.True && v.ValueKind != JsonValueKind.False)
            throw new FormatException("\"" + name + "\" is not true or false");
        return v.GetBoolean();
    }

    /// <summary>
    /// Only absence means false: a property that is there must be a real true or false, so null is
    /// refused.
    /// </summary>
    private static bool OptBool(JsonElement o, string name) => o.TryGetProperty(name, out _) && Bool(o, name);

    /// <summary>
    /// Both bounds are inclusive. The kind is tested first because TryGetInt32 throws on anything
    /// but a number; for a fraction such as 1.5 it returns false.
    /// </summary>
    private static int Int(JsonElement o, string name, int min, int max)
    {
        var v = Get(o, name);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n) || n < min || n > max)
            throw new FormatException("\"" + name + "\" is not a whole number from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture));
        return n;
    }

    private static long Long(JsonElement o, string name, long min, long max)
    {
        var v = Get(o, name);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long n) || n < min || n > max)
            throw new FormatException("\"" + name + "\" is not a whole number in range");
        return n;
    }

    private static float Float(JsonElement o, string name, float min, float max) => Number(Get(o, name), name, min, max);

    /// <summary>
    /// Takes the element itself, so array items such as the scroll pair can be checked like named
    /// properties. A number too large for a float may come out as infinity, which is refused.
    /// </summary>
    private static float Number(JsonElement v, string name, float min, float max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f) || f < min || f > max)
            throw new FormatException("\"" + name + "\" is not a number from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture));
        return f;
    }

    /// <summary>
    /// Null stands for JSON null only; a missing property or text that is not base64 throws.
    /// </summary>
    private static byte[]? Bytes(JsonElement o, string name)
    {
        var v = Get(o, name);
        if (v.ValueKind == JsonValueKind.Null)
            return null;
        if (v.ValueKind != JsonValueKind.String || !v.TryGetBytesFromBase64(out var bytes))
            throw new FormatException("\"" + name + "\" is not base64 text");
        return bytes;
    }

    /// <summary>
    /// Keeps text from the file short inside an error message: 41 characters become the first 40
    /// and three dots.
    /// </summary>
    private static string Clip(string s) => s.Length <= 40 ? s : s.Substring(0, 40) + "...";
}
