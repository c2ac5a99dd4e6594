using System.Text.Json;

namespace PetBastion.Game.Content;

/// <summary>
/// A value in a content file with its place ("pets[3].weapon.kind"), so that every complaint about it names
/// the file and the spot. Reading a wrong type, a missing member or an unknown member fails with a
/// <see cref="ContentException"/>.
/// </summary>
internal readonly struct ContentNode
{
    private readonly JsonElement element;

    public ContentNode(string file, JsonElement element, string path)
    {
        File = file;
        this.element = element;
        Path = path;
    }

    public string File { get; }

    /// <summary>Where the value sits in its file; empty for the top level.</summary>
    public string Path { get; }

    public JsonValueKind Kind => element.ValueKind;

    public ContentException Fail(string problem) =>
        new(File, (Path.Length == 0 ? "" : Path + ": ") + problem);

    /// <summary>Fails unless this is an object whose members are all among <paramref name="known"/>.</summary>
    public ContentNode ExpectObject(params string[] known)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw Fail("expected an object { ... }, found " + Describe(element));
        foreach (var member in element.EnumerateObject())
        {
            if (Array.IndexOf(known, member.Name) < 0)
                throw Fail("unknown member \"" + member.Name + "\" (allowed: " + string.Join(", ", known) + ")");
        }
        return this;
    }

    /// <summary>The names of an object's members, in file order (empty for anything else).</summary>
    public List<string> MemberNames()
    {
        var names = new List<string>();
        if (element.ValueKind == JsonValueKind.Object)
            foreach (var member in element.EnumerateObject())
                names.Add(member.Name);
        return names;
    }

    public bool AsBool()
    {
        if (element.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw Fail("expected true or false, found " + Describe(element));
        return element.GetBoolean();
    }

    /// <summary>The same value with a label in its place, e.g. the name of the pet it describes.</summary>
    public ContentNode Labelled(string label) => new(File, element, Path + " (" + label + ")");

    public bool Has(string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    public ContentNode Member(string name)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw Fail("expected an object { ... }, found " + Describe(element));
        if (!element.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            throw Fail("the required member \"" + name + "\" is missing");
        return new ContentNode(File, v, Join(name));
    }

    public ContentNode? Optional(string name)
    {
        if (!Has(name))
            return null;
        return new ContentNode(File, element.GetProperty(name), Join(name));
    }

    /// <summary>The items of an array, each with its index in its place.</summary>
    public List<ContentNode> Items()
    {
        if (element.ValueKind != JsonValueKind.Array)
            throw Fail("expected a list [ ... ], found " + Describe(element));
        var list = new List<ContentNode>(element.GetArrayLength());
        int i = 0;
        foreach (var item in element.EnumerateArray())
        {
            list.Add(new ContentNode(File, item, Path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]"));
            i++;
        }
        return list;
    }

    public string AsString()
    {
        if (element.ValueKind != JsonValueKind.String)
            throw Fail("expected text in quotes, found " + Describe(element));
        return element.GetString() ?? "";
    }

    public string AsNonEmptyString()
    {
        string s = AsString();
        if (s.Trim().Length == 0)
            throw Fail("must not be empty");
        return s;
    }

    public int AsInt()
    {
        if (element.ValueKind != JsonValueKind.Number)
            throw Fail("expected a whole number, found " + Describe(element));
        if (!element.TryGetInt32(out int v))
            throw Fail("expected a whole number, found " + element.GetRawText());
        return v;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public int AsInt(int min, int max)
    {
        int v = AsInt();
        if (v < min || v > max)
            throw Fail("expected a whole number from " + min.ToString(CultureInfo.InvariantCulture) + " to " +
                max.ToString(CultureInfo.InvariantCulture));
        return v;
    }

    public float AsFloat(float min, float max)
    {
        if (element.ValueKind != JsonValueKind.Number)
            throw Fail("expected a number, found " + Describe(element));
        double v = element.GetDouble();
        if (!double.IsFinite(v) || v < min || v > max)
            throw Fail("must be from " + min.ToString(CultureInfo.InvariantCulture) + " to " +
                max.ToString(CultureInfo.InvariantCulture) + ", found " + element.GetRawText());
        return (float)v;
    }

    public Color AsColor()
    {
        string s = AsString();
        if (!s.StartsWith('#') || !Color.TryParseHex(s, out var c))
            throw Fail("expected a colour like \"#FFAA33\", found \"" + s + "\"");
        return c;
    }

    /// <summary>A name from a closed list: the enum member whose camel-case name matches, ignoring case.</summary>
    public T AsName<T>(string what) where T : struct, Enum
    {
        string s = AsString();
        if (TryName(s, out T value))
            return value;
        throw Fail("unknown " + what + " \"" + s + "\" (known: " + KnownNames<T>() + ")");
    }

    public static bool TryName<T>(string s, out T value) where T : struct, Enum
    {
        // Enum.TryParse also takes digits and comma lists; content names are plain words.
        value = default;
        if (s.Length == 0)
            return false;
        for (int i = 0; i < s.Length; i++)
            if (!char.IsAsciiLetter(s[i]))
                return false;
        return Enum.TryParse(s, ignoreCase: true, out value) && Enum.IsDefined(value);
    }

    public static string KnownNames<T>() where T : struct, Enum
    {
        var names = Enum.GetNames<T>();
        for (int i = 0; i < names.Length; i++)
            names[i] = CamelCase(names[i]);
        return string.Join(", ", names);
    }

    public static string CamelCase(string name) =>
        name.Length == 0 ? name : char.ToLowerInvariant(name[0]) + name.Substring(1);

    private string Join(string name) => Path.Length == 0 ? name : Path + "." + name;

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "the text \"" + e.GetString() + "\"",
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
