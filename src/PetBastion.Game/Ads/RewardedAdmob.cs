/*
 * Binds the shared full-screen logic to rewarded ads. Showing an ad hands the service a reward
 * handler, and that handler is what runs the caller's completion callback, so closing the ad
 * without a reward does not complete it from here.
 */
namespace PetBastion.Game.Advertising;

/// <summary>The rewarded placement: its completion callback runs only when the player earns the reward.</summary>
public sealed class RewardedAdmob : FullScreenAdmob<RewardedAd>
{
    public RewardedAd? rewardedAd;

    private readonly System.Action<Reward> onRewarded;

    public RewardedAdmob(string adUnitId, Type type) : base(adUnitId, type)
    {
        // Made once and passed to each show, so showing an ad creates no new delegate.
        onRewarded = HandleRewardBasedVideoRewarded;
        Initialize();
    }

    protected override RewardedAd? HeldAd
    {
        get => rewardedAd;
        set => rewardedAd = value;
    }

    protected override void LoadAd(AdRequest request, System.Action<RewardedAd?, LoadAdError?> callback) =>
        RewardedAd.Load(AdUnitId, request, callback);

    protected override void ShowAd(RewardedAd ad) => ad.Show(onRewarded);

    public void HandleRewardBasedVideoRewarded(Reward reward) => Call(OnComplete);

    public override void Destroy()
    {
    }
}
