/*
 * Pins the exact JSON text that RecordJson.ToJson gives for records. One test takes a case name
 * and its expected text from Cases, has Make build the record for that name, and writes it again
 * and again, so a change of output between the first and later writes shows up. The other test
 * fills a Numbers record from a seeded random source and compares the result with what
 * Utf8JsonWriter writes for the same values. The record types at the top carry their test values
 * in field initializers, so their field names, order and values are part of the expected texts.
 */
using System;
using System.Collections.Generic;
using Xunit;

namespace PetBastion.Kitbase.Tests;

/// <summary>
/// Written as its number, 18446744073709551615. That value does not fit in a long, so a writer that
/// passed enums through a signed type would give -1.
/// </summary>
public enum Wide : ulong
{
    None = 0,
    Top = ulong.MaxValue,
}

/// <summary>
/// The signed counterpart: Low must come out as -128 and not as the unsigned byte 128.
/// </summary>
public enum Tiny : sbyte
{
    Low = -128,
    High = 127,
}

[Serializable]
public struct Span2
{
    public Point from;
    public Point to;
}

/// <summary>
/// Each field sits at a limit of its type or at a point where the number format changes. The
/// "extremes" text lists them in declaration order, so a field added, moved or renamed here needs
/// the same change there.
/// </summary>
[Serializable]
public sealed class Extremes
{
    public long lo = long.MinValue;
    public long hi = long.MaxValue;
    public ulong uhi = ulong.MaxValue;
    public uint ui = uint.MaxValue;
    public int i = int.MinValue;
    public short s = short.MinValue;
    public ushort us = ushort.MaxValue;
    public sbyte sb = sbyte.MinValue;
    public byte b = byte.MaxValue;
    public double huge = 1.7976931348623157E+308;
    public double tinyD = double.Epsilon;
    /// <summary>
    /// Written with the fewest digits that read back to the same double, 0.3333333333333333.
    /// </summary>
    public double third = 1.0 / 3.0;
    /// <summary>
    /// The sign must survive: the text is -0, not 0.
    /// </summary>
    public double negZero = -0.0;
    public double whole = 1e15;
    /// <summary>
    /// Still plain digits, 10000000000000000, whereas huge gets an exponent.
    /// </summary>
    public double past = 1e16;
    /// <summary>
    /// The exponent has at least two digits, so this gives 1E-05.
    /// </summary>
    public double small = 1e-5;
    public float fmax = float.MaxValue;
    public float feps = float.Epsilon;
    /// <summary>
    /// Must be formatted as a float, giving 0.33333334. Widened to double first, it would give
    /// 0.3333333432674408.
    /// </summary>
    public float fthird = 1f / 3f;
    /// <summary>
    /// JSON has no number for infinity, so the text holds the quoted string "-Infinity".
    /// </summary>
    public float ninf = float.NegativeInfinity;
    public Wide wide = Wide.Top;
    public Tiny tiny = Tiny.Low;
    public bool yes = true;
    /// <summary>
    /// Left at its default to show that false is written out and not skipped.
    /// </summary>
    public bool no;
}

/// <summary>
/// Each string tests one escaping rule, and the "texts" case holds the result.
/// </summary>
[Serializable]
public sealed class Texts
{
    public string plain = "cat";
    public string empty = "";
    public string quotes = "say \"hi\" \\ back/slash";
    public string controls = "tab\tnew\nret\rnul\0bell\u0007\u001f";
    /// <summary>
    /// Stays as it is; the default encoder of System.Text.Json would escape all of these characters
    /// but the letters and the slash.
    /// </summary>
    public string html = "<b>&'</b>";
    public string accents = "Zoë café naïve";
    public string wide = "猫 🐱 \u2028\u2029 \u00ad \ufeff";
    public string? none;
    public List<string?> list = new() { "a", null, "\"", "é" };
}

[Serializable]
public sealed class Nests
{
    public Span2 span = new() { from = new Point { x = 1, y = 2.5f }, to = new Point { x = -3, y = -0.125f } };
    public List<Point> points = new() { new Point { x = 4, y = 0.1f } };
    /// <summary>
    /// A null array is written as null, unlike the empty array further down, which is written as
    /// [].
    /// </summary>
    public Point[] none = null!;
    /// <summary>
    /// The braces after marks add to the list that Cell already made, they do not assign a new one.
    /// The null element must keep its place in the array.
    /// </summary>
    public List<Cell?> cells = new() { new Cell { level = 2, box = true, look = Look.Shiny, marks = { 3, 1 } }, null };
    public Cell? missing;
    /// <summary>
    /// NaN inside a list is quoted just as in a field, and the empty inner list stays as [].
    /// </summary>
    public List<List<double>> grid = new() { new List<double> { 0.5, double.NaN }, new List<double>() };
    /// <summary>
    /// 7 has no named member, yet it must be written as 7. Enums go out by number, so no name
    /// lookup may fail here.
    /// </summary>
    public Look[] looks = { Look.Plain, Look.Shiny, (Look)7 };
    public List<Tiny> tinies = new() { Tiny.High };
    public int[] empty = Array.Empty<int>();
    public List<int>? noList;
}

