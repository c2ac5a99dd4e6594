/*
 * Runs the gameplay HUD against a prepared player record and checks that it follows the game's
 * data. Most tests build a record, start the scene with ScreenKit, then change the data or
 * dispatch an event and read the views. Wallet and level texts must change within the call, while
 * the level bar waits for the merge spark to land. The rating tests set Settings.Rated, which
 * decides whether the invitation may open.
 */
using PetBastion.Engine;
using PetBastion.Game.Data;
using PetBastion.Game.Economy;
using PetBastion.Game.Screens;
using PetBastion.Game.UiKit;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

/// <summary>The gameplay HUD on the real scene: wallets, the level star and its bar, the buttons, the rating invitation.</summary>
public sealed class HudTests : AdsTest
{
    /// <summary>
    /// Returns the view found in the scene; a missing one comes back as null despite the non-null
    /// return type.
    /// </summary>
    private static T View<T>() where T : Component => EngineObject.FindObjectOfType<T>()!;

    /// <summary>The merge spark in flight, found by its emitter.</summary>
    private static GameObject? Spark()
    {
        // Matches by name prefix, so a suffix on the emitter's name does no harm. Null means no
        // spark is in flight, which the merge test relies on.
        var all = ParticleSystem.All;
        for (int i = 0; i < all.Count; i++)
            if (all[i].gameObject.name.StartsWith(HudLayout.MergeSpark.Name, System.StringComparison.Ordinal))
                return all[i].gameObject;
        return null;
    }

    /// <summary>
    /// Cells 5 and 6 hold equal pets, so a test can merge them straight away.
    /// </summary>
    private static GameData Record(int level = 1, int exp = 0, double coins = 0, double gems = 0)
    {
        var data = new GameData { level = level, currentExp = exp, coin = coins, gem = gems };
        data.board.data[5].Set(2, Square.Type.Active);
        data.board.data[6].Set(2, Square.Type.Active);
        return data;
    }

    [Fact]
    public void TheWalletsAndTheLevelFollowTheirEvents()
    {
        ScreenKit.Start(Record(level: 3, exp: 9, coins: 1234, gems: 7));
        Frames(1);
        var coins = View<CoinView>();
        var gems = View<GemView>();
        var level = View<LevelView>();
        Assert.Equal("1.23K", coins.text!.text);
        Assert.Equal("7", gems.text!.text);
        Assert.Equal("3", level.levelText!.text);
        // Level 3 needs 45 experience points, so 9 fill a fifth of the bar.
        Assert.Equal(9f / 45f, level.process!.fillAmount, 5);

        ScreenKit.Data.AddCoin(1000);
        ScreenKit.Data.AddGem(40);
        // No frame runs between the change and this check, so the views must update from the event
        // itself.
        Assert.Equal("2.23K", coins.text.text);
        Assert.Equal("47", gems.text.text);
        // The level is assigned directly here, so the test dispatches the event that tells the
        // view.
        ScreenKit.Data.level = 4;
        EventDispatcher.Instance.Dispatch(EventKey.LEVEL_CHANGED);
        Assert.Equal("4", level.levelText.text);
    }

    [Fact]
    public void AMergeSendsASparkToTheLevelAndTheBarCatchesUpWhenItArrives()
    {
        ScreenKit.Start(Record(level: 2, exp: 4));
        Frames(1);
        var level = View<LevelView>();
        Assert.Equal(4f / 20f, level.process!.fillAmount, 5);
        var cells = ScreenKit.Data.board.data;

        ScreenKit.Data.Merge(cells[5], cells[6]);
        // The record gains its 3 points at once, but the bar stays at 4 of 20 until the spark
        // arrives.
        Assert.Equal(7, ScreenKit.Data.currentExp);
        var spark = Spark();
        Assert.NotNull(spark);
        var start = spark!.transform.position;
        // The spark starts at the view of cell 5, the first argument of the merge.
        Assert.Equal(ScreenKit.Run.SquareViews[5].transform.position + LevelView.EffectOffset, start);
        Assert.Equal(4f / 20f, level.process.fillAmount, 5);

        Seconds(LevelView.FlyTime + 0.05f);
        Assert.Equal(7f / 20f, level.process.fillAmount, 5);
        // It ends where the level number is drawn.
        var screen = Camera.main!.WorldToScreenPoint(spark.transform.position);
        // The spark lives in the world and the number on the canvas, so both are compared in
        // screen pixels, with 2 pixels of tolerance.
        var number = RectTransformUtility.GetScreenCenter(level.levelText!.rectTransform);
        Assert.InRange(screen.X - number.X, -2f, 2f);
        Assert.InRange(screen.Y - number.Y, -2f, 2f);

        // The spark outlives its arrival for a while, but must be gone after two more flight
        // times.
        Seconds(LevelView.FlyTime * 2f + 0.1f);
        Assert.False(spark.IsAlive);

        // A merged cell without a view sends nothing.
        EventDispatcher.Instance.Dispatch(EventKey.DO_MERGE, new Square(3, Square.Type.Active));
        Assert.Null(Spark());
    }

