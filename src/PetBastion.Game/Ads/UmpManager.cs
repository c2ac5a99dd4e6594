namespace PetBastion.Game.Advertising;

/// <summary>
/// Asks the consent service, once at start, whether the player must consent to personalised ads, and
/// shows its form when so; an update that failed (offline) is asked again at the next scene load. The ads
/// do not wait for it.
/// </summary>
public sealed class UmpManager : Component
{
    private ConsentForm? _consentForm;
    private Routine? cmp;

    /// <summary>True once the start-up consent routine has finished.</summary>
    public bool Finished => cmp is not null && cmp.IsDone;

    /// <summary>The form the service last handed over (the step-by-step path keeps it).</summary>
    public ConsentForm? LoadedForm => _consentForm;

    // The update failed (offline at launch): asked again at the next scene load.
    private bool updateFailed;
    private System.Action<Scene>? onSceneLoaded;

    /// <summary>Consent updates asked since start.</summary>
    public int Updates { get; private set; }

    protected override void Start()
    {
        onSceneLoaded = _ => RetryFailedUpdate();
        SceneManager.sceneLoaded += onSceneLoaded;
        cmp = StartRoutine(CMP());
    }

    protected override void OnDestroy()
    {
        if (onSceneLoaded is not null)
            SceneManager.sceneLoaded -= onSceneLoaded;
    }

    private void RetryFailedUpdate()
    {
        if (updateFailed && Finished && isActiveAndEnabled)
            cmp = StartRoutine(CMP());
    }

    /// <summary>Updates the consent information, shows the form if required, and ends once that is settled.</summary>
    public IEnumerator CMP()
    {
        var request = BuildRequest();
        bool CMPConsentRequestFinished = false;
        updateFailed = false;
        Updates++;
        ConsentInformation.Update(request, error =>
        {
            if (error is null)
            {
                ConsentForm.LoadAndShowConsentFormIfRequired(_ => CMPConsentRequestFinished = true);
            }
            else
            {
                updateFailed = true;
                CMPConsentRequestFinished = true;
            }
        });
        while (!CMPConsentRequestFinished)
            yield return null;
    }

    // ---- the step-by-step path (nothing starts it on its own; a control can) ----

    public void OnRequest() => ConsentInformation.Update(BuildRequest(), OnConsentInfoUpdated);

    public void OnConsentInfoUpdated(FormError? error)
    {
        if (error is not null)
        {
            Log.Error(error.ToString());
            return;
        }
        if (ConsentInformation.IsConsentFormAvailable())
            LoadConsentForm();
    }

    public void LoadConsentForm() => ConsentForm.Load(OnLoadConsentForm);

    public void OnLoadConsentForm(ConsentForm? form, FormError? error)
    {
        if (error is not null)
        {
            Log.Error(error.ToString());
            return;
        }
        _consentForm = form;
        if (form is not null && ConsentInformation.ConsentStatus == ConsentStatus.Required)
            form.Show(OnShowForm);
    }

    public void OnShowForm(FormError? error)
    {
        if (error is not null)
        {
            Log.Error(error.ToString());
            return;
        }
        // Shown again for as long as the answer is still missing.
        LoadForm();
    }

    public void LoadForm() => ConsentForm.Load(OnLoadConsentForm);

    private static ConsentRequestParameters BuildRequest()
    {
        var debug = new ConsentDebugSettings();
        debug.TestDeviceHashedIds.Add(AdsSettings.Current.TestDeviceId);
        return new ConsentRequestParameters
        {
            TagForUnderAgeOfConsent = false,
            ConsentDebugSettings = debug,
        };
    }
}
