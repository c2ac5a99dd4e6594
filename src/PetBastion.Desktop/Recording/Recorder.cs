using System.IO;
using PetBastion.Game.Economy;

namespace PetBastion.Desktop;

/// <summary>
/// <c>--record FILE</c>: writes down what makes the game repeatable — the version, the content's hash, the seed,
/// the game size, the data folder's starting store — and then, as it runs, every frame's input, the window's
/// real frame times and changes, every reading of the device clock and every internet time answer.
/// </summary>
internal sealed class Recorder : HostTape, IInputTape
{
    // Flushed about every two seconds of play: a killed game loses little of its recording.
    private const int FlushEvery = 120;

    private readonly RecordingWriter writer;
    private readonly Recording header = new();
    private readonly string prefsFile;
    private string path = "";
    private InputFeed last;
    private int clockReads;
    private int timeRequests;

    private Recorder(RecordingWriter writer, string prefsFile)
    {
        this.writer = writer;
        this.prefsFile = prefsFile;
    }

    /// <summary>
    /// Opens the file and keeps the data folder's store as it is before the game touches it. Null with
    /// <paramref name="error"/> when the file cannot be written.
    /// </summary>
    public static Recorder? Open(HostOptions options, string dataDir, out string? error)
    {
        var writer = RecordingWriter.Create(options.Record!, out error);
        if (writer is null)
            return null;
        string prefs = DataFolder.PrefsFile(dataDir);
        var r = new Recorder(writer, prefs);
        r.header.Prefs = ReadIfThere(prefs);
        r.header.PrefsBackup = ReadIfThere(prefs + ".bak");
        r.header.FixedStep = options.FixedStep;
        r.header.Autoplay = options.Autoplay;
        r.path = Path.GetFullPath(options.Record!);
        return r;
    }

    public override void Boot(int seed, int width, int height, string contentFolder, bool headless)
    {
        header.Version = ProgramVersion.Current;
        header.Content = ContentHash.Of(contentFolder);
        header.Seed = seed;
        header.Width = width;
        header.Height = height;
        header.Headless = headless;
        header.TimeZone = TimeZoneInfo.Local.Id;
        writer.Header(header);
        writer.Flush();
        Log.Info("recording the game to " + path
            + (header.Prefs is null ? " from a fresh data folder" : " from the data folder's saved store"));

        InstallSeams(this, ReadClock, new TimeSource(this, InternetTime.Current));
    }

    public override float FrameTime(float dt)
    {
        int frame = NextFrame;
        if (BitConverter.SingleToInt32Bits(dt) != BitConverter.SingleToInt32Bits(Recording.StandardStep))
            writer.FrameTime(frame, dt);
        if (frame % FlushEvery == 0)
            writer.Flush();
        return dt;
    }

    public override void Resized(int width, int height)
    {
        writer.Size(NextFrame, width, height);
        base.Resized(width, height);
    }

    public override void Focus(bool focused)
    {
        writer.Switch(NextFrame, "focus", focused);
        base.Focus(focused);
    }

    public override void Pause(bool paused)
    {
        writer.Switch(NextFrame, "pause", paused);
        base.Pause(paused);
    }

    public void OnFrame(int frame, ref InputFeed feed)
    {
        // PERF: most frames change nothing and write nothing.
        if (feed.position != last.position || feed.held != last.held || feed.pressed || feed.released
            || feed.keysHeld != last.keysHeld || feed.keysPressed != 0 || feed.scroll != System.Numerics.Vector2.Zero)
            writer.Input(frame, feed);
        last = feed;
    }

    public override int Close(int code, bool gameRan)
    {
        RemoveSeams(this);
        string? sha = null;
        long length = 0;
        try
        {
            sha = ContentHash.OfFile(prefsFile, out length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("the recording cannot note the saved store: " + e.Message);
        }
        writer.Finish(new RecordingEnd(Time.frameCount, sha, length, clockReads, timeRequests));
        writer.Dispose();
        Log.Info("recording ended after " + Time.frameCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " frames");
        return code;
    }

    private DateTime ReadClock()
    {
        var now = DeviceClock();
        clockReads++;
        writer.Clock(Time.frameCount, now);
        return now;
    }

    private static byte[]? ReadIfThere(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("the recording cannot keep " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Passes each request to the real source and notes its answer in the frame the game first sees it done.</summary>
    private sealed class TimeSource(Recorder recorder, IInternetTimeSource inner) : IInternetTimeSource
    {
        public InternetTimeRequest Send()
        {
            int index = recorder.timeRequests++;
            return InternetTimeRequest.Watch(new Watched(recorder, index, Time.frameCount, inner.Send()));
        }
    }

    private sealed class Watched(Recorder recorder, int index, int sent, InternetTimeRequest inner) : IInternetTimePending
    {
        private bool done;
        private InternetTimeAnswer answer;

        public bool IsDone
        {
            get
            {
                // The task may finish at any moment; what counts is the first frame that saw it finished.
                if (!done && inner.IsDone)
                {
                    done = true;
                    answer = inner.Answer;
                    recorder.writer.TimeAnswer(Time.frameCount, index, sent, answer.DateHeader, answer.Error);
                }
                return done;
            }
        }

        public InternetTimeAnswer Answer => answer;
    }
}
