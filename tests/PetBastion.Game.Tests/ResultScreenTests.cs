/*
 * Plays the gameplay scene to a win, a loss or a pause and checks the screens that follow and the
 * ads shown around them. ScreenKit boots the game on a given save and reaches the current run,
 * save and popup stack; ResultScreenTests drives it with taps and elapsed time. A result test
 * usually waits for an ad to load, ends the stage, waits out the delay set by UIManager, handles
 * the ad card if one opens, and then reads the screen. Ads settings a test wants must be in place
 * before ScreenKit.Start.
 */
using System;
using PetBastion.Engine;
using PetBastion.Game.Advertising;
using PetBastion.Game.Battle;
using PetBastion.Game.Data;
using PetBastion.Game.Level;
using PetBastion.Game.Reporting;
using PetBastion.Game.Rules;
using PetBastion.Game.Screens;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

/// <summary>The gameplay scene on the shipped content with quick simulated ads that always fill.</summary>
internal static class ScreenKit
{
    /// <summary>Boots with <paramref name="saved"/>, the ads settings the test set up (the content's are replaced) and the tutorial done.</summary>
    public static void Start(GameData saved)
    {
        // Boot loads the content's ads settings over the current ones, so the test's are held here
        // and put back before the game starts.
        var ads = AdsSettings.Current;
        Screen.SetSize(540, 960);
        GameApp.Boot(new GameOptions());
        AdsSettings.Current = ads;
        // The tutorial flag and the save go in after Boot and before GameApp.Start, so the scene
        // comes up on the given save.
        Settings.Tutorial = true;
        Settings.GameData = saved;
        GameApp.Start();
        World.Tick(GameTest.Step);
    }

    public static SubGame Run => Game.Instance!.SubGame!;

    public static GameData Data => Run.GameData!;

    public static StackUI Stack => StackUI.Instance!;

    /// <summary>
    /// Gives null both when no popup is open and when the top one is of another type, so it can be
    /// used as a wait condition.
    /// </summary>
    public static T? Current<T>() where T : MonoFrame => Stack.Current as T;

    public static void Tap(Transform element) => ScreenTestKit.Tap(element);

    /// <summary>
    /// Looks for a direct child first and then through the whole tree, so a direct child wins over
    /// a deeper one of the same name. A missing element throws with its name instead of failing
    /// later as a null.
    /// </summary>
    public static RectTransform Child(Component parent, string name) =>
        (RectTransform)(parent.transform.Find(name) ?? FindDeep(parent.transform, name) ?? throw new InvalidOperationException("no " + name));

    /// <summary>
    /// Searches depth first: a child is tested before its own descendants, and those before its
    /// next sibling. The first match wins, and null means the name is nowhere below.
    /// </summary>
    private static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.name == name)
                return c;
            var found = FindDeep(c, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// A small save with one level-0 pet in cell 0, part of the attack row. The level index counts
    /// from zero, so 1 starts the second stage, shown as LEVEL2.
    /// </summary>
    public static GameData Record(int levelIndex = 0, int hpLevel = 0, double gems = 0)
    {
        var data = new GameData { levelIndex = levelIndex, hpLevel = hpLevel, gem = gems };
        data.board.data[0].Set(0, Square.Type.Active);
        return data;
    }
}

public sealed class ResultScreenTests : AdsTest
{
    private readonly RecordingSdk sdk = new();

    /// <summary>
    /// Puts a recorder behind the analytics before a test starts the game, so the calls made during
    /// play go to it.
    /// </summary>
    public ResultScreenTests() => Analytics.Sdk = sdk;

    [Fact]
    public void WinningTheFirstStageShowsLevelTwoWithTheBonusAndContinueStartsTheNextStage()
    {
        // Strong pets on the whole attack row win the first stage quickly.
        var saved = new GameData();
        for (int i = 0; i < 5; i++)
            saved.board.data[i].Set(12, Square.Type.Active);
        ScreenKit.Start(saved);
        Assert.True(RunUntil(() => GameManager.IsState(GameState.Win), 120f, 0.05f), "the first stage was not won");
        // The state changes to Win first; the screen follows only after WinDelay, so nothing may
        // be open yet.
        Assert.Null(ScreenKit.Current<WinUI>());

        Assert.True(RunUntil(() => ScreenKit.Current<WinUI>() is not null, UIManager.WinDelay + 1f));
        var win = ScreenKit.Current<WinUI>()!;
        Frames(1);
        Assert.Equal("LEVEL2", win.level!.text);
        Assert.Equal("40", win.bonus!.text);
        // The save began without gems, so the total equals the bonus of 40. The bonus is already
        // credited when the screen appears.
        Assert.Equal("40", win.gem!.text);
        // No interstitial before the third stage, and the HUD stays.
        Assert.False(Card.IsOpen);
        Assert.All(UIManager.Instance!.uiObject, o => Assert.True(o.activeSelf));
        // Gems gained meanwhile show at once.
        ScreenKit.Data.AddGem(5);
        Assert.Equal("45", win.gem.text);

        ScreenKit.Tap(ScreenKit.Child(win, "Continue"));
        Frames(2);
        Assert.False(win.IsAlive);
        Assert.Equal(1, ScreenKit.Data.levelIndex);
        // 40 from the win plus the 5 added above: Continue moves on to the next stage but does not
        // pay the bonus again.
        Assert.Equal(45, (double)ScreenKit.Data.gem);
        Assert.True(GameManager.IsState(GameState.Playing));
    }

