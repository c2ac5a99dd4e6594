namespace PetBastion.Game.Advertising;

/// <summary>A banner ad: loads a sponsor line and shows it as a strip at the bottom of the screen.</summary>
public sealed class BannerView : IAdCardClient
{
    private readonly Action<LoadAdError?, AdCreative> answer;
    private int loadGeneration;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        AdUnitId = adUnitId ?? "";
        Size = size;
        Position = position;
        answer = OnAnswer;
    }

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;

    /// <summary>Raised when the sponsor's page, opened by tapping the banner, is closed.</summary>
    public event Action? OnAdFullScreenContentClosed;

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    /// <summary>The sponsor on show, once a load has filled.</summary>
    public AdCreative? Creative { get; private set; }

    public bool IsVisible { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Asks for new content; only the latest load answers.</summary>
    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed)
            return;
        int generation = ++loadGeneration;
        AdNetwork.StartLoad(AdFormat.Banner, (error, creative) =>
        {
            if (generation == loadGeneration)
                answer(error, creative);
        });
    }

    private void OnAnswer(LoadAdError? error, AdCreative creative)
    {
        if (IsDestroyed)
            return;
        if (error is not null)
        {
            OnBannerAdLoadFailed?.Invoke(error);
            return;
        }
        Creative = creative;
        Refresh();
        OnBannerAdLoaded?.Invoke();
    }

    public void Show()
    {
        if (IsDestroyed)
            return;
        IsVisible = true;
        Refresh();
    }

    public void Hide()
    {
        IsVisible = false;
        Refresh();
    }

    public void Destroy()
    {
        if (IsDestroyed)
            return;
        IsVisible = false;
        Refresh();
        IsDestroyed = true;
        loadGeneration++;
    }

    private void Refresh() => AdScreen.Current.Banner.Present(this);

    /// <summary>The player tapped the strip: the sponsor's page covers the screen until closed.</summary>
    internal void Clicked()
    {
        var card = AdScreen.Current.Card;
        if (IsDestroyed || Creative is null || card.IsOpen)
            return;
        card.Open(this, AdCardMode.SponsorPage, 0f);
    }

    AdCreative IAdCardClient.Creative => Creative ?? AdCreative.All[0];

    void IAdCardClient.CountdownFinished()
    {
    }

    void IAdCardClient.CardClosed() => OnAdFullScreenContentClosed?.Invoke();

    void IAdCardClient.CardClicked()
    {
    }
}
