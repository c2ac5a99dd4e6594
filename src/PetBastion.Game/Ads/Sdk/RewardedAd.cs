namespace PetBastion.Game.Advertising;

/// <summary>A full-screen ad that earns its reward only when it stays open until its countdown ends.</summary>
public sealed class RewardedAd : FullScreenAd
{
    private Action<Reward>? onReward;
    private bool earned;

    private RewardedAd(string adUnitId, AdCreative creative) : base(adUnitId, creative)
    {
    }

    /// <summary>Loads a rewarded ad; <paramref name="callback"/> gets the ad, or null and the error.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> callback) =>
        Load(AdFormat.Rewarded, callback, creative => new RewardedAd(adUnitId, creative));

    /// <summary>Shows the ad; <paramref name="userRewardEarnedCallback"/> runs once if the player watches to the end.</summary>
    public void Show(Action<Reward> userRewardEarnedCallback)
    {
        if (CanShowAd())
            onReward = userRewardEarnedCallback;
        Present(rewarded: true, AdsSettings.Current.RewardedCountdownSeconds);
    }

    public bool RewardEarned => earned;

    internal override void CountdownFinished()
    {
        if (earned)
            return;
        earned = true;
        onReward?.Invoke(new Reward("reward", 1));
    }
}
