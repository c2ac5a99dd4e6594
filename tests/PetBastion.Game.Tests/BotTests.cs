using System;
using System.Collections.Generic;
using PetBastion.Engine;
using PetBastion.Game.Advertising;
using PetBastion.Game.Bot;
using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.Economy;
using PetBastion.Game.Level;
using PetBastion.Game.Screens;
using PetBastion.Game.Shop;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

/// <summary>The autoplayer on the real scene and content, headless, seeing and touching only what a player does.</summary>
public sealed class BotTests : AdsTest
{
    public BotTests()
    {
        AutoPlayer.UseShop = false;
        AutoPlayer.UseUpgrades = true;
    }

    public override void Dispose()
    {
        AutoPlayer.UseShop = false;
        base.Dispose();
    }

    /// <summary>Boots the scene with the bot; <paramref name="levels"/> replace the shipped ones, <paramref name="saved"/> null is a first start.</summary>
    private static void Start(GameData? saved = null, List<LevelData>? levels = null, bool tutorialDone = false, bool consentRequired = false)
    {
        Screen.SetSize(540, 960);
        GameApp.Boot(new GameOptions { Autoplay = true });
        // Ads that always load, quickly: the revive is then always on offer.
        AdsSettings.Current.LoadDelaySeconds = 0.5f;
        AdsSettings.Current.FailureProbability = 0f;
        AdsSettings.Current.ConsentRequired = consentRequired;
        AdsSettings.Current.ConsentUpdateDelaySeconds = 0.2f;
        if (levels is not null)
        {
            var resource = GameResource.Instance;
            resource.levels.Clear();
            resource.levels.AddRange(levels);
        }
        Settings.Tutorial = tutorialDone;
        if (saved is not null)
            Settings.GameData = saved;
        GameApp.Start();
        // The first frame starts the level.
        World.Tick(Step);
    }

    /// <summary>
    /// Ticks until <paramref name="done"/> holds (failing after <paramref name="seconds"/> of unscaled time),
    /// checking every frame that the finger is never down during a merge nor held for long.
    /// </summary>
    private static void Play(Func<bool> done, float seconds, string what)
    {
        double end = Time.unscaledTimeAsDouble + seconds;
        int held = 0;
        while (!done())
        {
            if (Time.unscaledTimeAsDouble > end)
                throw new Xunit.Sdk.XunitException("not within " + seconds + " s: " + what);
            World.Tick(Step);
            bool down = Input.GetMouseButton(0);
            Assert.False(down && EffectMerch.IsRunning, "the bot held the pointer during a merge animation");
            held = down ? held + 1 : 0;
            Assert.True(held <= AutoPlayer.DragFrames + 10, "the bot kept the pointer down for " + held + " frames");
        }
    }

    private static GameData? Running => Game.Instance?.SubGame?.GameData;

    [Fact]
    public void OnAFirstStartItClosesTheTutorialBuysAndMerges()
    {
        using var events = new EventLog(EventKey.DO_MERGE, EventKey.DO_BUY);
        Start();
        Assert.NotNull(AutoPlayer.Instance);

        Play(() => events.Entries.Exists(e => e.key == EventKey.DO_MERGE) && Running is { } d && d.ValueMax >= 1, 180f,
            "a bought pair merged");

        Assert.True(Settings.Tutorial, "the tutorial was closed with its OK button");
        Assert.Contains(events.Entries, e => e.key == EventKey.DO_BUY);
        var record = Settings.GameData!;
        Assert.Contains(record.board.data, c => c.IsActive && c.Value >= 1);
        Assert.True(AutoPlayer.Instance!.Drags >= 1 && AutoPlayer.Instance.Taps >= 2);
    }

    [Fact]
    public void ItAcceptsTheConsentFormAndThePrivacyNotice()
    {
        PrefsStore.Current.DeleteKey(ConsentInformation.CONSENT_STATUS);
        PrefsStore.Current.DeleteKey(PrivacyStatement.Key);
        Start(consentRequired: true);

        Play(() => PrivacyStatement.Accepted && IPlayerPrefs.GetString(ConsentInformation.CONSENT_STATUS) == "ACCEPTED", 20f,
            "both dialogs answered");

        Assert.False(AdScreen.Current.Consent.IsOpen);
        Play(() => Settings.Tutorial, 20f, "the tutorial closed after the dialogs");
    }