    [Fact]
    public void ARevivedLossRestoresHalfTheMaximumHitPointsRestartsTheWavesAndBringsTheHudBack()
    {
        // A raised hit point level makes the check below depend on the save's own maximum,
        // Logic.GetHp(3).
        ScreenKit.Start(ScreenKit.Record(hpLevel: 3));
        Assert.True(RunUntil(() => Media.RewardedLoaded, 2f));
        var spawner = ZombieController.Instance!;
        Assert.True(RunUntil(() => spawner.LivingCount > 0, 5f));
        // Moved on by hand, so the return to wave 0 after the revive is a visible change.
        spawner.WaveIndex = 1;

        ScreenKit.Run.TakeHit(1e9);
        Assert.True(GameManager.IsState(GameState.Lose));
        // The HUD disappears at the moment of the loss, before the lose screen is due.
        Assert.All(UIManager.Instance!.uiObject, o => Assert.False(o.activeSelf));
        Assert.True(RunUntil(() => ScreenKit.Current<LoseUI>() is not null, UIManager.LoseDelay + 1f));
        var lose = ScreenKit.Current<LoseUI>()!;
        Frames(1);
        Assert.Equal("LEVEL1", lose.level!.text);
        Assert.Equal("10", lose.bonus!.text);
        Assert.Equal("10", lose.gem!.text);

        // Opened only after the loss, so the log holds nothing from the fight and REVIVE can be
        // expected as its first entry.
        using var events = new EventLog(EventKey.REVIVE, EventKey.WAVE_CHANGED);
        TapChild(lose, "Revive");
        Assert.True(Card.IsOpen);
        Assert.Equal(AdCardMode.Rewarded, Card.Mode);
        // The reward is earned only if the card is closed after its countdown is done; closing it
        // sooner gives no revive.
        Assert.True(RunUntil(() => Card.CountdownDone, AdsSettings.Current.RewardedCountdownSeconds + 1f));
        Frames(2);
        Card.Close();
        Frames(3);

        var max = Logic.GetHp(3);
        Assert.Equal(max, ScreenKit.Run.HpMax);
        Assert.Equal((double)max / 2, (double)ScreenKit.Run.CurrentHP);
        Assert.True(GameManager.IsState(GameState.Playing));
        Assert.Equal(EventKey.REVIVE, events.Keys[0]);
        Assert.Equal(0, spawner.WaveIndex);
        Assert.Contains(events.Entries, e => e.key == EventKey.WAVE_CHANGED && (int)e.data! == 0);
        Assert.All(UIManager.Instance.uiObject, o => Assert.True(o.activeSelf));
        Seconds(0.5f);
        Assert.False(lose.IsAlive);
        Assert.Null(ScreenKit.Stack.Current);
    }

    [Fact]
    public void AReviveAdClosedEarlyChangesNothingAndTryAgainReplaysTheStageAfterTheInterstitial()
    {
        ScreenKit.Start(ScreenKit.Record(levelIndex: 1));
        // Both kinds of ad must be loaded first: the interstitial for the loss itself and the
        // rewarded one for the Revive button.
        Assert.True(RunUntil(() => Media.RewardedLoaded && Media.InterstitialLoaded, 3f));
        ScreenKit.Run.TakeHit(1e9);
        // The lose interstitial of the second stage comes first.
        Seconds(UIManager.LoseDelay + 0.1f);
        Assert.True(Card.IsOpen);
        Assert.Equal(AdCardMode.Interstitial, Card.Mode);
        Seconds(AdsSettings.Current.InterstitialCountdownSeconds + 0.1f);
        Card.Close();
        Assert.True(RunUntil(() => ScreenKit.Current<LoseUI>() is not null, 1f));
        var lose = ScreenKit.Current<LoseUI>()!;
        Frames(1);
        Assert.Equal("LEVEL2", lose.level!.text);

        TapChild(lose, "Revive");
        // One second in, the countdown is still running, so closing the card counts as giving up
        // the reward.
        Seconds(1f);
        Card.Close();
        Seconds(1f);
        Assert.True(GameManager.IsState(GameState.Lose));
        // The very same screen must still be on top, neither closed nor opened a second time.
        Assert.Same(lose, ScreenKit.Current<LoseUI>());

        // An interstitial is ready but the pacing interval is not over: try again loads the stage after the short pause.
        TapChild(lose, "Continue");
        Seconds(LoseUI.AfterInterstitial + 0.05f);
        Assert.False(Card.IsOpen);
        Assert.False(lose.IsAlive);
        // A loss does not advance the level index, so the second stage, index 1, is played again.
        Assert.Equal(1, ScreenKit.Data.levelIndex);
        Assert.True(GameManager.IsState(GameState.Playing));
    }

