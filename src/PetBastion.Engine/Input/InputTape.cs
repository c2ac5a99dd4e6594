namespace PetBastion.Engine;

/// <summary>
/// What one frame takes from the input feed: the pointer, the keys (one bit per <see cref="Key"/>) and the
/// wheel. Whoever fed it — the window, the autoplayer, a test — it is the same few values.
/// </summary>
public struct InputFeed
{
    public Vector2 position;
    public bool held;
    public bool pressed;
    public bool released;

    /// <summary>Keys held down, bit <c>1 &lt;&lt; (int)key</c>.</summary>
    public int keysHeld;

    /// <summary>Keys that went down since the last frame, same bits.</summary>
    public int keysPressed;

    /// <summary>Wheel movement since the last frame, in notches.</summary>
    public Vector2 scroll;

    public static int Bit(Key key) => 1 << (int)key;
}

/// <summary>
/// Sees every frame's input as the frame takes it, and may replace it: a recorder writes it down, a
/// replay puts the recorded input in its place. Called once a frame at the start of the input phase.
/// </summary>
public interface IInputTape
{
    void OnFrame(int frame, ref InputFeed feed);
}
