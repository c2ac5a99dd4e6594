namespace PetBastion.Game.Advertising;

/// <summary>
/// The screens' door to advertisements: the banner, the paced interstitial and the rewarded ad. One
/// lives for the whole process; a copy that comes with a reloaded scene removes itself.
/// </summary>
public sealed class AdsCenter : Component
{
    public const string INTER_KEY = "INTER_KEY";

    private static AdsCenter? instance;

    internal static void ResetState() => instance = null;

    /// <summary>Seconds between two interstitials.</summary>
    public int interTimeCount = 45;

    private TimeCountDown? interTime_;

    /// <summary>The live instance, or null when no ads centre was set up.</summary>
    public static AdsCenter? Instance => Exists(instance) ? instance : null;

    /// <summary>The interstitial interval (started as already over, so a run's first interstitial may show at once).</summary>
    public TimeCountDown interTime
    {
        get
        {
            if (interTime_ is null)
            {
                interTime_ = new TimeCountDown(INTER_KEY, interTimeCount, true);
                interTime_.Clear();
            }
            return interTime_;
        }
    }

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        if (!Exists(instance))
        {
            instance = this;
            Media.Initialize();
        }
        else if (!ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
        }
    }

    protected override void Start()
    {
        if (ReferenceEquals(instance, this))
            _ = interTime;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public void ShowBanner(string location, Action? onComplete = null, Action? onFail = null) =>
        Media.Show(Ads.Type.Banner, onComplete, onFail);

    /// <summary>Shows an interstitial when the interval since the last one is over and one is loaded; else nothing.</summary>
    public void ShowInter(string location, Action? onComplete = null, Action? onFail = null)
    {
        var timer = interTime;
        if (timer.TimeOffset >= timer.SecondsLimit && Media.InterstitialLoaded)
        {
            Media.Show(Ads.Type.Interstitial, onComplete, onFail);
            timer.FirstDay = timer.Now;
        }
    }

    /// <summary>Shows a rewarded ad; <paramref name="onComplete"/> runs (a frame later) only if the reward was earned.</summary>
    public void ShowReward(string location, Action? onComplete = null, Action? onFail = null)
    {
        Media.Show(Ads.Type.Rewarded,
            () =>
            {
                if (onComplete is not null)
                    onComplete();
            },
            () =>
            {
                if (onFail is not null)
                    onFail();
            });
    }

    /// <summary>There is no native placement, so this shows nothing.</summary>
    public void ShowNative(string location, Action? onComplete = null, Action? onFail = null) =>
        Media.Show(Ads.Type.Native, onComplete, onFail);
}
