using System.Collections.Generic;
using System.Numerics;
using PetBastion.Engine;
using PetBastion.Game.Controller;
using PetBastion.Game.Data;
using PetBastion.Game.Level;
using PetBastion.Game.Scenes;
using PetBastion.Game.Screens;
using PetBastion.Game.Shop;
using PetBastion.Game.Sound;
using PetBastion.Game.UiKit;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

/// <summary>A finger on the gameplay scene: starts a level from a record and presses, drags and lets go like a player.</summary>
internal static class Finger
{
    /// <summary>Starts the gameplay scene on <paramref name="saved"/> with the first-run notices already dealt with.</summary>
    public static void Start(GameData saved)
    {
        Settings.Tutorial = true;
        PrefsStore.Current.SetInt(PrivacyStatement.Key, 1);
        CommandProcess.Instance.Clear();
        LevelKit.StartGameplay(saved);
        // The buy controls refresh one frame after they start.
        World.Tick(GameTest.Step);
    }

    public static GameData Board(params (int cell, int value, Square.Type type)[] cells)
    {
        var data = new GameData();
        foreach (var (cell, value, type) in cells)
            data.board.data[cell].Set(value, type);
        return data;
    }

    public static Square Cell(int i) => LevelKit.Data.board.data[i];

    public static SquareView View(int i) => LevelKit.Run.SquareViews[i];

    public static PlayerController Input => PlayerController.Instance!;

    /// <summary>Where a world point is on screen.</summary>
    public static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>On the pet standing on cell <paramref name="i"/>.</summary>
    public static Vector2 OnCell(int i) => ScreenOf(View(i).transform.position + new Vector3(0f, 0.3f, 0f));

    public static Vector2 OnBin => ScreenOf(GameplayScene.BinPosition + new Vector3(0f, 0.5f, 0f));

    /// <summary>On the road ahead of the gate: ground, but no cell.</summary>
    public static Vector2 OnRoad => ScreenOf(new Vector3(0f, 0f, 7f));

    public static Vector2 OnUi(RectTransform rt) => RectTransformUtility.GetScreenCenter(rt);

    public static void Press(Vector2 at)
    {
        PetBastion.Engine.Input.SetPointer(at, true);
        World.Tick(GameTest.Step);
    }

    /// <summary>Moves the held finger to <paramref name="to"/> in <paramref name="steps"/> frames.</summary>
    public static void Move(Vector2 from, Vector2 to, int steps = 6)
    {
        for (int k = 1; k <= steps; k++)
        {
            PetBastion.Engine.Input.SetPointer(Vector2.Lerp(from, to, k / (float)steps), true);
            World.Tick(GameTest.Step);
        }
    }

    public static void Release(Vector2 at)
    {
        PetBastion.Engine.Input.SetPointer(at, false);
        World.Tick(GameTest.Step);
    }

    /// <summary>Press on <paramref name="from"/>, drag over the ground for a few frames, let go on <paramref name="to"/>.</summary>
    public static void Drag(Vector2 from, Vector2 to)
    {
        Press(from);
        Move(from, to);
        Release(to);
    }

    /// <summary>A tap on an interface element (down and up between two frames).</summary>
    public static void Tap(RectTransform rt)
    {
        PetBastion.Engine.Input.Click(OnUi(rt));
        World.Tick(GameTest.Step);
    }

    public static T? Current<T>() where T : MonoFrame => StackUI.Instance!.Current as T;

    public static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            World.Tick(GameTest.Step);
    }

    public static bool PetShown(int i)
    {
        var model = View(i).MainModel;
        return model is not null && model.activeInHierarchy && model.GetComponentInChildren<SkinnedMeshRenderer>()!.enabled;
    }
}

public sealed class BoardInputTests : GameTest
{
    private const int Source = 6;
    private const int Target = 7;
    private const int Top = LevelKit.Levels - 1;

    public override void Dispose()
    {
        CommandProcess.Instance.Clear();
        base.Dispose();
    }

    public enum Over
    {
        Bin,
        Road,
        SourceItself,
        Target,
    }

    public sealed record Drop(string Row, int SourceValue, int TargetValue, Square.Type TargetType, Over ReleaseOver, bool LockMove,
        (int value, Square.Type type) SourceAfter, (int value, Square.Type type) TargetAfter, bool OtherCellEvents, string? Notice)
    {
        public override string ToString() => Row;
    }

