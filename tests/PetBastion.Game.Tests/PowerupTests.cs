/*
 * Checks the coin boost in a running battle: what it multiplies, when it ends, what kills pay
 * under it and what the popup and HUD button show. StartScene gives a test its battle and the
 * CoinPowerup in it, KillOne carries a kill through to its payout, and CoinTexts reads the labels
 * on screen. Tests advance time themselves with Frames, BattleKit.Until or ScreenTestKit.Seconds,
 * so an assertion right after Run sees the boost before its timer has moved. Duration is set
 * before Run or before the popup opens.
 */
using System.Collections.Generic;
using PetBastion.Engine;
using PetBastion.Game.Battle;
using PetBastion.Game.Content;
using PetBastion.Game.Economy;
using PetBastion.Game.Reporting;
using PetBastion.Game.Rules;
using PetBastion.Game.Screens;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

/// <summary>The coin boost on the real scene: its timer, the popup that offers it, the HUD button and the kill payout.</summary>
public sealed class PowerupTests : GameTest
{
    /// <summary>
    /// Keeps the event names in order and drops their data, so a test can check how often the boost
    /// was reported but not with what details.
    /// </summary>
    private sealed class CustomEvents : ICustomEventAnalytics
    {
        public List<string> Names { get; } = new();

        public void CustomEvent(string name, IReadOnlyDictionary<string, object>? eventData) => Names.Add(name);
    }

    private readonly CustomEvents custom = new();

    /// <summary>
    /// xUnit builds the class anew for each test, so every test starts with an empty list of names.
    /// </summary>
    public PowerupTests() => Analytics.CustomEvents = custom;

    /// <summary>The scene with one zombie that cannot take the base, so the level runs as long as a test needs.</summary>
    private static CoinPowerup StartScene(params (WaveData.Type, int)[] waves)
    {
        // Called without arguments, the params array has length zero and a single Normal(1) wave
        // is used.
        BattleKit.Start(levels: BattleKit.Levels(waves.Length == 0 ? new[] { BattleKit.Normal(1) } : waves));
        // The hit points belong to the run, so they can be raised only after Start has created it.
        BattleKit.Run.CurrentHP = 1e15;
        Frames(1);
        return EngineObject.FindObjectOfType<CoinPowerup>()!;
    }

    [Fact]
    public void ASecondRunAddsAModifierAndTheFirstTimerEndsBoth()
    {
        var powerup = StartScene();
        var run = BattleKit.Run;
        // The second Run comes 30 frames after the first, so its timer is due 30 frames after the
        // first one ends.
        powerup.Duration = 1f;
        using var events = new EventLog(EventKey.ACTIVE_COIN_UP, EventKey.DISABLE_COIN_UP);

        powerup.Run();
        Assert.True(run.isActiveCoinUp);
        Assert.Equal(3d, run.coinUp.Value);
        Frames(30);
        powerup.Run();
        Assert.Equal(2, run.coinUp.ModifierCount);
        // Each Run adds its own modifier and they multiply: 3 x 3 = 9.
        Assert.Equal(9d, run.coinUp.Value);
        Assert.Equal(new[] { "Coin_powerup", "Coin_powerup" }, custom.Names);

        // The value drops from 9 straight to 1, not back to 3, because the first timer to end
        // clears both modifiers.
        BattleKit.Until(() => !run.isActiveCoinUp, 0.6f, "the first timer");
        Assert.Equal(0, run.coinUp.ModifierCount);
        Assert.Equal(1d, run.coinUp.Value);
        Assert.Equal(new[] { EventKey.ACTIVE_COIN_UP, EventKey.ACTIVE_COIN_UP, EventKey.DISABLE_COIN_UP }, events.Keys);

        // The second activation does not prolong the first; its own timer still reports the end once more.
        Frames(25);
        Assert.Equal(3, events.Keys.Count);
        BattleKit.Until(() => events.Keys.Count == 4, 0.3f, "the second timer");
        Assert.Equal(EventKey.DISABLE_COIN_UP, events.Keys[3]);
        // The second timer finds no modifiers left; it sends its event but leaves the value at 1.
        Assert.Equal(1d, run.coinUp.Value);
    }

    [Fact]
    public void AZeroDurationEndsTheBoostOneFrameLater()
    {
        var powerup = StartScene();
        powerup.Duration = 0f;
        powerup.Run();
        // Even with no duration the boost is on when Run returns; ending it is left to the next
        // frame.
        Assert.True(BattleKit.Run.isActiveCoinUp);
        Frames(1);
        Assert.False(BattleKit.Run.isActiveCoinUp);
        Assert.Equal(1d, BattleKit.Run.coinUp.Value);
    }

