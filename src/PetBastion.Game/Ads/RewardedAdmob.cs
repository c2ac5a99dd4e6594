namespace PetBastion.Game;

/// <summary>The rewarded placement: its completion callback runs only when the player earns the reward.</summary>
public sealed class RewardedAdmob : Admob
{
    public RewardedAd? rewardedAd;

    private readonly System.Action<RewardedAd?, LoadAdError?> onLoaded;
    private readonly System.Action onClosed;
    private readonly System.Action<Reward> onRewarded;

    public RewardedAdmob(string adUnitId, Type type) : base(adUnitId, type)
    {
        onLoaded = OnLoaded;
        onClosed = HandleOnAdClosed;
        onRewarded = HandleRewardBasedVideoRewarded;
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
        RewardedAd.Load(AdUnitId, GetAdRequest(), onLoaded);
    }

    private void OnLoaded(RewardedAd? ad, LoadAdError? error)
    {
        if (ad is null || error is not null)
        {
            HandleOnAdFailedToLoad(error);
            return;
        }
        HandleOnAdLoaded();
        rewardedAd = ad;
        ad.OnAdFullScreenContentClosed += onClosed;
    }

    public override void OnShow()
    {
        if (IsLoaded())
            rewardedAd!.Show(onRewarded);
    }

    public void HandleRewardBasedVideoRewarded(Reward reward) => Call(OnComplete);

    public override bool IsLoaded() => rewardedAd is not null && rewardedAd.CanShowAd();

    public override void Destroy()
    {
    }

    public override void DestroyAd()
    {
        rewardedAd?.Destroy();
        rewardedAd = null;
    }
}
