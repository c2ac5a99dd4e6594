/*
 * Holds the list of ad placements for the whole process and routes show, request, hide and destroy
 * calls to them. Initialize configures the ad service first and then adds one placement per
 * format, using the unit identifiers picked for the current platform. Show looks up the first
 * ready placement of the requested format and passes the callbacks on. The stored no-ads flag is
 * read on each check, so a change takes effect at the next call.
 */
namespace PetBastion.Game.Advertising;

/// <summary>The mediation: the process-wide placements and the one door through which ads are shown.</summary>
public static class Media
{
    public const string NO_ADS = "NO_ADS";

    public static readonly List<Ads> adss = new();

    /// <summary>The platform whose identifiers apply (a desktop build has none).</summary>
    public static AdPlatform Platform { get; set; } = AdPlatform.Desktop;

    internal static void ResetState()
    {
        Platform = AdPlatform.Desktop;
        ForgetPlacements();
    }

    /// <summary>Sets up the ad service and creates the banner, interstitial and rewarded placements.</summary>
    public static void Initialize()
    {
        AdNetwork.RaiseAdEventsOnMainThread = true;
        var configuration = new RequestConfiguration();
        configuration.TestDeviceIds.Add(AdsSettings.Current.TestDeviceId);
        AdNetwork.SetRequestConfiguration(configuration);
        AdNetwork.Initialize(null);
        AdNetwork.SetiOSAppPauseOnBackground(true);

        // The service is configured before this point because the placement constructors already
        // initialise themselves and ask for ads.
        Add(new BannerAdmob(BannerAdUnitId, Ads.Type.Banner));
        Add(new InterstitialAdmob(InterstitialAdUnitId, Ads.Type.Interstitial));
        Add(new RewardedAdmob(RewardedAdUnitId, Ads.Type.Rewarded));
    }

    private static void Add(Ads placement)
    {
        // Initialised before it is listed, so a placement whose setup throws does not enter adss.
        placement.Initialize();
        adss.Add(placement);
    }

    /// <summary>Shows one format if it is ready; when it is not, neither callback is called.</summary>
    public static void Show(Ads.Type type, Action? onComplete, Action? onFail)
    {
        try
        {
            // With the flag on, a banner or interstitial request ends here and neither callback
            // runs; a rewarded request goes on.
            if (NoAds && type != Ads.Type.Rewarded)
                return;
            switch (type)
            {
                case Ads.Type.Interstitial:
                    if (InterstitialLoaded)
                        FirstLoaded(Ads.Type.Interstitial)?.Show(onComplete, onFail);
                    break;
                case Ads.Type.Banner:
                    if (BannerLoaded)
                        FirstLoaded(Ads.Type.Banner)?.Show(onComplete, onFail);
                    break;
                case Ads.Type.Rewarded:
                    if (RewardedLoaded)
                        FirstLoaded(Ads.Type.Rewarded)?.Show(onComplete, onFail);
                    break;
            }
        }
        catch (Exception e)
        {
            // An ad must never take a screen's flow down with it.
            Log.Warning("Media.Show(" + type + ") failed: " + e.Message);
        }
    }

    /// <summary>
    /// The banner reports itself as loaded at all times, so in practice this refills the
    /// interstitial and rewarded placements that hold no ready ad.
    /// </summary>
    public static void RequestAll()
    {
        for (int i = 0; i < adss.Count; i++)
            if (!adss[i].IsLoaded())
                adss[i].Request();
    }

    public static void HideAll()
    {
        for (int i = 0; i < adss.Count; i++)
            adss[i].Hide();
    }

    /// <summary>
    /// The placements stay listed afterwards; ForgetPlacements is what empties adss.
    /// </summary>
    public static void DestroyAll()
    {
        for (int i = 0; i < adss.Count; i++)
            adss[i].Destroy();
    }

    /// <summary>The player's no-ads flag: banner and interstitial stay away, rewarded ads still show.</summary>
    public static bool NoAds
    {
        // A missing key reads as 0, so ads are on until the flag is stored as 1.
        get => IPlayerPrefs.GetInt(NO_ADS, 0) == 1;
        set => IPlayerPrefs.SetInt(NO_ADS, value ? 1 : 0);
    }

    public static void SetNoads(bool value) => NoAds = value;

    public static bool BannerLoaded => !NoAds && AnyLoaded(Ads.Type.Banner);

    public static bool InterstitialLoaded => !NoAds && AnyLoaded(Ads.Type.Interstitial);

    public static bool NativeLoaded => !NoAds && AnyLoaded(Ads.Type.Native);

    /// <summary>
    /// Leaves out the NoAds check that the other formats make, because rewarded ads still show for
    /// players who turned ads off.
    /// </summary>
    public static bool RewardedLoaded => AnyLoaded(Ads.Type.Rewarded);

    private static bool AnyLoaded(Ads.Type type) => FirstLoaded(type) is not null;

    /// <summary>
    /// Searches in the order the placements were added and returns null when none of that format is
    /// ready.
    /// </summary>
    private static Ads? FirstLoaded(Ads.Type type)
    {
        for (int i = 0; i < adss.Count; i++)
        {
            var a = adss[i];
            if (a.type == type && a.IsLoaded())
                return a;
        }
        return null;
    }

    /// <summary>Forgets the placements and queued work of a world that no longer exists.</summary>
    internal static void ForgetPlacements()
    {
        adss.Clear();
        // Delayed requests wait in this queue; left there, they would still run for placements
        // that are no longer listed.
        QuillMainThreadDispatcher.ClearQueue();
        AdNetwork.Reset();
    }

    // ---- identifiers for the running platform ----

    public static string AppId => Pick(AndroidAppId, IOSAppId);

    public static string BannerAdUnitId => Pick(BannerAndroidAdUnitId, BannerIOSAdUnitId);

    public static string InterstitialAdUnitId => Pick(InterstitialAndroidAdUnitId, InterstitialIOSAdUnitId);

    public static string RewardedAdUnitId => Pick(RewardedAndroidAdUnitId, RewardedIOSAdUnitId);

    public static string NativeAdUnitId => Pick(NativeAndroidAdUnitId, NativeIOSAdUnitId);

    /// <summary>
    /// Worked out on each read, but a placement receives its identifier once, at construction.
    /// Platform must therefore be set before Initialize; changing it later does not alter existing
    /// placements.
    /// </summary>
    private static string Pick(string android, string ios) => Platform switch
    {
        AdPlatform.Android => android,
        AdPlatform.IPhone => ios,
        _ => "",
    };

    private static IDResource Ids => AdsResource.Instance.iDResource;

    public static string AndroidAppId => Ids.AndroidAppId;

    public static string BannerAndroidAdUnitId => Ids.BannerAndroidAdUnitId;

    public static string InterstitialAndroidAdUnitId => Ids.InterstitialAndroidAdUnitId;

    public static string RewardedAndroidAdUnitId => Ids.RewardedAndroidAdUnitId;

    public static string NativeAndroidAdUnitId => Ids.NativeAndroidAdUnitId;

    public static string IOSAppId => Ids.IOSAppId;

    public static string BannerIOSAdUnitId => Ids.BannerIOSAdUnitId;

    public static string InterstitialIOSAdUnitId => Ids.InterstitialIOSAdUnitId;

    public static string RewardedIOSAdUnitId => Ids.RewardedIOSAdUnitId;

    public static string NativeIOSAdUnitId => Ids.NativeIOSAdUnitId;
}
