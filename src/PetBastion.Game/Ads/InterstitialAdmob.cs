namespace PetBastion.Game;

/// <summary>The interstitial placement: one full-screen ad held ready, reloaded after it is closed.</summary>
public sealed class InterstitialAdmob : Admob
{
    public InterstitialAd? interstitialAd;

    private readonly System.Action<InterstitialAd?, LoadAdError?> onLoaded;
    private readonly System.Action onClosed;

    public InterstitialAdmob(string adUnitId, Type type) : base(adUnitId, type)
    {
        onLoaded = OnLoaded;
        onClosed = HandleOnAdClosed;
        Initialize();
    }

    public override void Initialize()
    {
        DestroyAd();
        Request();
    }

    public override void OnRequest()
    {
        DestroyAd();
        InterstitialAd.Load(AdUnitId, GetAdRequest(), onLoaded);
    }

    private void OnLoaded(InterstitialAd? ad, LoadAdError? error)
    {
        if (ad is null || error is not null)
        {
            HandleOnAdFailedToLoad(error);
            return;
        }
        HandleOnAdLoaded();
        interstitialAd = ad;
        ad.OnAdFullScreenContentClosed += onClosed;
    }

    public override void OnShow()
    {
        if (IsLoaded())
            interstitialAd!.Show();
    }

    public override bool IsLoaded() => interstitialAd is not null && interstitialAd.CanShowAd();

    public override void Destroy() => interstitialAd?.Destroy();

    public override void DestroyAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = null;
    }
}