    /// <summary>
    /// A loss offers the interstitial from index 1 and a win only from index 2, so index 1 appears
    /// with both outcomes and gives different answers.
    /// </summary>
    public static TheoryData<int, bool, bool> InterstitialOffers => new()
    {
        // levelIndex as the sequence reads it, won, interstitial shown
        { 0, false, false },
        { 1, false, true },
        { 1, true, false },
        { 2, true, true },
        { 2, false, true },
    };

    [Theory]
    [MemberData(nameof(InterstitialOffers))]
    public void TheResultInterstitialIsOfferedFromTheStagesTheSequenceNames(int levelIndex, bool won, bool shown)
    {
        ScreenKit.Start(ScreenKit.Record(levelIndex));
        Assert.True(RunUntil(() => Media.InterstitialLoaded, 2f));
        // The banner comes with the third stage.
        Assert.Equal(levelIndex >= 2, RunUntil(() => AdScreen.Current.Banner.IsShowing, 1f));

        // The win is declared directly, without a fight, while the loss goes through a real hit;
        // both lead into the result sequence.
        if (won)
            GameManager.Instance!.Win();
        else
            ScreenKit.Run.TakeHit(1e9);
        float delay = won ? UIManager.WinDelay : UIManager.LoseDelay;
        Seconds(delay + 0.05f);
        Assert.Equal(shown, Card.IsOpen);
        if (shown)
        {
            Assert.Equal(AdCardMode.Interstitial, Card.Mode);
            // Game time stands still under the ad: the screen waits for it.
            Seconds(AdsSettings.Current.InterstitialCountdownSeconds + 0.5f);
            Assert.Null(ScreenKit.Stack.Current);
            Card.Close();
        }
        // The same wait serves both paths: after a closed ad it covers the pause before the
        // screen, and without an ad it is simply extra time.
        Seconds(UIManager.AfterInterstitial + 0.05f);
        if (won)
            Assert.NotNull(ScreenKit.Current<WinUI>());
        else
            Assert.NotNull(ScreenKit.Current<LoseUI>());
    }

    [Fact]
    public void ThePausePopupStopsTheGameUntilResumedAndItsSwitchesFlipSoundAndMusic()
    {
        ScreenKit.Start(ScreenKit.Record());
        Frames(2);
        TapChild(UIManager.Instance!, "Pause");
        var pause = ScreenKit.Current<PausePopup>();
        Assert.NotNull(pause);
        Assert.Equal(0f, Time.timeScale);
        // The popup reaches full size although the time scale is zero, so its opening animation
        // must not depend on scaled game time.
        Seconds(0.3f);
        Assert.Equal(1f, ScreenKit.Child(pause!, "Main").localScale.X, 3);

        // The starting values are remembered and compared negated, so the test holds whichever way
        // the switches stood. SoundEnable belongs to the Music button and SfxEnable to Sound.
        bool music = SoundController.SoundEnable, sound = SoundController.SfxEnable;
        TapChild(pause!, "Music");
        TapChild(pause!, "Sound");
        Assert.Equal(!music, SoundController.SoundEnable);
        Assert.Equal(!sound, SoundController.SfxEnable);
        // The Off mark shows when music is now off, which is the case exactly when it was on
        // before the tap.
        Assert.Equal(music, ScreenKit.Child(pause!, "Music").Find("Off")!.gameObject.activeSelf);

        TapChild(pause!, "Resume");
        // Game time resumes with the tap itself; the popup needs a moment longer to go away.
        Assert.Equal(1f, Time.timeScale);
        Seconds(0.3f);
        Assert.False(pause!.IsAlive);
    }

    private static void TapChild(Component parent, string name) => ScreenKit.Tap(ScreenKit.Child(parent, name));
}
