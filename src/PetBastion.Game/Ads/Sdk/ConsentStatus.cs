namespace PetBastion.Game.Advertising;

/// <summary>Where the player stands on consent to personalised ads.</summary>
public enum ConsentStatus
{
    /// <summary>Not known until the consent information has been updated.</summary>
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}