    [Fact]
    public void AKillPaysThreeTimesDuringTheBoostAndOnceOutsideIt()
    {
        // Three of the four zombies are killed below, so one stays alive and the level is not won
        // in the middle of the test.
        var powerup = StartScene(BattleKit.Normal(4));
        Frames(1);
        var data = BattleKit.Data;
        // The expected pay is taken from the game's own rule, so the test checks the multiplier
        // whatever a zombie is worth.
        double bonus = Logic.GetZombieBonus(0, 0).Value;

        double coins = data.Coin.Value;
        KillOne();
        Assert.Equal(coins + bonus, data.Coin.Value);

        powerup.Run();
        // The balance is read again before each kill, so every assertion measures one payout
        // alone.
        coins = data.Coin.Value;
        KillOne();
        Assert.Equal(coins + 3 * bonus, data.Coin.Value);
        Assert.Contains("+" + (3 * bonus).ToString(System.Globalization.CultureInfo.InvariantCulture), CoinTexts());

        // Part of the duration already passed while KillOne waited, so a full duration is a
        // sufficient limit.
        BattleKit.Until(() => !BattleKit.Run.isActiveCoinUp, powerup.Duration, "the end of the boost");
        coins = data.Coin.Value;
        KillOne();
        Assert.Equal(coins + bonus, data.Coin.Value);
    }

    [Fact]
    public void AKillEarnsTheMultiplierOfTheMomentItDied()
    {
        var powerup = StartScene(BattleKit.Normal(4));
        Frames(1);
        var data = BattleKit.Data;
        double bonus = Logic.GetZombieBonus(0, 0).Value;
        // The boost has to be shorter than the wait between death and payout, or the kill would be
        // paid while it is still on.
        powerup.Duration = 0.5f;

        // Killed during the boost, paid two seconds later when the boost is over.
        powerup.Run();
        double coins = data.Coin.Value;
        var z = BattleKit.Living(0);
        z.TakeHit(z.hp);
        BattleKit.Until(() => !BattleKit.Run.isActiveCoinUp, 1f, "the end of the boost");
        BattleKit.Until(() => z.HasGone, 2.2f, "the kill's payout");
        // The boost is already over here, yet the kill pays three times: the multiplier is fixed
        // at death, not read at payout.
        Assert.Equal(coins + 3 * bonus, data.Coin.Value);

        // Killed without it, paid while a new boost is on.
        coins = data.Coin.Value;
        z = BattleKit.Living(0);
        z.TakeHit(z.hp);
        // Lets part of the payout delay pass, so the new boost begins after the death but before
        // the coins arrive.
        Frames(30);
        powerup.Duration = 30f;
        powerup.Run();
        BattleKit.Until(() => z.HasGone, 2.2f, "the kill's payout");
        Assert.Equal(coins + bonus, data.Coin.Value);
    }

    /// <summary>
    /// Takes all the zombie's hit points in one hit, then waits for HasGone, because the coins come
    /// when the body leaves and not at the hit. At least one zombie must be living.
    /// </summary>
    private static void KillOne()
    {
        var z = BattleKit.Living(0);
        z.TakeHit(z.hp);
        BattleKit.Until(() => z.HasGone, 2.2f, "the kill's payout");
    }

    private static List<string> CoinTexts()
    {
        var list = new List<CoinCollectText>();
        EngineObject.FindObjectsOfType(list);
        var texts = new List<string>();
        foreach (var t in list)
            texts.Add(t.text!.text);
        return texts;
    }

    /// <summary>
    /// The factor shown is the ratio plus one: a ratio of 2 reads X3 and 1.5 reads X2.5. Whole
    /// numbers appear without decimals.
    /// </summary>
    [Theory]
    [InlineData(2f, 30f, "X3", "Get 3x profit for 30s")]
    [InlineData(1.5f, 12.5f, "X2.5", "Get 2.5x profit for 12.5s")]
    public void TheOfferShowsTheFactorAndTheDurationInShortForm(float ratio, float duration, string label, string content)
    {
        var powerup = StartScene();
        powerup.ratio = ratio;
        powerup.Duration = duration;
        StackUI.Instance!.Show<CoinUpPopup>(out var popup);
        Frames(1);
        Assert.Equal(label, popup!.textIcon!.text);
        Assert.Equal(content, popup.content!.text);
    }

