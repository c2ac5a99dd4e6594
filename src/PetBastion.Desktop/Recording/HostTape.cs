using PetBastion.Game.Economy;
using PetBastion.Game.Platform;

namespace PetBastion.Desktop;

/// <summary>
/// Everything the host hands the game from outside between frames — the frame's length, the game area's
/// size, focus and pause — goes through here, so a recorder can note it and a replay can put the noted
/// values in its place. Without either it passes things straight on.
/// </summary>
internal class HostTape
{
    public static readonly HostTape Off = new();

    /// <summary>The tape of this run (record, replay or neither).</summary>
    public static HostTape Active { get; set; } = Off;

    internal static void ResetState() => Active = Off;

    /// <summary>True when the game's input and outside answers come from a recording, not from the window.</summary>
    public virtual bool Replaying => false;

    /// <summary>Called with the run's seed and game size just before the first scene is built; the seams go in here.</summary>
    public virtual void Boot(int seed, int width, int height, string contentFolder, bool headless)
    {
    }

    /// <summary>The seed the run must use (a replay's), or null to let the host choose.</summary>
    public virtual int? Seed => null;

    /// <summary>The game size the run must start with (a replay's), or null.</summary>
    public virtual (int Width, int Height)? GameSize => null;

    /// <summary>Before every frame: a replay applies the window's recorded changes for the frame.</summary>
    public virtual void BeforeFrame()
    {
    }

    /// <summary>The length of the coming frame; <paramref name="dt"/> is the host's own measure.</summary>
    public virtual float FrameTime(float dt) => dt;

    public virtual void Resized(int width, int height) => Screen.SetSize(width, height);

    public virtual void Focus(bool focused) => World.SendApplicationFocus(focused);

    public virtual void Pause(bool paused) => World.SendApplicationPause(paused);

    /// <summary>True once a replay has played every recorded frame.</summary>
    public virtual bool Finished(int framesDone) => false;

    /// <summary>After the last frame and the final save: a recorder writes its end, a replay compares it. Returns the exit code.</summary>
    public virtual int Close(int code, bool gameRan) => code;

    /// <summary>The frame the host is about to run (1 for the first).</summary>
    protected static int NextFrame => Time.frameCount + 1;

    private Func<DateTime>? clockBefore;
    private IInternetTimeSource? timeBefore;

    /// <summary>The clock the game read before this tape came in (the device's).</summary>
    protected Func<DateTime> DeviceClock => clockBefore ?? GameClock.Device;

    /// <summary>Puts the tape between the game and its input, its clock and its internet time (after the world's reset).</summary>
    protected void InstallSeams(IInputTape input, Func<DateTime> clock, IInternetTimeSource time)
    {
        Input.Tape = input;
        clockBefore = GameClock.Source;
        GameClock.Source = clock;
        timeBefore = InternetTime.Current;
        InternetTime.Current = time;
    }

    protected void RemoveSeams(IInputTape input)
    {
        if (clockBefore is not null)
            GameClock.Source = clockBefore;
        if (timeBefore is not null)
            InternetTime.Current = timeBefore;
        if (Input.Tape == input)
            Input.Tape = null;
    }
}
