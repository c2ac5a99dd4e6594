/*
 * Gives canvas tests a base class that builds canvases and boxes, plays pointer input and measures
 * placements, along with components that log the pointer events they receive. The pointer helpers
 * set the input state and then run one frame, in which the engine can deliver events; the
 * recorders pass them to CanvasTest.Record, which appends "name:event" to the shared list. A test
 * then compares that list, or the result of Hit or Placement, with what it expects. The list and
 * the recording switch are static, so they are reset around each test.
 */
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace PetBastion.Engine.Tests;

/// <summary>
/// A world with the screen at half the reference resolution (540 × 960, so one screen pixel is two
/// canvas units) and handlers that write what they receive into <see cref="Events"/>.
/// </summary>
public abstract class CanvasTest : EngineTest
{
    public static readonly List<string> Events = new();

    /// <summary>Off while measuring allocations (writing an event makes a string).</summary>
    public static bool Recording = true;

    public static void Record(Component c, string what)
    {
        if (Recording)
            Events.Add(c.name + ":" + what);
    }

    protected CanvasTest()
    {
        Screen.SetSize(540, 960);
        Events.Clear();
        Recording = true;
    }

    /// <summary>
    /// Puts back the process-wide settings a test may have changed, so the next one starts from the
    /// same threshold and without a text measurer. The base class cleans up last.
    /// </summary>
    public override void Dispose()
    {
        Events.Clear();
        Recording = true;
        EventSystem.dragThreshold = 10f;
        Text.measure = null;
        base.Dispose();
    }

    protected static Canvas NewCanvas(string name = "canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name, true);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.ApplySortingOrder();
        return canvas;
    }

    /// <summary>An element placed by its lower-left corner in its parent's lower-left-based space.</summary>
    protected static RectTransform Box(string name, Transform parent, float x, float y, float w, float h, bool image = true)
    {
        // The second argument gives the object a RectTransform, which the next line relies on.
        var go = new GameObject(name, true);
        var rt = go.rectTransform!;
        rt.SetParent(parent, false);
        // Both anchors and the pivot sit at the lower-left corner, so x and y are plain offsets
        // from the parent's corner and w and h are the real size.
        rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        if (image)
            go.AddComponent<Image>();
        return rt;
    }

    protected static Vector2 ToScreen(float canvasX, float canvasY) => new(canvasX * 0.5f, canvasY * 0.5f);

    protected static void PointerDown(float x, float y)
    {
        Input.SetPointer(ToScreen(x, y), true);
        Frames(1);
    }

    /// <summary>
    /// The input is the same as in PointerDown. It counts as holding or dragging only if the
    /// pointer was already down in an earlier frame, so call PointerDown first.
    /// </summary>
    protected static void PointerHeldAt(float x, float y)
    {
        Input.SetPointer(ToScreen(x, y), true);
        Frames(1);
    }

    protected static void PointerUp(float x, float y)
    {
        Input.SetPointer(ToScreen(x, y), false);
        Frames(1);
    }

    protected static void Tap(float x, float y)
    {
        // Press and release are given in one call, so a whole tap fits into a single frame.
        Input.Click(ToScreen(x, y));
        Frames(1);
    }

    protected static string Hit(float x, float y) => EventSystem.Raycast(ToScreen(x, y))?.name ?? "none";

    /// <summary>A child's rectangle as (left, top, width, height) measured from its parent's top-left corner, y down.</summary>
    protected static (float left, float top, float w, float h) Placement(RectTransform child)
    {
        var corners = new Vector3[4];
        var parentCorners = new Vector3[4];
        child.GetWorldCorners(corners);
        ((RectTransform)child.parent!).GetWorldCorners(parentCorners);
        // Corner 0 is the lower left, 1 the upper left and 2 the upper right. World y points up,
        // so top is the parent's edge minus the child's: a 10 high box at the bottom of a 300 high
        // parent has top 290.
        return (corners[1].X - parentCorners[1].X, parentCorners[1].Y - corners[1].Y,
            corners[2].X - corners[1].X, corners[1].Y - corners[0].Y);
    }

    protected static void AssertNear(float expected, float actual, float tolerance = 0.01f, string what = "")
    {
        Assert.True(System.MathF.Abs(expected - actual) <= tolerance, what + ": expected " + expected + " but was " + actual);
    }
}

/// <summary>Receives down, up and click.</summary>
public sealed class PressRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public void OnPointerDown(PointerEventData eventData) => CanvasTest.Record(this, "down");

    public void OnPointerUp(PointerEventData eventData) => CanvasTest.Record(this, "up");

    public void OnPointerClick(PointerEventData eventData) => CanvasTest.Record(this, "click");
}

/// <summary>
/// Takes the click but neither down nor up, unlike PressRecorder, so a press on it leaves no entry
/// until it becomes a click.
/// </summary>
public sealed class ClickRecorder : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => CanvasTest.Record(this, "click");
}

/// <summary>
/// Takes down and up but no click, so a click on it is not logged under its name.
/// </summary>
public sealed class DownRecorder : Component, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData) => CanvasTest.Record(this, "down");

    public void OnPointerUp(PointerEventData eventData) => CanvasTest.Record(this, "up");
}

public sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnBeginDrag(PointerEventData eventData) => CanvasTest.Record(this, "begin");

    public void OnDrag(PointerEventData eventData) => CanvasTest.Record(this, "drag");

    public void OnEndDrag(PointerEventData eventData) => CanvasTest.Record(this, "end");
}

public sealed class HoverRecorder : Component, IPointerEnterHandler, IPointerExitHandler
{
    public void OnPointerEnter(PointerEventData eventData) => CanvasTest.Record(this, "enter");

    public void OnPointerExit(PointerEventData eventData) => CanvasTest.Record(this, "exit");
}