    public static IEnumerable<object[]> DropTable()
    {
        const Square.Type A = Square.Type.Active, N = Square.Type.None, B = Square.Type.Box;
        yield return new object[] { new Drop("bin", 1, 0, N, Over.Bin, false, (0, N), (0, N), false, null) };
        yield return new object[] { new Drop("nothing", 1, 0, N, Over.Road, false, (1, A), (0, N), false, null) };
        yield return new object[] { new Drop("same cell", 1, 0, N, Over.SourceItself, false, (1, A), (0, N), false, null) };
        // The emptied cell keeps the old value in the record.
        yield return new object[] { new Drop("empty cell", 1, 0, N, Over.Target, false, (1, N), (1, A), true, null) };
        yield return new object[] { new Drop("empty cell, LockMove", 1, 0, N, Over.Target, true, (1, A), (0, N), true, null) };
        yield return new object[] { new Drop("other level", 1, 3, A, Over.Target, false, (3, A), (1, A), true, null) };
        yield return new object[] { new Drop("same level", 2, 2, A, Over.Target, false, (2, N), (3, A), true, null) };
        yield return new object[] { new Drop("top level", Top, Top, A, Over.Target, false, (Top, A), (Top, A), true, PlayerController.TopLevelNotice) };
        yield return new object[] { new Drop("box", 1, 1, B, Over.Target, false, (1, A), (1, B), true, null) };
    }

    [Theory]
    [MemberData(nameof(DropTable))]
    public void EveryDropEndsAsTheTableSays(Drop row)
    {
        Finger.Start(Finger.Board((Source, row.SourceValue, Square.Type.Active), (Target, row.TargetValue, row.TargetType)));
        Finger.Input.LockMove = row.LockMove;
        using var events = new EventLog(EventKey.DO_MOVE, EventKey.DO_CONVERT, EventKey.DELETE_PET, EventKey.DO_MERGE);
        var to = row.ReleaseOver switch
        {
            Over.Bin => Finger.OnBin,
            Over.Road => Finger.OnRoad,
            Over.SourceItself => Finger.OnCell(Source),
            _ => Finger.OnCell(Target),
        };

        var from = Finger.OnCell(Source);
        Finger.Press(from);
        Assert.NotNull(Finger.Input.DraggedModel);
        Assert.False(Finger.PetShown(Source));
        Finger.Move(from, to);
        Finger.Release(to);
        // Long enough for a merge animation to meet.
        Finger.Frames(30);

        Assert.Equal(row.SourceAfter, (Finger.Cell(Source).Value, Finger.Cell(Source).SquareType));
        Assert.Equal(row.TargetAfter, (Finger.Cell(Target).Value, Finger.Cell(Target).SquareType));
        // A locked board skips the move, and with it its event.
        Assert.Equal(row.OtherCellEvents && !row.LockMove, events.Keys.Contains(EventKey.DO_MOVE));
        Assert.Equal(row.OtherCellEvents, events.Keys.Contains(EventKey.DO_CONVERT));
        Assert.Equal(row.ReleaseOver == Over.Bin, events.Keys.Contains(EventKey.DELETE_PET));
        Assert.Equal(row.Row == "same level", events.Keys.Contains(EventKey.DO_MERGE));
        Assert.Equal(RecordJson.ToJson(LevelKit.Data), Settings.GameData is { } saved ? RecordJson.ToJson(saved) : "");

        // The drag is over: no copy, no picked cell, no highlights; whatever stands on the source shows.
        Assert.Null(Finger.Input.DraggedModel);
        Assert.Null(Finger.Input.PickedView);
        Assert.Empty(Finger.Input.EqualSquares);
        if (Finger.Cell(Source).IsActive)
            Assert.True(Finger.PetShown(Source));

        var notice = Finger.Current<YesNoPopup>();
        if (row.Notice is null)
        {
            Assert.Null(notice);
        }
        else
        {
            Assert.Equal(row.Notice, notice!.title!.text);
            Assert.Equal("OK", notice.yesText!.text);
            Assert.True(notice.ButtonYes!.activeSelf);
            Assert.False(notice.ButtonNo!.activeSelf);
        }
    }

