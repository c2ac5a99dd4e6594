namespace PetBastion.Game.Advertising;

/// <summary>The formats the ad service serves.</summary>
public enum AdFormat
{
    Banner = 0,
    Interstitial = 1,
    Rewarded = 2,
}
