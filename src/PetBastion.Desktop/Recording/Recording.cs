namespace PetBastion.Desktop;

/// <summary>
/// A recorded game, as read back from its file: what it was played with (version, content, seed, game size,
/// the data folder's starting store) and, frame by frame, everything from outside the game that changed it.
/// </summary>
/// <remarks>
/// The file is JSON, one object per line. The first line ("t": "recording") is the header, the last
/// ("t": "end") says how many frames were played and how the saved store ended. In between, every line has
/// "f" (the frame it belongs to, 1 for the first; 0 is the boot before it) and "t":
/// "in" the pointer, keys and wheel as the frame took them, written when they changed;
/// "dt" the frame's real length, when it was not 1/60 s;
/// "size", "focus", "pause" the window's changes, applied before the frame;
/// "clock" a reading of the device clock; "time" the answer to an internet time request.
/// </remarks>
internal sealed class Recording
{
    public const string Kind = "pet-bastion-recording";
    public const int Format = 1;

    /// <summary>The frame length of every frame without a "dt" line.</summary>
    public const float StandardStep = 1f / 60f;

    public string Version = "";
    public string Content = "";
    public int Seed;
    public int Width;
    public int Height;
    public bool Headless;
    public bool FixedStep;
    public bool Autoplay;
    public string TimeZone = "";

    /// <summary>prefs.json and prefs.json.bak as the data folder held them when the game started; null when absent.</summary>
    public byte[]? Prefs;
    public byte[]? PrefsBackup;

    public readonly List<RecordedInput> Inputs = new();
    public readonly Dictionary<int, float> FrameTimes = new();
    public readonly List<RecordedHostEvent> HostEvents = new();
    public readonly List<RecordedClock> ClockReadings = new();
    public readonly Dictionary<int, RecordedTimeAnswer> TimeAnswers = new();

    /// <summary>Null when the recorded game never reached its end (the process was killed).</summary>
    public RecordingEnd? End;

    /// <summary>The last frame any line names (the end of a recording that has no end line).</summary>
    public int LastFrame;
}
