using System.Globalization;
using System.IO;
using PetBastion.Game.Economy;

namespace PetBastion.Desktop;

/// <summary>
/// <c>--replay FILE</c>: plays a recording back. The game gets the recorded seed, game size, starting store,
/// input, frame times, window changes, clock readings and internet time answers — never the window's own
/// input, the device clock or the network — and the run ends with the recorded game's last frame. Then the
/// saved store is compared with the recorded one.
/// </summary>
internal sealed class Replayer : HostTape, IInputTape
{
    /// <summary>Exit code of a replay that played to the end but saved a different store.</summary>
    public const int DivergedExitCode = 3;

    private readonly Recording rec;
    private readonly string path;
    private readonly string dataDir;
    private int inputIndex;
    private InputFeed state;
    private int hostIndex;
    private int clockIndex;
    private int sends;
    private bool clockWarned;
    private bool timeWarned;

    private Replayer(Recording rec, string path, string dataDir)
    {
        this.rec = rec;
        this.path = path;
        this.dataDir = dataDir;
    }

    /// <summary>The data folder the replay plays in: fresh, holding only the recording's starting store.</summary>
    public string DataDir => dataDir;

    public override bool Replaying => true;

    public override int? Seed => rec.Seed;

    public override (int Width, int Height)? GameSize => (rec.Width, rec.Height);

    /// <summary>
    /// Reads and checks the recording, refuses one made with another version or other content, and prepares a
    /// fresh data folder with its starting store. Null with one line in <paramref name="error"/> otherwise.
    /// </summary>
    public static Replayer? Open(HostOptions options, string contentFolder, out string? error)
    {
        var rec = RecordingReader.Load(options.Replay!, out error);
        if (rec is null)
            return null;
        string version = ProgramVersion.Current;
        if (rec.Version != version)
        {
            error = "the recording \"" + options.Replay + "\" was made with version " + rec.Version + ", and this is version " + version;
            return null;
        }
        string content = ContentHash.Of(contentFolder);
        if (rec.Content != content)
        {
            error = "the recording \"" + options.Replay + "\" was made with other content than " + contentFolder
                + " (content hash " + Short(rec.Content) + ", here " + Short(content) + "; --content DIR picks the folder)";
            return null;
        }
        string? dir = PrepareFolder(options.DataDir, rec, out error);
        if (dir is null)
            return null;
        UseTimeZone(rec.TimeZone);
        // The window opens at the recorded game size unless asked otherwise; the game area keeps that size.
        options.Width ??= rec.Width;
        options.Height ??= rec.Height;
        return new Replayer(rec, Path.GetFullPath(options.Replay!), dir);
    }

    public override void Boot(int seed, int width, int height, string contentFolder, bool headless)
    {
        // The window measures texts with its font, a headless run estimates them: a layout, and a tap on it, may differ.
        if (rec.Headless != headless)
            Log.Warning("replay: this game was recorded " + (rec.Headless ? "headless" : "in the window") + " and is replayed "
                + (headless ? "headless" : "in the window") + "; texts are measured differently there, so a layout may differ");
        Log.Info("replaying " + path + ": " + (rec.End?.Frames ?? rec.LastFrame).ToString(CultureInfo.InvariantCulture)
            + " frames, data folder " + dataDir);
        InstallSeams(this, ReadClock, new TimeSource(this));
    }

    public override void BeforeFrame()
    {
        int frame = NextFrame;
        var events = rec.HostEvents;
        while (hostIndex < events.Count && events[hostIndex].Frame <= frame)
        {
            var e = events[hostIndex++];
            switch (e.Kind)
            {
                case HostEventKind.Size:
                    Screen.SetSize(e.A, e.B);
                    break;
                case HostEventKind.Focus:
                    World.SendApplicationFocus(e.A != 0);
                    break;
                default:
                    World.SendApplicationPause(e.A != 0);
                    break;
            }
        }
    }

    public override float FrameTime(float dt) =>
        rec.FrameTimes.TryGetValue(NextFrame, out float recorded) ? recorded : Recording.StandardStep;

    // The window's own size, focus and pause do not reach a replayed game; the recorded ones do.
    public override void Resized(int width, int height)
    {
    }

    public override void Focus(bool focused)
    {
    }

    public override void Pause(bool paused)
    {
    }

    public void OnFrame(int frame, ref InputFeed feed)
    {
        // Between recorded frames the pointer, button and keys stay as they were, with no new edges.
        state.pressed = state.released = false;
        state.keysPressed = 0;
        state.scroll = System.Numerics.Vector2.Zero;
        var inputs = rec.Inputs;
        while (inputIndex < inputs.Count && inputs[inputIndex].Frame <= frame)
            state = inputs[inputIndex++].Feed;
        feed = state;
    }

    public override bool Finished(int framesDone) => framesDone >= (rec.End?.Frames ?? rec.LastFrame);

