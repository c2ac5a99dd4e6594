/*
 * Keeps one bottom banner view and feeds it ad requests. Setup replaces the view, connects its
 * load, failure and close events to the handlers, then requests an ad. A show loads again before
 * making the view visible, and the no-ads flag stops both. A finished load is also announced
 * through the event dispatcher.
 */
namespace PetBastion.Game.Advertising;

/// <summary>The banner placement: a strip at the bottom of the screen, loaded once and reloaded on each show.</summary>
public sealed class BannerAdmob : Admob
{
    public BannerView? bannerView;
    public AdRequest? adRequest;

    public BannerAdmob(string adUnitId, Type type) : base(adUnitId, type)
    {
        Initialize();
    }

    public override void Initialize()
    {
        if (bannerView is not null)
            DestroyAd();
        bannerView = new BannerView(AdUnitId, AdSize.Banner, AdPosition.Bottom);
        bannerView.OnBannerAdLoaded += HandleOnAdLoaded;
        bannerView.OnBannerAdLoadFailed += HandleOnAdFailedToLoad;
        bannerView.OnAdFullScreenContentClosed += HandleOnAdClosed;
        Request();
    }

    public override void OnRequest()
    {
        if (Media.NoAds)
            return;
        bannerView ??= new BannerView(AdUnitId, AdSize.Banner, AdPosition.Bottom);
        adRequest = GetAdRequest();
        bannerView.LoadAd(adRequest);
    }

    public override void OnShow()
    {
        if (Media.NoAds || bannerView is null)
            return;
        // Reuses the request kept by the last OnRequest and builds one only if none has been made
        // yet.
        bannerView.LoadAd(adRequest ?? GetAdRequest());
        bannerView.Show();
    }

    public override void HandleOnAdLoaded()
    {
        base.HandleOnAdLoaded();
        EventDispatcher.Instance.Dispatch(EventKey.BANNER_ADMOB_LOADED);
    }

    /// <summary>A banner always counts as ready: showing it loads it.</summary>
    public override bool IsLoaded() => true;

    public override void Hide() => bannerView?.Hide();

    public override void Destroy()
    {
        if (bannerView is null)
            return;
        bannerView.Hide();
        bannerView.Destroy();
    }

    /// <summary>
    /// Unlike Destroy, this also clears the field, so OnShow does nothing until OnRequest or
    /// Initialize has made another view.
    /// </summary>
    public override void DestroyAd()
    {
        bannerView?.Destroy();
        bannerView = null;
    }
}
