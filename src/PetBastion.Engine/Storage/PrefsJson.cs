using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace PetBastion.Engine;

/// <summary>
/// The preferences file, UTF-8 JSON (no byte-order mark is written; one is tolerated on reading):
/// <code>
/// {
///   "version": 1,
///   "entries": [
///     { "key": "coins",  "kind": "int",    "value": 120 },
///     { "key": "volume", "kind": "float",  "value": 0.75 },
///     { "key": "nan",    "kind": "float",  "bits": "7fc00001" },
///     { "key": "name",   "kind": "string", "value": "Rex \"the\" dog" },
///     { "key": "cut",    "kind": "string", "valueUtf16": "d83d0041" }
///   ]
/// }
/// </code>
/// Entries are written in ordinal key order so saves diff cleanly. A finite float is written as the
/// shortest number that reads back to the same bits (that includes -0 and subnormals); NaN and the
/// infinities have no JSON number, so they are written as their 32-bit pattern in hex, which also keeps
/// a NaN's payload. A text that is not well-formed UTF-16 (a lone surrogate, e.g. a name cut in the
/// middle of an emoji) cannot go through a JSON string unchanged, so it is written as its UTF-16 code
/// units in hex under "keyUtf16" / "valueUtf16" instead. Unknown properties are ignored; a missing or
/// mistyped required one, an unknown kind, a duplicate key or another version makes the file unreadable.
/// </summary>
internal static class PrefsJson
{
    public const int Version = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps non-ASCII text readable in the file; quotes, backslashes and control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 16,
    };

    public static void Write(Stream stream, IReadOnlyDictionary<string, PrefValue> entries)
    {
        var keys = new string[entries.Count];
        int n = 0;
        foreach (var pair in entries)
            keys[n++] = pair.Key;
        Array.Sort(keys, StringComparer.Ordinal);

        using var w = new Utf8JsonWriter(stream, WriterOptions);
        w.WriteStartObject();
        w.WriteNumber("version", Version);
        w.WriteStartArray("entries");
        for (int i = 0; i < keys.Length; i++)
        {
            var value = entries[keys[i]];
            w.WriteStartObject();
            WriteText(w, "key", keys[i]);
            switch (value.Kind)
            {
                case PrefKind.Int:
                    w.WriteString("kind", "int");
                    w.WriteNumber("value", value.Int);
                    break;
                case PrefKind.Float:
                    w.WriteString("kind", "float");
                    float f = value.Float;
                    if (float.IsFinite(f))
                    {
                        w.WritePropertyName("value");
                        w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: false);
                    }
                    else
                    {
                        w.WriteString("bits", ((uint)value.FloatBits).ToString("x8", CultureInfo.InvariantCulture));
                    }
                    break;
                default:
                    w.WriteString("kind", "string");
                    WriteText(w, "value", value.String);
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
    }

    /// <summary>Parses a whole file. Throws <see cref="FormatException"/> with a readable reason when it is not a valid preferences file.</summary>
    public static Dictionary<string, PrefValue> Read(ReadOnlyMemory<byte> utf8)
    {
        var span = utf8.Span;
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF)
            utf8 = utf8.Slice(3);
        if (utf8.Length == 0)
            throw new FormatException("the file is empty");

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8, ReaderOptions);
        }
        catch (JsonException e)
        {
            throw new FormatException("not JSON: " + e.Message, e);
        }

        using (doc)
        {
            try
            {
                return ReadRoot(doc.RootElement);
            }
            catch (InvalidOperationException e)
            {
                // Invalid UTF-8 or UTF-16 inside a string only shows when the string is read.
                throw new FormatException("bad text: " + e.Message, e);
            }
        }
    }

    private static Dictionary<string, PrefValue> ReadRoot(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("the top level is not an object");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out int v))
            throw new FormatException("no version number");
        if (v != Version)
            throw new FormatException("version " + v.ToString(CultureInfo.InvariantCulture) + " is not one this game reads");
        if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new FormatException("no entries list");

        var result = new Dictionary<string, PrefValue>(list.GetArrayLength(), StringComparer.Ordinal);
        int index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object)
                throw Bad(index, "is not an object");
            string key = ReadText(entry, "key") ?? throw Bad(index, "has no key");
            if (!entry.TryGetProperty("kind", out var kindElement) || kindElement.ValueKind != JsonValueKind.String)
                throw Bad(index, "has no kind");
            PrefValue value = kindElement.GetString() switch
            {
                "int" => ReadInt(entry, index),
                "float" => ReadFloat(entry, index),
                "string" => PrefValue.Of(ReadText(entry, "value") ?? throw Bad(index, "has no text value")),
                var other => throw Bad(index, "has an unknown kind \"" + other + "\""),
            };
            if (!result.TryAdd(key, value))
                throw Bad(index, "repeats the key \"" + key + "\"");
            index++;
        }
        return result;
    }

    private static PrefValue ReadInt(JsonElement entry, int index)
    {
        if (!entry.TryGetProperty("value", out var e) || e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i))
            throw Bad(index, "has no 32-bit int value");
        return PrefValue.Of(i);
    }

    private static PrefValue ReadFloat(JsonElement entry, int index)
    {
        if (entry.TryGetProperty("value", out var e))
        {
            if (e.ValueKind != JsonValueKind.Number
                || !float.TryParse(e.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
                || !float.IsFinite(f))
                throw Bad(index, "has no finite float value");
            return PrefValue.Of(f);
        }
        if (entry.TryGetProperty("bits", out var b))
        {
            if (b.ValueKind != JsonValueKind.String || !TryParseHex(b.GetString(), out uint bits))
                throw Bad(index, "has malformed float bits");
            return PrefValue.FromFloatBits((int)bits);
        }
        throw Bad(index, "has no float value");
    }

    private static FormatException Bad(int index, string what) =>
        new("entry " + index.ToString(CultureInfo.InvariantCulture) + " " + what);

    private static void WriteText(Utf8JsonWriter w, string name, string text)
    {
        if (IsWellFormed(text))
        {
            w.WriteString(name, text);
            return;
        }
        var hex = new StringBuilder(text.Length * 4);
        for (int i = 0; i < text.Length; i++)
            hex.Append(((int)text[i]).ToString("x4", CultureInfo.InvariantCulture));
        w.WriteString(name + "Utf16", hex.ToString());
    }

    private static string? ReadText(JsonElement entry, string name)
    {
        if (entry.TryGetProperty(name, out var e))
            return e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        if (!entry.TryGetProperty(name + "Utf16", out var raw) || raw.ValueKind != JsonValueKind.String)
            return null;
        string hex = raw.GetString() ?? "";
        if (hex.Length % 4 != 0)
            return null;
        var chars = new char[hex.Length / 4];
        for (int i = 0; i < chars.Length; i++)
        {
            if (!ushort.TryParse(hex.AsSpan(i * 4, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort unit))
                return null;
            chars[i] = (char)unit;
        }
        return new string(chars);
    }

    private static bool TryParseHex(string? text, out uint value)
    {
        value = 0;
        return text is { Length: 8 }
            && uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
    }

    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                    return false;
                i++;
            }
            else if (char.IsLowSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }
}
