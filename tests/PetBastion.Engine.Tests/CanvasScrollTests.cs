/*
 * Drives a twenty-entry scroll list and a small draggable panel with a simulated pointer and
 * wheel, checking layout, clicks, drags, fling, spring-back, wheel steps and allocations. The list
 * tests call BuildList first, which fills the two fields and runs a frame before anything is
 * measured. Positions are canvas units on a 1080 by 1920 canvas, two units to a screen pixel, with
 * y growing upwards. Dragging up therefore raises content.anchoredPosition.Y from 0 at the top of
 * the list towards 1230 at its end.
 */
using System.Numerics;
using Xunit;

namespace PetBastion.Engine.Tests;

public sealed class CanvasScrollTests : CanvasTest
{
    /// <summary>
    /// Both fields are unset until BuildList has run, so a test that builds its own scene must not
    /// touch them.
    /// </summary>
    private ScrollRect list = null!;
    private RectTransform content = null!;

    // A list 1000 units tall at y 400..1400 over the whole width: 20 entries of 100 with 10 between
    // and 20 of padding, so the content is 2230 tall and scrolls by up to 1230.
    private void BuildList()
    {
        var canvas = NewCanvas();
        // Added before the list, the backdrop lies beneath it and records the taps that the list
        // does not take.
        Box("backdrop", canvas.transform, 0, 0, 1080, 1920).gameObject.AddComponent<PressRecorder>();
        var root = Box("list", canvas.transform, 0, 400, 1080, 1000);
        list = root.gameObject.AddComponent<ScrollRect>();
        list.horizontal = false;
        var viewport = new GameObject("viewport", true).rectTransform!;
        viewport.SetParent(root, false);
        viewport.Stretch();
        viewport.gameObject.AddComponent<Image>();
        viewport.gameObject.AddComponent<RectMask2D>();
        content = new GameObject("content", true).rectTransform!;
        content.SetParent(viewport, false);
        // With anchors and pivot on the viewport's top edge, the content grows downwards when its
        // height is fitted, and a positive anchoredPosition.Y is the distance scrolled down. The
        // anchors span the width, so a zero size still gives the full 1080.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var v = content.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(20, 20, 20, 20);
        v.spacing = 10;
        v.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 20; i++)
        {
            var entry = new GameObject("item" + i, true);
            entry.transform.SetParent(content, false);
            entry.AddComponent<Image>();
            entry.AddComponent<PressRecorder>();
            entry.AddComponent<LayoutElement>().preferredHeight = 100;
        }
        list.content = content;
        list.viewport = viewport;
        // One frame lets the layout group and the fitter work, so tests can read sizes and hit
        // entries straight away.
        Frames(1);
    }

    // The middle of entry i while the list is at the top.
    private static float EntryY(int i) => 1400 - 20 - 110 * i - 50;

    [Fact]
    public void TheListIsLaidOutAndItsEntriesClick()
    {
        BuildList();
        AssertNear(2230, content.rect.height);
        var p = Placement((RectTransform)content.GetChild(2));
        // Entry 2 starts 20 + 2 * (100 + 10) = 240 below the content's top and is 1080 - 2 * 20 =
        // 1040 wide.
        Assert.Equal((20f, 240f, 1040f, 100f), p);
        Assert.Equal(1f, list.verticalNormalizedPosition);

        Tap(540, EntryY(2));
        Assert.Equal(new[] { "item2:down", "item2:up", "item2:click" }, Events);

        // Entries past the viewport's bottom are clipped: the backdrop takes the tap.
        Events.Clear();
        Tap(540, 300);
        Assert.Equal(new[] { "backdrop:down", "backdrop:up", "backdrop:click" }, Events);
    }

    [Fact]
    public void DraggingScrollsAndCancelsTheClick()
    {
        BuildList();
        float y = EntryY(2);
        PointerDown(540, y);
        PointerHeldAt(540, y + 20);   // 10 screen pixels: not yet a drag
        Assert.Equal(0f, content.anchoredPosition.Y);
        Assert.False(list.isDragging);
        PointerHeldAt(540, y + 40);   // past the threshold: the list takes over, the entry lets go
        Assert.True(list.isDragging);
        Assert.Equal(new[] { "item2:down", "item2:up" }, Events);
        // The content follows from where the drag began, not from the press.
        PointerHeldAt(540, y + 240);
        // The drag began at y + 40, so the pointer at y + 240 has moved the content by 200, not by
        // 240.
        AssertNear(200, content.anchoredPosition.Y);
        PointerUp(540, y + 240);
        Assert.Equal(new[] { "item2:down", "item2:up" }, Events);
        Assert.False(list.isDragging);

        // The fling carries on, slows down and stops inside the list's range.
        float released = content.anchoredPosition.Y;
        Frames(2);
        Assert.True(content.anchoredPosition.Y > released + 1f);
        Frames(240);
        Assert.Equal(Vector2.Zero, list.velocity);
        float rest = content.anchoredPosition.Y;
        Assert.InRange(rest, released, 1230f);
        Assert.InRange(list.verticalNormalizedPosition, 0f, 1f);
    }

    [Fact]
    public void PullingPastTheTopResistsAndSpringsBack()
    {
        BuildList();
        float y = EntryY(1);
        PointerDown(540, y);
        PointerHeldAt(540, y - 40);
        PointerHeldAt(540, y - 340);
        float pulled = content.anchoredPosition.Y;
        // The pointer went 300 down from where the drag began, so a value short of -300 shows the
        // resistance and one below -1 shows that the list did give way.
        Assert.InRange(pulled, -299f, -1f);
        PointerUp(540, y - 340);
        Frames(90);
        AssertNear(0, content.anchoredPosition.Y, 0.01f);
        AssertNear(1f, list.verticalNormalizedPosition, 1e-4f);

        // The same gesture with Clamped leaves the content at the top even while the pointer is
        // still down.
        list.movementType = ScrollRect.MovementType.Clamped;
        PointerDown(540, y);
        PointerHeldAt(540, y - 40);
        PointerHeldAt(540, y - 340);
        AssertNear(0, content.anchoredPosition.Y, 0.01f);
        PointerUp(540, y - 340);
    }

    [Fact]
    public void NormalizedPositionAndTheWheel()
    {
        BuildList();
        list.verticalNormalizedPosition = 0f;
        AssertNear(1230, content.anchoredPosition.Y);
        list.verticalNormalizedPosition = 0.5f;
        AssertNear(615, content.anchoredPosition.Y);
        AssertNear(0.5f, list.verticalNormalizedPosition, 1e-4f);
        list.verticalNormalizedPosition = 1f;

        // Towards the user scrolls down the list; it stops at the ends.
        Input.MovePointer(ToScreen(540, 900));
        EventSystem.FeedScroll(-1f);
        Frames(1);
        // One step of the wheel is 80 units here. Three steps back would lead to 80 - 240 = -160,
        // but the list stops at 0.
        AssertNear(80, content.anchoredPosition.Y);
        EventSystem.FeedScroll(3f);
        Frames(1);
        AssertNear(0, content.anchoredPosition.Y);

        // The wheel only scrolls the list under the pointer.
        Input.MovePointer(ToScreen(540, 200));
        EventSystem.FeedScroll(-1f);
        Frames(1);
        AssertNear(0, content.anchoredPosition.Y);
    }

    [Fact]
    public void DragBeginsPastTheThresholdAndEndsOnRelease()
    {
        var canvas = NewCanvas();
        var panel = Box("panel", canvas.transform, 0, 0, 800, 800);
        panel.gameObject.AddComponent<DragRecorder>();
        Box("item", panel, 100, 100, 200, 200).gameObject.AddComponent<PressRecorder>();

        PointerDown(200, 200);
        // 8 units are 4 pixels, too few for a drag; the 40 units further down are 20 pixels and
        // enough. The item has no drag handler, so its parent panel takes the drag, after the item
        // has had its up.
        PointerHeldAt(208, 200);
        Assert.Equal(new[] { "item:down" }, Events);
        PointerHeldAt(240, 200);
        Assert.Equal(new[] { "item:down", "item:up", "panel:begin", "panel:drag" }, Events);
        Events.Clear();
        // A held pointer that has not moved raises no drag event.
        PointerHeldAt(240, 200);
        Assert.Empty(Events);
        PointerHeldAt(260, 200);
        PointerUp(260, 200);
        Assert.Equal(new[] { "panel:drag", "panel:end" }, Events);
    }

    [Fact]
    public void ScrollingAndPointingAllocateNothingPerFrame()
    {
        BuildList();
        // A listener makes the change notification part of what is measured; it is attached before
        // the count starts.
        list.onValueChanged += _ => { };
        Recording = false;
        // One full round first, so every lazy cache and list has its size.
        DragAndWheel();
        long before = System.GC.GetAllocatedBytesForCurrentThread();
        DragAndWheel();
        long allocated = System.GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    private static void DragAndWheel()
    {
        // Entry 3 is centred at y 1000 and the drag ends at 1300, so the whole gesture stays
        // inside the list, whose top is at 1400.
        float y = EntryY(3);
        PointerDown(540, y);
        for (int i = 1; i <= 20; i++)
            PointerHeldAt(540 + i, y + i * 15);
        PointerUp(540, y + 300);
        Frames(30);
        EventSystem.FeedScroll(1f);
        Frames(1);
        // 1600 is above the list, so the pointer leaves it for the backdrop and comes back, which
        // puts changes of hover target into the round too.
        Input.MovePointer(ToScreen(540, 1600));
        Frames(1);
        Input.MovePointer(ToScreen(540, 900));
        Frames(1);
        Tap(540, 900);
        Frames(120);
    }
}