    [Fact]
    public void WithoutAPowerupTheOfferKeepsItsTextsAndStillShakesEverySecond()
    {
        RewardsSetup.RegisterTemplates();
        var (_, stack) = ScreenTestKit.BuildCanvas();
        stack.Show<CoinUpPopup>(out var popup);
        // Read before the first frame, so the comparison after it would reveal any text the popup
        // had rewritten.
        string label = popup!.textIcon!.text;
        string content = popup.content!.text;
        Frames(1);
        Assert.Equal(label, popup.textIcon.text);
        Assert.Equal(content, popup.content.text);
        Assert.Null(popup.coinPowerup);

        // Shaking, at rest after 0.3 s, shaking again a second after it began.
        var button = popup.button!;
        Frames(6);
        Assert.NotEqual(System.Numerics.Vector3.One, button.localScale);
        ScreenTestKit.Seconds(0.5f);
        Assert.Equal(System.Numerics.Vector3.One, button.localScale);
        // The seven frames so far plus 0.5 s and 0.45 s come to just over one second, which falls
        // inside the second shake.
        ScreenTestKit.Seconds(0.45f);
        Assert.NotEqual(System.Numerics.Vector3.One, button.localScale);

        // Its button then only closes the offer.
        popup.Accept();
        ScreenTestKit.Seconds(0.3f);
        Assert.Null(stack.Current);
    }

    [Fact]
    public void TheHudButtonOffersTheBoostThenCountsItDownThenRests()
    {
        var powerup = StartScene();
        var hud = EngineObject.FindObjectOfType<CoinUpButton>()!;
        var stack = StackUI.Instance!;
        Assert.Equal(CoinUpButton.State.Offer, hud.CurrentState);
        Assert.Equal("x3", hud.Shown);
        Assert.True(hud.transform.IsChildOf(EngineObject.FindObjectOfType<GamePlayUI>()!.transform));

        // The close button turns the offer down.
        ScreenTestKit.Tap(hud.transform);
        var popup = Assert.IsType<CoinUpPopup>(stack.Current);
        // The 0.3 s waits give the popup time to open before it is tapped and to close before the
        // stack is checked.
        ScreenTestKit.Seconds(0.3f);
        ScreenTestKit.Tap(popup.transform.Find("Main")!.Find("Close")!);
        ScreenTestKit.Seconds(0.3f);
        Assert.Null(stack.Current);
        Assert.False(BattleKit.Run.isActiveCoinUp);

        // The green button takes it.
        ScreenTestKit.Tap(hud.transform);
        popup = Assert.IsType<CoinUpPopup>(stack.Current);
        ScreenTestKit.Seconds(0.3f);
        ScreenTestKit.Tap(popup.button!);
        ScreenTestKit.Seconds(0.3f);
        Assert.Null(stack.Current);
        Assert.True(BattleKit.Run.isActiveCoinUp);
        Assert.Equal(CoinUpButton.State.Running, hud.CurrentState);
        // The label counts whole seconds: 0.3 s after the tap it still reads 30s, and ten seconds
        // later 20s.
        Assert.Equal("30s", hud.Shown);
        ScreenTestKit.Seconds(10f);
        Assert.Equal("20s", hud.Shown);
        // A tap opens the popup only in the Offer state; while the boost runs, and again during
        // the cooldown below, the stack stays empty.
        ScreenTestKit.Tap(hud.transform);
        Assert.Null(stack.Current);

        BattleKit.Until(() => !BattleKit.Run.isActiveCoinUp, 21f, "the end of the boost");
        Frames(1);
        Assert.Equal(CoinUpButton.State.Cooldown, hud.CurrentState);
        // The cooldown is 90 seconds counted from the end of the boost and shown as minutes and
        // seconds: 1:30, then 1:00 after 30 s, and the offer returns after 60 more.
        Assert.Equal("1:30", hud.Shown);
        ScreenTestKit.Seconds(30f);
        Assert.Equal("1:00", hud.Shown);
        ScreenTestKit.Tap(hud.transform);
        Assert.Null(stack.Current);

        ScreenTestKit.Seconds(60f);
        Assert.Equal(CoinUpButton.State.Offer, hud.CurrentState);
        ScreenTestKit.Tap(hud.transform);
        Assert.IsType<CoinUpPopup>(stack.Current);
        Assert.Equal(30f, powerup.Duration);
    }
}
