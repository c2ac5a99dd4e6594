namespace PetBastion.Game.Advertising;

/// <summary>Which of the ad network's identifier sets applies; the desktop has none.</summary>
public enum AdPlatform
{
    Desktop = 0,
    Android = 1,
    IPhone = 2,
}