    [Fact]
    public void TheCopyFollowsTheFingerAndPetsOfTheSameLevelLightUp()
    {
        Finger.Start(Finger.Board((Source, 2, Square.Type.Active), (Target, 2, Square.Type.Active), (0, 2, Square.Type.Active), (1, 3, Square.Type.Active)));
        var from = Finger.OnCell(Source);
        Finger.Press(from);
        Finger.Move(from, Finger.OnRoad);

        var copy = Finger.Input.DraggedModel!;
        Assert.Equal("Pet2", copy.name);
        var ray = Camera.main!.ScreenPointToRay(Finger.OnRoad);
        Assert.True(Physics.Raycast(ray, out var ground, 1000f, 1 << GameLayers.Ground));
        // The copy is lifted over the point under the finger, a little larger, and in front of the board's pets.
        Assert.True(Vector3.Distance(Finger.Input.DragPoint(ground.point), copy.transform.position) < 1e-3f);
        var cam = Camera.main!.transform;
        Assert.True(Vector3.Dot(copy.transform.position - cam.position, cam.forward) < Vector3.Dot(ground.point - cam.position, cam.forward) - 2f);
        Assert.True(Finger.ScreenOf(copy.transform.position).Y > Finger.OnRoad.Y);

        var lit = new List<SquareView>(Finger.Input.EqualSquares);
        Assert.Equal(new[] { Finger.View(0), Finger.View(Target) }, lit);
        Assert.Equal(Palette.TileHighlight, Finger.View(Target).background!.material.color);
        Assert.NotEqual(Palette.TileHighlight, Finger.View(1).background!.material.color);

        Finger.Release(Finger.OnRoad);
        Assert.Equal(Palette.TileMerge, Finger.View(Target).background!.material.color);
        Assert.True(Finger.PetShown(Source));
    }

    [Fact]
    public void ATapOpensABoxAndAPressReleasedOnAnotherBoxOpensNone()
    {
        Finger.Start(Finger.Board((3, 2, Square.Type.Box), (4, 5, Square.Type.Box)));
        using var events = new EventLog(EventKey.OPEN_GIFT);

        Finger.Drag(Finger.OnCell(3), Finger.OnCell(4));
        Assert.True(Finger.Cell(3).IsBox);
        Assert.True(Finger.Cell(4).IsBox);
        Assert.Empty(events.Entries);

        Finger.Press(Finger.OnCell(4));
        Finger.Release(Finger.OnCell(4));
        Assert.Equal((5, Square.Type.Active), (Finger.Cell(4).Value, Finger.Cell(4).SquareType));
        Assert.True(Finger.Cell(3).IsBox);
        Assert.Single(events.Entries);
        Assert.Same(Finger.Cell(4), events.Entries[0].data);
        Assert.Null(Finger.Input.BoxCandidate);
    }

    public static IEnumerable<object[]> NewBest()
    {
        // Two pets of the best level make the board's only pet of a new best level.
        yield return new object[] { "new best", new[] { (0, 4), (1, 4), (2, 1) }, true };
        // Below the best, never.
        yield return new object[] { "below the best", new[] { (0, 2), (1, 2), (2, 5) }, false };
        // The new level is the best, but the board already holds one.
        yield return new object[] { "not the only one", new[] { (0, 4), (1, 4), (2, 5) }, false };
    }

    [Theory]
    [MemberData(nameof(NewBest))]
    public void TheNewPetPopupOpensOnceForTheFirstPetOfANewBestLevel(string row, (int cell, int value)[] pets, bool opens)
    {
        Assert.NotNull(row);
        // Level 2, so the merge does not also raise the player's level (and open the level reward).
        var data = new GameData { level = 2 };
        foreach (var (cell, value) in pets)
            data.board.data[cell].Set(value, Square.Type.Active);
        Finger.Start(data);
        using var events = new EventLog(EventKey.NEW_PET);

        Finger.Drag(Finger.OnCell(1), Finger.OnCell(0));
        Finger.Frames(30);

        Assert.Equal(pets[0].value + 1, Finger.Cell(0).Value);
        Assert.Equal(opens ? 1 : 0, events.Entries.Count);
        Assert.Equal(opens ? 1 : 0, StackUI.Instance!.GetFrames().Count);
        if (opens)
            Assert.IsType<NewPetPopup>(StackUI.Instance.Current);
    }

