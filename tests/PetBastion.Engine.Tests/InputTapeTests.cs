/*
 * Checks the hook through which a tape watches and replaces the input of a frame. The nested tape
 * logs what it is handed and can swap in a prepared feed, while a small component feeds input from
 * its Update to show when that input arrives.
 */
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace PetBastion.Engine.Tests;

public sealed class InputTapeTests : EngineTest
{
    private sealed class Tape : IInputTape
    {
        public readonly List<(int Frame, InputFeed Feed)> Seen = new();
        public readonly Dictionary<int, InputFeed> Replace = new();

        public void OnFrame(int frame, ref InputFeed feed)
        {
            // Logged before any replacement, so Seen holds what came in and not what the frame
            // went on to use.
            Seen.Add((frame, feed));
            if (Replace.TryGetValue(frame, out var r))
                feed = r;
        }
    }

    private sealed class ClicksInUpdate : Component
    {
        protected internal override void Update()
        {
            // Acts in frame 2 only. The tape has had its turn for that frame by then, so the click
            // and key turn up in frame 3.
            if (Time.frameCount == 2)
            {
                Input.Click(new Vector2(30f, 40f));
                Input.SetKey(Key.Escape, true);
            }
        }
    }

    [Fact]
    public void The_tape_sees_input_fed_during_a_frame_in_the_next_frame()
    {
        var tape = new Tape();
        Input.Tape = tape;
        new GameObject("feeder").AddComponent<ClicksInUpdate>();

        Frames(4);

        var (frame, feed) = tape.Seen.Find(static s => s.Feed.pressed);
        Assert.Equal(3, frame);
        // A click arrives as a press and a release in the same frame's feed.
        Assert.True(feed.released);
        Assert.Equal(new Vector2(30f, 40f), feed.position);
        Assert.Equal(InputFeed.Bit(Key.Escape), feed.keysPressed);
        Assert.Equal(new[] { 1, 2, 3, 4 }, tape.Seen.ConvertAll(static s => s.Frame));
    }

    [Fact]
    public void What_the_tape_puts_in_is_what_the_frame_sees_and_carries_on_from()
    {
        var tape = new Tape();
        tape.Replace[2] = new InputFeed { position = new Vector2(7f, 8f), held = true, pressed = true, keysHeld = InputFeed.Bit(Key.P) };
        Input.Tape = tape;

        Frames(1);
        // This feeds a released pointer at the origin for frame 2, which the tape's replacement
        // must override.
        Input.SetPointer(Vector2.Zero, false);
        Frames(1);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(7f, 8f), Input.mousePosition);
        Assert.True(Input.GetKey(Key.P));

        Frames(1);
        // Frame 3 has no replacement: the press lasted one frame, while position, held button and
        // held key carry on from the tape's feed.
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(new Vector2(7f, 8f), Input.mousePosition);
        Assert.True(Input.GetKey(Key.P));
    }

    [Fact]
    public void A_fresh_world_has_no_tape()
    {
        Input.Tape = new Tape();
        World.Reset(seed: 1);
        Assert.Null(Input.Tape);
    }
}