    [Fact]
    public void AWonLevelGoesOnThroughTheWinScreenAndTheGemsBuyUpgrades()
    {
        var saved = BattleKit.Pets(2, 2, 2, 2, 2);
        saved.gem = 30;
        var levels = new List<LevelData> { BattleKit.Level(BattleKit.Normal(2)), BattleKit.Level(BattleKit.Normal(2), BattleKit.Normal(3)) };
        using var log = Log.Capture();
        Start(saved, levels, tutorialDone: true);
        var first = Game.Instance!.SubGame;
        bool winScreen = false;

        Play(() =>
        {
            winScreen |= StackUI.Instance?.Current is WinUI;
            return winScreen && Game.Instance?.SubGame is { } run && !ReferenceEquals(run, first) && GameManager.IsState(GameState.Playing);
        }, 60f, "the next level after the win screen");

        Assert.Equal(1, Running!.levelIndex);
        Assert.True(Running.damageLevel >= 1, "the gems went into the damage upgrade");
        var results = AutoPlayer.Instance!.RunLog.Results;
        Assert.Single(results);
        Assert.True(results[0].Won);
        Assert.Equal(1, results[0].Level);
        Assert.Contains(log.Entries, e => e.Message.StartsWith(BotRunLog.Prefix + "level 1: win in ", StringComparison.Ordinal));
    }

    [Fact]
    public void ALostLevelIsRevivedOnceThroughTheRewardedAdThenTriedAgain()
    {
        // No coins, no pets: only the gift boxes' pets stand against a boss, which reaches the gate.
        var saved = new GameData();
        var levels = new List<LevelData> { BattleKit.Level(BattleKit.Boss(1)) };
        using var events = new EventLog(EventKey.REVIVE);
        Start(saved, levels, tutorialDone: true);
        var first = Game.Instance!.SubGame;
        bool rewardedWatched = false;

        Play(() =>
        {
            var card = AdScreen.Existing?.Card;
            rewardedWatched |= card is { IsOpen: true, Mode: AdCardMode.Rewarded, CountdownDone: true };
            return Game.Instance?.SubGame is { } run && !ReferenceEquals(run, first) && GameManager.IsState(GameState.Playing);
        }, 300f, "the level tried again after a revive and a second loss");

        Assert.Single(events.Entries);
        Assert.True(rewardedWatched, "the revive ad was watched to the end before it was closed");
        var results = AutoPlayer.Instance!.RunLog.Results;
        Assert.Equal(2, results.Count);
        Assert.False(results[0].Won);
        Assert.False(results[0].Revived);
        Assert.False(results[1].Won);
        Assert.True(results[1].Revived);
        Assert.Equal(0, Running!.levelIndex);
    }

    [Fact]
    public void WithTheShopItBuysTheLevelThatGivesMostPerCoinOnceTheBuyButtonIsDear()
    {
        AutoPlayer.UseShop = true;
        // Two hundred level-0 pets bought already: the buy button's price is far out of reach, the shop's level 1 is not.
        var saved = BattleKit.Pets(6);
        saved.bills.Add(new GameData.Bill(0, 200));
        saved.coin = 2000;
        saved.gem = 0;
        Start(saved, BattleKit.Levels(BattleKit.Boss(1)), tutorialDone: true);
        bool shopSeen = false;

        Play(() =>
        {
            shopSeen |= StackUI.Instance?.Current is ShopPet;
            return Running!.bills.Exists(b => b.id > 0);
        }, 30f, "a purchase in the shop");

        Assert.True(shopSeen);
        Assert.Equal(1, Running!.bills.Find(b => b.id > 0)!.id);
        Assert.Contains(Running.board.data, c => c.IsActive && c.Value == 1);
        Assert.Equal(200, Running.bills.Find(b => b.id == 0)!.rate);
    }