    [Fact]
    public void PressingTheBinShowsItsHintAndAnyPressFadesThePictureIn()
    {
        Finger.Start(Finger.Board((Source, 1, Square.Type.Active)));
        var trash = Finger.Input.trash!;
        Assert.Equal(0f, trash.color.a);

        Finger.Press(Finger.OnBin);
        var tip = Tooltip.Instance!;
        Assert.True(tip.IsShown);
        Assert.Equal(PlayerController.BinHint, tip.content!.text);
        Finger.Frames(20);
        Assert.Equal(0.5f, trash.color.a, 3);

        Finger.Release(Finger.OnBin);
        Finger.Frames(20);
        Assert.Equal(0f, trash.color.a, 3);
        Assert.True(tip.IsShown);
        // Three seconds in all.
        Finger.Frames(150);
        Assert.False(tip.IsShown);
        Assert.Equal((1, Square.Type.Active), (Finger.Cell(Source).Value, Finger.Cell(Source).SquareType));
    }

    [Fact]
    public void AMergeUnderWayHoldsOnlyItsTwoCells()
    {
        // A better pet elsewhere, so no celebration comes between the merges.
        var board = Finger.Board((Source, 2, Square.Type.Active), (Target, 2, Square.Type.Active), (0, 1, Square.Type.Active), (1, 1, Square.Type.Active),
            (2, 2, Square.Type.Active), (12, 6, Square.Type.Active));
        // High enough that three merges raise no player level (whose reward popup would cover the board).
        board.level = 10;
        Finger.Start(board);
        Finger.Drag(Finger.OnCell(Source), Finger.OnCell(Target));
        Assert.True(EffectMerch.IsRunning);

        // The merging cells take no press and no drop.
        Finger.Press(Finger.OnCell(Target));
        Assert.Null(Finger.Input.PickedView);
        Assert.Null(Finger.Input.DraggedModel);
        Finger.Release(Finger.OnCell(Target));
        Finger.Drag(Finger.OnCell(2), Finger.OnCell(Target));
        Assert.Equal((2, Square.Type.Active), (Finger.Cell(2).Value, Finger.Cell(2).SquareType));
        Assert.True(EffectMerch.IsRunning);

        // The rest of the board is the player's: this press is taken at once, not lost.
        Finger.Press(Finger.OnCell(0));
        Assert.NotNull(Finger.Input.DraggedModel);
        Finger.Move(Finger.OnCell(0), Finger.OnCell(1));
        Finger.Release(Finger.OnCell(1));
        Finger.Frames(30);
        Assert.False(EffectMerch.IsRunning);
        Assert.Equal(3, Finger.Cell(Target).Value);
        Assert.True(Finger.Cell(Source).IsEmpty);
        Assert.Equal((2, Square.Type.Active), (Finger.Cell(1).Value, Finger.Cell(1).SquareType));
        Assert.True(Finger.Cell(0).IsEmpty);

        // Once the pets have met, their cells listen again.
        Finger.Drag(Finger.OnCell(2), Finger.OnCell(1));
        Finger.Frames(30);
        Assert.Equal(3, Finger.Cell(1).Value);
    }

    public enum Earlier
    {
        /// <summary>A tap on the empty cell, then the cell gets a pet, then a press on the road.</summary>
        TapThenPressOnRoad,

        /// <summary>A press on the empty cell that gets a pet while the finger is down.</summary>
        FilledWhilePressed,

        /// <summary>A tap on the empty cell, the cell gets a pet, then a press on the shop's buy button.</summary>
        TapThenPressOverTheShop,
    }

