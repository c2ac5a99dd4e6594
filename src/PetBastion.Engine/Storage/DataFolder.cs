using System.IO;

namespace PetBastion.Engine;

/// <summary>The operating systems whose per-user data folder conventions we follow.</summary>
public enum HostPlatform
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where the player's files live (preferences, logs, analytics): the --data-dir value, else
/// PETBASTION_DATA_DIR, else the platform's per-user data folder + "pet-bastion".
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "PETBASTION_DATA_DIR";
    public const string FolderName = "pet-bastion";
    public const string PrefsFileName = "prefs.json";

    public static HostPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? HostPlatform.Windows
        : OperatingSystem.IsMacOS() ? HostPlatform.MacOS
        : HostPlatform.Linux;

    /// <summary>The data folder for this process, as a full path. Does not create it (see <see cref="Ensure"/>).</summary>
    public static string Resolve(string? commandLineOverride) =>
        Resolve(commandLineOverride, Environment.GetEnvironmentVariable, CurrentPlatform, Environment.GetFolderPath);

    /// <summary>
    /// The same rules with the environment passed in, so they can be checked for every platform
    /// without touching the real process environment.
    /// </summary>
    public static string Resolve(
        string? commandLineOverride,
        Func<string, string?> environment,
        HostPlatform platform,
        Func<Environment.SpecialFolder, string> specialFolder)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(specialFolder);

        if (TryFull(commandLineOverride, "--data-dir", out string chosen))
            return chosen;
        if (TryFull(environment(EnvironmentVariable), EnvironmentVariable, out chosen))
            return chosen;

        string? root = PlatformRoot(environment, platform, specialFolder);
        if (root is not null && TryFull(Path.Combine(root, FolderName), "the per-user data folder", out chosen))
            return chosen;

        string fallback = Path.GetFullPath(Path.Combine(Path.GetTempPath(), FolderName));
        Log.Warning("data folder: no per-user data folder is known on this machine; using " + fallback);
        return fallback;
    }

    /// <summary>dataDir/prefs.json</summary>
    public static string PrefsFile(string dataDir) => Path.Combine(dataDir, PrefsFileName);

    /// <summary>
    /// Makes sure <paramref name="path"/> is a folder the game can keep its files in: creates it when
    /// missing and checks that a file can be made in it. False, with the reason in
    /// <paramref name="problem"/>, for a regular file, a device (/dev/null), a path under a file, a name
    /// too long for the file system, or a folder that cannot be written.
    /// </summary>
    public static bool TryPrepare(string path, out string problem)
    {
        problem = "";
        try
        {
            string? special = FileKind.Special(path);
            if (special is not null)
            {
                problem = "it is " + special + ", not a folder";
                return false;
            }
            if (File.Exists(path))
            {
                problem = "it is a file, not a folder";
                return false;
            }
            for (string? up = Path.GetDirectoryName(path); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
            {
                if (File.Exists(up) || FileKind.Special(up) is not null)
                {
                    problem = "it lies under " + up + ", which is a file, not a folder";
                    return false;
                }
                if (Directory.Exists(up))
                    break;
            }
            Directory.CreateDirectory(path);
            string probe = Path.Combine(path, ".write-test-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e is PathTooLongException ? "the name is too long" : e.Message;
            return false;
        }
    }

    /// <summary>Creates the folder if needed. Returns false, after logging why, when it cannot be created.</summary>
    public static bool Ensure(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("data folder: cannot create " + path + ": " + e.Message);
            return false;
        }
    }

    private static string? PlatformRoot(Func<string, string?> environment, HostPlatform platform, Func<Environment.SpecialFolder, string> specialFolder)
    {
        switch (platform)
        {
            case HostPlatform.Windows:
                return NonEmpty(specialFolder(Environment.SpecialFolder.ApplicationData));
            case HostPlatform.MacOS:
            {
                string? home = NonEmpty(specialFolder(Environment.SpecialFolder.UserProfile));
                return home is null ? null : Path.Combine(home, "Library", "Application Support");
            }
            default:
            {
                // XDG: an empty or relative XDG_DATA_HOME is to be ignored.
                string? xdg = NonEmpty(environment("XDG_DATA_HOME"));
                if (xdg is not null && Path.IsPathRooted(xdg))
                    return xdg;
                string? home = NonEmpty(specialFolder(Environment.SpecialFolder.UserProfile)) ?? NonEmpty(environment("HOME"));
                return home is null ? null : Path.Combine(home, ".local", "share");
            }
        }
    }

    private static bool TryFull(string? path, string source, out string full)
    {
        full = "";
        if (string.IsNullOrWhiteSpace(path))
            return false;
        try
        {
            full = Path.GetFullPath(path);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            Log.Warning("data folder: ignoring " + source + " \"" + path + "\": " + e.Message);
            return false;
        }
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
