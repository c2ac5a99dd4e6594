/*
 * Checks the board's tooltip: where the bubble appears, how long it stays, what hides it early and
 * how it keeps inside the canvas. The constructor sets up the canvas, the main camera and the
 * overlays before it fetches the tooltip, then ticks one frame. A test calls Show, ticks a few
 * frames so that the bubble is up and placed, and then reads its state. The completions field
 * counts the callbacks, which tells a bubble that ran its full time from one that was hidden
 * early.
 */
using System.Numerics;
using PetBastion.Engine;
using PetBastion.Game.Screens;
using PetBastion.Kitbase;
using Xunit;
using static PetBastion.Game.Tests.ScreenTestKit;

namespace PetBastion.Game.Tests;

/// <summary>
/// The board's tooltip on a portrait canvas, under an orthographic camera looking straight down the z axis
/// with a 10-unit half height: world (x, y) lands on canvas (540 + 96x, 960 + 96y).
/// </summary>
public sealed class TooltipTests : GameTest
{
    private const string Hint = "Drag pet to here to delete them!";
    private readonly Canvas canvas;
    private readonly Tooltip tooltip;
    private int completions;

    public TooltipTests()
    {
        (canvas, _) = BuildCanvas();
        // Carries the main camera tag so that a lookup of the main camera finds it; the canvas
        // positions expected below follow from its settings.
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 10f;
        cam.transform.position = new Vector3(0f, 0f, -10f);
        Overlays.AddToCanvas(canvas.transform);
        tooltip = Tooltip.Instance!;
        Frames(1);
    }

    private void Completed() => completions++;

    [Fact]
    public void Shows_the_text_over_the_target_for_its_time_then_hides_and_completes_once()
    {
        tooltip.Show(Hint, new Vector3(1f, -2f, 0f), 3f, Completed);
        Frames(3);

        Assert.True(tooltip.IsShown);
        Assert.True(tooltip.point!.gameObject.activeSelf);
        Assert.Equal(Hint, tooltip.content!.text);
        // World (1, -2) lands on canvas (540 + 96, 960 - 192) = (636, 768).
        Assert.Equal(540f + 96f, tooltip.transform.position.X, 1);
        Assert.Equal(960f - 192f, tooltip.transform.position.Y, 1);
        Assert.Equal(tooltip.transform.position.X, tooltip.point.position.X, 1);

        // The bubble is still up shortly before its 3 s are over and gone 0.2 s later, with a
        // single callback.
        Seconds(2.9f);
        Assert.True(tooltip.IsShown);
        Seconds(0.2f);
        Assert.False(tooltip.IsShown);
        Assert.False(tooltip.point.gameObject.activeSelf);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_second_show_while_one_is_up_is_ignored()
    {
        int other = 0;
        tooltip.Show(Hint, Vector3.Zero, 1f, Completed);
        Frames(3);
        // The second call is dropped, not queued: text and place stay as they were, and even five
        // more seconds after the first bubble its callback has not run.
        tooltip.Show("Something else", new Vector3(3f, 3f, 0f), 5f, () => other++);
        Frames(3);
        Assert.Equal(Hint, tooltip.content!.text);
        Assert.Equal(540f, tooltip.transform.position.X, 1);

        Seconds(1.1f);
        Assert.False(tooltip.IsShown);
        Assert.Equal((1, 0), (completions, other));
        Seconds(5f);
        Assert.Equal(0, other);
    }

    [Theory]
    [InlineData(EventKey.DO_MERGE)]
    [InlineData(EventKey.DELETE_PET)]
    public void A_merge_or_deletion_hides_it_without_completing_and_the_next_show_works_at_once(EventKey key)
    {
        tooltip.Show(Hint, Vector3.Zero, 3f, Completed);
        Frames(3);
        // The bubble is gone when Dispatch returns, without a frame being ticked.
        EventDispatcher.Instance.Dispatch(key);
        Assert.False(tooltip.IsShown);
        Assert.False(tooltip.point!.gameObject.activeSelf);

        tooltip.Show("Again", Vector3.Zero, 0.5f, Completed);
        Frames(3);
        Assert.True(tooltip.IsShown);
        Assert.Equal("Again", tooltip.content!.text);
        // Four seconds outlast both the new 0.5 s and what was left of the first 3 s, so a wait
        // that had survived would show up as a second completion.
        Seconds(4f);
        // Only the second bubble completed; the first one's wait was stopped with it.
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Near_the_edge_the_bubble_stays_on_the_canvas_and_the_pointer_stays_over_the_target_side()
    {
        // World x = 5 lands at canvas x = 1020, 60 units from the right edge.
        tooltip.Show(Hint, new Vector3(5f, 0f, 0f), 3f, null);
        Frames(3);

        var corners = new Vector3[4];
        tooltip.tooltip!.GetWorldCorners(corners);
        // Corner 2 gives the right edge and corner 0 the left. The half unit allows for rounding
        // in the layout.
        Assert.True(corners[2].X <= 1080f - Tooltip.ScreenMargin + 0.5f, "right edge at " + corners[2].X);
        Assert.True(corners[0].X >= 0f);
        float pointer = tooltip.point!.position.X;
        // The pointer has to stay clear of the rounded corners, so it may stop short of the target
        // at x = 1020. Being beyond 960 still shows that it leans to that side.
        Assert.InRange(pointer, corners[0].X + Tooltip.CornerRadius, corners[2].X - Tooltip.CornerRadius);
        Assert.True(pointer > 960f, "the pointer leans towards the target, at " + pointer);
    }
}
