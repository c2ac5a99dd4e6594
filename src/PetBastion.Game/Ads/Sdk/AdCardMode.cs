namespace PetBastion.Game.Advertising;

/// <summary>How the ad card behaves.</summary>
public enum AdCardMode
{
    /// <summary>Closable once its countdown ends.</summary>
    Interstitial = 0,

    /// <summary>Closable at any time; the reward is earned when the countdown ends first.</summary>
    Rewarded = 1,

    /// <summary>A banner's sponsor page: closable at once, no countdown.</summary>
    SponsorPage = 2,
}
