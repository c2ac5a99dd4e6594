using PetBastion.Game.Advertising;

namespace PetBastion.Game.Screens;

/// <summary>
/// The questions a first run asks over the game: the privacy notice until it is accepted and the advertising
/// consent form while it is open. What plays underneath them (the tutorial) waits, and keys leave them alone.
/// </summary>
public static class FirstRunDialogs
{
    /// <summary>The privacy notice is on screen (the scene has one and it has not been accepted).</summary>
    public static bool PrivacyOpen => !PrivacyStatement.Accepted && EngineObject.FindObjectOfType<PrivacyStatement>() is not null;

    /// <summary>The consent form is on screen.</summary>
    public static bool ConsentOpen => AdScreen.Existing is { } screen && screen.Consent.IsOpen;

    /// <summary>The consent flow has not yet decided whether to ask.</summary>
    public static bool ConsentPending => EngineObject.FindObjectOfType<UmpManager>() is { } ump && !ump.Finished;

    public static bool AnyOpen => PrivacyOpen || ConsentOpen;
}
