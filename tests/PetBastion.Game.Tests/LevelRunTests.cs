/*
 * Checks one run of a level on the gameplay scene: start and load, gift boxes, damage and revive,
 * board growth, and the coin and speed boosts. LevelKit boots the game with a small catalogue
 * registered in Resources, optionally puts a saved record in Settings, and ticks one frame so that
 * the level is running; tests then reach it through Run and Data. RecordingSdk stands in for the
 * analytics service and keeps the reported events. Where event order matters, a test opens an
 * EventLog before the action, because the log must already be listening when the events are
 * raised.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using PetBastion.Engine;
using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.Level;
using PetBastion.Game.Reporting;
using PetBastion.Game.Scenes;
using PetBastion.Game.Screens;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

/// <summary>The gameplay scene with a small catalogue whose pets have real (tiny) models.</summary>
internal static class LevelKit
{
    /// <summary>
    /// The catalogue has models for values 0 to 23, so boards built on it should keep their pets in
    /// that range.
    /// </summary>
    public const int Levels = 24;
    public static readonly Vector3 PetScale = new(0.8f, 0.9f, 0.8f);

    /// <summary>Tells which cell a model was made for, as the turret will.</summary>
    public sealed class CellProbe : Component, ICellModel
    {
        /// <summary>
        /// Stays null until Active is called, then refers to the square that was passed in.
        /// </summary>
        public Square? Told;

        public void Active(Square square) => Told = square;
    }

    /// <summary>Pets with a body (skinned), an eye (mesh) and a badge (sprite) under "Main"; a box of one mesh.</summary>
    public static Theme RegisterCatalogue()
    {
        var theme = new Theme { id = "pets" };
        for (int i = 0; i < Levels; i++)
        {
            int level = i;
            // A pet's value is its position in this list, so value 4 gives the model named "Pet4";
            // the tests look for that name.
            theme.sprites.Add(new SquareExpression
            {
                name = "pet" + level,
                prefab = new Template("Pet" + level, go =>
                {
                    go.transform.localScale = PetScale;
                    go.AddComponent<CellProbe>();
                    var main = new GameObject("Main");
                    main.transform.SetParent(go.transform, false);
                    main.AddComponent<SkinnedMeshRenderer>();
                    var eye = new GameObject("Eye");
                    eye.transform.SetParent(main.transform, false);
                    eye.AddComponent<MeshRenderer>();
                    var badge = new GameObject("Badge");
                    badge.transform.SetParent(main.transform, false);
                    badge.AddComponent<SpriteRenderer>();
                }),
            });
        }
        theme.box = new Template("Box", go =>
        {
            go.transform.localScale = new Vector3(0.7f);
            go.AddComponent<MeshRenderer>();
        });
        Resources.Register(ThemeResource.ResourceName, new ThemeResource(new List<Theme> { theme }));

        var levels = new GameResource();
        // One level of two waves: three normal enemies, then one boss. The reports checked after a
        // defeat describe the first of them.
        levels.levels.Add(new LevelData { waves = { new WaveData { type = WaveData.Type.Normal, enemyCount = 3 }, new WaveData { type = WaveData.Type.Boss, enemyCount = 1 } } });
        Resources.Register(GameResource.ResourceName, levels);
        return theme;
    }

    /// <summary>Boots the game on the real gameplay scene with this catalogue; the first frame starts the level.</summary>
    public static void StartGameplay(GameData? saved = null)
    {
        Screen.SetSize(540, 960);
        GameApp.Boot(new GameOptions());
        // The order matters: the catalogue and the saved record have to be in place before Start,
        // because the first frame already builds the cells and loads the record.
        RegisterCatalogue();
        // With null the settings are left as they are, so a test may prepare them itself before
        // calling.
        if (saved is not null)
            Settings.GameData = saved;
        GameApp.Start();
        World.Tick(GameTest.Step);
    }

    /// <summary>
    /// Usable only after StartGameplay, since there is no running level to return before it.
    /// </summary>
    public static SubGame Run => Game.Instance!.SubGame!;

    public static GameData Data => Run.GameData!;

    /// <summary>
    /// Fills the default board and then adds cells up to the wanted count. With 15 default cells,
    /// cells: 20 sets 15 and adds 5; a count below the default removes nothing.
    /// </summary>
    public static GameData Full(int cells = GameData.DefaultBoardSize, int value = 1)
    {
        var data = new GameData();
        for (int i = 0; i < data.board.Length; i++)
            data.board.data[i].Set(value, Square.Type.Active);
        for (int i = data.board.Length; i < cells; i++)
            data.board.data.Add(new Square(value, Square.Type.Active));
        return data;
    }
}

/// <summary>Keeps what reaches the analytics SDK.</summary>
internal sealed class RecordingSdk : IAnalyticsSdk
{
    public List<(string name, Dictionary<string, object> parameters)> Events { get; } = new();

    public int Sends { get; private set; }

    /// <summary>
    /// Copies the parameters, so a caller that reuses its dictionary cannot change what was
    /// recorded. Null is kept as an empty dictionary.
    /// </summary>
    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters) =>
        Events.Add((name, parameters is null ? new() : new Dictionary<string, object>(parameters)));

    public void SendBuffer() => Sends++;

    /// <summary>
    /// Searches from the end, so the newest event of that name wins. A missing event fails the test
    /// with its name instead of returning null.
    /// </summary>
    public Dictionary<string, object> Last(string name)
    {
        for (int i = Events.Count - 1; i >= 0; i--)
            if (Events[i].name == name)
                return Events[i].parameters;
        throw new Xunit.Sdk.XunitException("no \"" + name + "\" event was reported");
    }
}

public sealed class LevelRunTests : GameTest
{
    private readonly RecordingSdk sdk = new();

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one begins with an empty
    /// recorder.
    /// </summary>
    public LevelRunTests() => Analytics.Sdk = sdk;

    [Fact]
    public void TheFirstStartCreditsFiveHundredCoinsOnceAndTheNextStartLoadsTheRecord()
    {
        using var events = new EventLog(EventKey.OnCoinChanged, EventKey.LOAD_LEVEL, EventKey.MANAGER_STARTGAME);
        LevelKit.StartGameplay();

        Assert.True(GameManager.IsState(GameState.Playing));
        Assert.Equal(500, (double)LevelKit.Data.Coin);
        Assert.Equal(GameData.DefaultBoardSize, LevelKit.Data.board.GetSquareCount(Square.Type.None));
        Assert.Equal(GameData.DefaultBoardSize, LevelKit.Run.SquareViews.Count);
        Assert.Equal(500, (double)Settings.GameData!.Coin);
        Assert.Equal(new[] { EventKey.OnCoinChanged, EventKey.LOAD_LEVEL, EventKey.MANAGER_STARTGAME }, events.Keys);

        // The level ends and the scene is loaded again: the saved record comes back, nothing is credited.
        LevelKit.Data.AddCoin(25);
        SceneManager.LoadScene(GameApp.GameplaySceneIndex);
        Frames(2);
        // 500 + 25 = 525; a second starting credit would make it 1025.
        Assert.Equal(525, (double)LevelKit.Data.Coin);
        Assert.Equal(525, (double)Settings.GameData!.Coin);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheTutorialOpensAtTheStartUntilItHasBeenClosedOnce(bool done, bool shown)
    {
        Settings.Tutorial = done;
        LevelKit.StartGameplay();
        Frames(1);
        Assert.Equal(shown, StackUI.Instance!.Current is TutorialPopup);
    }

    [Fact]
    public void ASavedRecordIsLoadedAsItIsAndItsLevelIsReportedAtTheStart()
    {
        var saved = new GameData { levelIndex = 4, hpLevel = 2 };
        saved.coin = 77;
        saved.board.data[3].Set(5, Square.Type.Active);
        LevelKit.StartGameplay(saved);

        // Exactly 77 also shows that the 500 starting coins are not added to a loaded record.
        Assert.Equal(77, (double)LevelKit.Data.Coin);
        Assert.Equal(5, LevelKit.Data.board.data[3].Value);
        Assert.True(LevelKit.Data.board.data[3].IsActive);
        // Fits 1000 hit points growing by 30 % a level: 1000 × 1.3 × 1.3 = 1690.
        Assert.Equal(1690, (double)LevelKit.Run.HpMax);
        Assert.Equal(4, sdk.Last("stage_start")["stage_number"]);
        Assert.True(sdk.Sends >= 1);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(99)]
    public void TheFirstGiftBoxAppearsSixToNineSecondsAfterTheStart(int seed)
    {
        var saved = new GameData { turretLevel = 3 };
        LevelKit.StartGameplay(saved);
        Rng.Seed(seed);
        // The box routine has drawn its first wait already; restart it on this seed.
        LevelKit.Run.StopAllRoutines();
        float start = Time.time;
        LevelKit.Run.StartRoutine(LevelKit.Run.IEAutoGenBox());

        int box = -1;
        // The limit lies just above the longest wait of 9 seconds, so a missing box ends the loop
        // and fails the check below instead of hanging.
        while (box < 0 && Time.time - start < 10f)
        {
            Frames(1);
            box = IndexOf(LevelKit.Data, Square.Type.Box);
        }
        Assert.True(box >= 0, "no box within 10 s");
        float waited = Time.time - start;
        // The board is looked at once a frame, so the box may be noticed up to one step late; the
        // 0.001 absorbs float rounding.
        Assert.InRange(waited, 6f - 0.001f, 9f + Step + 0.001f);
        // A whole number of seconds, drawn from 6, 7, 8 and 9.
        Assert.Equal(Math.Round(waited), waited, 1);
        // The box carries value 3, the turretLevel of the saved record.
        Assert.Equal(3, LevelKit.Data.board.data[box].Value);
        Assert.Equal("Box", LevelKit.Run.SquareViews[box].MainModel!.name);
    }

    [Fact]
    public void AFullBoardGetsNoBoxUntilACellIsFreed()
    {
        LevelKit.StartGameplay(LevelKit.Full());
        // Twenty seconds at 60 frames a second, more than two of the longest waits, so the box
        // routine has had its chance.
        Frames(60 * 20);
        Assert.Equal(0, LevelKit.Data.board.GetSquareCount(Square.Type.Box));

        LevelKit.Data.ResetSquare(LevelKit.Data.board.data[9]);
        // Covers one longest wait of 9 seconds plus two frames. Cell 9 is the only free one, so
        // the box can land nowhere else.
        Frames(60 * 9 + 2);
        Assert.True(LevelKit.Data.board.data[9].IsBox);
    }

    [Fact]
    public void NoBoxIsMadeWhileTheLevelIsNotPlayed()
    {
        LevelKit.StartGameplay();
        GameManager.SetState(GameState.Lose);
        Frames(60 * 20);
        Assert.Equal(0, LevelKit.Data.board.GetSquareCount(Square.Type.Box));
    }

    [Theory]
    [InlineData(999, 1, false)]
    [InlineData(1000, 0, true)]
    [InlineData(1500, -500, true)]
    public void TheBaseFallsAtZeroHitPointsOrLess(double damage, double left, bool lost)
    {
        LevelKit.StartGameplay();
        // Opened after the start, so that only the events of the hit are compared.
        using var events = new EventLog(EventKey.HP_CHANGED, EventKey.MANAGER_LOSE);

        LevelKit.Run.TakeHit(damage);

        // Hit points are not cut off at zero: 1000 - 1500 leaves -500.
        Assert.Equal(left, (double)LevelKit.Run.CurrentHP);
        Assert.Equal(lost, GameManager.IsState(GameState.Lose));
        Assert.Equal(lost ? new[] { EventKey.HP_CHANGED, EventKey.MANAGER_LOSE } : new[] { EventKey.HP_CHANGED }, events.Keys);
        if (lost)
        {
            Assert.Equal(10, (double)LevelKit.Data.Gem);
            Assert.Equal("lose", sdk.Last("stage_finish")["result"]);
            var finish = sdk.Last("level_finish");
            // The number and the type here belong to the wave, not the level: wave 0 of the
            // catalogue is the Normal one.
            Assert.Equal(0, finish["level_number"]);
            Assert.Equal("Normal", finish["level_type"]);
            Assert.Equal("normal", finish["level_diff"]);

            // Lost: later hits change nothing.
            LevelKit.Run.TakeHit(100);
            Assert.Equal(left, (double)LevelKit.Run.CurrentHP);
        }
    }

    [Fact]
    public void HitsAreIgnoredWhenTheLevelIsNotPlayed()
    {
        LevelKit.StartGameplay();
        GameManager.SetState(GameState.Win);
        using var events = new EventLog(EventKey.HP_CHANGED);
        LevelKit.Run.TakeHit(5000);
        Assert.Equal(1000, (double)LevelKit.Run.CurrentHP);
        Assert.Empty(events.Entries);
    }

    [Fact]
    public void AReviveRestoresHalfTheRecomputedHitPoints()
    {
        LevelKit.StartGameplay(new GameData { hpLevel = 3 });
        // 1000 × 1.3³ = 2197 for hpLevel 3.
        Assert.Equal(2197, (double)LevelKit.Run.HpMax);
        LevelKit.Run.TakeHit(5000);
        Assert.True(GameManager.IsState(GameState.Lose));

        using var events = new EventLog(EventKey.REVIVE);
        LevelKit.Run.Revive();

        // Half of 2197. The hit left 2197 - 5000 = -2803, so a revive sets the hit points and does
        // not add to what was left.
        Assert.Equal(1098.5, (double)LevelKit.Run.CurrentHP);
        Assert.True(GameManager.IsState(GameState.Playing));
        Assert.Equal(new[] { EventKey.REVIVE }, events.Keys);
    }

    [Fact]
    public void ExtendingTheBoardRebuildsEveryViewWithOneMore()
    {
        var saved = new GameData();
        saved.board.data[2].Set(4, Square.Type.Active);
        LevelKit.StartGameplay(saved);
        var oldView = LevelKit.Run.SquareViews[2];
        var oldModel = oldView.MainModel;

        LevelKit.Run.ExtendBoard();
        Frames(1);

        var views = LevelKit.Run.SquareViews;
        Assert.Equal(16, LevelKit.Data.board.Length);
        Assert.Equal(16, views.Count);
        // Anchors count from 0, so the sixteenth cell hangs on "Anchor15".
        Assert.Equal("Anchor15", views[15].transform.parent!.gameObject.name);
        // Even the view of an unchanged cell is replaced, so a SquareView kept from before
        // ExtendBoard is dead afterwards.
        Assert.False(oldView.IsAlive);
        Assert.NotSame(oldModel, views[2].MainModel);
        Assert.Equal("Pet4", views[2].MainModel!.name);
        Assert.Equal(16, Settings.GameData!.board.Length);
    }

    [Fact]
    public void TheBoardNeverGrowsPastTheLastAnchor()
    {
        LevelKit.StartGameplay(LevelKit.Full(cells: 20));
        var before = new List<SquareView>(LevelKit.Run.SquareViews);
        using var log = Log.Capture();

        LevelKit.Run.ExtendBoard();
        Frames(1);

        Assert.Equal(20, LevelKit.Data.board.Length);
        // The same views in the same order: a refused extension must not rebuild the board either.
        Assert.Equal(before, LevelKit.Run.SquareViews);
        Assert.True(log.Contains("ExtendBoard"));
    }

    [Fact]
    public void StatModifiersMultiplyAndLeaveWithTheirSource()
    {
        var stat = new Stat(1);
        object a = new(), b = new();
        stat.AddModifier(new StatModifier(1, StatModType.PercentMult, a));
        stat.AddModifier(new StatModifier(0.5, StatModType.PercentMult, b));
        stat.AddModifier(new StatModifier(2, StatModType.Flat, a));
        // The flat 2 is applied before the percentages although it was added last, and each
        // percentage multiplies by one plus its value: (1 + 2) × 2 × 1.5 = 9.
        Assert.Equal((1 + 2) * 2 * 1.5, stat.Value, 10);

        // Takes away both modifiers of this source, the flat 2 and the doubling, which leaves 1 ×
        // 1.5. A second call finds nothing and returns false.
        Assert.True(stat.RemoveAllModifiersFromSource(a));
        Assert.Equal(1.5, stat.Value, 10);
        Assert.False(stat.RemoveAllModifiersFromSource(a));
        Assert.True(stat.RemoveAllModifiersFromSource(b));
        Assert.Equal(1, stat.Value, 10);
    }

    [Fact]
    public void CellsPastTheScenesAnchorsKeepTheirPetsButGetNoBoxesOrPurchases()
    {
        // A record two cells longer than the scene: every shown cell holds a pet, one hidden cell too.
        var saved = new GameData(new IArray((GameplayScene.Columns * GameplayScene.Rows) + 2));
        var cells = saved.board.data;
        for (int i = 0; i < (GameplayScene.Columns * GameplayScene.Rows); i++)
            cells[i].Set(i % 3, Square.Type.Active);
        // The first hidden cell holds a pet and the second stays empty, so the checks can tell a
        // kept pet from a cell wrongly filled.
        cells[(GameplayScene.Columns * GameplayScene.Rows)].Set(9, Square.Type.Active);
        LevelKit.StartGameplay(saved);
        var data = LevelKit.Data;

        Assert.Equal((GameplayScene.Columns * GameplayScene.Rows), LevelKit.Run.SquareViews.Count);
        // Full although the last hidden cell is empty: only cells with a view count as room.
        Assert.True(data.BoardFull);
        Assert.False(data.Buy(new Square(0, Square.Type.Active), out var placed));
        Assert.Null(placed);
        // Repeated so that a box which could land in the hidden empty cell would have many chances
        // to do so.
        for (int i = 0; i < 20; i++)
            data.CreateBox();

        Assert.True(cells[(GameplayScene.Columns * GameplayScene.Rows) + 1].IsEmpty);
        Assert.Equal((9, Square.Type.Active), (cells[(GameplayScene.Columns * GameplayScene.Rows)].Value, cells[(GameplayScene.Columns * GameplayScene.Rows)].SquareType));
        Assert.Equal((GameplayScene.Columns * GameplayScene.Rows) + 2, Settings.GameData!.board.Length);
        Assert.Equal(9, Settings.GameData.board.data[(GameplayScene.Columns * GameplayScene.Rows)].Value);
    }

    [Fact]
    public void TheCoinPowerUpAddsItsModifierAndLeavesThePermanentDoublerWhenItEnds()
    {
        // Set before the start, because the run takes up the permanent doubler as it begins.
        Settings.CoinUp = true;
        using var events = new EventLog(EventKey.ACTIVE_X2SPEED, EventKey.ACTIVE_COIN_UP, EventKey.DISABLE_COIN_UP);
        LevelKit.StartGameplay();
        var run = LevelKit.Run;
        Assert.Equal(2, run.coinUp.Value, 10);

        run.ActiveCoin(2);
        Assert.True(run.isActiveCoinUp);
        // ActiveCoin(2) multiplies by 1 + 2, on top of the doubler: 2 × 3 = 6.
        Assert.Equal(6, run.coinUp.Value, 10);

        run.DisableCoin();
        Assert.False(run.isActiveCoinUp);
        // Back to 2 and not to 1, so the doubler must be held under a source of its own.
        Assert.Equal(2, run.coinUp.Value, 10);
        Assert.Equal(new[] { EventKey.ACTIVE_X2SPEED, EventKey.ACTIVE_COIN_UP, EventKey.DISABLE_COIN_UP }, events.Keys);
    }

    [Fact]
    public void ASpeedUpTakesOneSourceAtATime()
    {
        LevelKit.StartGameplay();
        var run = LevelKit.Run;
        object first = new(), second = new();
        run.ActiveSpeed(first, 1);
        run.ActiveSpeed(second, 4);
        // The second source is refused while the first is active: 1 × (1 + 1) = 2, where stacking
        // both would give 2 × 5 = 10.
        Assert.Equal(2, run.speedUp.Value, 10);

        using var events = new EventLog(EventKey.DISABLE_UP_SPEED);
        // Ending the boost takes the source that began it. The value falls straight to 1, so the
        // refused source was not kept waiting.
        run.DisableSpeed(first);
        Assert.Equal(1, run.speedUp.Value, 10);
        Assert.False(run.isActiveSpeedUp);
        Assert.Single(events.Entries);
    }

    /// <summary>
    /// Gives the lowest index holding that type, or -1 when there is none, which the box test uses
    /// as its sign to keep waiting.
    /// </summary>
    private static int IndexOf(GameData data, Square.Type type)
    {
        for (int i = 0; i < data.board.Length; i++)
            if (data.board.data[i].SquareType == type)
                return i;
        return -1;
    }
}
