namespace PetBastion.Game.Advertising;

/// <summary>
/// An ad that covers the whole screen until the player closes it. It can be shown once; while it shows
/// the game's time stands still and the ad takes all input.
/// </summary>
public abstract class FullScreenAd : IAdCardClient
{
    protected FullScreenAd(string adUnitId, AdCreative creative)
    {
        AdUnitId = adUnitId ?? "";
        Creative = creative;
    }

    /// <summary>Asks the network for an ad of <paramref name="format"/>; <paramref name="callback"/> gets it (made by <paramref name="make"/>), or null and the error.</summary>
    protected static void Load<T>(AdFormat format, Action<T?, LoadAdError?> callback, Func<AdCreative, T> make) where T : FullScreenAd
    {
        ArgumentNullException.ThrowIfNull(callback);
        AdNetwork.StartLoad(format, (error, creative) =>
        {
            if (error is not null)
                callback(null, error);
            else
                callback(make(creative), null);
        });
    }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action? OnAdClicked;

    public string AdUnitId { get; }

    public AdCreative Creative { get; }

    public bool IsShown { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Loaded, not shown yet and not destroyed.</summary>
    public bool CanShowAd() => !IsShown && !IsDestroyed;

    /// <summary>Drops the ad; one on screen is taken away at once, without its closed event.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        if (AdScreen.Existing is { } screen && screen.Card.Showing == this)
            screen.Card.Dismiss();
    }

    protected void Present(bool rewarded, float countdown)
    {
        if (!CanShowAd())
        {
            Fail(new AdError(1, IsDestroyed ? "The ad was destroyed." : "The ad has already been shown."));
            return;
        }
        var card = AdScreen.Current.Card;
        if (card.IsOpen)
        {
            Fail(new AdError(2, "Another full-screen ad is showing."));
            return;
        }
        IsShown = true;
        card.Open(this, rewarded ? AdCardMode.Rewarded : AdCardMode.Interstitial, countdown);
        OnAdFullScreenContentOpened?.Invoke();
    }

    private void Fail(AdError error)
    {
        Log.Warning("ad service: " + error);
        OnAdFullScreenContentFailed?.Invoke(error);
    }

    /// <summary>The card's countdown ran out while it was open.</summary>
    internal virtual void CountdownFinished()
    {
    }

    void IAdCardClient.CountdownFinished() => CountdownFinished();

    void IAdCardClient.CardClosed() => OnAdFullScreenContentClosed?.Invoke();

    void IAdCardClient.CardClicked() => OnAdClicked?.Invoke();
}