    /// <summary>
    /// Levels 6 and 12 are multiples of six and invite; 5 is not, and a rated game stays quiet even
    /// at 6.
    /// </summary>
    [Theory]
    [InlineData(6, false, true)]
    [InlineData(12, false, true)]
    [InlineData(6, true, false)]
    [InlineData(5, false, false)]
    public void TheRatingInvitationOpensOnEverySixthLevelUntilTheGameIsRated(int level, bool rated, bool shown)
    {
        Settings.Rated = rated;
        ScreenKit.Start(Record(level: level));
        Frames(2);
        Assert.Equal(shown, ScreenKit.Stack.Current is RateMePopup);
    }

    [Fact]
    public void ReachingTheSixthLevelInvitesOnceAndRatingEndsTheInvitations()
    {
        // An opener that does nothing keeps Rate from opening a real page. It is static, so the
        // finally block clears it even when an assertion fails.
        Application.UrlOpener = _ => { };
        try
        {
            ScreenKit.Start(Record(level: 5));
            // The level reward would open over the invitation; this test is about the invitation.
            EngineObject.FindObjectOfType<LevelReward>()!.enabled = false;
            Frames(2);
            Assert.Null(ScreenKit.Stack.Current);
            ScreenKit.Data.level = 6;
            EventDispatcher.Instance.Dispatch(EventKey.LEVEL_CHANGED);
            var rate = ScreenKit.Current<RateMePopup>();
            Assert.NotNull(rate);
            rate!.Rate();
            Seconds(0.5f);
            Assert.True(Settings.Rated);

            // Level 12 would invite an unrated player, so only the rated flag can keep the popup
            // away.
            ScreenKit.Data.level = 12;
            EventDispatcher.Instance.Dispatch(EventKey.LEVEL_CHANGED);
            Assert.Null(ScreenKit.Stack.Current);
        }
        finally
        {
            Application.UrlOpener = null;
        }
    }

    [Fact]
    public void ACoinChangeBeforeTheLevelRunHasARecordChangesNothing()
    {
        // Builds only a canvas, so the coin view exists while no level run has supplied a record.
        ScreenTestKit.BuildCanvas();
        var text = Ui.AddText(Ui.Element(EngineObject.FindObjectOfType<Canvas>()!.transform, "Coins", Ui.Centre,
            System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200f, 80f)), "-", 40, Color.white);
        var view = text.gameObject.AddComponent<CoinView>();
        view.text = text;
        Frames(2);
        // The event carries 99, yet the placeholder must stay: the view may not write a figure
        // without a record.
        EventDispatcher.Instance.Dispatch(EventKey.OnCoinChanged, new SecuredDouble(99));
        Assert.Equal("-", text.text);
    }

    [Fact]
    public void TheUpgradeButtonOpensTheUpgradesAndItsMarkShowsWhileSomeUpgradeIsAffordable()
    {
        // Five gems buy no upgrade and ten buy at least one, so the mark must switch on with
        // AddGem, without a frame in between.
        ScreenKit.Start(Record(gems: 5));
        Frames(1);
        var notice = View<UpgradeNotice>();
        Assert.False(notice.notice!.activeSelf);
        ScreenKit.Data.AddGem(5);
        Assert.True(notice.notice.activeSelf);

        ScreenKit.Tap(ScreenKit.Child(UIManager.Instance!, "Upgrade"));
        var popup = ScreenKit.Current<UpgradePopup>();
        Assert.NotNull(popup);
        // It stands in place at once, without the frame's opening.
        Assert.Equal(1f, popup!.mainC!.localScale.X);
        Assert.Equal(MonoFrame.FadeAlpha, popup.fadeC!.color.a);
        // The popup shows the wallet after the gift: 5 + 5 gems.
        Assert.Equal("10", popup.gem!.text);
    }
}
