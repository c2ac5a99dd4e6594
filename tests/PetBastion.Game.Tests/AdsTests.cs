/*
 * Drives the ad layer in a simulated world, from load requests and retry waits to the ad card,
 * banner and settings file. AdsTest puts the shared static state (services, settings, clock,
 * platform) into a known condition before each test and restores it afterwards. A scene test
 * adjusts AdsSettings.Current and subscribes to AdNetwork.LoadStarted first, then calls
 * AdsBootstrap.AddToScene, because the placements begin requesting during that call. It then
 * advances frames and checks Media, AdsCenter and the card. Two clocks are in play: frames drive
 * load delays and ad countdowns, while the hand-set wall clock drives the interval between
 * interstitials.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using PetBastion.Engine;
using PetBastion.Game.Advertising;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

/// <summary>
/// A fresh world with the ad services forgotten, quick loads that always fill, consent not required and
/// a wall clock the test moves by hand.
/// </summary>
public abstract class AdsTest : GameTest
{
    /// <summary>
    /// Read through the clock delegate on each call, so assigning this field moves the wall clock;
    /// running frames leaves it where it is.
    /// </summary>
    protected DateTime now = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Local);

    protected AdsTest()
    {
        AdsBootstrap.ResetServices();
        AdsSettings.Current = new AdsSettings
        {
            LoadDelaySeconds = 0.5f,
            FailureProbability = 0f,
            InterstitialCountdownSeconds = 3f,
            RewardedCountdownSeconds = 5f,
            ConsentRequired = false,
            ConsentUpdateDelaySeconds = 0.2f,
        };
        TimeCountDown.Clock = () => now;
        Media.Platform = AdPlatform.Desktop;
        Screen.SetSize(540, 960);
    }

    /// <summary>
    /// These settings are static and outlive the test object, so they are put back here. The clock
    /// delegate in particular captures this instance and would keep answering with its frozen time.
    /// </summary>
    public override void Dispose()
    {
        AdsBootstrap.ResetServices();
        AdsSettings.Current = new AdsSettings();
        TimeCountDown.Clock = static () => DateTime.Now;
        Media.Platform = AdPlatform.Desktop;
        base.Dispose();
    }

    /// <summary>
    /// Returns the first placement of the wanted type in Media.adss and throws if there is none, so
    /// call it after AdsBootstrap.AddToScene.
    /// </summary>
    protected static T Placement<T>() where T : Admob
    {
        foreach (var a in Media.adss)
            if (a is T t)
                return t;
        throw new InvalidOperationException("no " + typeof(T).Name);
    }

    protected static AdCard Card => AdScreen.Current.Card;

    protected static void Seconds(float seconds)
    {
        // Rounds up to whole frames, but takes off a thousandth first so that float error does not
        // add one: a quotient of 60.0004 gives 60 frames, 60.4 gives 61.
        int n = (int)MathF.Ceiling(seconds / Step - 1e-3f);
        Frames(n);
    }

    /// <summary>Ticks until the condition holds; false if it did not within the time.</summary>
    protected static bool RunUntil(Func<bool> condition, float maxSeconds, float step = Step)
    {
        // The condition is tested before each tick, so one that already holds costs no frame, and
        // the world stops on the very tick that made it true. Several tests rely on that to look
        // at the state one frame before a queued callback runs.
        for (double t = 0; t <= maxSeconds; t += step)
        {
            if (condition())
                return true;
            World.Tick(step);
        }
        // Checks the effect of the last tick, which the loop itself does not look at.
        return condition();
    }

    /// <summary>A tap on the middle of an element, delivered through the engine's pointer.</summary>
    protected static void Tap(RectTransform target)
    {
        Input.Click(RectTransformUtility.GetScreenCenter(target));
        // Gives the engine a frame to act on the click before the caller asserts.
        Frames(1);
    }
}

public sealed class AdsTests : AdsTest
{
    [Fact]
    public void FailedLoadsBackOffToTenMinutesAndASuccessMakesTheNextLoadImmediate()
    {
        // With no load delay and certain failure, the gap between two load starts is almost purely
        // the retry wait.
        AdsSettings.Current.LoadDelaySeconds = 0f;
        AdsSettings.Current.FailureProbability = 1f;
        var starts = new List<double>();
        // Subscribed before the scene is built so that the first load is counted. The format
        // filter is needed because the other placements load through the same event.
        AdNetwork.LoadStarted += f =>
        {
            if (f == AdFormat.Rewarded)
                starts.Add(Time.unscaledTimeAsDouble);
        };
        AdsBootstrap.AddToScene();
        var rewarded = Placement<RewardedAdmob>();

        // Sixteen loads are fifteen failures and the wait after the fifteenth.
        Assert.True(RunUntil(() => starts.Count == 16, 3600f, 0.1f));
        // These waits add up to 3477 s, which is why the run above is allowed 3600 s and ticks in
        // steps of 0.1 s.
        var expected = new double[] { 2, 5, 10, 20, 60, 60, 120, 120, 240, 240, 400, 400, 600, 600, 600 };
        // Waits end on a 0.1 s tick and starting a load can take further ticks, hence the 0.35 s
        // of slack above. Below the expected value only rounding is tolerated.
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(starts[i + 1] - starts[i], expected[i] - 0.01, expected[i] + 0.35);
        // The sixteenth load has started but not reported, so only fifteen failures are counted.
        // Its own failure clears requesting and raises the count to 16, where the wait stays at
        // 600 s.
        Assert.Equal(15, rewarded.retry);
        RunUntil(() => !rewarded.requesting, 1f, 0.1f);
        Assert.Equal(16, rewarded.retry);
        Assert.Equal(600f, rewarded.GetRetryTime(rewarded.retry));

        AdsSettings.Current.FailureProbability = 0f;
        // The limit must exceed 600 s, since the wait after the last failure has to run out before
        // a load can succeed.
        Assert.True(RunUntil(() => rewarded.IsLoaded(), 700f, 0.1f));
        Assert.Equal(0, rewarded.retry);
        Assert.Equal(0f, rewarded.GetRetryTime(rewarded.retry));

        // After a shown ad closes, the next one is asked for at once.
        AdsCenter.Instance!.ShowReward("revive");
        Assert.True(Card.IsOpen);
        // Taken while the card is open, so a higher count can only come from a load started after
        // closing. With retry back at 0 the wait is 0 s, leaving three frames for the request to
        // get through.
        int before = starts.Count;
        Card.Close();
        double closedAt = Time.unscaledTimeAsDouble;
        Assert.True(RunUntil(() => starts.Count > before, 1f));
        Assert.InRange(starts[^1] - closedAt, 0, 3 * Step + 1e-6);
    }

    /// <summary>
    /// Covers both edges of the schedule: 0 failures mean no wait, 1 means 2 s, and from 13 on it
    /// is 600 s. A negative count also gives the last value instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(-1, 600f)]
    [InlineData(0, 0f)]
    [InlineData(1, 2f)]
    [InlineData(13, 600f)]
    [InlineData(14, 600f)]
    [InlineData(99, 600f)]
    public void RetryTimesFollowTheScheduleAndStayAtTheLastOutsideIt(int retry, float seconds)
    {
        AdsBootstrap.AddToScene();
        Assert.Equal(seconds, Placement<InterstitialAdmob>().GetRetryTime(retry));
    }

    /// <summary>
    /// A placement is busy in two phases, first with its request queued on the dispatcher and then
    /// with the load running. Request has to be ignored in both, or loads would pile up.
    /// </summary>
    [Fact]
    public void ARequestWhileOneIsPendingSchedulesNothingMore()
    {
        AdsSettings.Current.LoadDelaySeconds = 1f;
        int loads = 0;
        AdNetwork.LoadStarted += f =>
        {
            if (f == AdFormat.Interstitial)
                loads++;
        };
        AdsBootstrap.AddToScene();
        var inter = Placement<InterstitialAdmob>();
        // Building the scene already made the first request, before any frame has run.
        Assert.True(inter.requesting);
        int queued = QuillMainThreadDispatcher.QueuedCount;
        inter.Request();
        inter.Request();
        Assert.Equal(queued, QuillMainThreadDispatcher.QueuedCount);

        // Two frames are enough to start the queued load but far short of its 1 s delay, so the
        // next request arrives in the middle of it.
        Frames(2);
        Assert.Equal(1, loads);
        inter.Request(); // the load itself is still under way
        Seconds(3f);
        Assert.Equal(1, loads);
        Assert.True(inter.IsLoaded());
        Assert.False(inter.requesting);
    }

    /// <summary>
    /// Calls the placement directly, which keeps the callbacks for later. AdsCenter.ShowReward
    /// behaves differently and runs neither callback when nothing is loaded.
    /// </summary>
    [Fact]
    public void ShowOnAnUnloadedPlacementStoresTheCallbacksAndAFailedLoadQueuesTheStoredFail()
    {
        // The one-second delay ensures that Show is called while the load is still pending.
        AdsSettings.Current.LoadDelaySeconds = 1f;
        AdsSettings.Current.FailureProbability = 1f;
        AdsBootstrap.AddToScene();
        var rewarded = Placement<RewardedAdmob>();
        int completes = 0, fails = 0;
        Action complete = () => completes++, fail = () => fails++;
        rewarded.Show(complete, fail);
        Assert.Same(complete, rewarded.OnComplete);
        Assert.Same(fail, rewarded.OnFail);
        Assert.False(Card.IsOpen);

        Assert.True(RunUntil(() => rewarded.retry == 1, 2f));
        Assert.Equal(0, fails); // queued, runs on the next frame
        Frames(1);
        Assert.Equal(1, fails);
        Assert.Equal(0, completes);
    }

    [Fact]
    public void WithNoAdsBannerAndInterstitialDoNothingButARewardedAdStillShows()
    {
        // Set before the scene is built, so the placements find the flag on their first request.
        IPlayerPrefs.SetInt(Media.NO_ADS, 1);
        int bannerLoads = 0;
        AdNetwork.LoadStarted += f =>
        {
            if (f == AdFormat.Banner)
                bannerLoads++;
        };
        var center = AdsBootstrap.AddToScene();
        // Well past the 0.5 s load delay, so an ad that is still missing was not requested rather
        // than merely slow. The rewarded ad loading in the same time confirms it.
        Seconds(2f);
        Assert.True(Media.NoAds);
        Assert.False(Media.BannerLoaded);
        Assert.False(Media.InterstitialLoaded);
        Assert.True(Media.RewardedLoaded);

        center.ShowBanner("gameplay");
        center.ShowInter("win");
        Seconds(2f);
        Assert.Equal(0, bannerLoads);
        Assert.False(AdScreen.Current.Banner.IsShowing);
        Assert.False(Card.IsOpen);

        center.ShowReward("revive");
        Assert.True(Card.IsOpen);
        Assert.Equal(AdCardMode.Rewarded, Card.Mode);
    }

    [Fact]
    public void TheBannerCountsAsLoadedAtOnceAndShowsAStripThatBlocksOnlyItself()
    {
        int loadedEvents = 0;
        Action onLoaded = () => loadedEvents++;
        EventDispatcher.Instance.AddListener(EventKey.BANNER_ADMOB_LOADED, onLoaded);
        var center = AdsBootstrap.AddToScene();
        // Checked before any frame has run: the banner does not wait for the load delay.
        Assert.True(Media.BannerLoaded);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);

        Frames(1);
        center.ShowBanner("gameplay");
        Assert.True(RunUntil(() => AdScreen.Current.Banner.IsShowing, 2f));
        Assert.True(loadedEvents >= 1);
        var strip = (RectTransform)AdScreen.Current.Banner.transform;
        var rect = RectTransformUtility.GetScreenRect(strip);
        Assert.Equal(0f, rect.y, 2);
        // The strip is 150 units high on a 1080-unit-wide layout, so at the test's width of 540 it
        // measures 75 pixels, starting at y = 0.
        Assert.Equal(150f * Screen.width / 1080f, rect.height, 2);
        // A hit inside the strip and none in the middle of the screen show that the game beneath
        // still receives its taps.
        Assert.NotNull(EventSystem.Raycast(RectTransformUtility.GetScreenCenter(strip)));
        Assert.Null(EventSystem.Raycast(new Vector2(Screen.width / 2f, Screen.height / 2f)));

        Media.HideAll();
        Assert.False(AdScreen.Current.Banner.IsShowing);
    }

    [Fact]
    public void InterstitialsArePacedAndCanOnlyBeClosedAfterTheirCountdown()
    {
        var center = AdsBootstrap.AddToScene();
        Assert.True(RunUntil(() => Media.InterstitialLoaded, 2f));

        // The first of a run may show at once.
        float gameTime = Time.time;
        center.ShowInter("win");
        Assert.True(Card.IsOpen);
        Assert.Equal(AdCardMode.Interstitial, Card.Mode);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(Card.CanClose);

        // The tap after 1 s falls inside the 3 s countdown and must be ignored. Another 2.1 s
        // brings the total to just over 3.1 s, when the same tap closes the card.
        Seconds(1f);
        Tap(Card.CloseControl);
        Assert.True(Card.IsOpen);
        Seconds(2.1f);
        Assert.True(Card.CanClose);
        Tap(Card.CloseControl);
        Assert.False(Card.IsOpen);
        Assert.Equal(1f, Time.timeScale);
        // Game time has not moved although more than three seconds of frames ran, because the open
        // card holds the time scale at 0.
        Assert.Equal(gameTime, Time.time, 4);

        // A new one is loaded, but 44 s after the last it is not offered.
        Assert.True(RunUntil(() => Media.InterstitialLoaded, 2f));
        // The wall clock stood still during the frames above, so exactly 44 s separate the two
        // attempts.
        now = now.AddSeconds(44);
        center.ShowInter("lose");
        Assert.False(Card.IsOpen);

        // The start of the interval is stored, so a restarted game reads it back.
        string stored = IPlayerPrefs.GetString(TimeCountDown.FIRST_DAY + AdsCenter.INTER_KEY);
        Assert.Equal(now.AddSeconds(-44), DateTime.ParseExact(stored, "O", System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.RoundtripKind));
        // A new countdown under the same key picks up the stored start: 44 of 45 s have passed, so
        // it is not done.
        Assert.False(new TimeCountDown(AdsCenter.INTER_KEY, 45, true).Done);

        // Brings the gap to exactly 45 s, which already counts as elapsed.
        now = now.AddSeconds(1);
        center.ShowInter("lose");
        Assert.True(Card.IsOpen);
    }

    /// <summary>
    /// Callers cannot wait on these callbacks to learn that no ad was available, because a request
    /// made with nothing loaded is dropped.
    /// </summary>
    [Fact]
    public void ShowRewardWithoutALoadedAdCallsNeitherCallback()
    {
        AdsSettings.Current.FailureProbability = 1f;
        var center = AdsBootstrap.AddToScene();
        int completes = 0, fails = 0;
        center.ShowReward("revive", () => completes++, () => fails++);
        // Loads fail at roughly 0.5, 3 and 8.5 s, so each five-second stretch contains a failure
        // that would have run a stored fail callback.
        Seconds(5f);
        center.ShowReward("revive", () => completes++, () => fails++);
        Seconds(5f);
        Assert.False(Card.IsOpen);
        Assert.Equal(0, completes);
        Assert.Equal(0, fails);
    }

    [Fact]
    public void ARewardedAdEarnsOnlyWhenWatchedToTheEndWhileGameTimeStandsStill()
    {
        var center = AdsBootstrap.AddToScene();
        Assert.True(RunUntil(() => Media.RewardedLoaded, 2f));
        int rewards = 0;

        // Closed early: nothing.
        center.ShowReward("revive", () => rewards++);
        // Unlike an interstitial, a rewarded ad can be closed from the start; closing early only
        // forfeits the reward. Here it is closed at 4 of 5 s.
        Assert.True(Card.CanClose);
        Seconds(4f);
        Assert.Equal(0f, Time.timeScale);
        Tap(Card.CloseControl);
        Assert.False(Card.IsOpen);
        Assert.Equal(1f, Time.timeScale);
        // Leaves time for a reward that was queued by mistake to show up.
        Seconds(1f);
        Assert.Equal(0, rewards);

        // Watched to the end: once, a frame after the countdown ends, and not again on closing.
        Assert.True(RunUntil(() => Media.RewardedLoaded, 2f));
        float gameTime = Time.time;
        center.ShowReward("revive", () => rewards++);
        Assert.True(RunUntil(() => Card.CountdownDone, 6f));
        // The reward is queued when the countdown ends and runs on the next frame, so stopping on
        // the exact tick finds it still unpaid.
        Assert.Equal(0, rewards);
        Frames(1);
        Assert.Equal(1, rewards);
        Assert.Equal(gameTime, Time.time, 4);
        Tap(Card.CloseControl);
        Seconds(1f);
        Assert.Equal(1, rewards);
        Assert.False(Card.IsOpen);
    }

    [Fact]
    public void TheAdCardTakesEveryTapAndRestoresAPausedGamesTimeScale()
    {
        var center = AdsBootstrap.AddToScene();
        Assert.True(RunUntil(() => Media.RewardedLoaded, 2f));
        // A value other than 1 tells restoring the previous scale apart from simply resetting it
        // to normal.
        Time.timeScale = 0.5f;
        center.ShowReward("revive");
        // A point near the corner hits the card's image, so the card covers more than its visible
        // controls.
        Assert.Same(Card.GetComponentInChildren<Image>(), EventSystem.Raycast(new Vector2(5f, 5f)));
        Card.Close();
        Assert.Equal(0.5f, Time.timeScale);
    }

    [Fact]
    public void TheAdsCenterSurvivesSceneReloadsAndADuplicateRemovesItself()
    {
        // The builder runs on every load and calls AddToScene each time, as a real scene would, so
        // each reload tries to add the ads again.
        SceneManager.Register(0, "Scene", () =>
        {
            new GameObject("Ground");
            AdsBootstrap.AddToScene();
        });
        SceneManager.LoadNow(0);
        Frames(2);
        var first = AdsCenter.Instance;
        Assert.NotNull(first);
        SceneManager.LoadScene(0);
        Frames(2);
        SceneManager.LoadScene(0);
        Frames(2);
        Assert.Same(first, AdsCenter.Instance);
        // Three scene builds still leave three placements; registering again on each reload would
        // have made nine.
        Assert.Equal(3, Media.adss.Count);

        // Bypasses the bootstrap, so it is the component itself that has to notice the existing
        // instance and remove its own object within a frame.
        var copy = new GameObject("AdsCenter copy").AddComponent<AdsCenter>();
        Frames(1);
        Assert.False(copy.IsAlive);
        Assert.Same(first, AdsCenter.Instance);
        Assert.Equal(3, Media.adss.Count);
        var centers = new List<AdsCenter>();
        EngineObject.FindObjectsOfType(centers);
        Assert.Single(centers);
    }

    [Theory]
    [InlineData(AdPlatform.Desktop, "", "", "", "", "")]
    [InlineData(AdPlatform.Android, "ca-app-pub-3940256099942544~3347511713", "ca-app-pub-3940256099942544/6300978111",
        "ca-app-pub-3940256099942544/1033173712", "ca-app-pub-3940256099942544/5224354917", "ca-app-pub-3940256099942544/2247696110")]
    [InlineData(AdPlatform.IPhone, "ca-app-pub-3940256099942544~1458002511", "ca-app-pub-3940256099942544/2934735716",
        "ca-app-pub-3940256099942544/4411468910", "ca-app-pub-3940256099942544/1712485313", "ca-app-pub-3940256099942544/3986624511")]
    public void IdentifiersComeFromThePlatformsSetAndTheDesktopHasNone(AdPlatform platform, string app, string banner,
        string inter, string rewarded, string native)
    {
        // Applies the default identifiers so that the expected strings do not depend on settings
        // left by other code. The platform is chosen afterwards because Media picks the set when
        // it is read.
        AdsSettings.Apply(new AdsSettings());
        Media.Platform = platform;
        Assert.Equal(app, Media.AppId);
        Assert.Equal(banner, Media.BannerAdUnitId);
        Assert.Equal(inter, Media.InterstitialAdUnitId);
        Assert.Equal(rewarded, Media.RewardedAdUnitId);
        Assert.Equal(native, Media.NativeAdUnitId);
    }

    [Fact]
    public void TheDefaultIdentifiersHaveTheNetworksForm()
    {
        var ids = new IDResource();
        Assert.True(IDResource.IsValidId(ids.AndroidAppId, appId: true));
        Assert.True(IDResource.IsValidId(ids.IOSAppId, appId: true));
        // The identifier is also passed as the assertion message, so a failure names the one that
        // is malformed.
        foreach (var unit in new[] { ids.BannerAndroidAdUnitId, ids.InterstitialAndroidAdUnitId, ids.RewardedAndroidAdUnitId,
            ids.NativeAndroidAdUnitId, ids.BannerIOSAdUnitId, ids.InterstitialIOSAdUnitId, ids.RewardedIOSAdUnitId, ids.NativeIOSAdUnitId })
            Assert.True(IDResource.IsValidId(unit, appId: false), unit);
        // The first has the slash of an ad unit where an app identifier needs a tilde; the second
        // has the tilde but only 15 digits before it instead of 16.
        Assert.False(IDResource.IsValidId("ca-app-pub-3940256099942544/3347511713", appId: true));
        Assert.False(IDResource.IsValidId("ca-app-pub-394025609994254~3347511713", appId: true));
        Assert.True(AdsSettings.IsTestDeviceId(new AdsSettings().TestDeviceId));
    }

    [Fact]
    public void TheShippedSettingsFileLoadsWithoutAWarning()
    {
        using var log = Log.Capture();
        var s = AdsSettings.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.InRange(s.FailureProbability, 0f, 1f);
        // Loading also installs the file's identifiers as the shared resource, as the same object.
        Assert.Same(s.Ids, AdsResource.Instance.iDResource);
    }

    /// <summary>
    /// Each row pairs the file's text, or null for no file, with a fragment the warning must
    /// contain. The first three spoil the whole file, the others a single member, including an ad
    /// unit written in the app form and a misspelled name.
    /// </summary>
    public static TheoryData<string?, string> BadSettings => new()
    {
        { null, "missing" },
        { "{ not json", "not valid JSON" },
        { "[1, 2]", "expected an object" },
        { "{ \"failureProbability\": 1.5 }", "failureProbability" },
        { "{ \"loadDelaySeconds\": \"soon\" }", "loadDelaySeconds" },
        { "{ \"testDeviceId\": \"33BE2250b43518CCDA7DE426D04EE231\" }", "testDeviceId" },
        { "{ \"ids\": { \"BannerAndroidAdUnitId\": \"ca-app-pub-1234567890123456~1234567890\" } }", "ids.BannerAndroidAdUnitId" },
        { "{ \"failureProbabilty\": 0.5 }", "unknown member" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void ABadSettingsFileCostsOneWarningAndFallsBackToTheDefaults(string? text, string mentioned)
    {
        string dir = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(dir);
        if (text is not null)
            File.WriteAllText(Path.Combine(dir, AdsSettings.FileName), text);
        // Capturing starts before the load, as the warning is written during it.
        using var log = Log.Capture();
        var s = AdsSettings.Load(dir);
        // A fresh object is the reference, because AdsSettings.Current holds the values the base
        // class changed for the tests.
        var defaults = new AdsSettings();
        var warnings = new List<LogEntry>();
        foreach (var e in log.Entries)
            if (e.Level == LogLevel.Warning)
                warnings.Add(e);
        Assert.Single(warnings);
        Assert.Contains(mentioned, warnings[0].Message, StringComparison.Ordinal);
        Assert.Equal(defaults.FailureProbability, s.FailureProbability);
        Assert.Equal(defaults.LoadDelaySeconds, s.LoadDelaySeconds);
        Assert.Equal(defaults.TestDeviceId, s.TestDeviceId);
        Assert.Equal(defaults.Ids.BannerAndroidAdUnitId, s.Ids.BannerAndroidAdUnitId);
    }

    /// <summary>
    /// Members are judged one by one: -1 is below the allowed 0 to 1 and falls back to its default,
    /// while the valid values on either side of it survive.
    /// </summary>
    [Fact]
    public void GoodValuesNextToABadOneAreKept()
    {
        var s = AdsSettings.Parse("{ \"loadDelaySeconds\": 2.5, \"failureProbability\": -1, \"consentRequired\": true }", "test");
        Assert.Equal(2.5f, s.LoadDelaySeconds);
        Assert.Equal(new AdsSettings().FailureProbability, s.FailureProbability);
        Assert.True(s.ConsentRequired);
    }

    [Fact]
    public void TheSameSeedServesTheSameAds()
    {
        var first = ServeTen(seed: 7);
        var second = ServeTen(seed: 7);
        Assert.Equal(first, second);
        // Both outcomes must occur, otherwise two equal strings would say little about the seed.
        // Changing how many random numbers a load draws can alter this sequence.
        Assert.Contains('F', first);
        Assert.Contains('x', first);
    }

    /// <summary>
    /// Reseeds the world and loads ten interstitials straight from the network, with no AdsCenter
    /// whose own loads could mix in. Each failure adds an x, each success an F and the sponsor's
    /// name, so comparing results also compares which creative was served.
    /// </summary>
    private string ServeTen(int seed)
    {
        AdsBootstrap.ResetServices();
        World.Reset(seed);
        World.RethrowExceptions = true;
        AdsSettings.Current.FailureProbability = 0.5f;
        AdsSettings.Current.LoadDelaySeconds = 0f;
        AdNetwork.Initialize(null);
        var outcome = new System.Text.StringBuilder();
        for (int i = 0; i < 10; i++)
        {
            InterstitialAd.Load("", new AdRequest(), (ad, error) => outcome.Append(ad is null ? 'x' : 'F').Append(ad?.Creative.Sponsor));
            // With no load delay, two frames let each load report before the next begins, which
            // keeps the outcomes in order.
            Frames(2);
        }
        return outcome.ToString();
    }
}
