namespace PetBastion.Engine;

/// <summary>Application-wide facts and requests the host answers.</summary>
public static class Application
{
    private static int targetFrameRate = -1;

    /// <summary>The frame rate the host should aim for; -1 lets the host choose.</summary>
    public static int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = value;
    }

    public static bool isFocused { get; internal set; } = true;
    public static bool isHeadless { get; set; } = true;

    /// <summary>
    /// Whether work that only feeds the picture runs: particles, procedural poses, the interface's hit
    /// tests while the pointer rests. A host that draws nothing turns it off; the game plays the same.
    /// </summary>
    public static bool drawOnlyWork { get; set; } = true;

    private const string DefaultIdentifier = "com.petbastion.game";
    private const string DefaultVersion = "1.0.0";

    public static string identifier { get; set; } = DefaultIdentifier;
    public static string version { get; set; } = DefaultVersion;

    /// <summary>The per-user folder where saves and logs live.</summary>
    public static string persistentDataPath { get; set; } = "";

    public static NetworkReachability internetReachability { get; set; } = NetworkReachability.NotReachable;

    /// <summary>Set by the host; opens an external address. Null means the host cannot open one.</summary>
    public static System.Action<string>? UrlOpener { get; set; }

    public static bool quitRequested { get; private set; }

    public static void OpenURL(string url)
    {
        if (UrlOpener is null)
        {
            Log.Warning("No way to open " + url + " here");
            return;
        }
        UrlOpener(url);
    }

    public static void Quit() => quitRequested = true;

    internal static void Reset()
    {
        targetFrameRate = -1;
        isFocused = true;
        isHeadless = true;
        drawOnlyWork = true;
        identifier = DefaultIdentifier;
        version = DefaultVersion;
        persistentDataPath = "";
        UrlOpener = null;
        quitRequested = false;
        drawOnlyWork = true;
        internetReachability = NetworkReachability.NotReachable;
    }
}
