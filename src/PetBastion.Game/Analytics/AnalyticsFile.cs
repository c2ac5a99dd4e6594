using System.Buffers;
using System.IO;
using System.Security;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace PetBastion.Game.Reporting;

/// <summary>
/// The on-disk form shared by both back ends: one JSON object per line,
/// <c>{"event":"stage_start","time":12.5,"parameters":{"stage_number":3}}</c>, appended to a file in
/// <c>&lt;data folder&gt;/analytics/</c>. "time" is the engine's game time in seconds.
/// </summary>
internal static class AnalyticsFile
{
    /// <summary>Past this size a file is rolled over to "&lt;name&gt;.1" before the next lines are appended (about 40 hours of play).</summary>
    internal const long MaxBytes = 4L * 1024 * 1024;

    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The file's full path, or null when no data folder is set (nothing is written then).</summary>
    public static string? PathOf(string fileName)
    {
        string root = Application.persistentDataPath;
        if (string.IsNullOrEmpty(root))
            return null;
        return Path.Combine(root, "analytics", fileName);
    }

    public static void WriteLine(Utf8JsonWriter w, string name, double time, IReadOnlyList<KeyValuePair<string, object?>>? parameters)
    {
        w.WriteStartObject();
        w.WriteString("event", name);
        w.WriteNumber("time", time);
        w.WritePropertyName("parameters");
        w.WriteStartObject();
        if (parameters is not null)
        {
            for (int i = 0; i < parameters.Count; i++)
            {
                w.WritePropertyName(parameters[i].Key);
                WriteValue(w, parameters[i].Value);
            }
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>The parameters as an ordered copy, so a caller reusing its map cannot change a buffered event.</summary>
    public static List<KeyValuePair<string, object?>>? Copy(IReadOnlyDictionary<string, object>? parameters)
    {
        if (parameters is null)
            return null;
        var copy = new List<KeyValuePair<string, object?>>(parameters.Count);
        foreach (var pair in parameters)
            copy.Add(new KeyValuePair<string, object?>(pair.Key ?? "", pair.Value));
        return copy;
    }

    /// <summary>
    /// Appends the lines produced by <paramref name="write"/> to the file. Returns false when the file
    /// cannot be written (no data folder, read-only folder, full disk); analytics then skips silently.
    /// </summary>
    public static bool Append(string fileName, Action<Utf8JsonWriter, ArrayBufferWriter<byte>> write)
    {
        string? path = PathOf(fileName);
        if (path is null)
            return false;
        try
        {
            var buffer = new ArrayBufferWriter<byte>(256);
            using (var w = new Utf8JsonWriter(buffer, Options))
                write(w, buffer);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // A FIFO would make the append wait for a reader for ever.
            if (FileKind.Special(path) is string special)
            {
                Log.Warning("analytics: " + path + " is " + special + ", not a regular file; the events are not written");
                return false;
            }
            FileRoll.KeepUnder(path, MaxBytes);
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(buffer.WrittenSpan);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>Ends a line: flushes the writer, adds a newline and readies it for the next object.</summary>
    public static void EndLine(Utf8JsonWriter w, ArrayBufferWriter<byte> buffer)
    {
        w.Flush();
        buffer.GetSpan(1)[0] = (byte)'\n';
        buffer.Advance(1);
        w.Reset(buffer);
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case int or long or short or sbyte or byte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong u:
                w.WriteNumberValue(u);
                break;
            case float f when float.IsFinite(f):
                w.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                w.WriteNumberValue(d);
                break;
            case IFormattable formattable:
                w.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                w.WriteStringValue(value.ToString());
                break;
        }
    }
}
