namespace PetBastion.Game.Advertising;

/// <summary>What a consent information update is asked with.</summary>
public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; set; }

    public ConsentDebugSettings? ConsentDebugSettings { get; set; }
}
