namespace PetBastion.Game.Advertising;

/// <summary>
/// Our stand-in for a mobile ad service. Loads answer after <see cref="AdsSettings.LoadDelaySeconds"/>
/// of unscaled time and fail ("no fill") with <see cref="AdsSettings.FailureProbability"/>; the draws
/// come from a random source of its own seeded from the engine's seed, so a seeded run replays its ads
/// without shifting the game's own random stream. Every event is raised on the frame loop.
/// </summary>
public static class AdNetwork
{
    private static RandomStream? random;
    private static int loadsStarted;

    /// <summary>The service raises its events on the main thread (it lives in the frame loop, so it always does).</summary>
    public static bool RaiseAdEventsOnMainThread { get; set; }

    public static bool IsInitialized { get; private set; }

    /// <summary>Only meaningful on an iPhone: pause the app while a full-screen ad shows.</summary>
    public static bool iOSAppPauseOnBackground { get; private set; }

    public static RequestConfiguration Configuration { get; private set; } = new();

    /// <summary>Loads started since the service was set up (all formats).</summary>
    public static int LoadsStarted => loadsStarted;

    /// <summary>Raised when a load starts, with its format (diagnostics and tests).</summary>
    public static event Action<AdFormat>? LoadStarted;

    /// <summary>True while an interstitial or rewarded ad covers the screen.</summary>
    public static bool IsFullScreenAdShowing => AdScreen.Existing is { } s && s.Card.IsOpen;

    public static void SetRequestConfiguration(RequestConfiguration configuration) =>
        Configuration = configuration ?? new RequestConfiguration();

    public static void SetiOSAppPauseOnBackground(bool pause) => iOSAppPauseOnBackground = pause;

    /// <summary>Sets the service up; <paramref name="onComplete"/>, if any, runs on the next frame.</summary>
    public static void Initialize(Action? onComplete)
    {
        IsInitialized = true;
        random = new RandomStream(Rng.LastSeed ^ 0x5AD5EED);
        var screen = AdScreen.Current;
        // The banner can be served, so the game makes room for it at the bottom of the screen.
        if (AdsSettings.Current.FailureProbability < 1f)
            Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        if (onComplete is not null)
            screen.StartRoutine(NextFrame(onComplete));
    }

    private static IEnumerator NextFrame(Action action)
    {
        yield return null;
        action();
    }

    /// <summary>Starts a load that answers after the configured delay: null for a filled ad, else the error.</summary>
    internal static void StartLoad(AdFormat format, Action<LoadAdError?, AdCreative> answer)
    {
        loadsStarted++;
        LoadStarted?.Invoke(format);
        AdScreen.Current.StartRoutine(LoadRoutine(answer));
    }

    private static IEnumerator LoadRoutine(Action<LoadAdError?, AdCreative> answer)
    {
        yield return Wait.SecondsRealtime(AdsSettings.Current.LoadDelaySeconds);
        var rng = random ??= new RandomStream(Rng.LastSeed ^ 0x5AD5EED);
        // A draw in [0, 1): a failure probability of 1 never fills, 0 always does.
        bool fill = rng.NextUInt() / 4294967296.0 >= AdsSettings.Current.FailureProbability;
        var creative = AdCreative.All[rng.Range(0, AdCreative.All.Length)];
        answer(fill ? null : LoadAdError.NoFill, creative);
    }

    /// <summary>Forgets everything (a fresh world).</summary>
    internal static void Reset()
    {
        IsInitialized = false;
        RaiseAdEventsOnMainThread = false;
        iOSAppPauseOnBackground = false;
        random = null;
        loadsStarted = 0;
        LoadStarted = null;
        Configuration = new RequestConfiguration();
        AdScreen.Forget();
    }
}