    [Fact]
    public void ItTakesTheCoinBoostWhenTheHudOffersIt()
    {
        using var events = new EventLog(EventKey.ACTIVE_COIN_UP);
        Start(BattleKit.Pets(1, 1), BattleKit.Levels(BattleKit.Normal(40)), tutorialDone: true);
        var button = EngineObject.FindObjectOfType<CoinUpButton>()!;
        Assert.Equal(CoinUpButton.State.Offer, button.CurrentState);

        Play(() => button.CurrentState == CoinUpButton.State.Running, 30f, "the boost taken");
        Play(() => StackUI.Instance?.Current is not CoinUpPopup, 5f, "the offer closed");

        Assert.Single(events.Entries);
    }

    /// <summary>Ticks until the bot has made no gesture for <paramref name="frames"/> frames in a row, with no popup open and no merge playing.</summary>
    private static void UntilIdle(int frames, float seconds)
    {
        var bot = AutoPlayer.Instance!;
        double end = Time.unscaledTimeAsDouble + seconds;
        int still = 0;
        while (still < frames)
        {
            Assert.True(Time.unscaledTimeAsDouble < end, "the bot did not settle within " + seconds + " s");
            int gestures = bot.Taps + bot.Drags;
            World.Tick(Step);
            bool idle = bot.Taps + bot.Drags == gestures && !bot.Pointer.Busy && StackUI.Instance?.Current is null
                && !EffectMerch.IsRunning;
            still = idle ? still + 1 : 0;
        }
    }

    [Fact]
    public void AnIdleBotActsOnTheFirstFrameAfterTheBoardItsCoinsOrTheBoostChange()
    {
        // A full board without a pair, the best pets in front, a buy button far out of reach, no gems: nothing to do.
        var saved = BattleKit.Pets(14, 13, 12, 11, 10, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9);
        saved.bills.Add(new GameData.Bill(0, 200));
        saved.gem = 0;
        using var events = new EventLog(EventKey.DO_BUY);
        Start(saved, BattleKit.Levels(BattleKit.Normal(40)), tutorialDone: true);
        var bot = AutoPlayer.Instance!;
        var boost = EngineObject.FindObjectOfType<CoinUpButton>()!;
        boost.coinPowerup!.Duration = 1f;
        boost.Cooldown = 2f;
        // The coin boost is taken first; then the bot has nothing to do for a while (its own timers aside).
        Play(() => boost.CurrentState == CoinUpButton.State.Running && StackUI.Instance?.Current is null, 20f, "the boost taken");
        UntilIdle(30, 20f);

        // The boost comes on offer again: it is tapped in that frame or the next.
        int taps = bot.Taps;
        Play(() => boost.CurrentState == CoinUpButton.State.Offer, 5f, "the boost offered");
        if (bot.Taps == taps)
            World.Tick(Step);
        Assert.Equal(taps + 1, bot.Taps);
        boost.Cooldown = 600f;
        Play(() => boost.CurrentState == CoinUpButton.State.Running && StackUI.Instance?.Current is null, 20f, "the boost taken");
        UntilIdle(30, 20f);

        // A pair appears: the very next frame drags it together, not the next time a timer of the bot is due.
        int drags = bot.Drags;
        Running!.board.data[14].Value = 8;
        World.Tick(Step);
        Assert.Equal(drags + 1, bot.Drags);
        Play(() => Running!.board.data[14].IsEmpty && !EffectMerch.IsRunning, 10f, "the merge done");
        UntilIdle(30, 20f);

        // The coins reach the price: the next frame taps the lit buy button.
        taps = bot.Taps;
        Running!.AddCoin(Purchase.Cost(Running, Running.turretLevel));
        World.Tick(Step);
        Assert.Equal(taps + 1, bot.Taps);
        Play(() => events.Entries.Count > 0, 2f, "the purchase");
    }

    // ---- the board plan ----

