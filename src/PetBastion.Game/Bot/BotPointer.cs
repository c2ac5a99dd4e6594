namespace PetBastion.Game.Bot;

/// <summary>
/// The autoplayer's finger: taps and drags made of pointer states fed to the engine one frame at a time,
/// exactly what the host feeds for a mouse. A state fed during a frame is seen by the next frame.
/// </summary>
public sealed class BotPointer
{
    private enum Phase
    {
        Idle,
        Press,
        Move,
        Hold,
        Release,
    }

    private Phase phase;
    private Vector2 from;
    private Vector2 to;
    private int moveFrames;
    private int moved;
    private int holdFrames;
    private int held;
    private Vector2 last;

    /// <summary>True while a gesture is under way (the finger is down or about to lift).</summary>
    public bool Busy => phase != Phase.Idle;

    /// <summary>True while the finger has been put down and not yet lifted.</summary>
    public bool Down { get; private set; }

    /// <summary>Where the finger is (or was last).</summary>
    public Vector2 Position => last;

    /// <summary>Down on one frame, up on the next, at the same place.</summary>
    public void Tap(Vector2 at) => Begin(at, at, 0);

    /// <summary>
    /// Down at <paramref name="a"/>, <paramref name="frames"/> frames of travel to <paramref name="b"/>, then
    /// <paramref name="hold"/> frames still there (a list stops gliding), up at <paramref name="b"/>.
    /// </summary>
    public void Drag(Vector2 a, Vector2 b, int frames, int hold = 0)
    {
        Begin(a, b, frames < 1 ? 1 : frames);
        holdFrames = hold < 0 ? 0 : hold;
    }

    /// <summary>Feeds this frame's state; call once a frame while <see cref="Busy"/>.</summary>
    public void Step()
    {
        switch (phase)
        {
            case Phase.Press:
                Feed(from, true);
                phase = moveFrames > 0 ? Phase.Move : Phase.Release;
                break;
            case Phase.Move:
                moved++;
                Feed(Vector2.Lerp(from, to, (float)moved / moveFrames), true);
                if (moved >= moveFrames)
                    phase = holdFrames > 0 ? Phase.Hold : Phase.Release;
                break;
            case Phase.Hold:
                held++;
                Feed(to, true);
                if (held >= holdFrames)
                    phase = Phase.Release;
                break;
            case Phase.Release:
                Feed(to, false);
                phase = Phase.Idle;
                break;
        }
    }

    /// <summary>Lifts the finger where it is and forgets the gesture (never leave the pointer held).</summary>
    public void Cancel()
    {
        if (Down)
            Feed(last, false);
        phase = Phase.Idle;
    }

    private void Begin(Vector2 a, Vector2 b, int frames)
    {
        if (Down)
            Feed(last, false);
        from = a;
        to = b;
        moveFrames = frames;
        moved = 0;
        holdFrames = 0;
        held = 0;
        phase = Phase.Press;
    }

    private void Feed(Vector2 at, bool down)
    {
        last = at;
        Down = down;
        Input.SetPointer(at, down);
    }
}
