/*
 * Binds the shared full-screen load, show and reload logic to interstitial ads by supplying the
 * slot, the load call and the show call.
 */
namespace PetBastion.Game.Advertising;

/// <summary>The interstitial placement: one full-screen ad held ready, reloaded after it is closed.</summary>
public sealed class InterstitialAdmob : FullScreenAdmob<InterstitialAd>
{
    public InterstitialAd? interstitialAd;

    public InterstitialAdmob(string adUnitId, Type type) : base(adUnitId, type)
    {
        // The base constructor has already run, so the load callback exists by the time a request
        // needs it.
        Initialize();
    }

    protected override InterstitialAd? HeldAd
    {
        get => interstitialAd;
        set => interstitialAd = value;
    }

    protected override void LoadAd(AdRequest request, System.Action<InterstitialAd?, LoadAdError?> callback) =>
        InterstitialAd.Load(AdUnitId, request, callback);

    protected override void ShowAd(InterstitialAd ad) => ad.Show();

    public override void Destroy() => interstitialAd?.Destroy();
}