    /// <summary>Cells from levels: -1 empty, -2 a box (of level 0).</summary>
    private static List<Square> Board(params int[] cells)
    {
        var board = new List<Square>();
        foreach (int c in cells)
            board.Add(c == -1 ? new Square(0, Square.Type.None) : c == -2 ? new Square(0, Square.Type.Box) : new Square(c, Square.Type.Active));
        return board;
    }

    public static IEnumerable<object[]> Plans()
    {
        //                attack row          merge rows                                  top buy room  expected
        yield return Case(new[] { 3, 3, 1, 1, 0, /**/ -2, -1, -1, -1, -1 }, 23, 0, false, BotMoveKind.OpenBox, 5, -1);
        yield return Case(new[] { 3, 2, 1, 0, 4, /**/ -1, 0, -1, 1, -1 }, 23, 0, false, BotMoveKind.Merge, 8, 2);
        yield return Case(new[] { 0, 5, -1, -1, -1, /**/ 0, 5, -1, -1, -1 }, 23, 0, false, BotMoveKind.Merge, 6, 1);
        yield return Case(new[] { 23, 23, 4, 3, 2, /**/ -1, -1, -1, -1, -1 }, 23, 0, false, BotMoveKind.None, -1, -1);
        yield return Case(new[] { 4, -1, 3, 2, 1, /**/ 0, 6, -1, -1, -1 }, 23, 0, false, BotMoveKind.Place, 6, 1);
        yield return Case(new[] { 4, 5, 3, 2, 6, /**/ -1, 1, 7, -1, -1 }, 23, 0, false, BotMoveKind.Swap, 7, 3);
        yield return Case(new[] { 9, 8, 7, 6, 5, /**/ 4, 3, 2, 1, 0 }, 23, 1, true, BotMoveKind.Discard, 9, -1);
        yield return Case(new[] { 9, 8, 7, 6, 5, /**/ 4, 3, 2, 1, 0 }, 23, 1, false, BotMoveKind.None, -1, -1);
        yield return Case(new[] { 9, 8, 7, 6, 5, /**/ 4, 3, 2, 1, 0 }, 23, 0, true, BotMoveKind.None, -1, -1);
    }

    private static object[] Case(int[] cells, int top, int buy, bool room, BotMoveKind kind, int from, int to) =>
        new object[] { cells, top, buy, room, kind, from, to };

    [Theory]
    [MemberData(nameof(Plans))]
    public void TheBoardPlanOpensBoxesMergesHighPairsAndKeepsTheBestInFront(int[] cells, int top, int buyLevel, bool wantRoom,
        BotMoveKind kind, int from, int to)
    {
        var move = BotBoardPlan.Next(Board(cells), top, buyLevel, wantRoom);
        Assert.Equal(kind, move.Kind);
        // The bot's own way round: the plan first, the bin only for a full board it could buy for.
        var board = Board(cells);
        var stepwise = BotBoardPlan.Next(board, top);
        if (stepwise.IsNone && BotBoardPlan.IsFull(board) && wantRoom)
            stepwise = BotBoardPlan.Discard(board, buyLevel);
        Assert.Equal(move, stepwise);
        if (kind == BotMoveKind.None)
            return;
        Assert.Equal(from, move.From);
        Assert.Equal(to, move.To);
    }

    [Theory]
    [InlineData(0, 0, 0, 30, false, BotUpgrade.Damage)]
    [InlineData(1, 0, 0, 30, false, BotUpgrade.Income)]
    [InlineData(4, 2, 2, 30, false, BotUpgrade.Damage)]
    [InlineData(4, 2, 2, 30, true, BotUpgrade.Hp)]
    [InlineData(4, 2, 2, 20, false, BotUpgrade.None)]
    public void TheUpgradePlanKeepsDamageAheadAndHitPointsCatchUpAfterALoss(int damage, int hp, int income, int gems, bool recentLoss,
        BotUpgrade expected)
    {
        Screen.SetSize(540, 960);
        GameApp.Boot(new GameOptions());
        var data = new GameData { damageLevel = damage, hpLevel = hp, incomeLevel = income, gem = gems };
        Assert.Equal(expected, BotUpgradePlan.Next(data, recentLoss, useShop: false));
    }
}
