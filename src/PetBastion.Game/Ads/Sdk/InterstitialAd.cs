namespace PetBastion.Game.Advertising;

/// <summary>A full-screen ad between two moments of play; the player can close it after a short countdown.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(string adUnitId, AdCreative creative) : base(adUnitId, creative)
    {
    }

    /// <summary>Loads an interstitial; <paramref name="callback"/> gets the ad, or null and the error.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> callback) =>
        Load(AdFormat.Interstitial, callback, creative => new InterstitialAd(adUnitId, creative));

    public void Show() => Present(rewarded: false, AdsSettings.Current.InterstitialCountdownSeconds);
}
