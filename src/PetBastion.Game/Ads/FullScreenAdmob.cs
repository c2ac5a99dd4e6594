namespace PetBastion.Game.Advertising;

/// <summary>
/// A full-screen placement: holds one loaded ad of its kind, drops it before each new load, and loads the
/// next one when the shown ad is closed.
/// </summary>
public abstract class FullScreenAdmob<TAd> : Admob where TAd : FullScreenAd
{
    // PERF: the load and close handlers are made once, so a reload allocates no delegate.
    private readonly Action<TAd?, LoadAdError?> onLoaded;
    private readonly Action onClosed;

    protected FullScreenAdmob(string adUnitId, Type type) : base(adUnitId, type)
    {
        onLoaded = OnLoaded;
        onClosed = HandleOnAdClosed;
    }

    /// <summary>The placement's public slot for the ad it holds.</summary>
    protected abstract TAd? HeldAd { get; set; }

    /// <summary>Asks the ad service for one ad of this kind.</summary>
    protected abstract void LoadAd(AdRequest request, Action<TAd?, LoadAdError?> callback);

    /// <summary>Puts the held, ready ad on screen.</summary>
    protected abstract void ShowAd(TAd ad);

    public override void Initialize()
    {
        DestroyAd();
        Request();
    }

    public override void OnRequest()
    {
        DestroyAd();
        LoadAd(GetAdRequest(), onLoaded);
    }

    private void OnLoaded(TAd? ad, LoadAdError? error)
    {
        if (ad is null || error is not null)
        {
            HandleOnAdFailedToLoad(error);
            return;
        }
        HandleOnAdLoaded();
        HeldAd = ad;
        ad.OnAdFullScreenContentClosed += onClosed;
    }

    public override void OnShow()
    {
        if (IsLoaded())
            ShowAd(HeldAd!);
    }

    public override bool IsLoaded() => HeldAd is { } ad && ad.CanShowAd();

    public override void DestroyAd()
    {
        HeldAd?.Destroy();
        HeldAd = null;
    }
}
