/*
 * Checks the canvas from rectangle placement through hit testing to pointer events. Tests build a
 * small tree of boxes, run frames where state has to settle, then either read corners and hits
 * directly or move a simulated pointer and compare the shared Events list, whose order matters as
 * much as its content. Events is cleared between the steps of a test, so each comparison covers
 * one gesture. Positions are in canvas units, two to a screen pixel, with the origin at the lower
 * left. The components at the end change the scene from inside a callback, to test dispatch and
 * the pointer-over flag while the tree changes under them.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace PetBastion.Engine.Tests;

public sealed class CanvasTests : CanvasTest
{
    // ---- rectangle maths ----

    [Fact]
    public void AnchorsPivotAndOffsetsPlaceTheRectangle()
    {
        // World corners come out in canvas units, unaffected by the screen scale; index 0 is the
        // lower-left corner and index 2 the upper-right.
        var canvas = NewCanvas();
        var parent = Box("parent", canvas.transform, 100, 200, 400, 300, image: false);
        var corners = new Vector3[4];

        // Anchored at the parent's centre, placed by its top-left pivot.
        var tag = new GameObject("tag", true).rectTransform!;
        tag.SetParent(parent, false);
        tag.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 1f), new Vector2(10, -10), new Vector2(50, 60));
        tag.GetWorldCorners(corners);
        // The parent's centre is (300, 350), so the pivot lands on (310, 340). As that is the
        // top-left corner, the rectangle reaches 50 to the right and 60 down, from (310, 280) to
        // (360, 340).
        Assert.Equal(new Vector3(310, 280, 0), corners[0]);
        Assert.Equal(new Vector3(360, 340, 0), corners[2]);

        // Stretched with insets.
        var child = new GameObject("child", true).rectTransform!;
        child.SetParent(parent, false);
        child.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        // 400 - 10 - 30 = 360 wide and 300 - 20 - 40 = 240 high. The right and top insets turn
        // negative in offsetMax, because offsets are measured from the anchors towards the upper
        // right.
        Assert.Equal(new Vector2(360, 240), child.rect.size);
        Assert.Equal(new Vector2(10, 20), child.offsetMin);
        Assert.Equal(new Vector2(-30, -40), child.offsetMax);
        child.GetWorldCorners(corners);
        Assert.Equal(new Vector3(110, 220, 0), corners[0]);
        Assert.Equal(new Vector3(470, 460, 0), corners[2]);

        // Moving the lower-left edge leaves the upper-right one where it was.
        child.offsetMin = new Vector2(50, 20);
        child.GetWorldCorners(corners);
        Assert.Equal(new Vector3(150, 220, 0), corners[0]);
        Assert.Equal(new Vector3(470, 460, 0), corners[2]);

        // A pin in the child's upper-right corner, then the parent grows: both follow.
        var pin = new GameObject("pin", true).rectTransform!;
        pin.SetParent(child, false);
        pin.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-5, -5), new Vector2(20, 20));
        // The parent grows by 200 each way from its lower-left corner, so the child's lower left
        // stays put while its upper right moves from (470, 460) to (670, 660), and the pin keeps
        // its 5 units of distance from there.
        parent.sizeDelta = new Vector2(600, 500);
        child.GetWorldCorners(corners);
        Assert.Equal(new Vector3(150, 220, 0), corners[0]);
        Assert.Equal(new Vector3(670, 660, 0), corners[2]);
        Assert.Equal(new Vector2(520, 440), child.rect.size);
        pin.GetWorldCorners(corners);
        Assert.Equal(new Vector3(665, 655, 0), corners[2]);
        Assert.Equal(new Vector3(645, 635, 0), corners[0]);
    }

    [Fact]
    public void ScreenConversionsFollowTheCanvasScale()
    {
        var canvas = NewCanvas();
        var box = Box("box", canvas.transform, 100, 200, 300, 400);
        var corners = new Vector3[4];
        Canvas.GetScreenCorners(box, corners);
        // The scale is 0.5, so canvas (100, 200) is pixel (50, 100), and the upper-right corner
        // (400, 600) is pixel (200, 300).
        Assert.Equal(new Vector3(50, 100, 0), corners[0]);
        Assert.Equal(new Vector3(200, 300, 0), corners[2]);
        Assert.True(RectTransformUtility.IsFullyOnScreen(box));
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(60, 110)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(40, 110)));

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, new Vector2(125, 200), out var local));
        // Pixel (125, 200) is canvas (250, 400); less the box's lower-left corner (100, 200) that
        // leaves (150, 200), so the local point is counted from that corner.
        Assert.Equal(new Vector2(150, 200), local);

        // The screen's far edges are outside it: x must stay below Screen.width, y below Screen.height.
        var right = Box("right", canvas.transform, 900, 0, 180, 100);
        var top = Box("top", canvas.transform, 0, 1820, 100, 100);
        var inside = Box("inside", canvas.transform, 900, 1819, 179, 100);
        // 900 + 180 = 1080 units is pixel 540, equal to the screen's width and so just outside.
        // The third box ends at 1079 and 1919 units, pixels 539.5 and 959.5, which are still
        // inside.
        Assert.False(RectTransformUtility.IsFullyOnScreen(right));
        Assert.False(RectTransformUtility.IsFullyOnScreen(top));
        Assert.True(RectTransformUtility.IsFullyOnScreen(inside));
    }

    // ---- hit testing ----

    [Fact]
    public void HitsTheTopMostGraphicAcrossSiblingsChildrenAndCanvases()
    {
        // The front canvas is enabled first but sorts above the back one.
        var front = NewCanvas("front", 5);
        var back = NewCanvas("back", 0);
        var a = Box("A", back.transform, 0, 0, 500, 500);
        Box("A1", a, 100, 100, 200, 200);
        Box("B", back.transform, 250, 250, 200, 200);
        Box("F", front.transform, 0, 0, 120, 120);
        Frames(1);

        // (150, 150) lies in A and its child A1, and the child is drawn over its parent. At (275,
        // 275) B wins over A1 as well, since a later sibling covers the earlier one with its whole
        // subtree.
        Assert.Equal("A1", Hit(150, 150));
        Assert.Equal("B", Hit(275, 275));
        Assert.Equal("A", Hit(400, 100));
        Assert.Equal("F", Hit(50, 50));
        Assert.Equal("none", Hit(700, 700));

        var all = new List<Graphic>();
        // Results are ordered from the top down. The same list is passed again below and holds
        // only the second point's hits, so the call replaces what was in it.
        EventSystem.RaycastAll(ToScreen(275, 275), all);
        Assert.Equal(new[] { "B", "A1", "A" }, all.ConvertAll(g => g.name));
        EventSystem.RaycastAll(ToScreen(60, 60), all);
        Assert.Equal(new[] { "F", "A" }, all.ConvertAll(g => g.name));

        // Game code changes the order without telling the canvas; the next hit test still respects it.
        front.sortingOrder = -1;
        // F now sorts below the back canvas, so A is hit, with no frame run in between.
        Assert.Equal("A", Hit(50, 50));
    }

    [Fact]
    public void RotatedElementsAreHitWhereTheyAreDrawn()
    {
        var canvas = NewCanvas();
        var bar = Box("bar", canvas.transform, 0, 0, 200, 20);
        bar.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(700, 700), new Vector2(200, 20));
        bar.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // Turned by a quarter, the bar covers x 690 to 710 and y 600 to 800. The second point
        // would lie on the unrotated bar, so a test against the unturned rectangle would fail both
        // checks.
        Assert.Equal("bar", Hit(700, 780));
        Assert.Equal("none", Hit(780, 700));
    }

    [Theory]
    [InlineData("target off", "under", "under:down,under:up,under:click")]
    [InlineData("group lets rays through", "under", "under:down,under:up,under:click")]
    [InlineData("inactive", "under", "under:down,under:up,under:click")]
    [InlineData("graphic disabled", "under", "under:down,under:up,under:click")]
    [InlineData("invisible", "over", "over:down,over:up,over:click")]
    [InlineData("not interactable", "over", "")]
    public void WhatPassesThroughAndWhatBlocks(string change, string hit, string events)
    {
        // Both boxes cover the same area and both record presses, so the events tell whether a tap
        // reached the upper one, fell through to the lower one or was swallowed.
        var canvas = NewCanvas();
        var under = Box("under", canvas.transform, 0, 0, 400, 400);
        under.gameObject.AddComponent<PressRecorder>();
        var over = Box("over", canvas.transform, 0, 0, 400, 400);
        over.gameObject.AddComponent<PressRecorder>();
        // The tap lands on a child of "over", so group rules must hold for the whole subtree.
        var icon = Box("icon", over, 100, 100, 100, 100, image: false);
        var iconImage = icon.gameObject.AddComponent<Image>();
        var overImage = over.GetComponent<Image>()!;
        switch (change)
        {
            case "target off":
                // Both graphics must be switched off here and in the similar cases below, as
                // either one left on would still take the hit for "over".
                overImage.raycastTarget = false;
                iconImage.raycastTarget = false;
                break;
            case "group lets rays through":
                over.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "inactive":
                over.gameObject.SetActive(false);
                break;
            case "graphic disabled":
                overImage.enabled = false;
                iconImage.enabled = false;
                break;
            case "invisible":
                // A fully transparent graphic still takes hits; colour has no say in it.
                overImage.color = Color.clear;
                iconImage.color = Color.clear;
                break;
            case "not interactable":
                // A group that is not interactable still blocks: the hit stays on "over", yet
                // neither box gets an event.
                over.gameObject.AddComponent<CanvasGroup>().interactable = false;
                break;
        }
        Frames(1);

        // The icon covers the tapped point, so a hit on "over" shows up as its child, while the
        // events go to the parent's recorder.
        var expectedHit = hit == "over" ? "icon" : hit;
        Assert.Equal(expectedHit, Hit(150, 150));
        Tap(150, 150);
        Assert.Equal(events, string.Join(",", Events));
    }

    [Fact]
    public void MasksClipHitsToTheirRectangle()
    {
        var canvas = NewCanvas();
        Box("back", canvas.transform, 0, 0, 600, 600);
        var viewport = Box("viewport", canvas.transform, 100, 100, 200, 200);
        var mask = viewport.gameObject.AddComponent<RectMask2D>();
        var inner = Box("inner", viewport, 0, 0, 150, 150, image: false);
        // The item spans 150 to 450 on both axes, but the viewport ends at 300. The box between
        // them shows that a mask reaches past its direct children.
        Box("item", inner, 50, 50, 300, 300);
        Frames(1);

        Assert.Equal("item", Hit(200, 200));
        Assert.Equal("back", Hit(400, 400));
        Assert.Equal("viewport", Hit(120, 120));

        mask.enabled = false;
        // Disabling the mask takes effect on the next hit test, without a frame.
        Assert.Equal("item", Hit(400, 400));
    }

    // ---- press, release, click ----

    [Fact]
    public void ClickNeedsThePressAndReleaseOnTheSameHandler()
    {
        var canvas = NewCanvas();
        Box("A", canvas.transform, 0, 0, 200, 200).gameObject.AddComponent<PressRecorder>();
        Box("B", canvas.transform, 300, 0, 200, 200).gameObject.AddComponent<PressRecorder>();
        // A button whose face is two images: releasing over the other one is still the same button.
        var button = Box("button", canvas.transform, 0, 400, 400, 200);
        button.gameObject.AddComponent<PressRecorder>();
        Box("icon", button, 0, 0, 200, 200);
        Box("label", button, 200, 0, 200, 200);

        PointerDown(100, 100);
        PointerHeldAt(400, 100);
        PointerUp(400, 100);
        // The up goes to the handler that was pressed, even with the pointer over B, and B hears
        // nothing because it was never pressed.
        Assert.Equal(new[] { "A:down", "A:up" }, Events);

        Events.Clear();
        Tap(100, 100);
        Assert.Equal(new[] { "A:down", "A:up", "A:click" }, Events);

        // Without a drag handler, wandering off and back before releasing still clicks.
        Events.Clear();
        PointerDown(100, 100);
        PointerHeldAt(400, 100);
        PointerHeldAt(150, 150);
        PointerUp(150, 150);
        Assert.Equal(new[] { "A:down", "A:up", "A:click" }, Events);

        Events.Clear();
        PointerDown(100, 500);
        // The press lands on the icon and the release on the label. Both lead up to the same
        // button, which is what decides the click.
        PointerUp(300, 500);
        Assert.Equal(new[] { "button:down", "button:up", "button:click" }, Events);
    }

    [Fact]
    public void ClickAndDownHandlersAreFoundIndependently()
    {
        var canvas = NewCanvas();
        var parent = Box("parent", canvas.transform, 0, 0, 400, 400);
        parent.gameObject.AddComponent<DownRecorder>();
        var child = Box("child", parent, 0, 0, 200, 200);
        child.gameObject.AddComponent<ClickRecorder>();

        Tap(100, 100);
        // The search for a handler climbs from the hit object separately for each event: down
        // passes the child by and reaches the parent, while click stops at the child.
        Assert.Equal(new[] { "parent:down", "parent:up", "child:click" }, Events);

        Events.Clear();
        Tap(300, 300);
        Assert.Equal(new[] { "parent:down", "parent:up" }, Events);
    }

    [Fact]
    public void QuickSecondPressCountsAsADoubleClick()
    {
        var canvas = NewCanvas();
        var a = Box("A", canvas.transform, 0, 0, 200, 200);
        a.gameObject.AddComponent<PressRecorder>();
        Tap(100, 100);
        Assert.Equal(1, EventSystem.pointer.clickCount);
        // The short gap keeps the second tap in the same series, while the 30 frames below are
        // long enough to start the count again at 1.
        Frames(3);
        Tap(100, 100);
        Assert.Equal(2, EventSystem.pointer.clickCount);
        Frames(30);
        Tap(100, 100);
        Assert.Equal(1, EventSystem.pointer.clickCount);
    }

    [Fact]
    public void HandlersThatDestroyOrOpenInterfaceDoNotBreakTheDispatch()
    {
        var canvas = NewCanvas();
        Box("under", canvas.transform, 0, 0, 1080, 1920).gameObject.AddComponent<PressRecorder>();
        var vanishing = Box("vanishing", canvas.transform, 0, 0, 200, 200);
        vanishing.gameObject.AddComponent<PressRecorder>();
        vanishing.gameObject.AddComponent<DestroyOnDown>();
        var opener = Box("opener", canvas.transform, 400, 0, 200, 200);
        opener.gameObject.AddComponent<OpenPopupOnClick>();

        // Down destroys the button at once: it gets its down, and nothing after it.
        Tap(100, 100);
        // The release comes when only "under" is left at that spot. It was never pressed, so it
        // gets neither an up nor a click.
        Assert.Equal(new[] { "vanishing:down" }, Events);
        Assert.False(vanishing.IsAlive);

        Events.Clear();
        Tap(500, 100);
        Assert.Equal(new[] { "opener:click" }, Events);
        // The popup's canvas sorts at 10, so it covers the spot where the opener was and is hit at
        // once, before a frame has run.
        Assert.Equal("popup", Hit(500, 100));
        Assert.False(opener.IsAlive);
        // Further frames run with the pressed objects gone, so a reference kept to either of them
        // would be used here.
        Frames(2);
    }

    // ---- hover and the pointer-over flag ----

    [Fact]
    public void EnterAndExitSkipTheSharedParent()
    {
        var canvas = NewCanvas();
        var panel = Box("P", canvas.transform, 0, 0, 600, 300);
        panel.gameObject.AddComponent<HoverRecorder>();
        Box("A", panel, 0, 0, 200, 200).gameObject.AddComponent<HoverRecorder>();
        Box("B", panel, 300, 0, 200, 200).gameObject.AddComponent<HoverRecorder>();

        Input.MovePointer(ToScreen(100, 100));
        Frames(1);
        // Enter goes from the innermost element outwards. On the way to B the panel stays under
        // the pointer, so it hears nothing until the pointer leaves it altogether.
        Assert.Equal(new[] { "A:enter", "P:enter" }, Events);
        Events.Clear();
        Input.MovePointer(ToScreen(400, 100));
        Frames(1);
        Assert.Equal(new[] { "A:exit", "B:enter" }, Events);
        Events.Clear();
        Input.MovePointer(ToScreen(900, 900));
        Frames(1);
        Assert.Equal(new[] { "B:exit", "P:exit" }, Events);
    }

    [Fact]
    public void AnElementAppearingUnderARestingPointerIsEnteredWhenSomethingListens()
    {
        var canvas = NewCanvas();
        Input.MovePointer(ToScreen(100, 100));
        Frames(2);

        // Nothing listens for hover: the resting pointer is not tested again, but asking gives the answer now.
        var plain = Box("plain", canvas.transform, 0, 0, 400, 400);
        Frames(1);
        // The flag still holds the answer from before the box appeared, while the method tests the
        // pointer's position when called.
        Assert.False(EventSystem.IsPointerOverUi);
        Assert.True(EventSystem.IsPointerOverGameObject());
        plain.gameObject.SetActive(false);
        Frames(1);

        // With a listener, a still pointer hears an element come under it and go.
        var heard = Box("heard", canvas.transform, 0, 0, 400, 400);
        heard.gameObject.AddComponent<HoverRecorder>();
        Frames(1);
        Assert.Equal(new[] { "heard:enter" }, Events);
        Assert.True(EventSystem.IsPointerOverUi);
        heard.gameObject.SetActive(false);
        Frames(1);
        // An element switched off under the pointer gets no exit event, so the list still holds
        // just the enter.
        Assert.Equal(new[] { "heard:enter" }, Events);
    }

    [Fact]
    public void PointerOverUiIsKnownInUpdateAndCanBeAskedAgain()
    {
        var canvas = NewCanvas();
        var panel = Box("panel", canvas.transform, 0, 0, 400, 400);
        var probe = new GameObject("probe").AddComponent<OverUiProbe>();
        // The probe sits outside the canvas and is not hit itself; it only reads the state from
        // its Update.
        probe.panel = panel.gameObject;

        Input.MovePointer(ToScreen(800, 800));
        Frames(1);
        Assert.False(EventSystem.IsPointerOverUi);

        Input.MovePointer(ToScreen(100, 100));
        Frames(1);
        Assert.True(EventSystem.IsPointerOverUi);

        // Game code hides the panel in Update and asks again in the same frame.
        probe.hideNow = true;
        Frames(1);
        // The flag is already true when Update runs, and asking again in the same Update sees the
        // panel gone.
        Assert.True(probe.before);
        Assert.False(probe.after);
        Assert.False(EventSystem.IsPointerOverUi);
    }
}

/// <summary>
/// Destroys its own object while the down event is still being delivered, so the dispatcher is left
/// with a pressed object that no longer lives when the release comes.
/// </summary>
public sealed class DestroyOnDown : Component, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) => DestroyImmediate(gameObject);
}

/// <summary>
/// Opens a popup on a canvas of its own and then destroys the clicked object, all inside the click
/// callback. The name is recorded first and the destruction comes last, since the callback still
/// runs on that object.
/// </summary>
public sealed class OpenPopupOnClick : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        CanvasTest.Events.Add(name + ":click");
        var go = new GameObject("popupCanvas", true);
        go.AddComponent<Canvas>().sortingOrder = 10;
        var popup = new GameObject("popup", true);
        popup.transform.SetParent(go.transform, false);
        popup.rectTransform!.Stretch();
        popup.AddComponent<Image>().color = new Color(0, 0, 0, 0.5f);
        DestroyImmediate(gameObject);
    }
}

/// <summary>
/// Reads the pointer-over state before and after hiding the panel within one Update. It acts once
/// for each time hideNow is set, and panel must be assigned before that.
/// </summary>
public sealed class OverUiProbe : Component
{
    public GameObject? panel;
    public bool hideNow;
    public bool before;
    public bool after;

    protected internal override void Update()
    {
        if (!hideNow)
            return;
        hideNow = false;
        before = EventSystem.IsPointerOverUi;
        panel!.SetActive(false);
        after = EventSystem.IsPointerOverGameObject();
    }
}
