/*
 * Checks the popup stack and the tap button by stepping frames and feeding pointer input.
 * SetUpScene builds a canvas with a board button under the stack and registers a template for
 * PopupA and PopupB; Show then makes copies, whose counters tell how often they were enabled and
 * dismissed. Opening and closing are animated, so a test steps 13 frames before it expects a popup
 * to be open and uses FramesUntil to wait for a closed one to be destroyed. The button tests need
 * no stack and start from ButtonAtCentre.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using PetBastion.Engine;
using Xunit;

namespace PetBastion.Kitbase.Tests;

/// <summary>
/// The popup stack on a canvas of 1080 × 1920 units shown on a 540 × 960 screen (one screen pixel is
/// two canvas units). Popups are a full-screen dimmer, a 600 × 400 body in the middle and a close
/// button on the body's top-right corner.
/// </summary>
public sealed class PopupTests : KitbaseTest
{
    /// <summary>
    /// Counts before calling the base, so a call is noted whatever the base does with the object. A
    /// second enable is how the tests recognise that a paused popup was resumed.
    /// </summary>
    public class CountingFrame : MonoFrame
    {
        public int Enables;
        public int Dismisses;
        public object? Data;

        protected override void OnEnable()
        {
            Enables++;
            base.OnEnable();
        }

        public override void Show(object? data)
        {
            Data = data;
            base.Show(data);
        }

        public override void Dismiss()
        {
            Dismisses++;
            base.Dismiss();
        }
    }

    public sealed class PopupA : CountingFrame
    {
    }

    public sealed class PopupB : CountingFrame
    {
    }

    /// <summary>
    /// Has no template registered in SetUpScene, so showing it takes the path for a missing
    /// template.
    /// </summary>
    public sealed class Unregistered : MonoFrame
    {
    }

    private static readonly Vector2 Half = new(0.5f, 0.5f);
    /// <summary>
    /// The alpha of 1 differs from the 0.8 of an open popup, so the tests can see that the
    /// animation sets the alpha and leaves red, green and blue as they were in the template.
    /// </summary>
    private static readonly Color Dim = new(0.1f, 0.2f, 0.3f, 1f);

    // Canvas points, fed to the pointer in screen pixels.
    private static readonly Vector2 CloseButton = new(790f, 1110f);
    /// <summary>
    /// The middle of the board button, which starts at (50, 50) and is 200 units wide and high: 50
    /// + 100 = 150. The close button's point is found in the same way from the canvas centre: 540 +
    /// 250 = 790 and 960 + 150 = 1110.
    /// </summary>
    private static readonly Vector2 BoardButton = new(150f, 150f);

    private StackUI stack = null!;
    private RippleButton board = null!;
    private int boardClicks;

    private void SetUpScene()
    {
        Screen.SetSize(540, 960);
        var canvas = new GameObject("canvas", true);
        canvas.AddComponent<Canvas>();

        // Something under the popups that a tap could reach (the board's stand-in).
        board = NewButton("board", canvas.transform, Vector2.Zero, new Vector2(50f, 50f), new Vector2(200f, 200f));
        board.playSoundClick = false;
        board.AddListener(() => boardClicks++);

        // Added to the canvas after the board, so popups lie over it and get the pointer first.
        var stackObject = new GameObject("stack", true);
        stackObject.transform.SetParent(canvas.transform, false);
        stackObject.rectTransform!.Stretch();
        stack = stackObject.AddComponent<StackUI>();

        Resources.Register(StackUI.TemplatePath<PopupA>(), PopupTemplate<PopupA>());
        Resources.Register(StackUI.TemplatePath<PopupB>(), PopupTemplate<PopupB>());
    }

    /// <summary>
    /// The one anchor argument serves for all three anchor values of the rectangle, so a button at
    /// zero is placed from the canvas corner and one at Half from the middle of its parent. The
    /// Image gives the pointer something to hit.
    /// </summary>
    private static RippleButton NewButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, true);
        go.transform.SetParent(parent, false);
        go.rectTransform!.Set(anchor, anchor, anchor, position, size);
        go.AddComponent<Image>();
        return go.AddComponent<RippleButton>();
    }

    private static Template PopupTemplate<T>() where T : CountingFrame, new() =>
        new(typeof(T).Name, go =>
        {
            go.rectTransform!.Stretch();
            var frame = go.AddComponent<T>();

            // The dimmer is added before the body, so the body and its close button lie over it
            // and can still be tapped.
            var fade = new GameObject("fade", true);
            fade.transform.SetParent(go.transform, false);
            fade.rectTransform!.Stretch();
            frame.fadeC = fade.AddComponent<Image>();
            frame.fadeC.color = Dim;

            var main = new GameObject("main", true);
            main.transform.SetParent(go.transform, false);
            main.rectTransform!.Set(Half, Half, Half, Vector2.Zero, new Vector2(600f, 400f));
            main.AddComponent<Image>();
            frame.mainC = main.transform;

            // The body reaches 300 to the right and 200 up from its middle. A 100-unit button
            // centred at (250, 150) ends exactly at that corner.
            var close = NewButton("close", main.transform, Half, new Vector2(250f, 150f), new Vector2(100f, 100f));
            close.playSoundClick = false;
            close.AddListener(frame.OnCloseButtonClicked);
        }, rectTransform: true);

    /// <summary>
    /// Halves the point because one screen pixel is two canvas units: (790, 1110) becomes (395,
    /// 555). The click takes effect in the frame stepped here, so callers can check its result at
    /// once.
    /// </summary>
    private static void Tap(Vector2 canvasPoint)
    {
        Input.Click(canvasPoint * 0.5f);
        Frames(1);
    }

    /// <summary>
    /// Steps first and checks afterwards, so the result is at least 1. The limit turns an animation
    /// that never ends into a failed test instead of an endless loop.
    /// </summary>
    private static int FramesUntil(Func<bool> done, int max = 120)
    {
        for (int n = 1; n <= max; n++)
        {
            Frames(1);
            if (done())
                return n;
        }
        throw new InvalidOperationException("not done within " + max + " frames");
    }

    /// <summary>
    /// The state after the opening animation: full body size and a dimmer at alpha 0.8 in the
    /// colour of the template.
    /// </summary>
    private static void AssertOpen(MonoFrame frame)
    {
        Assert.True(frame.gameObject.activeInHierarchy);
        Assert.Equal(Vector3.One, frame.mainC!.localScale);
        var c = frame.fadeC!.color;
        Assert.Equal(0.8f, c.a, 4);
        Assert.Equal((Dim.r, Dim.g, Dim.b), (c.r, c.g, c.b));
    }

    [Fact]
    public void APausedPopupComesBackWithItsOpeningAnimationAfterTheOneOverItCloses()
    {
        SetUpScene();
        StackUI.Instance!.Show<PopupA>(out var a, "for a");
        Assert.NotNull(a);
        Assert.Same(stack.transform, a!.transform.parent);
        Assert.Equal("for a", a.Data);
        Frames(13);
        AssertOpen(a);

        // The last two arguments say what happens to the popup below: false and true keep it but
        // pause it, true and false remove it, and two times false leave it active.
        stack.Show<PopupB>(out var b, null, false, true);
        Frames(13);
        Assert.False(a.gameObject.activeSelf);
        Assert.Same(b, stack.Current);
        Assert.Equal(2, stack.GetFrames().Count);

        // The close button, pressed through the pointer, starts the close animation.
        Tap(CloseButton);
        Frames(2);
        Assert.True(b!.IsAlive);
        // Three frames after the press the fade has begun, from 0.8 down to below 0.7, but the
        // popup still exists and the one below has not been resumed yet.
        Assert.True(b.fadeC!.color.a < 0.7f);
        Assert.False(a.gameObject.activeSelf);

        FramesUntil(() => !b.IsAlive);
        Assert.Equal(1, b.Dismisses);
        Assert.Null(b.Listener);
        Assert.True(a.gameObject.activeSelf);
        Assert.Same(a, stack.Current);
        // One enable from being shown and one from being resumed, which is also what starts the
        // opening animation again.
        Assert.Equal(2, a.Enables);
        Assert.True(a.mainC!.localScale.X < 0.5f, "the body pops in again from nothing");
        Assert.True(a.fadeC!.color.a < 0.5f);

        Frames(13);
        AssertOpen(a);
    }

    [Fact]
    public void APopupShownWithDismissCurrentRemovesTheOneBelowForGood()
    {
        SetUpScene();
        stack.Show<PopupA>(out var a);
        stack.Show<PopupB>(out var b, null, true, false);
        Frames(1);

        // Removed as soon as the second popup was shown, so the later close has nothing to resume
        // and the enable count of the first stays at 1.
        Assert.False(a!.IsAlive);
        Assert.Null(a.Listener);
        Assert.Single(stack.GetFrames());

        b!.OnCloseButtonClicked();
        FramesUntil(() => !b.IsAlive);
        Frames(1);

        Assert.Null(stack.Current);
        Assert.Empty(stack.GetFrames());
        Assert.Equal(1, a.Enables);
    }

    [Fact]
    public void TheSameTypeTwiceGivesTwoCopiesAndPopResumesTheFirst()
    {
        SetUpScene();
        stack.Show<PopupA>(out var first);
        // Shown without options, which pauses the popup below, as the inactive first copy
        // confirms.
        stack.Show<PopupA>(out var second);

        Assert.NotSame(first, second);
        Assert.Equal(2, stack.GetFrames().Count);
        Assert.False(first!.gameObject.activeSelf);

        stack.Pop();
        Frames(1);

        Assert.False(second!.IsAlive);
        Assert.True(first.gameObject.activeSelf);
        Assert.Same(first, stack.Current);
    }

    [Fact]
    public void APopupClosedWhileAnotherOpensOverItLeavesTheStackAndResumesNothing()
    {
        SetUpScene();
        stack.Show<PopupA>(out var bottom);
        // The bottom popup is neither dismissed nor paused here, so it stays active. That makes
        // its enable count a clean sign: a wrong resume would have to raise it above 1.
        stack.Show<PopupA>(out var closing, null, false, false);
        Frames(13);

        // Its close fade runs while a third one opens on top without pausing it.
        closing!.OnCloseButtonClicked();
        Frames(2);
        stack.Show<PopupB>(out var top, null, false, false);
        FramesUntil(() => !closing.IsAlive);
        Frames(1);

        // GetFrames lists the newest popup first. The closed one leaves from the middle, and
        // neither the top nor the bottom is touched by it.
        Assert.Equal(new IFrame[] { top!, bottom! }, stack.GetFrames());
        Assert.Same(top, stack.Current);
        Assert.Equal(1, bottom!.Enables);

        // Closing the top brings back the one really below it.
        stack.Pop();
        Frames(1);
        Assert.Same(bottom, stack.Current);
        Assert.True(bottom.gameObject.activeSelf);
        Assert.Single(stack.GetFrames());
    }

    [Fact]
    public void AMissingTemplateIsLoggedAndNothingIsShown()
    {
        SetUpScene();
        stack.Show<PopupA>(out var a);
        using var log = Log.Capture();

        stack.Show<Unregistered>(out var missing);
        stack.Show<Unregistered>();

        Assert.Null(missing);
        // One message from each overload, with and without the out parameter.
        Assert.Equal(2, log.Count("Unregistered/Unregistered not found!"));
        Assert.Same(a, stack.Current);
        // The default would pause the popup below, but a failed Show must not reach that step, or
        // the user would be left with no visible popup. The single child confirms that no
        // half-made copy was added.
        Assert.True(a!.gameObject.activeSelf);
        Assert.Equal(1, stack.transform.childCount);
    }

    [Fact]
    public void DismissAllFramesEmptiesTheStackWithoutResumingAnything()
    {
        SetUpScene();
        stack.Show<PopupA>(out var bottom);
        stack.Show<PopupB>(out var middle);
        stack.Show<PopupA>(out var top);

        stack.DismissAllFrames();
        Frames(1);

        Assert.Empty(stack.GetFrames());
        foreach (var frame in new CountingFrame[] { bottom!, middle!, top! })
        {
            Assert.False(frame.IsAlive);
            Assert.Equal(1, frame.Dismisses);
            // One enable each: taking the top away must not briefly wake the paused ones below it
            // before they are dismissed too.
            Assert.Equal(1, frame.Enables);
        }
        // Nothing left to dismiss: a no-op.
        stack.Pop();
        Assert.Null(stack.Current);
    }

    [Fact]
    public void AnOpenPopupsDimmerKeepsTapsFromWhatLiesUnderIt()
    {
        SetUpScene();
        // Lets the new canvas go through one frame before the first tap.
        Frames(1);
        Tap(BoardButton);
        Assert.Equal(1, boardClicks);

        stack.Show<PopupA>(out var a);
        Frames(13);
        Tap(BoardButton);
        Assert.Equal(1, boardClicks);

        // Still blocked while it fades out; free again once it is gone.
        a!.OnCloseButtonClicked();
        // Six frames are not enough for the close animation to end, so the dimmer is still there
        // and the board count has to stay at 1.
        Frames(6);
        Tap(BoardButton);
        Assert.Equal(1, boardClicks);
        FramesUntil(() => !a.IsAlive);
        Tap(BoardButton);
        Assert.Equal(2, boardClicks);
    }

    // ---- the tap button ----

    private RippleButton ButtonAtCentre(Vector3 scale)
    {
        Screen.SetSize(540, 960);
        var canvas = new GameObject("canvas", true);
        canvas.AddComponent<Canvas>();
        var button = NewButton("button", canvas.transform, Half, Vector2.Zero, new Vector2(200f, 200f));
        // Set before the first frame, so that the button takes this scale as its base scale; the
        // hold test relies on that with a scale of 2.
        button.transform.localScale = scale;
        button.playSoundClick = false;
        Frames(1);
        return button;
    }

    /// <summary>
    /// In screen pixels, the middle of 540 × 960, unlike the popup points, which are in canvas
    /// units.
    /// </summary>
    private static readonly Vector2 Centre = new(270f, 480f);

    private static void AssertScale(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + " but was " + actual);

    [Fact]
    public void InvokeOnceAcceptsOneClickPerActivation()
    {
        var button = ButtonAtCentre(Vector3.One);
        button.invokeOnce = true;
        int clicks = 0;
        button.AddListener(() => clicks++);

        Input.Click(Centre);
        Frames(1);
        Input.Click(Centre);
        Frames(1);
        Assert.Equal(1, clicks);
        Assert.True(button.invoked);

        // Switching the object off and on starts a new activation, which clears invoked and allows
        // one more click: 1 + 1 = 2 in all, out of four.
        button.gameObject.SetActive(false);
        button.gameObject.SetActive(true);
        Assert.False(button.invoked);
        Input.Click(Centre);
        Frames(1);
        Input.Click(Centre);
        Frames(1);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void HoldingGrowsToTheActiveScaleOfTheBaseAndReleaseSnapsBack()
    {
        var button = ButtonAtCentre(new Vector3(2f, 2f, 2f));
        Assert.Equal(new Vector3(2f, 2f, 2f), button.baseScale);

        Input.SetPointer(Centre, true);
        Frames(2);
        float early = button.transform.localScale.X;
        // After two frames the growth is under way, so the scale lies strictly between the base of
        // 2 and the full 2.4.
        Assert.InRange(early, 2.01f, 2.39f);
        Frames(10);
        // The full size is 1.2 times the base scale, here 2 × 1.2 = 2.4, and not a fixed 1.2.
        AssertScale(new Vector3(2.4f), button.transform.localScale);

        Input.SetPointer(Centre, false);
        Frames(1);
        // One frame after release the scale is back at the base, with no shrinking animation.
        AssertScale(new Vector3(2f), button.transform.localScale);
    }

    [Fact]
    public void PressAndReleaseWithinFiftyMillisecondsEndsAtTheBaseScale()
    {
        var button = ButtonAtCentre(Vector3.One);
        int clicks = 0;
        button.AddListener(() => clicks++);

        Input.SetPointer(Centre, true);
        // Two frames are about 33 ms at 60 frames per second, so the button has started to grow
        // but is not finished when the pointer is released.
        Frames(2);
        Assert.True(button.transform.localScale.X > 1f);
        Input.SetPointer(Centre, false);
        Frames(1);
        AssertScale(Vector3.One, button.transform.localScale);

        // The grow routine is over: nothing moves it later.
        Frames(10);
        AssertScale(Vector3.One, button.transform.localScale);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AButtonThatIsNotInteractableNeitherGrowsNorInvokes()
    {
        var button = ButtonAtCentre(Vector3.One);
        button.interactable = false;
        int clicks = 0;
        button.AddListener(() => clicks++);

        Input.SetPointer(Centre, true);
        // Ten frames leave enough time for a usable button to grow visibly, so an unchanged scale
        // shows that the press was ignored.
        Frames(10);
        AssertScale(Vector3.One, button.transform.localScale);
        Input.SetPointer(Centre, false);
        Frames(1);

        Assert.Equal(0, clicks);
        Assert.False(button.invoked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClickPlaysTheButtonSoundOnlyWhenAsked(bool playSoundClick)
    {
        var clip = new AudioClip("click", new float[64], 1, 44100);
        Resources.Register(SoundManager.ResourceName, new SoundManager { buttonClick = clip });
        var soundObject = new GameObject("sound");
        // Inactive while both audio sources are assigned, so that the controller finds them when
        // it wakes.
        soundObject.SetActive(false);
        var controller = soundObject.AddComponent<SoundController>();
        controller.sfx = soundObject.AddComponent<AudioSource>();
        controller.music = soundObject.AddComponent<AudioSource>();
        soundObject.SetActive(true);
        var played = new List<AudioClip>();
        Audio.Played += (c, _) => played.Add(c);

        var button = ButtonAtCentre(Vector3.One);
        button.playSoundClick = playSoundClick;
        var order = new List<string>();
        // Notes how many sounds had been played when the action ran: "first:1" means that the
        // sound came before it, and "first:0" that there was none.
        button.AddListener(() => order.Add("first:" + played.Count));
        button.AddListener(() => order.Add("second"));

        Input.Click(Centre);
        Frames(1);

        Assert.Equal(playSoundClick ? new[] { clip } : Array.Empty<AudioClip>(), played);
        // The sound goes before the actions, which run in the order they were added.
        Assert.Equal(new[] { "first:" + (playSoundClick ? 1 : 0), "second" }, order);
    }

    [Fact]
    public void AClickWithoutAnySoundSetUpStillRunsTheActions()
    {
        var button = ButtonAtCentre(Vector3.One);
        // Asks for a sound although no sound manager or controller exists, so the missing set-up
        // must not stop the click from reaching its actions.
        button.playSoundClick = true;
        int clicks = 0;
        // Kept in a variable because RemoveListener needs the same delegate that was added; a
        // second lambda with the same body would not be equal to it.
        Action count = () => clicks++;
        button.AddListener(count);

        Input.Click(Centre);
        Frames(1);
        button.RemoveListener(count);
        Input.Click(Centre);
        Frames(1);

        Assert.Equal(1, clicks);
    }
}
