/*
 * Checks when the main-thread dispatcher runs the work it is given, by writing labels with the
 * frame number into the shared calls list and comparing the whole list. StartRoutine and Enqueue
 * wait for the dispatcher's next step, while StartRoutineNow runs the routine up to its first
 * yield during the call. Expected frame numbers count from 0 before the first Frames call, so
 * adding or removing a frame step in a test shifts all the later ones.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Threading.Tasks;
using PetBastion.Engine;
using Xunit;

namespace PetBastion.Kitbase.Tests;

public sealed class MainThreadDispatcherTests : KitbaseTest
{
    private readonly List<string> calls = new();

    /// <summary>
    /// Writes one label when it starts and another when it resumes after its single yield, for
    /// example "early@3" and then "early resumed@4".
    /// </summary>
    private IEnumerator Noting(string label)
    {
        calls.Add(label + "@" + Time.frameCount);
        yield return null;
        calls.Add(label + " resumed@" + Time.frameCount);
    }

    /// <summary>Queues a routine from its Update, which runs before the dispatcher's (it was enabled first).</summary>
    private sealed class EarlyCaller : Component
    {
        public Func<IEnumerator>? Make;

        protected override void Update()
        {
            if (Make is null)
                return;
            MainThreadDispatcher.Instance!.StartRoutine(Make());
            // Cleared so that the routine is queued once and not again on every later frame.
            Make = null;
        }
    }

    [Fact]
    public void StartRoutineStartsAtTheDispatchersNextStepNeverDuringTheCall()
    {
        var caller = new GameObject("caller").AddComponent<EarlyCaller>();
        var dispatcher = new GameObject("dispatcher").AddComponent<MainThreadDispatcher>();
        Frames(1);

        // Between frames: the next frame's step starts it.
        dispatcher.StartRoutine(Noting("outside"));
        Assert.Empty(calls);
        Frames(1);
        Assert.Equal(new[] { "outside@2" }, calls);

        // From an Update that runs before the dispatcher's in the same frame: that frame's step.
        calls.Clear();
        caller.Make = () => Noting("early");
        Frames(2);
        // In frame 3 the caller's Update queues the routine, the dispatcher's step starts it, and
        // after that the older routine resumes from its yield. The new one resumes a frame later.
        Assert.Equal(new[] { "early@3", "outside resumed@3", "early resumed@4" }, calls);
    }

    [Fact]
    public void EnqueuedActionsRunInOrderAndWorkQueuedByThemRunsInTheSameFrame()
    {
        var dispatcher = new GameObject("dispatcher").AddComponent<MainThreadDispatcher>();
        dispatcher.Enqueue(() =>
        {
            calls.Add("first@" + Time.frameCount);
            dispatcher.Enqueue(() => calls.Add("queued by first@" + Time.frameCount));
        });
        dispatcher.Enqueue(() => calls.Add("second@" + Time.frameCount));
        dispatcher.Enqueue(() => calls.Add("after 0.5 s@" + Time.frameCount), 0.5f);

        Frames(40);

        // The nested action joins the queue behind "second" but still runs in frame 1. The delayed
        // one comes 30 frames later, which is 0.5 s at 60 frames per second.
        Assert.Equal(new[] { "first@1", "second@1", "queued by first@1", "after 0.5 s@31" }, calls);
    }

    [Fact]
    public async Task WorkQueuedFromAnotherThreadRunsOnTheFrameLoop()
    {
        var dispatcher = new GameObject("dispatcher").AddComponent<MainThreadDispatcher>();
        // No managed thread has the id -1, so it marks that the action has not run.
        int ranOn = -1;
        await Task.Run(() => dispatcher.Enqueue(() => ranOn = Environment.CurrentManagedThreadId));
        Assert.Equal(-1, ranOn);

        Frames(1);

        // The id is read after the await because the test may continue on another thread than it
        // began on; what counts is the thread that steps the frames.
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void StartRoutineNowRunsAtOnceAndItsHandleCanBeWaitedOn()
    {
        var dispatcher = new GameObject("dispatcher").AddComponent<MainThreadDispatcher>();
        Assert.True(MainThreadDispatcher.Exists);
        Assert.Same(dispatcher, MainThreadDispatcher.Instance);

        var inner = dispatcher.StartRoutineNow(Noting("inner"));
        Assert.Equal(new[] { "inner@0" }, calls);
        dispatcher.StartRoutineNow(WaitFor(inner));

        Frames(1);
        // The waiting routine continues in the same frame in which the inner one ends, without an
        // extra frame of delay.
        Assert.Equal(new[] { "inner@0", "inner resumed@1", "outer done@1" }, calls);
    }

    private IEnumerator WaitFor(Routine inner)
    {
        yield return inner;
        calls.Add("outer done@" + Time.frameCount);
    }
}
