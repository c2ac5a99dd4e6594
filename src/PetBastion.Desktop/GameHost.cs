using System.IO;
using System.Runtime;
using System.Runtime.InteropServices;
using System.Threading;
using PetBastion.Game;
using PetBastion.Game.Bot;
using PetBastion.Game.Content;

namespace PetBastion.Desktop;

/// <summary>
/// Start-up and shut-down shared by both hosts: the data folder, the log file, the preference store,
/// a fresh world and the game's boot. The loops themselves live in <see cref="HeadlessLoop"/> and
/// <see cref="WindowLoop"/>.
/// </summary>
internal static class GameHost
{
    public const string LogFileName = "pet-bastion.log";

    /// <summary>What the window's last start compiled, so the next start compiles it ahead on spare cores.</summary>
    public const string JitProfileName = "startup.jitprofile";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private static int stopRequested;
    private static int loopStarted;

    internal static void ResetState() => Volatile.Write(ref stopRequested, 0);

    /// <summary>Set from a signal handler; the loop ends at the next frame boundary.</summary>
    public static bool StopRequested => Volatile.Read(ref stopRequested) != 0;

    public static int Run(HostOptions options)
    {
        using var sigint = WatchSignal(PosixSignal.SIGINT);
        using var sigterm = WatchSignal(PosixSignal.SIGTERM);

        // A recording is checked, and its fresh data folder made, before anything else happens.
        Replayer? replayer = null;
        if (options.Replay is not null)
        {
            replayer = Replayer.Open(options, ContentFolder(options), out string? problem);
            if (replayer is null)
                return Refuse(problem);
        }
        string dataDir = replayer?.DataDir ?? DataFolder.Resolve(options.DataDir);

        // Playing on with nothing saved would lose everything the player earns: refuse to start instead.
        if (!DataFolder.TryPrepare(dataDir, out string folderProblem))
        {
            Console.Error.WriteLine("pet-bastion: the data folder \"" + dataDir + "\" cannot be used: " + folderProblem);
            return 2;
        }
        // Two games on one folder would each overwrite the other's progress when they quit.
        using var folderLock = DataFolderLock.TryTake(dataDir, out bool inUse, out string lockProblem);
        if (folderLock is null)
        {
            Console.Error.WriteLine("pet-bastion: " + lockProblem + (inUse ? "; close it first" : ""));
            return inUse ? 1 : 2;
        }

        Recorder? recorder = null;
        if (options.Record is not null)
        {
            recorder = Recorder.Open(options, dataDir, out string? problem);
            if (recorder is null)
                return Refuse(problem);
        }
        HostTape.Active = (HostTape?)replayer ?? (HostTape?)recorder ?? HostTape.Off;

        FileLogSink? logFile = null;
        try
        {
            logFile = new FileLogSink(Path.Combine(dataDir, LogFileName));
            Log.AddSink(logFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("cannot write the log file in " + dataDir + ": " + e.Message);
        }

        int code = 1;
        bool ran = false;
        try
        {
            Log.Info("Pet Bastion " + Application.version + " (" + (options.Headless ? "headless" : "window") + "), data folder " + dataDir);
            Application.persistentDataPath = dataDir;
            if (!options.Headless)
                StartJitProfile(dataDir);

            code = options.Headless ? HeadlessLoop.Run(options) : WindowLoop.Run(options);
            ran = true;
        }
        catch (ContentException e)
        {
            // Broken content is the author's to fix: one clear line, no stack trace.
            Log.Error(e.Message);
            code = 1;
        }
        catch (Exception e)
        {
            Log.Exception(e, "the game stopped on an error");
            SaveLastResort();
            code = 1;
            ran = true;
        }
        finally
        {
            code = HostTape.Active.Close(code, ran);
            HostTape.Active = HostTape.Off;
            Log.Info("exit");
            if (logFile is not null)
            {
                Log.RemoveSink(logFile);
                logFile.Dispose();
            }
        }
        return code;
    }

    /// <summary>The game booted in this fresh process and its first scene loaded.</summary>
    public static void BootWorld(HostOptions options, bool headless, int screenWidth, int screenHeight)
    {
        // The saved game is read here, on the window's boot thread while the window opens.
        PrefsStore.Current = new PrefsStore(new FilePrefsBackend(DataFolder.PrefsFile(Application.persistentDataPath))) { WritesInBackground = true };
        var tape = HostTape.Active;
        int seed = tape.Seed ?? options.Seed ?? unchecked((int)DateTime.UtcNow.Ticks);
        // The process is fresh and the host has set its data folder and fonts: seeding is all that is
        // left (a reset here would undo what the host set).
        Rng.Seed(seed);
        if (tape.GameSize is { } size)
            (screenWidth, screenHeight) = size;
        Screen.SetSize(screenWidth, screenHeight);
        string content = ContentFolder(options);
        if (!Directory.Exists(content))
            Log.Warning("content folder " + content + " is missing");
        Log.Info("seed " + seed.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", content " + content);
        tape.Boot(seed, screenWidth, screenHeight, content, headless);
        GameApp.Boot(new GameOptions { Headless = headless, DrawOnlyWork = !headless, Autoplay = options.Autoplay, ContentDirectory = content });
        // The bot's two styles that the balance is judged against: with or without the shop and the upgrades.
        AutoPlayer.UseShop = options.AutoplayShop;
        AutoPlayer.UseUpgrades = !options.AutoplayNoUpgrades;
        GameApp.Start();
        // The game names its art in code; a name the painter does not know would draw nothing.
        foreach (var name in ContentLint.UnpaintedArt(Rendering.ArtPainter.IsKnown))
            Log.Warning("art \"" + name + "\" is asked for but not painted; it draws as nothing");
        // From here a signal lets the frame loop finish its frame and quit with a save.
        Volatile.Write(ref loopStarted, 1);
        if (options.BotLog is not null)
            BotLogWriter.Attach(options.BotLog, seed);
    }

    /// <summary>
    /// True when the run should end after the frame that just finished: a frame or time limit was
    /// reached, the game asked to quit, or a signal came in.
    /// </summary>
    public static bool ShouldStop(HostOptions options, int framesDone)
    {
        if (StopRequested || Application.quitRequested)
            return true;
        if (HostTape.Active.Finished(framesDone))
            return true;
        if (options.Frames is int n && framesDone >= n)
            return true;
        // A hair of slack so that 120 steps of 1/60 s end a two-second run despite float rounding.
        if (options.Seconds is double s && Time.unscaledTimeAsDouble >= s - 1e-4)
            return true;
        return false;
    }

    /// <summary>The folder the authored content is read from.</summary>
    public static string ContentFolder(HostOptions options) => options.ContentDir is not null
        ? Path.GetFullPath(options.ContentDir)
        : Path.Combine(AppContext.BaseDirectory, "content");

    private static int Refuse(string? problem)
    {
        Console.Error.WriteLine("pet-bastion: " + problem);
        return 2;
    }

    /// <summary>The game's quit callbacks, then the store saved whatever the game did.</summary>
    public static void Quit()
    {
        World.SendApplicationQuit();
        SaveLastResort();
    }

    private static void SaveLastResort()
    {
        try
        {
            if (!PrefsStore.Current.Save())
                Log.Error("preferences could not be saved on exit");
        }
        catch (Exception e)
        {
            Log.Exception(e, "saving preferences on exit failed");
        }
    }

    /// <summary>
    /// The window's start is mostly the JIT: with the last start's profile, methods are compiled on other cores
    /// before the main thread reaches them (the first start only records). Headless runs are left alone.
    /// </summary>
    private static void StartJitProfile(string dataDir)
    {
        try
        {
            ProfileOptimization.SetProfileRoot(dataDir);
            ProfileOptimization.StartProfile(JitProfileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning("start-up profile not used: " + e.Message);
        }
    }

    private static PosixSignalRegistration? WatchSignal(PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, OnSignal);
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    private static void OnSignal(PosixSignalContext context)
    {
        // Before the frame loop nothing has been played, and nothing may be there to see the request:
        // the signal ends the program as it would without us.
        if (Volatile.Read(ref loopStarted) == 0)
            return;
        // Let the loop finish the frame, call the quit callbacks and save; a second signal ends at once.
        if (Interlocked.Exchange(ref stopRequested, 1) == 0)
            context.Cancel = true;
    }
}
