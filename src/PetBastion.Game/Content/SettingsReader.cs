namespace PetBastion.Game.Content;

/// <summary>
/// Reads a settings file through the content reader, but leniently: a value that is missing or wrong
/// keeps its safe default, and every problem of the file goes into one warning. Settings tune the
/// services around the game; a mistake in them must not stop it.
/// </summary>
internal sealed class SettingsReader
{
    private readonly List<string> problems = new();
    private readonly string file;

    private SettingsReader(string file, ContentNode root)
    {
        this.file = file;
        Root = root;
    }

    public ContentNode Root { get; }

    /// <summary>The file's top object, or null (with one warning ending in <paramref name="fallback"/>) when it cannot be used at all.</summary>
    public static SettingsReader? Open(string path, string fallback) =>
        From(path, () => ContentLoader.ReadFile(path), fallback);

    /// <summary>As <see cref="Open"/>, for text already in hand.</summary>
    public static SettingsReader? Parse(string source, string text, string fallback) =>
        From(source, () => ContentLoader.ParseText(source, text), fallback);

    private static SettingsReader? From(string source, Func<ContentNode> read, string fallback)
    {
        try
        {
            var root = read();
            if (root.Kind != System.Text.Json.JsonValueKind.Object)
                throw root.Fail("expected an object { ... }");
            return new SettingsReader(source, root);
        }
        catch (ContentException e)
        {
            Log.Warning(e.Message + "; " + fallback);
            return null;
        }
    }

    /// <summary>Notes every member of <paramref name="node"/> not among <paramref name="known"/>.</summary>
    public void OnlyKnown(ContentNode node, params string[] known)
    {
        foreach (var name in node.MemberNames())
            if (Array.IndexOf(known, name) < 0)
                problems.Add((node.Path.Length == 0 ? "" : node.Path + ": ") + "unknown member \"" + name + "\"");
    }

    /// <summary>The member read by <paramref name="read"/>; false when absent, null or wrong (then noted).</summary>
    public bool TryRead<T>(ContentNode node, string name, Func<ContentNode, T> read, out T value)
    {
        value = default!;
        if (node.Optional(name) is not { } member)
            return false;
        try
        {
            value = read(member);
            return true;
        }
        catch (ContentException e)
        {
            problems.Add(e.Problem);
            return false;
        }
    }

    public void Problem(string text) => problems.Add(text);

    /// <summary>One warning for all the problems noted, ending in what is used instead.</summary>
    public void Report(string instead)
    {
        if (problems.Count > 0)
            Log.Warning(file + ": " + string.Join("; ", problems) + "; " + instead);
    }
}
