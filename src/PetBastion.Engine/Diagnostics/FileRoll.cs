using System.IO;
using System.Security;

namespace PetBastion.Engine;

/// <summary>
/// Keeps a file that only ever grows (the log, the analytics lines) to a bounded size on the player's
/// disk: once it reaches the limit it becomes "&lt;name&gt;.1", replacing the one before, and writing starts afresh.
/// </summary>
public static class FileRoll
{
    /// <summary>The suffix of the one older copy that is kept.</summary>
    public const string OldSuffix = ".1";

    /// <summary>Rolls <paramref name="path"/> over when it holds <paramref name="maxBytes"/> or more. Never throws; returns whether it rolled.</summary>
    public static bool KeepUnder(string path, long maxBytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length < maxBytes)
                return false;
            File.Move(path, path + OldSuffix, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException or ArgumentException or NotSupportedException)
        {
            // Growing a little further beats losing the lines: the next write tries again.
            return false;
        }
    }
}
