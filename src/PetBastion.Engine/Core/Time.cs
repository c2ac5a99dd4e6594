namespace PetBastion.Engine;

/// <summary>Game time. The host advances it once per frame; game time stands still while timeScale is 0.</summary>
public static class Time
{
    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    public static float time => (float)timeAsDouble;
    public static double timeAsDouble { get; private set; }
    public static float unscaledTime => (float)unscaledTimeAsDouble;
    public static double unscaledTimeAsDouble { get; private set; }
    public static int frameCount { get; private set; }

    /// <summary>The time step of the current physics step (one step per frame).</summary>
    public static float fixedDeltaTime => deltaTime;

    public static float timeScale { get; set; } = 1f;

    /// <summary>Longest frame the engine simulates in one step; longer host frames are cut to it.</summary>
    public static float maximumDeltaTime { get; set; } = 0.1f;

    internal static void Reset()
    {
        deltaTime = 0f;
        unscaledDeltaTime = 0f;
        timeAsDouble = 0;
        unscaledTimeAsDouble = 0;
        frameCount = 0;
        timeScale = 1f;
        maximumDeltaTime = 0.1f;
    }

    internal static void Advance(float dt)
    {
        if (dt < 0f || float.IsNaN(dt))
            dt = 0f;
        if (dt > maximumDeltaTime)
            dt = maximumDeltaTime;
        frameCount++;
        unscaledDeltaTime = dt;
        unscaledTimeAsDouble += dt;
        float scale = timeScale < 0f ? 0f : timeScale;
        deltaTime = dt * scale;
        timeAsDouble += deltaTime;
    }
}

public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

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

/// <summary>The size in pixels of the area the game draws into (the letterboxed portrait view).</summary>
public static class Screen
{
    private const int DefaultWidth = 540;
    private const int DefaultHeight = 960;

    public static int width { get; private set; } = DefaultWidth;
    public static int height { get; private set; } = DefaultHeight;
    public static bool fullScreen { get; set; }

    internal static void Reset()
    {
        width = DefaultWidth;
        height = DefaultHeight;
        fullScreen = false;
    }

    public static void SetSize(int w, int h)
    {
        width = w < 1 ? 1 : w;
        height = h < 1 ? 1 : h;
    }
}