    public override int Close(int code, bool gameRan)
    {
        RemoveSeams(this);
        if (!gameRan)
            return code;
        var end = rec.End;
        if (end is null)
        {
            Log.Warning("replay: the recording has no end line (the recorded game did not quit normally), so there is no saved store to compare");
            return code;
        }
        if (Time.frameCount < end.Frames)
        {
            Log.Info("replay: stopped at frame " + Time.frameCount.ToString(CultureInfo.InvariantCulture) + " of " + end.Frames.ToString(CultureInfo.InvariantCulture)
                + "; the saved store is compared only at the recording's end");
            return code;
        }
        if (end.PrefsSha256 is null)
        {
            Log.Warning("replay: the recorded game kept its store in memory only (no usable data folder), so there is no prefs.json to compare");
            return code;
        }
        string? sha;
        long length;
        try
        {
            sha = ContentHash.OfFile(DataFolder.PrefsFile(dataDir), out length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("replay: the saved store cannot be read: " + e.Message);
            return code == 0 ? DivergedExitCode : code;
        }
        if (string.Equals(sha, end.PrefsSha256, StringComparison.Ordinal))
        {
            Log.Info("replay: prefs.json ends as the recorded game's did, byte for byte (" + length.ToString(CultureInfo.InvariantCulture) + " bytes, data folder " + dataDir + ")");
            return code;
        }
        Log.Error("replay: prefs.json does not end as the recorded game's did (" + length.ToString(CultureInfo.InvariantCulture) + " bytes here, "
            + end.PrefsLength.ToString(CultureInfo.InvariantCulture) + " recorded; clock read " + clockIndex.ToString(CultureInfo.InvariantCulture) + " times, recorded "
            + end.ClockReads.ToString(CultureInfo.InvariantCulture) + "; time requests " + sends.ToString(CultureInfo.InvariantCulture) + ", recorded "
            + end.TimeRequests.ToString(CultureInfo.InvariantCulture) + "); data folder " + dataDir);
        return code == 0 ? DivergedExitCode : code;
    }

    private DateTime ReadClock()
    {
        var readings = rec.ClockReadings;
        if (clockIndex < readings.Count)
        {
            var r = readings[clockIndex++];
            if (r.Frame != Time.frameCount)
                Diverged(ref clockWarned, "the clock was read in frame " + Time.frameCount.ToString(CultureInfo.InvariantCulture) + ", the recorded game read it in frame " + r.Frame.ToString(CultureInfo.InvariantCulture));
            return new DateTime(r.Ticks, r.Kind);
        }
        clockIndex++;
        Diverged(ref clockWarned, "the game reads the clock more often than the recorded game did");
        // Never the device clock: the last recorded reading stands in.
        return readings.Count > 0 ? new DateTime(readings[^1].Ticks, readings[^1].Kind) : default;
    }

    private static void Diverged(ref bool warned, string what)
    {
        if (warned)
            return;
        warned = true;
        Log.Warning("replay: the game has gone its own way: " + what);
    }

    private static string? PrepareFolder(string? asked, Recording rec, out string? error)
    {
        error = null;
        string dir;
        try
        {
            if (asked is not null)
            {
                dir = Path.GetFullPath(asked);
                if (File.Exists(dir) || (Directory.Exists(dir) && Directory.EnumerateFileSystemEntries(dir).GetEnumerator().MoveNext()))
                {
                    error = "--replay plays into a fresh data folder, and " + dir + " is not empty (leave out --data-dir to use a new temporary one)";
                    return null;
                }
                Directory.CreateDirectory(dir);
            }
            else
            {
                // Never the player's own folder: a replay must not overwrite real progress.
                dir = Directory.CreateTempSubdirectory("pet-bastion-replay-").FullName;
            }
            if (rec.Prefs is not null)
                File.WriteAllBytes(DataFolder.PrefsFile(dir), rec.Prefs);
            if (rec.PrefsBackup is not null)
                File.WriteAllBytes(DataFolder.PrefsFile(dir) + ".bak", rec.PrefsBackup);
            return dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = "--replay cannot prepare its data folder: " + e.Message;
            return null;
        }
    }

    /// <summary>Time stamps written to the store are local time: the replay runs in the recorded game's zone.</summary>
    private static void UseTimeZone(string id)
    {
        if (string.IsNullOrEmpty(id) || TimeZoneInfo.Local.Id == id)
            return;
        if (!OperatingSystem.IsWindows())
        {
            Environment.SetEnvironmentVariable("TZ", id);
            TimeZoneInfo.ClearCachedData();
        }
        if (TimeZoneInfo.Local.Id != id)
            Log.Warning("replay: the game was recorded in the time zone " + id + ", which is not available here (" + TimeZoneInfo.Local.Id + "); time stamps in the store may differ");
    }

    private static string Short(string hash) => hash.Length > 12 ? hash.Substring(0, 12) : hash;

    /// <summary>Answers each request as the recorded game's was answered, in the frame it saw the answer.</summary>
    private sealed class TimeSource(Replayer replayer) : IInternetTimeSource
    {
        public InternetTimeRequest Send()
        {
            int index = replayer.sends++;
            if (!replayer.rec.TimeAnswers.TryGetValue(index, out var a))
                return InternetTimeRequest.Watch(Unanswered.Instance);
            if (a.Sent != Time.frameCount)
                Diverged(ref replayer.timeWarned, "time request " + index.ToString(CultureInfo.InvariantCulture) + " went out in frame "
                    + Time.frameCount.ToString(CultureInfo.InvariantCulture) + ", in the recorded game in frame " + a.Sent.ToString(CultureInfo.InvariantCulture));
            var answer = a.Error is not null ? InternetTimeAnswer.Failure(a.Error) : InternetTimeAnswer.Date(a.Date);
            return InternetTimeRequest.Watch(new Answered(a.Done, answer));
        }
    }

    private sealed class Answered(int frame, InternetTimeAnswer answer) : IInternetTimePending
    {
        public bool IsDone => Time.frameCount >= frame;

        public InternetTimeAnswer Answer { get; } = answer;
    }

    /// <summary>A request the recorded game never saw answered.</summary>
    private sealed class Unanswered : IInternetTimePending
    {
        public static readonly Unanswered Instance = new();

        public bool IsDone => false;

        public InternetTimeAnswer Answer => default;
    }
}
