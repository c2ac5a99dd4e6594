namespace PetBastion.Game.Advertising;

/// <summary>The consent form: loaded once consent information is known, shown as a dialog over everything.</summary>
public sealed class ConsentForm
{
    private bool showing;

    private ConsentForm()
    {
    }

    /// <summary>Loads a form; <paramref name="onLoaded"/> gets it, or null and the error, on a later frame.</summary>
    public static void Load(Action<ConsentForm?, FormError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        AdScreen.Current.StartRoutine(LoadRoutine(onLoaded));
    }

    private static IEnumerator LoadRoutine(Action<ConsentForm?, FormError?> onLoaded)
    {
        yield return null;
        if (!ConsentInformation.IsConsentFormAvailable())
        {
            onLoaded(null, new FormError(1, "No consent form is available; update the consent information first."));
            yield break;
        }
        onLoaded(new ConsentForm(), null);
    }

    /// <summary>Shows the form; <paramref name="onDismissed"/> gets null once the player has answered, or an error.</summary>
    public void Show(Action<FormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        var dialog = AdScreen.Current.Consent;
        if (showing || dialog.IsOpen)
        {
            onDismissed(new FormError(3, "A consent form is already showing."));
            return;
        }
        showing = true;
        dialog.Open(accepted =>
        {
            showing = false;
            ConsentInformation.Store(accepted);
            onDismissed(null);
        });
    }

    /// <summary>Loads the form and shows it if consent is required; otherwise answers at once (on a later frame).</summary>
    public static void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        if (ConsentInformation.ConsentStatus == ConsentStatus.Unknown)
        {
            AdScreen.Current.StartRoutine(Later(onDismissed, new FormError(1, "Update the consent information first.")));
            return;
        }
        if (ConsentInformation.ConsentStatus != ConsentStatus.Required)
        {
            AdScreen.Current.StartRoutine(Later(onDismissed, null));
            return;
        }
        Load((form, error) =>
        {
            if (form is null)
                onDismissed(error);
            else
                form.Show(onDismissed);
        });
    }

    private static IEnumerator Later(Action<FormError?> callback, FormError? error)
    {
        yield return null;
        callback(error);
    }
}
