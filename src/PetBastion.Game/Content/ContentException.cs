namespace PetBastion.Game.Content;

/// <summary>
/// Authored content that cannot be used: a missing or malformed file, a wrong type, an unknown name. The
/// message is one line for the player or the content author: the file, where in it, and what is wrong.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException()
    {
        File = "";
        Problem = "";
    }

    public ContentException(string message) : base(message)
    {
        File = "";
        Problem = message;
    }

    public ContentException(string message, Exception inner) : base(message, inner)
    {
        File = "";
        Problem = message;
    }

    public ContentException(string file, string problem, Exception? inner = null)
        : base(file + ": " + problem, inner)
    {
        File = file;
        Problem = problem;
    }

    /// <summary>The path of the file at fault.</summary>
    public string File { get; }

    /// <summary>What is wrong, with its place in the file.</summary>
    public string Problem { get; }
}
