/*
 * Steps merge and move commands frame by frame and checks when their results arrive. The
 * constructor starts gameplay from a saved board with two pairs of equal pets. A merge goes
 * through the shared CommandProcess with a callback that changes the record, and the one shared
 * EffectMerch plays its animation before that callback runs. Since the queue outlives a test, it
 * is cleared both before and after each one.
 */
using System.Numerics;
using PetBastion.Engine;
using PetBastion.Game.Data;
using PetBastion.Game.Level;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

public sealed class MergeCommandTests : GameTest
{
    private const int EffectFrames = 15; // 0.25 s at 60 frames a second

    public MergeCommandTests()
    {
        CommandProcess.Instance.Clear();
        var saved = new GameData();
        // Cells 0 and 1 hold one pair and cells 5 and 6 another, so two merges can overlap without
        // sharing a cell. A merge raises the target by one and empties the source: 2 and 2 become
        // 3.
        saved.board.data[0].Set(2, Square.Type.Active);
        saved.board.data[1].Set(2, Square.Type.Active);
        saved.board.data[5].Set(4, Square.Type.Active);
        saved.board.data[6].Set(4, Square.Type.Active);
        LevelKit.StartGameplay(saved);
    }

    public override void Dispose()
    {
        CommandProcess.Instance.Clear();
        base.Dispose();
    }

    private static Square Cell(int i) => LevelKit.Data.board.data[i];

    private static SquareView View(int i) => LevelKit.Run.SquareViews[i];

    /// <summary>
    /// The record is changed inside the lambda, so nothing happens to the cells until the command
    /// invokes it.
    /// </summary>
    private static void Merge(int target, int source) =>
        CommandProcess.Instance.ExecuteCommand(new MergeCommand(View(target), () => LevelKit.Data.Merge(Cell(target), Cell(source))));

    [Fact]
    public void TheRecordChangesOnlyWhenTheTwoCopiesMeet()
    {
        var effect = EffectMerch.Instance;
        Assert.Equal(0.25f, effect.time);
        Merge(0, 1);

        // The routine starts on the dispatcher's next step, so the queue is never held.
        Assert.True(EffectMerch.IsRunning);
        Assert.Equal(0, CommandProcess.Instance.CommandCount);
        Assert.False(CommandProcess.Instance.HasCommandPrcessing);

        Frames(1);
        Assert.Equal(View(0).transform.position, effect.transform.position);
        var a = effect.a!;
        Assert.Equal(1, ActiveChildren(a));
        Assert.Equal("Pet2", a.GetChild(0).gameObject.name);
        // The target's own model is hidden while the copies stand in for it, or the pet would be
        // seen twice.
        Assert.False(View(0).MainModel!.GetComponentInChildren<SkinnedMeshRenderer>()!.enabled);
        Assert.Equal(-EffectMerch.Spread, a.localPosition.X, 3);

        // One frame has already been stepped, so the count starts at 1. The limit of 60 ends the
        // loop if the merge never completes, and the range check below then fails.
        int frames = 1;
        while (Cell(0).Value == 2 && frames < 60)
        {
            Assert.True(EffectMerch.IsRunning);
            // The source cell has to stay filled for as long as the target still has its old
            // value.
            Assert.True(Cell(1).IsActive);
            Frames(1);
            frames++;
        }
        // 0.25 × 60 is 15 frames; one more is allowed for the step on which the time runs out.
        Assert.InRange(frames, EffectFrames, EffectFrames + 1);
        Assert.Equal(3, Cell(0).Value);
        Assert.True(Cell(1).IsEmpty);
        Assert.Equal(Vector3.Zero, a.localPosition);
        Assert.Equal(0, ActiveChildren(a));
        Assert.False(EffectMerch.IsRunning);
        Assert.Equal("Pet3", View(0).MainModel!.name);
    }

    [Fact]
    public void TwoMergesInQuickSuccessionShareTheEffect()
    {
        var effect = EffectMerch.Instance;
        Merge(0, 1);
        Frames(5);
        Merge(5, 6);
        Frames(1);

        // The second run moved the effect and replaced the first run's copies with its own.
        Assert.Equal(View(5).transform.position, effect.transform.position);
        Assert.Equal("Pet4", effect.a!.GetChild(effect.a.childCount - 1).gameObject.name);

        while (Cell(0).Value == 2)
            Frames(1);
        // The first run's end took the copies then shown (the second's) and showed its own target again.
        Assert.Equal(0, ActiveChildren(effect.a));
        Assert.Equal(0, ActiveChildren(effect.b!));
        Assert.True(EffectMerch.IsRunning);
        Assert.Equal(4, Cell(5).Value);

        // The second merge began five frames after the first and ends about as much later, so six
        // frames are enough.
        Frames(6);
        Assert.Equal(5, Cell(5).Value);
        Assert.True(Cell(6).IsEmpty);
        Assert.False(EffectMerch.IsRunning);
    }

    [Fact]
    public void AMergeWhoseDispatcherIsGoneNoLongerHoldsInput()
    {
        Merge(0, 1);
        Assert.True(EffectMerch.IsRunning);
        // The scene is loaded mid-merge, so the routine cannot reach its normal end; the running
        // flag has to drop all the same.
        SceneManager.LoadScene(GameApp.GameplaySceneIndex);
        Frames(2);
        Assert.False(EffectMerch.IsRunning);
    }

    [Fact]
    public void AMoveCommandGlidesAtTenUnitsASecond()
    {
        var destination = new GameObject("To").transform;
        var mover = new GameObject("Mover").transform;
        destination.position = new Vector3(1f, 0f, 0f);
        int arrived = 0;
        var command = new MoveCharacterCommand(destination, mover, () => arrived++);
        CommandProcess.Instance.ExecuteCommand(command);

        // At ten units a second and 60 frames a second a step is 1/6 unit, so one unit takes six
        // steps. The mover is in place after seven frames in all, and the callback and the
        // complete status follow on the eighth.
        Frames(1);
        Assert.Equal(Command.Status.processing, command.status);
        Frames(6);
        Assert.Equal(destination.position, mover.position);
        Frames(1);
        Assert.Equal(1, arrived);
        Assert.Equal(Command.Status.complete, command.status);
    }

    [Fact]
    public void AMoveOntoItsOwnPlaceCompletesInItsFirstStep()
    {
        var spot = new GameObject("Spot").transform;
        int arrived = 0;
        var command = new MoveCharacterCommand(spot, spot, () => arrived++);
        // Execute is called directly here, without the queue. With no distance to cover, a single
        // frame must be enough to finish.
        command.Execute();
        Frames(1);
        Assert.Equal(1, arrived);
        Assert.Equal(Command.Status.complete, command.status);
    }

    /// <summary>
    /// Counts direct children whose own active flag is on, so copies that are switched off but
    /// still parented do not count.
    /// </summary>
    private static int ActiveChildren(Transform t)
    {
        int n = 0;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.activeSelf)
                n++;
        return n;
    }
}
