/*
 * Follows the consent question from the update request, through the form, to the stored answer.
 * AdsSettings.Current plays the service: a test chooses there whether consent is required and
 * whether the update fails, then starts a UmpManager and steps simulated time until Finished is
 * set or the form opens. The answer lives in the preferences under CONSENT_STATUS, which the
 * constructor deletes, so switches must be set before StartConsent and a stored answer after
 * construction.
 */
using PetBastion.Engine;
using PetBastion.Game.Advertising;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

public sealed class ConsentTests : AdsTest
{
    // These tests meet the consent question as a first-time player does.
    public ConsentTests() => PrefsStore.Current.DeleteKey(ConsentInformation.CONSENT_STATUS);

    /// <summary>
    /// Runs one frame so that the new component gets going, which is less than the update needs;
    /// callers can still see Finished as false.
    /// </summary>
    private static UmpManager StartConsent()
    {
        var ump = new GameObject("UmpManager").AddComponent<UmpManager>();
        Frames(1);
        return ump;
    }

    private static ConsentDialog Form => AdScreen.Current.Consent;

    [Fact]
    public void AnUpdateErrorEndsTheRoutineWithoutAForm()
    {
        AdsSettings.Current.ConsentRequired = true;
        AdsSettings.Current.ConsentUpdateError = true;
        var ump = StartConsent();
        Assert.False(ump.Finished);
        Assert.True(RunUntil(() => ump.Finished, 2f));
        Assert.False(Form.IsOpen);
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);
        // Nothing may be stored after a failure, or a later start would take the question as
        // answered.
        Assert.False(IPlayerPrefs.HasKey(ConsentInformation.CONSENT_STATUS));
    }

    [Fact]
    public void AnUpdateThatFailedAtLaunchIsAskedAgainAtTheNextSceneLoad()
    {
        SceneManager.Register(0, "level", static () => { });
        AdsSettings.Current.ConsentRequired = true;
        AdsSettings.Current.ConsentUpdateError = true;
        var ump = StartConsent();
        // The manager has to outlive the scene load below, because the same instance must count
        // the second update.
        EngineObject.DontDestroyOnLoad(ump.gameObject);
        Assert.True(RunUntil(() => ump.Finished, 2f));
        Assert.Equal(1, ump.Updates);

        // Back on line: the next level asks again and the form comes.
        AdsSettings.Current.ConsentUpdateError = false;
        SceneManager.LoadScene(0);
        Assert.True(RunUntil(() => Form.IsOpen, 2f));
        Assert.Equal(2, ump.Updates);
        Tap(Form.AcceptControl);
        Assert.True(RunUntil(() => ump.Finished, 1f));

        // Settled: later loads ask nothing.
        SceneManager.LoadScene(0);
        // A few frames give a wrongly repeated request the chance to raise the count to 3.
        Frames(3);
        Assert.Equal(2, ump.Updates);
    }

    [Fact]
    public void WhenConsentIsNotRequiredNoFormShowsAndTheRoutineEndsAfterTheUpdate()
    {
        var ump = StartConsent();
        Seconds(0.1f);
        Assert.False(ump.Finished); // the update takes its 0.2 s
        Assert.True(RunUntil(() => ump.Finished, 2f));
        Assert.False(Form.IsOpen);
        Assert.Equal(ConsentStatus.NotRequired, ConsentInformation.ConsentStatus);
        Assert.True(ConsentInformation.CanRequestAds());
    }

    [Theory]
    [InlineData(true, "ACCEPTED")]
    [InlineData(false, "DECLINED")]
    public void WhenRequiredTheFormShowsAndTheAnswerIsStoredAndNotAskedAgain(bool accept, string stored)
    {
        AdsSettings.Current.ConsentRequired = true;
        var ump = StartConsent();
        Assert.True(RunUntil(() => Form.IsOpen, 2f));
        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);
        Assert.Equal(AdsSettings.Current.TestDeviceId, ConsentInformation.LastRequest!.ConsentDebugSettings!.TestDeviceHashedIds[0]);
        Assert.False(ConsentInformation.LastRequest.TagForUnderAgeOfConsent);
        // The routine has to wait for the player: a second with the form open must not finish it.
        Seconds(1f);
        Assert.False(ump.Finished);

        Tap(accept ? Form.AcceptControl : Form.DeclineControl);
        Assert.False(Form.IsOpen);
        Assert.Equal(stored, IPlayerPrefs.GetString(ConsentInformation.CONSENT_STATUS));
        Assert.Equal(accept, ConsentInformation.PersonalizedAdsAllowed);
        // The tap closes the form and stores the answer at once, but the routine notices only when
        // it next runs, hence the extra frame.
        Frames(1);
        Assert.True(ump.Finished);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);

        // The next start of the game finds the answer and shows nothing.
        ConsentInformation.ForgetUpdate();
        var again = StartConsent();
        // Nobody taps in this second run. Since the routine waits while a form is open, finishing
        // at all shows that the stored answer was used.
        Assert.True(RunUntil(() => again.Finished, 2f));
        Assert.False(Form.IsOpen);
    }

    [Fact]
    public void AStoredAnswerThatIsNotOneOfOursAsksAgain()
    {
        AdsSettings.Current.ConsentRequired = true;
        IPlayerPrefs.SetString(ConsentInformation.CONSENT_STATUS, "maybe");
        // The capture must be open before the manager starts, as the complaint about the unknown
        // value is logged while consent is being worked out.
        using var log = Log.Capture();
        StartConsent();
        Assert.True(RunUntil(() => Form.IsOpen, 2f));
        Assert.True(log.Contains("CONSENT_STATUS"));
    }

    [Fact]
    public void TheStepByStepPathShowsTheFormUntilAnsweredAndLogsErrors()
    {
        var ump = StartConsent();
        Assert.True(RunUntil(() => ump.Finished, 2f));
        AdsSettings.Current.ConsentRequired = true;
        // The first run settled on not required. That result has to be dropped before OnRequest,
        // so that the changed setting is asked for afresh.
        ConsentInformation.ForgetUpdate();

        ump.OnRequest();
        Assert.True(RunUntil(() => Form.IsOpen, 2f));
        Assert.NotNull(ump.LoadedForm);
        Tap(Form.AcceptControl);
        Seconds(0.5f);
        Assert.False(Form.IsOpen);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);

        AdsSettings.Current.ConsentUpdateError = true;
        using var log = Log.Capture();
        // Consent is already obtained here, yet OnRequest still asks for an update, so the failure
        // reaches the error log.
        ump.OnRequest();
        Seconds(0.5f);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("consent error", System.StringComparison.Ordinal));
    }
}
