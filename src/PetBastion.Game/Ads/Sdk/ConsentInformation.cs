namespace PetBastion.Game.Advertising;

/// <summary>
/// Our stand-in for a user-consent service. Whether consent is required is a setting; an update answers
/// after a short unscaled delay (or with an error, when the settings say so). The player's answer is kept
/// in the preference store, after which the form is no longer required.
/// </summary>
public static class ConsentInformation
{
    /// <summary>Preference key of the player's answer: "ACCEPTED" or "DECLINED".</summary>
    public const string CONSENT_STATUS = "CONSENT_STATUS";

    public const string Accepted = "ACCEPTED";
    public const string Declined = "DECLINED";

    private static bool updated;
    private static string? reportedBadText;

    public static ConsentRequestParameters? LastRequest { get; private set; }

    internal static void ResetState()
    {
        updated = false;
        reportedBadText = null;
        LastRequest = null;
    }

    /// <summary>Unknown until an update has answered; then from the setting and the stored answer.</summary>
    public static ConsentStatus ConsentStatus
    {
        get
        {
            if (!updated)
                return ConsentStatus.Unknown;
            if (!AdsSettings.Current.ConsentRequired)
                return ConsentStatus.NotRequired;
            return HasAnswer ? ConsentStatus.Obtained : ConsentStatus.Required;
        }
    }

    /// <summary>Whether the player answered "Accept" (personalised ads allowed).</summary>
    public static bool PersonalizedAdsAllowed => string.Equals(IPlayerPrefs.GetString(CONSENT_STATUS, ""), Accepted, StringComparison.Ordinal);

    /// <summary>A form can be loaded once consent is required here.</summary>
    public static bool IsConsentFormAvailable() => updated && AdsSettings.Current.ConsentRequired;

    /// <summary>Ads may be requested once consent is answered or not needed.</summary>
    public static bool CanRequestAds() => ConsentStatus is ConsentStatus.NotRequired or ConsentStatus.Obtained;

    /// <summary>Asks for the player's consent situation; <paramref name="onUpdated"/> gets null or the error, on a later frame.</summary>
    public static void Update(ConsentRequestParameters request, Action<FormError?> onUpdated)
    {
        ArgumentNullException.ThrowIfNull(onUpdated);
        LastRequest = request;
        AdScreen.Current.StartRoutine(Answer(onUpdated));
    }

    private static IEnumerator Answer(Action<FormError?> onUpdated)
    {
        yield return Wait.SecondsRealtime(AdsSettings.Current.ConsentUpdateDelaySeconds);
        if (AdsSettings.Current.ConsentUpdateError)
        {
            onUpdated(new FormError(2, "The consent service could not be reached."));
            yield break;
        }
        updated = true;
        onUpdated(null);
    }

    /// <summary>Forgets the stored answer and the update, as on a fresh install.</summary>
    public static void Reset()
    {
        updated = false;
        LastRequest = null;
        IPlayerPrefs.DeleteKey(CONSENT_STATUS);
    }

    internal static void Store(bool accepted) => IPlayerPrefs.SetString(CONSENT_STATUS, accepted ? Accepted : Declined);

    private static bool HasAnswer
    {
        get
        {
            string text = IPlayerPrefs.GetString(CONSENT_STATUS, "");
            if (text.Length == 0)
                return false;
            if (text is Accepted or Declined)
                return true;
            if (!string.Equals(reportedBadText, text, StringComparison.Ordinal))
            {
                reportedBadText = text;
                Log.Warning("ConsentInformation: \"" + CONSENT_STATUS + "\" holds \"" + text + "\"; asking for consent again");
            }
            return false;
        }
    }

    /// <summary>A fresh world: the next status needs a new update.</summary>
    internal static void ForgetUpdate()
    {
        updated = false;
        LastRequest = null;
    }
}