/// <summary>
/// Starts empty and is filled by the random number test, which writes the same four arrays by hand
/// under these names and in this order.
/// </summary>
[Serializable]
public sealed class Numbers
{
    public List<double> doubles = new();
    public List<float> floats = new();
    public List<long> longs = new();
    public List<ulong> ulongs = new();
}

/// <summary>
/// The first value of each row in Cases must be a name that Make knows. The expected texts are cut
/// at a fixed width, so a field name may run across two pieces.
/// </summary>
public sealed class RecordTextTests
{
    // Written by the game's writer before it was made faster; saved games hold these texts.
    public static readonly TheoryData<string, string> Cases = new()
    {
        { "struct", "{\"from\":{\"x\":1,\"y\":2.5},\"to\":{\"x\":-3,\"y\":-0.125}}" },
        {
            "extremes",
            "{\"lo\":-9223372036854775808,\"hi\":9223372036854775807,\"uhi\":18446744073709551615,\"ui\":4294967295,\""
            + "i\":-2147483648,\"s\":-32768,\"us\":65535,\"sb\":-128,\"b\":255,\"huge\":1.7976931348623157E+308,\"tinyD\""
            + ":5E-324,\"third\":0.3333333333333333,\"negZero\":-0,\"whole\":1000000000000000,\"past\":10000000000000000"
            + ",\"small\":1E-05,\"fmax\":3.4028235E+38,\"feps\":1E-45,\"fthird\":0.33333334,\"ninf\":\"-Infinity\",\"wid"
            + "e\":18446744073709551615,\"tiny\":-128,\"yes\":true,\"no\":false}"
        },
        {
            "texts",
            "{\"plain\":\"cat\",\"empty\":\"\",\"quotes\":\"say \\\"hi\\\" \\\\ back/slash\",\"controls\":\"tab\\tnew\\"
            + "nret\\rnul\\u0000bell\\u0007\\u001F\",\"html\":\"<b>&'</b>\",\"accents\":\"Zo\u00eb caf\u00e9 na\u00efve\""
            + ",\"wide\":\"\u732b \\uD83D\\uDC31 \\u2028\\u2029 \u00ad \\uFEFF\",\"none\":null,\"list\":[\"a\",null,\"\\"
            + "\"\",\"\u00e9\"]}"
        },
        {
            "nests",
            "{\"span\":{\"from\":{\"x\":1,\"y\":2.5},\"to\":{\"x\":-3,\"y\":-0.125}},\"points\":[{\"x\":4,\"y\":0.1}],"
            + "\"none\":null,\"cells\":[{\"level\":2,\"box\":true,\"look\":2,\"marks\":[3,1]},null],\"missing\":null,\"g"
            + "rid\":[[0.5,\"NaN\"],[]],\"looks\":[0,2,7],\"tinies\":[127],\"empty\":[],\"noList\":null}"
        },
        {
            "small",
            "{\"id\":7,\"tilte\":\"Say \\\"hi\\\" to Zo\u00eb\",\"rate\":0.1,\"on\":true,\"look\":2,\"levels\":[1,2],\""
            + "at\":{\"x\":3,\"y\":-0.5},\"nan\":\"NaN\",\"edges\":[\"Infinity\",\"-Infinity\",1E+308,-0],\"none\":null}"
        },
        {
            "late save",
            "{\"version\":4,\"owner\":\"Zo\u00eb\",\"name\":\"farm\",\"cells\":[{\"level\":9,\"box\":false,\"look\":0,"
            + "\"marks\":[]},{\"level\":0,\"box\":true,\"look\":2,\"marks\":[1,2]}],\"spare\":[],\"rows\":[[220]],\"poin"
            + "t\":{\"x\":3,\"y\":0.75},\"nested\":null,\"coin\":{\"key\":1761285924852733254,\"masked\":1.9922569397891"
            + "392E+134},\"ratio\":0.30000000000000004,\"speed\":\"-Infinity\",\"big\":-9223372036854775808,\"small\":20"
            + "0}"
        },
        {
            "wallets",
            "{\"version\":1,\"owner\":\"me\",\"name\":\"\",\"cells\":[],\"spare\":[],\"rows\":[],\"point\":{\"x\":0,\""
            + "y\":0},\"nested\":null,\"coin\":{\"key\":-3303415292172048818,\"masked\":-8.960298676534207E-222},\"ratio"
            + "\":1E+300,\"speed\":3.4028235E+38,\"big\":0,\"small\":0}"
        },
    };

