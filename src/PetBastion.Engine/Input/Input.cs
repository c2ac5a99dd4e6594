namespace PetBastion.Engine;

public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

public readonly struct Touch
{
    public readonly int fingerId;
    public readonly Vector2 position;
    public readonly Vector2 deltaPosition;
    public readonly TouchPhase phase;

    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
    {
        this.fingerId = fingerId;
        this.position = position;
        this.deltaPosition = deltaPosition;
        this.phase = phase;
    }
}

public enum Key
{
    None = 0,
    Escape,
    Enter,
    Space,
    Backspace,
    LeftAlt,
    RightAlt,
    F11,
    F12,
    P,
    M,
    B,
}

/// <summary>
/// The pointer (the mouse as one touch) and a few keys. The host or a test feeds raw state
/// between frames; the engine turns it into per-frame edges at the start of each frame.
/// Positions are screen pixels with the origin at the bottom-left corner.
/// </summary>
public static class Input
{
    private static Vector2 feedPosition;
    private static bool feedHeld;
    private static bool feedPressed;
    private static bool feedReleased;

    private static Vector2 position;
    private static Vector2 lastPosition;
    private static bool held;
    private static bool pressed;
    private static bool released;

    private static readonly bool[] KeyFeed = new bool[16];
    private static readonly bool[] KeyFeedPressed = new bool[16];
    private static readonly bool[] KeyHeld = new bool[16];
    private static readonly bool[] KeyDown = new bool[16];

    public static Vector2 mousePosition => position;

    /// <summary>1 while the pointer is down, including the frame it is released in; else 0.</summary>
    public static int touchCount => held || pressed || released ? 1 : 0;

    public static bool GetMouseButtonDown(int button) => button == 0 && pressed;

    public static bool GetMouseButton(int button) => button == 0 && held;

    public static bool GetMouseButtonUp(int button) => button == 0 && released;

    public static Touch GetTouch(int index)
    {
        TouchPhase phase = pressed ? TouchPhase.Began
            : released ? TouchPhase.Ended
            : position != lastPosition ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, position, position - lastPosition, phase);
    }

    public static bool GetKeyDown(Key key) => KeyDown[(int)key];

    public static bool GetKey(Key key) => KeyHeld[(int)key];

    /// <summary>Records or replays the input of every frame (null: neither). A fresh world has none.</summary>
    public static IInputTape? Tape { get; set; }

    // ---- feeding (host and tests) ----

    /// <summary>Moves the pointer without changing the button.</summary>
    public static void MovePointer(Vector2 screenPosition) => feedPosition = screenPosition;

    /// <summary>Reports the pointer's state; a change of the button becomes a press or release edge.</summary>
    public static void SetPointer(Vector2 screenPosition, bool down)
    {
        feedPosition = screenPosition;
        if (down && !feedHeld)
            feedPressed = true;
        if (!down && feedHeld)
            feedReleased = true;
        feedHeld = down;
    }

    /// <summary>A whole click between two frames: the next frame sees both the press and the release.</summary>
    public static void Click(Vector2 screenPosition)
    {
        feedPosition = screenPosition;
        feedPressed = true;
        feedReleased = true;
        feedHeld = false;
    }

    public static void SetKey(Key key, bool down)
    {
        if (down && !KeyFeed[(int)key])
            KeyFeedPressed[(int)key] = true;
        KeyFeed[(int)key] = down;
    }

    internal static void BeginFrame()
    {
        if (Tape is not null)
            RunTape(Tape);
        lastPosition = position;
        position = feedPosition;
        pressed = feedPressed;
        released = feedReleased;
        held = feedHeld;
        feedPressed = false;
        feedReleased = false;
        if (pressed && !released)
            lastPosition = position;
        for (int i = 0; i < KeyFeed.Length; i++)
        {
            KeyDown[i] = KeyFeedPressed[i];
            KeyHeld[i] = KeyFeed[i];
            KeyFeedPressed[i] = false;
        }
    }

    private static void RunTape(IInputTape tape)
    {
        var feed = new InputFeed
        {
            position = feedPosition,
            held = feedHeld,
            pressed = feedPressed,
            released = feedReleased,
            scroll = EventSystem.PendingScroll,
        };
        for (int i = 0; i < KeyFeed.Length; i++)
        {
            if (KeyFeed[i])
                feed.keysHeld |= 1 << i;
            if (KeyFeedPressed[i])
                feed.keysPressed |= 1 << i;
        }
        tape.OnFrame(Time.frameCount, ref feed);
        // The feed becomes what the tape says, so the frames after it carry on from the same state.
        feedPosition = feed.position;
        feedHeld = feed.held;
        feedPressed = feed.pressed;
        feedReleased = feed.released;
        EventSystem.PendingScroll = feed.scroll;
        for (int i = 0; i < KeyFeed.Length; i++)
        {
            KeyFeed[i] = (feed.keysHeld & (1 << i)) != 0;
            KeyFeedPressed[i] = (feed.keysPressed & (1 << i)) != 0;
        }
    }

    internal static void Reset()
    {
        Tape = null;
        feedPosition = position = lastPosition = Vector2.Zero;
        feedHeld = feedPressed = feedReleased = false;
        held = pressed = released = false;
        for (int i = 0; i < KeyFeed.Length; i++)
            KeyFeed[i] = KeyFeedPressed[i] = KeyHeld[i] = KeyDown[i] = false;
    }
}
