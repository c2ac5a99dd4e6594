/*
 * Checks tweens frame by frame: values, timing, delays, loops, killing, destroyed targets, shakes,
 * routine waits and allocation. A test makes tweens directly, or from an Update through AtFrame,
 * steps the engine with Frames and compares values and Time.frameCount with hand-worked numbers.
 * Those rest on one rule: tweens update after Update, and a tween's first update takes the start
 * value without advancing time. So a 12-frame tween made in frame N ends in frame N + 12, and one
 * made before the first Frames call ends in frame 13. Build supplies the cases for the test that
 * runs through the tween kinds.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace PetBastion.Engine.Tests;

public sealed class TweenTests : EngineTest
{
    /// <summary>
    /// Half of it is 6 frames, which is why the tests below so often stop at frame 7 (6 frames
    /// after the first update) to check the midpoint.
    /// </summary>
    private const float D = 0.2f; // 12 frames of 1/60 s

    /// <summary>Runs an action in its Update of one chosen frame (game code creating tweens mid-frame).</summary>
    private sealed class OnFrame : Component
    {
        public int Frame;
        public Action? Run;

        protected internal override void Update()
        {
            // Equality rather than a lower bound makes the action run in one frame only, and not
            // at all if that frame has already passed when the component is added.
            if (Time.frameCount == Frame)
                Run?.Invoke();
        }
    }

    private sealed class RoutineHost : Component
    {
        /// <summary>
        /// Read once, in Start, so it has to be assigned after AddComponent but before the first
        /// frame runs.
        /// </summary>
        public Func<IEnumerator>? Body;

        protected internal override void Start()
        {
            if (Body is not null)
                StartRoutine(Body());
        }
    }

    /// <summary>
    /// Schedules an action on a GameObject of its own, so several calls can be combined in one
    /// test. The action runs in the Update phase, and a tween it creates gets its first update
    /// later in that same frame.
    /// </summary>
    private static void AtFrame(int frame, Action run)
    {
        var c = new GameObject("driver").AddComponent<OnFrame>();
        c.Frame = frame;
        c.Run = run;
    }

    [Fact]
    public void MoveCreatedInFrameNCompletesExactlyInFrameNPlus12WithOneCallback()
    {
        var mover = new GameObject("mover").transform;
        var end = new Vector3(6f, -3f, 1.5f);
        Tween? tween = null;
        var completedAt = new List<int>();
        AtFrame(3, () => tween = mover.TweenMove(end, D).SetEase(Ease.Linear).OnComplete(() => completedAt.Add(Time.frameCount)));

        Frames(3);
        // Frame 3 is the tween's first update: it has its start value but no elapsed time, so
        // nothing has moved yet.
        Assert.Equal(Vector3.Zero, mover.position);
        Frames(6);
        // Frame 9 is 6 of 12 frames in, and linear easing puts x at half of 6.
        Assert.Equal(3f, mover.position.X, 4);
        Frames(5); // frame 14 = N + 11
        Assert.True(tween!.IsActive);
        Assert.Empty(completedAt);
        Frames(1); // frame 15 = N + 12
        // Exact equality: the last update has to write the end value itself, not an interpolation
        // that comes close to it.
        Assert.Equal(end, mover.position);
        Assert.Equal(new[] { 15 }, completedAt);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(D, tween.Elapsed, 5);
        Frames(10);
        // Ten more frames show that the callback does not repeat and that the finished tween has
        // left the active list.
        Assert.Single(completedAt);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void StartValueIsReadAtTheFirstUpdateNotAtCreation()
    {
        var pop = new GameObject("pop").transform;
        var label = new GameObject("label").transform;
        label.localPosition = new Vector3(-50f, 0f, 0f);
        AtFrame(1, () =>
        {
            // The view tweens first and places things after, all in the same frame.
            pop.TweenScale(2f, D);
            // Written after the tween was created but before its first update, so 0 is the start
            // value and not the scale of 1 the object had at creation.
            pop.localScale = Vector3.Zero;
            label.TweenLocalMove(new Vector3(5f, 40f, 0f), D);
            label.localPosition = new Vector3(5f, 0f, 0f);
        });

        Frames(1);
        Assert.Equal(Vector3.Zero, pop.localScale);
        Assert.Equal(new Vector3(5f, 0f, 0f), label.localPosition);
        Frames(6); // half way with the default ease, OutQuad
        // OutQuad at one half gives 0.75, so the scale is 0.75 * 2 = 1.5 and the label's y is 0.75
        // * 40 = 30.
        Assert.Equal(1.5f, pop.localScale.Y, 4);
        Assert.Equal(30f, label.localPosition.Y, 3);
        // Start and end x are both 5. Had the start been read at creation, x would be -50 + 0.75 *
        // 55 = -8.75 here.
        Assert.Equal(5f, label.localPosition.X, 4);
    }

    [Fact]
    public void DelayRunsFirstAndTheStartIsReadWhenItEnds()
    {
        var t = new GameObject("delayed").transform;
        Tween? tween = null;
        int completedAt = -1;
        // The delay of 0.1 s is 6 frames: created in frame 1, the tween starts in frame 7, is half
        // way in frame 13 and completes in frame 19.
        AtFrame(1, () => tween = t.TweenLocalMove(new Vector3(10f, 0f, 0f), D).SetDelay(0.1f).SetEase(Ease.Linear)
            .OnComplete(() => completedAt = Time.frameCount));
        AtFrame(4, () => t.localPosition = new Vector3(2f, 0f, 0f)); // moved during the delay

        Frames(6);
        Assert.Equal(new Vector3(2f, 0f, 0f), t.localPosition);
        // Elapsed leaves the delay out, so it is still 0 after 5 frames of waiting.
        Assert.Equal(0f, tween!.Elapsed);
        Frames(1); // frame 7: the delay is over
        Assert.Equal(2f, t.localPosition.X, 4);
        Frames(6);
        // Half way from 2, the value written during the delay, to 10. A start of 0 would give 5.
        Assert.Equal(6f, t.localPosition.X, 4);
        Frames(5);
        Assert.Equal(-1, completedAt);
        Frames(1);
        Assert.Equal(19, completedAt);
        Assert.Equal(10f, t.localPosition.X);
    }

    [Fact]
    public void ZeroDurationCompletesInItsFirstUpdate()
    {
        var t = new GameObject("snap").transform;
        int completedAt = -1;
        AtFrame(2, () => t.TweenScale(4f, 0f).OnComplete(() => completedAt = Time.frameCount));
        Frames(2);
        // With no duration the first update both starts and ends the tween, in the frame that
        // created it.
        Assert.Equal(2, completedAt);
        Assert.Equal(new Vector3(4f), t.localScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillLeavesTheValueOrCompletesIt(bool complete)
    {
        var t = new GameObject("killed").transform;
        int completions = 0;
        // Made before frame 1, so frame 7 finds the scale half way from 1 to 3.
        var tween = t.TweenScale(3f, D).SetEase(Ease.Linear).OnComplete(() => completions++);
        Frames(7); // half way
        Assert.Equal(2f, t.localScale.X, 4);

        // Kill(true) jumps to the end value and fires OnComplete before it returns; Kill(false)
        // leaves the value at 2 and fires nothing. No frame is needed for either to take effect.
        tween.Kill(complete);
        var after = t.localScale;
        Assert.False(tween.IsActive);
        Assert.Equal(complete, tween.IsComplete);
        Assert.Equal(complete ? 1 : 0, completions);
        if (complete)
            Assert.Equal(new Vector3(3f), after);
        else
            Assert.Equal(2f, after.X, 4);

        // Ending a dead tween again must change nothing, even after a plain Kill: the value stays
        // at 2 and the callback count does not move.
        tween.Kill(true);
        tween.Complete();
        Frames(20);
        Assert.Equal(after, t.localScale);
        Assert.Equal(complete ? 1 : 0, completions);
    }

    [Fact]
    public void KillByTargetCountsAndFindsEveryWayATweenIsFiled()
    {
        var go = new GameObject("view");
        var renderer = go.AddComponent<MeshRenderer>();
        var owner = go.AddComponent<OnFrame>();
        var image = new GameObject("icon", true).AddComponent<Image>();
        float value = 0f;
        go.transform.TweenScale(2f, D);
        go.transform.TweenLocalMove(Vector3.One, D);
        renderer.material.TweenFloat("_Process", 1f, D);
        renderer.material.TweenColor(Color.red, D);
        image.TweenFade(0f, D);
        // A tween built from a getter and a setter has no object to be found by, so SetTarget
        // files it under the component.
        Tweens.To(() => value, v => value = v, 1f, D).SetTarget(owner);
        Frames(2);

        Assert.Equal(2, Tweens.Kill(go.transform));
        // The call above already removed both tweens of this transform, so the count covers live
        // tweens only.
        Assert.Equal(0, go.transform.KillTweens());
        Assert.Equal(2, renderer.KillTweens()); // a material's tweens live with its renderer
        Assert.Equal(1, Tweens.Kill(owner));
        Assert.True(Tweens.IsTweening(image));
        // Killing with completion still counts as a kill and writes the end alpha of 0 exactly.
        Assert.Equal(1, image.KillTweens(complete: true));
        Assert.Equal(0f, image.color.a);
        Assert.Equal(0, Tweens.ActiveCount);
        // A null target matches nothing and does not throw.
        Assert.Equal(0, Tweens.Kill(null));
    }

    /// <summary>
    /// The last name has no case of its own in the switch: it reaches the default branch, where the
    /// component is destroyed and its GameObject stays.
    /// </summary>
    public static TheoryData<string> DyingTargets() => new() { "transform", "image", "material", "to", "component only" };

    [Theory]
    [MemberData(nameof(DyingTargets))]
    public void TweenOfADestroyedObjectDiesSilently(string kind)
    {
        var go = new GameObject("doomed", kind == "image");
        int completions = 0, writes = 0;
        Tween tween;
        EngineObject victim = go;
        switch (kind)
        {
            case "transform":
                tween = go.transform.TweenLocalMove(Vector3.One, D);
                break;
            case "image":
                tween = go.AddComponent<Image>().TweenFade(0f, D);
                break;
            case "material":
                tween = go.AddComponent<MeshRenderer>().material.TweenFloat(ShaderProperty.Process, 1f, D);
                break;
            case "to":
                // The getter is a constant and the setter only counts, so a write after the
                // target's death would show in the count.
                tween = Tweens.To(() => 0f, _ => writes++, 1f, D, target: go.transform);
                break;
            default:
                var sprite = go.AddComponent<SpriteRenderer>();
                tween = sprite.TweenColor(Color.red, D);
                victim = sprite;
                break;
        }
        tween.OnComplete(() => completions++);
        Frames(3);
        int writesBefore = writes;
        EngineObject.Destroy(victim);
        Frames(1); // destroyed at the end of this frame
        Frames(1);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Frames(20);
        Assert.Equal(0, completions);
        if (kind == "to")
            Assert.Equal(writesBefore + 1, writes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RotationTurnsTheShortWay(bool local)
    {
        // From yaw 350 to yaw 10 is 20 degrees through 0, not 340 through 180.
        var parent = new GameObject("base").transform;
        parent.rotation = Rotation.Euler(0f, 90f, 0f);
        var t = new GameObject("turret").transform;
        t.SetParent(parent, false);
        // The parent is turned by 90, so in the local case the world yaw is 90 ahead of the local
        // one. Subtracting the offset lets both cases expect the same run from -10 to 10.
        float offset = local ? 90f : 0f;
        if (local)
            t.localRotation = Rotation.Euler(0f, 350f, 0f);
        else
            t.rotation = Rotation.Euler(0f, 350f, 0f);
        var tween = local
            ? t.TweenLocalRotate(new Vector3(0f, 10f, 0f), D).SetEase(Ease.Linear)
            : t.TweenRotate(new Vector3(0f, 10f, 0f), D).SetEase(Ease.Linear);

        for (int i = 0; i < 13; i++)
        {
            Frames(1);
            // DeltaAngle folds the yaw to a signed angle: 350 reads as -10. Going the long way
            // round would pass 180 and break the range below.
            float yaw = Mathf.DeltaAngle(0f, Rotation.ToEuler(t.rotation).Y - offset);
            Assert.InRange(yaw, -10.01f, 10.01f);
            // The seventh frame is the midpoint, where the short way crosses 0.
            if (i == 6)
                Assert.Equal(0f, yaw, 2);
        }
        Assert.True(tween.IsComplete);
        Assert.True(Rotation.Angle(t.rotation, Rotation.Euler(0f, 10f + offset, 0f)) < 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShakeMovesAroundItsStartFadesAndEndsExactlyOnIt(bool scale)
    {
        var t = new GameObject("shaken").transform;
        var start = new Vector3(1f, 2f, 3f);
        if (scale)
            t.localScale = start;
        else
            t.localPosition = start;
        var tween = scale ? t.ShakeScale(1f, 2f) : t.ShakePosition(1f, 2f);

        float maxEarly = 0f, maxLate = 0f;
        int changes = 0;
        Vector3 lastStep = Vector3.Zero, last = start;
        for (int frame = 1; frame <= 61; frame++) // first update in frame 1, then 60 frames of 1/60 s
        {
            Frames(1);
            var v = scale ? t.localScale : t.localPosition;
            float off = Vector3.Distance(v, start);
            // The strength of 2 limits the distance from the start as a whole, not each axis by
            // itself; the small excess is for float error.
            Assert.True(off <= 2.0001f, "offset " + off + " beyond the strength");
            if (frame <= 20)
                maxEarly = MathF.Max(maxEarly, off);
            if (frame >= 50 && frame < 60)
                maxLate = MathF.Max(maxLate, off);
            var step = v - last;
            // A negative dot product means that this step goes against the last one, which counts
            // as one turn of the shake. The first step is compared with zero and so never counts.
            if (Vector3.Dot(step, lastStep) < 0f)
                changes++;
            lastStep = step;
            last = v;
        }
        // Exact, because any leftover offset would add up over repeated shakes of the same object.
        Assert.Equal(start, scale ? t.localScale : t.localPosition);
        Assert.True(tween.IsComplete);
        Assert.True(maxEarly > 1f, "barely shook: " + maxEarly);
        Assert.True(maxLate < 0.5f, "did not fade: " + maxLate);
        Assert.InRange(changes, 6, 12); // vibrato 10 a second, give or take the turns
    }

    [Theory]
    [InlineData(10)] // mid-play, away from where it started
    [InlineData(40)] // long after it completed
    public void AReplayedShakeMovesAndDrawsExactlyLikeAFreshOne(int replayFrame)
    {
        // Both traces are compared element by element without tolerance, so Replay has to match a
        // Kill followed by a new shake in positions, random draws and completions.
        var fresh = ShakeReplayTrace(replayFrame, replay: false);
        var replayed = ShakeReplayTrace(replayFrame, replay: true);
        Assert.Equal(fresh, replayed);
    }

    /// <summary>
    /// Positions of a shake replaced at one frame and of a second shake, made after it, that draws
    /// from the same stream every frame, so the order of the draws shows too; then the completions.
    /// </summary>
    private static List<Vector3> ShakeReplayTrace(int replayFrame, bool replay)
    {
        // The same seed for both runs is what makes them comparable: any difference then comes
        // from Replay and not from the random numbers.
        World.Reset(seed: 42);
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        int completed = 0;
        // 30 frames long, so it completes in frame 31. Replay frame 10 falls inside it and frame
        // 40 after it.
        var shake = a.ShakePosition(0.5f, 1f).OnComplete(() => completed++);
        Frames(1);
        // It would run until frame 122, so it is still drawing random numbers in each traced frame
        // up to 80.
        b.ShakePosition(2f, 1f, vibrato: 60);
        var trace = new List<Vector3>();
        for (int frame = 2; frame <= 80; frame++)
        {
            if (frame == replayFrame)
            {
                // Called between frames, so the first update of the restarted shake is in
                // replayFrame itself. It ends 30 frames later, in frame 40 or 70, inside the
                // trace.
                if (replay)
                {
                    shake.Replay();
                }
                else
                {
                    shake.Kill();
                    shake = a.ShakePosition(0.5f, 1f).OnComplete(() => completed++);
                }
            }
            Frames(1);
            trace.Add(a.localPosition);
            trace.Add(b.localPosition);
        }
        // Packs the counts into a vector to keep one list: a replay in frame 10 interrupts the
        // first play and gives 1 completion, one in frame 40 gives 2. The active tween left is the
        // shake of b.
        trace.Add(new Vector3(completed, Tweens.ActiveCount, 0f));
        return trace;
    }

    [Fact]
    public void ShakeWithoutRandomnessStaysOnOneLineAndSnappingKeepsWholeUnits()
    {
        var line = new GameObject("line").transform;
        var snapped = new GameObject("snapped").transform;
        snapped.localPosition = new Vector3(10f, 20f, 30f);
        line.ShakePosition(0.5f, 1f, randomness: 0f, fadeOut: false);
        snapped.ShakePosition(0.5f, 5f, snapping: true);
        Vector3 axis = Vector3.Zero;
        bool movedSnapped = false;
        for (int i = 0; i < 31; i++)
        {
            Frames(1);
            var p = line.localPosition;
            // The first offset longer than 0.1 sets the direction; a shorter one would make the
            // normalized axis too inexact.
            if (axis == Vector3.Zero && p.Length() > 0.1f)
                axis = Vector3.Normalize(p);
            else if (axis != Vector3.Zero)
                Assert.True(Vector3.Cross(axis, p).Length() < 1e-4f, "left the line at " + p);
            var s = snapped.localPosition;
            Assert.Equal(new Vector3(MathF.Round(s.X), MathF.Round(s.Y), MathF.Round(s.Z)), s);
            movedSnapped |= s != new Vector3(10f, 20f, 30f);
        }
        Assert.NotEqual(Vector3.Zero, axis);
        // Without this, a snapped shake that never moved would pass the whole-number check.
        Assert.True(movedSnapped);
        Assert.Equal(Vector3.Zero, line.localPosition);
    }

    [Fact]
    public void UnscaledTweenRunsWhileTheGameIsPaused()
    {
        var ad = new GameObject("ad card").AddComponent<CanvasGroup>();
        var world = new GameObject("world").transform;
        ad.alpha = 0f;
        // The frame counter goes on at time scale 0, so the unscaled fade still completes in frame
        // 13 while scaled time stands still.
        Time.timeScale = 0f;
        int completedAt = -1;
        ad.TweenFade(1f, D).SetUpdate(true).OnComplete(() => completedAt = Time.frameCount);
        var paused = world.TweenLocalMove(Vector3.One, D);
        Frames(13);
        Assert.Equal(13, completedAt);
        Assert.Equal(1f, ad.alpha);
        Assert.Equal(Vector3.Zero, world.localPosition);
        Assert.True(paused.IsActive);
        Assert.Equal(0f, paused.Elapsed);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0f, 0.5f, 1f)]
    [InlineData(LoopType.Yoyo, 1f, 0.5f, 0f)]
    [InlineData(LoopType.Incremental, 1f, 1.5f, 2f)]
    public void TwoLoops(LoopType type, float atFirstEnd, float midSecond, float final)
    {
        float x = 0f;
        int completions = 0;
        // One loop is 12 frames, so the first ends in frame 13, the middle of the second is frame
        // 19 and the end is frame 25. Incremental starts the second loop where the first ended and
        // goes from 1 to 2.
        var tween = Tweens.To(() => x, v => x = v, 1f, D).SetEase(Ease.Linear).SetLoops(2, type).OnComplete(() => completions++);
        Frames(7);
        Assert.Equal(0.5f, x, 4);
        Frames(6);
        // The frame on the boundary already shows the start of the second loop, which is why
        // Restart reads 0 here and not 1.
        Assert.Equal(atFirstEnd, x, 4);
        Frames(6);
        Assert.Equal(midSecond, x, 4);
        Frames(5);
        Assert.True(tween.IsActive);
        Frames(1);
        Assert.Equal(final, x);
        // OnComplete belongs to the whole tween, not to a single loop.
        Assert.Equal(1, completions);
        Frames(5);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void EndlessYoyoNeverCompletesUntilCompleted()
    {
        var t = new GameObject("bob").transform;
        int completions = 0;
        // A loop count of -1 means no end, so 200 frames, more than 16 loops, must not complete
        // it. The range check below allows no overshoot at the turns.
        var tween = t.TweenLocalMoveY(1f, D).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completions++);
        for (int i = 0; i < 200; i++)
        {
            Frames(1);
            Assert.InRange(t.localPosition.Y, 0f, 1f);
        }
        Assert.True(tween.IsActive);
        Assert.Equal(0, completions);
        tween.Complete();
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void LocalMoveYLeavesXAndZToOthers()
    {
        var t = new GameObject("float").transform;
        var tween = t.TweenLocalMoveY(4f, D);
        for (int i = 1; i <= 12; i++)
        {
            // Stands for other code that owns x and z. The tween may only replace y, so it has to
            // read the current position for each write instead of keeping the one from its start.
            t.localPosition = new Vector3(i, t.localPosition.Y, -i);
            Frames(1);
            Assert.Equal(i, t.localPosition.X);
            Assert.Equal(-i, t.localPosition.Z);
        }
        Frames(1);
        Assert.Equal(new Vector3(12f, 4f, -12f), t.localPosition);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void OnCompleteMayStartAndKillTweensDuringTheWalk()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        int bDoneAt = -1, cCompletions = 0;
        Tween? first = null;
        var other = c.TweenScale(5f, 1f).OnComplete(() => cCompletions++);
        // The callback refers to its own tween, so the variable is declared before and filled
        // here. The callback runs in frame 7, after 6 frames of 0.1 s in total, when it is no
        // longer null.
        first = a.TweenScale(2f, 0.1f).OnComplete(() =>
        {
            // Killing a tween from its own callback must not run the callback again or take back
            // its completed state.
            first!.Kill();
            first.Kill(true);
            other.Kill();
            b.TweenLocalMove(Vector3.One, 0f).OnComplete(() => bDoneAt = Time.frameCount);
            b.TweenScale(3f, D);
        });
        Frames(7);
        Assert.True(first.IsComplete);
        Assert.Equal(7, bDoneAt); // a zero-length tween started in the walk finishes in it
        Assert.Equal(Vector3.One, b.localPosition);
        Assert.False(other.IsActive);
        var cScale = c.localScale;
        // The killed tween would have completed in frame 61, so running to frame 77 shows that it
        // neither moves nor calls back, while the new scale tween has time to finish.
        Frames(70);
        Assert.Equal(0, cCompletions);
        Assert.Equal(cScale, c.localScale);
        Assert.Equal(new Vector3(3f), b.localScale);
    }

    [Fact]
    public void RoutineWaitsForCompletionOrKill()
    {
        var host = new GameObject("host").AddComponent<RoutineHost>();
        var log = new List<string>();
        Tween? endless = null;
        // Has to be set before the first frame, as Start reads it there. The scale tween then
        // starts in frame 1 and completes in frame 13, which gives the resume in frame 14.
        host.Body = Body;
        AtFrame(20, () => endless!.Kill());
        Frames(25);
        // Routines run before tweens: the wait ends the frame after the tween completed, and in the
        // very frame an Update killed it.
        Assert.Equal(new[] { "scaled@14 2", "killed@20" }, log);

        IEnumerator Body()
        {
            yield return host.transform.TweenScale(2f, D).WaitForCompletion();
            log.Add("scaled@" + Time.frameCount + " " + host.transform.localScale.X.ToString(System.Globalization.CultureInfo.InvariantCulture));
            endless = host.transform.TweenLocalMove(Vector3.One, D).SetLoops(-1);
            yield return endless.WaitForCompletion();
            log.Add("killed@" + Time.frameCount);
        }
    }

    /// <summary>
    /// Each name has to match a case in Build, which throws on an unknown one.
    /// </summary>
    public static TheoryData<string> Kinds() => new()
    {
        "local move", "world move under a parent", "scale", "local rotate", "anchor pos", "size delta",
        "material color", "material fade", "material float", "material property color",
        "graphic color", "text fade", "image fill", "canvas group fade",
        "sprite color", "sprite fade", "text mesh color", "text mesh fade",
        "to float", "to vector", "to color",
    };

    /// <summary>
    /// Probe reads one component of the animated value, running from Start to End. Untouched, when
    /// given, checks at the end that neighbouring data, such as the rgb of a faded color, did not
    /// change.
    /// </summary>
    private readonly record struct Case(Tween Tween, Func<float> Probe, float Start, float End, Func<bool>? Untouched = null);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKindStartsFromTheCurrentValueAndLandsOnItsEnd(string kind)
    {
        var c = Build(kind);
        // Linear easing makes the midpoint the plain average of Start and End for any kind; it is
        // set before the first frame, so it covers the whole run.
        c.Tween.SetEase(Ease.Linear);
        Frames(1);
        Assert.Equal(c.Start, c.Probe(), 4);
        Frames(6);
        Assert.Equal((c.Start + c.End) * 0.5f, c.Probe(), 3);
        Frames(6);
        Assert.True(c.Tween.IsComplete);
        Assert.Equal(c.End, c.Probe(), 4);
        if (c.Untouched is not null)
            Assert.True(c.Untouched());
    }

    private static Case Build(string kind)
    {
        var go = new GameObject(kind);
        var t = go.transform;
        // The second argument true gives the object a RectTransform; without it this cast would
        // throw.
        var rt = (RectTransform)new GameObject(kind + " ui", true).transform;
        var shade = new Color(0.2f, 0.4f, 0.6f, 1f);
        switch (kind)
        {
            case "local move":
                t.localPosition = new Vector3(1f, 0f, 0f);
                return new(t.TweenLocalMove(new Vector3(5f, 0f, 0f), D), () => t.localPosition.X, 1f, 5f);
            case "world move under a parent":
            {
                var parent = new GameObject("parent").transform;
                parent.position = new Vector3(100f, 0f, 0f);
                parent.localScale = new Vector3(2f);
                t.SetParent(parent, false);
                // Local 0 lies at world 100, and world 80 is local -10. Writing the target as a
                // local position would end at 100 + 2 * 80 = 260 instead.
                return new(t.TweenMove(new Vector3(80f, 0f, 0f), D), () => t.position.X, 100f, 80f);
            }
            case "scale":
                return new(t.TweenScale(new Vector3(1f, 3f, 1f), D), () => t.localScale.Y, 1f, 3f);
            case "local rotate":
                return new(t.TweenLocalRotate(new Vector3(0f, 90f, 0f), D), () => t.localEulerAngles.Y, 0f, 90f);
            case "anchor pos":
                rt.anchoredPosition = new Vector2(0f, 10f);
                return new(rt.TweenAnchorPos(new Vector2(0f, 30f), D), () => rt.anchoredPosition.Y, 10f, 30f);
            case "size delta":
                return new(rt.TweenSizeDelta(new Vector2(300f, 100f), D), () => rt.sizeDelta.X, 100f, 300f);
            case "material color":
            {
                var m = go.AddComponent<MeshRenderer>().material;
                return new(m.TweenColor(Color.black, D), () => m.color.g, 1f, 0f);
            }
            case "material fade":
            {
                var m = go.AddComponent<MeshRenderer>().material;
                m.color = shade;
                // The shade has alpha 1, so putting alpha back to 1 and comparing shows whether
                // the fade left red, green and blue alone.
                return new(m.TweenFade(0.2f, D), () => m.color.a, 1f, 0.2f, () => m.color.WithAlpha(1f) == shade);
            }
            case "material float":
            {
                var m = go.AddComponent<MeshRenderer>().material;
                m.SetFloat("_Process", 0.25f);
                // Tweened by name but read through the ShaderProperty id, so the test also needs
                // both to reach the same property.
                return new(m.TweenFloat("_Process", 0.75f, D), () => m.GetFloat(ShaderProperty.Process), 0.25f, 0.75f);
            }
            case "material property color":
            {
                var m = go.AddComponent<MeshRenderer>().material;
                m.SetColor("_RimColor", Color.white);
                // The main color has to stay white, which shows that the tween wrote to the named
                // property only.
                return new(m.TweenColor("_RimColor", Color.red, D), () => m.GetColor(ShaderProperty.RimColor).g, 1f, 0f,
                    () => m.color == Color.white);
            }
            case "graphic color":
            {
                var g = rt.gameObject.AddComponent<Image>();
                return new(g.TweenColor(shade, D), () => g.color.b, 1f, 0.6f);
            }
            case "text fade":
            {
                var g = rt.gameObject.AddComponent<Text>();
                g.color = shade;
                return new(g.TweenFade(0f, D), () => g.color.a, 1f, 0f, () => g.color.WithAlpha(1f) == shade);
            }
            case "image fill":
            {
                var g = rt.gameObject.AddComponent<Image>();
                return new(g.TweenFill(0.3f, D), () => g.fillAmount, 1f, 0.3f);
            }
            case "canvas group fade":
            {
                var g = rt.gameObject.AddComponent<CanvasGroup>();
                return new(g.TweenFade(0.5f, D), () => g.alpha, 1f, 0.5f);
            }
            case "sprite color":
            {
                var s = go.AddComponent<SpriteRenderer>();
                return new(s.TweenColor(shade, D), () => s.color.r, 1f, 0.2f);
            }
            case "sprite fade":
            {
                var s = go.AddComponent<SpriteRenderer>();
                s.color = shade;
                return new(s.TweenFade(0f, D), () => s.color.a, 1f, 0f, () => s.color.WithAlpha(1f) == shade);
            }
            case "text mesh color":
            {
                var s = go.AddComponent<TextMesh>();
                return new(s.TweenColor(shade, D), () => s.color.g, 1f, 0.4f);
            }
            case "text mesh fade":
            {
                var s = go.AddComponent<TextMesh>();
                s.color = shade;
                return new(s.TweenFade(0.5f, D), () => s.color.a, 1f, 0.5f, () => s.color.WithAlpha(1f) == shade);
            }
            case "to float":
            {
                var box = new float[] { 2f };
                return new(Tweens.To(() => box[0], v => box[0] = v, -2f, D), () => box[0], 2f, -2f);
            }
            case "to vector":
            {
                var box = new Vector3[] { new(0f, 0f, 8f) };
                return new(Tweens.To(() => box[0], v => box[0] = v, new Vector3(0f, 0f, 4f), D), () => box[0].Z, 8f, 4f);
            }
            case "to color":
            {
                var box = new Color[] { Color.clear };
                return new(Tweens.To(() => box[0], v => box[0] = v, shade, D), () => box[0].a, 0f, 1f);
            }
            default:
                throw new ArgumentException(kind);
        }
    }

    [Fact]
    public void BadDurationsAndDelaysEndAtOnceWithAWarning()
    {
        var t = new GameObject("bad").transform;
        // Opened before the tweens are made, so warnings count whether they come at creation or in
        // the first update.
        using var capture = Log.Capture();
        int completions = 0;
        t.TweenScale(2f, float.NaN).SetDelay(-1f).OnComplete(() => completions++);
        // Even with endless loops a bad duration has to end at once and call back a single time,
        // instead of looping forever over no time.
        t.TweenLocalMove(Vector3.One, -3f).SetLoops(-1).OnComplete(() => completions++);
        Frames(1);
        Assert.Equal(2, completions);
        Assert.Equal(new Vector3(2f), t.localScale);
        Assert.Equal(Vector3.One, t.localPosition);
        int warnings = 0;
        foreach (var e in capture.Entries)
            if (e.Level == LogLevel.Warning && e.Message.StartsWith("Tween of bad", StringComparison.Ordinal))
                warnings++;
        // One for the NaN duration, one for the negative delay and one for the negative duration.
        Assert.Equal(3, warnings);
    }

    [Fact]
    public void SteadyStateFramesAllocateNothing()
    {
        // A few hundred looping tweens of several kinds, like a busy board.
        float sink = 0f;
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("pet " + i);
            go.transform.TweenLocalMove(new Vector3(i, 1f, 0f), 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            go.transform.TweenLocalRotate(new Vector3(0f, 90f, 0f), 0.7f).SetLoops(-1, LoopType.Incremental);
            go.AddComponent<MeshRenderer>().material.TweenFloat(ShaderProperty.RimFactor, 1f, 0.3f).SetLoops(-1, LoopType.Yoyo).OnUpdate(static () => { });
        }
        for (int i = 0; i < 50; i++)
        {
            var ui = new GameObject("bar " + i, true);
            ui.AddComponent<Image>().TweenFill(0f, 0.4f).SetLoops(-1).SetEase(Ease.OutBounce);
            ((RectTransform)ui.transform).TweenAnchorPos(new Vector2(0f, 50f), 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutElastic);
            ui.transform.ShakeScale(0.5f, 0.2f).SetLoops(-1);
            new GameObject("fx " + i).transform.ShakePosition(0.8f, 1f).SetLoops(-1);
            Tweens.To(() => sink, v => sink = v, 1f, 0.25f).SetLoops(-1).SetUpdate(true);
        }
        // Warm-up of 2 s, longer than the longest loop here (0.8 s), so one-time allocations at
        // the start or at a loop's turn are over before measuring.
        Frames(120);
        int running = Tweens.ActiveCount;
        // 100 objects with 3 tweens each and 50 rounds with 5 each; the loops are endless, so none
        // may drop out.
        Assert.Equal(550, running);

        // Only the tween phase is measured, so allocations of other modules do not blur the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            // Tweens.Update takes its time step from Time, so the clock has to move first or the
            // loop would measure tweens that stand still.
            Time.Advance(Step);
            Tweens.Update();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The same count at the end shows that the zero was measured with the full load still
        // running.
        Assert.Equal(running, Tweens.ActiveCount);
    }
}