    /// <summary>
    /// Returns object, so the "struct" case reaches the writer boxed. The two save cases are read
    /// from JSON because that fixes the key and masked of coin; a newly made amount would get
    /// another key and its text would differ between runs. "wallets" gives just three fields, so
    /// the rest of its expected text, such as version 1 and owner "me", shows the defaults of
    /// SaveRecord.
    /// </summary>
    private static object Make(string name) => name switch
    {
        "struct" => new Span2 { from = new Point { x = 1, y = 2.5f }, to = new Point { x = -3, y = -0.125f } },
        "extremes" => new Extremes(),
        "texts" => new Texts(),
        "nests" => new Nests(),
        "small" => new Small(),
        "late save" => RecordJson.FromJson<SaveRecord>(
            "{\"version\":4,\"owner\":\"Zoë\",\"name\":\"farm\",\"cells\":[{\"level\":9,\"box\":false,\"look\":0,\"marks\":[]},"
            + "{\"level\":0,\"box\":true,\"look\":2,\"marks\":[1,2]}],\"spare\":[],\"rows\":[[220]],\"point\":{\"x\":3,\"y\":0.75},"
            + "\"nested\":null,\"coin\":{\"key\":1761285924852733254,\"masked\":1.9922569397891392E+134},"
            + "\"ratio\":0.30000000000000004,\"speed\":\"-Infinity\",\"big\":-9223372036854775808,\"small\":200}"),
        "wallets" => RecordJson.FromJson<SaveRecord>(
            "{\"coin\":{\"key\":-3303415292172048818,\"masked\":-8.960298676534207E-222},\"ratio\":1E+300,\"speed\":3.4028235E+38}"),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryWriteOfARecordGivesTheSavedText(string name, string expected)
    {
        // Later writes take a faster road than the first ones; both must give the same bytes.
        var record = Make(name);
        // One record is written 20 times, so the later rounds reach the faster path.
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(expected, RecordJson.ToJson(record));
            // Same compares references: given the earlier text, ToJson must hand back that very
            // string when nothing changed. An equal copy would fail.
            Assert.Same(expected, RecordJson.ToJson(record, expected));
        }
    }

    [Fact]
    public void NumbersOfAnyBitsAreWrittenAsTheJsonWriterWritesThem()
    {
        // Saved wallets hold masked doubles of any bit pattern; every one must keep its old text.
        var random = new Random(1234);
        // The seed is fixed, so a failing number turns up again on the next run.
        var numbers = new Numbers();
        for (int i = 0; i < 4000; i++)
        {
            // Random bits taken as a double spread over the whole range of exponents, which a
            // random fraction would not do.
            double d = BitConverter.Int64BitsToDouble(random.NextInt64(long.MinValue, long.MaxValue));
            float f = BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue));
            // NaN and infinities are left out because WriteNumberValue throws on them. Every third
            // round stores a short decimal in place of d: at i = 3 a draw of 12345 is divided by
            // 10^3 and gives 12.345.
            if (double.IsFinite(d))
                numbers.doubles.Add(i % 3 == 0 ? random.Next(-100000, 100000) / Math.Pow(10, i % 12) : d);
            if (float.IsFinite(f))
                numbers.floats.Add(f);
            // The arithmetic shift varies the digit count: a shift of 0 keeps the full value, and
            // a shift of 63 leaves 0 or -1.
            numbers.longs.Add(random.NextInt64(long.MinValue, long.MaxValue) >> (i % 64));
            // NextInt64() is not negative, so the shift by one on odd rounds is what reaches
            // values above long.MaxValue.
            numbers.ulongs.Add((ulong)random.NextInt64() << (i % 2));
        }

        var expected = new System.Buffers.ArrayBufferWriter<byte>();
        // The writer buffers its output and passes the rest on when disposed, so this block must
        // end before WrittenSpan is read.
        using (var w = new System.Text.Json.Utf8JsonWriter(expected))
        {
            w.WriteStartObject();
            w.WriteStartArray("doubles");
            foreach (double d in numbers.doubles)
                w.WriteNumberValue(d);
            w.WriteEndArray();
            w.WriteStartArray("floats");
            foreach (float f in numbers.floats)
                w.WriteNumberValue(f);
            w.WriteEndArray();
            w.WriteStartArray("longs");
            foreach (long l in numbers.longs)
                w.WriteNumberValue(l);
            w.WriteEndArray();
            w.WriteStartArray("ulongs");
            foreach (ulong u in numbers.ulongs)
                w.WriteNumberValue(u);
            w.WriteEndArray();
            w.WriteEndObject();
        }

        Assert.Equal(System.Text.Encoding.UTF8.GetString(expected.WrittenSpan), RecordJson.ToJson(numbers));
    }
}