    [Theory]
    [InlineData(Earlier.TapThenPressOnRoad)]
    [InlineData(Earlier.FilledWhilePressed)]
    [InlineData(Earlier.TapThenPressOverTheShop)]
    public void AReleaseDropsOnlyAPetItsOwnPressPickedUp(Earlier earlier)
    {
        const int Empty = 1;
        Finger.Start(Finger.Board((0, 7, Square.Type.Active)));
        var bought = new Square(3, Square.Type.Active);
        Vector2 releaseAt = Finger.OnCell(0);
        switch (earlier)
        {
            case Earlier.TapThenPressOnRoad:
                Finger.Press(Finger.OnCell(Empty));
                Finger.Release(Finger.OnCell(Empty));
                LevelKit.Data.Add(bought);
                Finger.Press(Finger.OnRoad);
                Finger.Move(Finger.OnRoad, releaseAt);
                break;
            case Earlier.FilledWhilePressed:
                Finger.Press(Finger.OnCell(Empty));
                LevelKit.Data.Add(bought);
                Finger.Move(Finger.OnCell(Empty), releaseAt);
                break;
            case Earlier.TapThenPressOverTheShop:
                Finger.Press(Finger.OnCell(Empty));
                Finger.Release(Finger.OnCell(Empty));
                LevelKit.Data.Add(bought);
                ShopPet.Open();
                Finger.Frames(15);
                var button = EngineObject.FindObjectOfType<PetsView>()!.Items[0].transform as RectTransform;
                Finger.Press(Finger.OnUi(button!));
                Finger.Move(Finger.OnUi(button!), releaseAt);
                break;
        }
        Finger.Release(releaseAt);
        Finger.Frames(30);

        Assert.Equal((7, Square.Type.Active), (Finger.Cell(0).Value, Finger.Cell(0).SquareType));
        Assert.Equal((3, Square.Type.Active), (Finger.Cell(Empty).Value, Finger.Cell(Empty).SquareType));
    }

    [Fact]
    public void ABoxOpensOnlyUnderTheFingerThatTappedItAndOnlyThenSounds()
    {
        Finger.Start(Finger.Board((3, 2, Square.Type.Box), (Source, 4, Square.Type.Active)));
        int sounds = 0;
        Audio.Played += (clip, _) => sounds += ReferenceEquals(clip, GameSounds.OpenBox) ? 1 : 0;

        // A press on the box released elsewhere; later a pet dropped on that box.
        Finger.Drag(Finger.OnCell(3), Finger.OnRoad);
        Finger.Drag(Finger.OnCell(Source), Finger.OnCell(3));
        Assert.True(Finger.Cell(3).IsBox);
        Assert.Equal((4, Square.Type.Active), (Finger.Cell(Source).Value, Finger.Cell(Source).SquareType));
        Assert.Equal(0, sounds);

        Finger.Press(Finger.OnCell(3));
        Finger.Release(Finger.OnCell(3));
        Assert.Equal((2, Square.Type.Active), (Finger.Cell(3).Value, Finger.Cell(3).SquareType));
        Assert.Equal(1, sounds);
    }

    public enum Ending
    {
        Win,
        Lose,
        LoseReleaseRevive,
    }

    [Theory]
    [InlineData(Ending.Win)]
    [InlineData(Ending.Lose)]
    [InlineData(Ending.LoseReleaseRevive)]
    public void TheBinFadesBackWhenTheLevelEndsOrRevivesDuringAPress(Ending ending)
    {
        Finger.Start(Finger.Board((Source, 1, Square.Type.Active)));
        var trash = Finger.Input.trash!;
        Finger.Press(Finger.OnCell(Source));
        Finger.Frames(20);
        Assert.Equal(0.5f, trash.color.a, 3);

        if (ending == Ending.Win)
            GameManager.Instance!.Win();
        else
            GameManager.Instance!.Lose();
        Finger.Frames(20);
        if (ending == Ending.LoseReleaseRevive)
        {
            Finger.Release(Finger.OnCell(Source));
            LevelKit.Run.Revive();
            Finger.Frames(20);
        }

        Assert.Equal(0f, trash.color.a, 3);
    }

    [Fact]
    public void ALevelThatEndsDropsTheDragInProgress()
    {
        Finger.Start(Finger.Board((Source, 1, Square.Type.Active)));
        Finger.Press(Finger.OnCell(Source));
        Assert.NotNull(Finger.Input.DraggedModel);

        GameManager.Instance!.Lose();
        Finger.Frames(1);
        Assert.Null(Finger.Input.DraggedModel);
        Assert.True(Finger.PetShown(Source));

        // Not playing: the release changes nothing.
        Finger.Release(Finger.OnCell(Target));
        Assert.True(Finger.Cell(Source).IsActive);
    }
}
