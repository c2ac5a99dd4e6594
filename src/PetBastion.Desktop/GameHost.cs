using System;
using System.IO;
using System.Runtime.InteropServices;
using System.Threading;
using PetBastion.Engine;
using PetBastion.Game;

namespace PetBastion.Desktop;

/// <summary>
/// Start-up and shut-down shared by both hosts: the data folder, the log file, the preference store,
/// a fresh world and the game's boot. The loops themselves live in <see cref="HeadlessLoop"/> and
/// <see cref="WindowLoop"/>.
/// </summary>
internal static class GameHost
{
    public const string LogFileName = "pet-bastion.log";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private static int stopRequested;

    /// <summary>Set from a signal handler; the loop ends at the next frame boundary.</summary>
    public static bool StopRequested => Volatile.Read(ref stopRequested) != 0;

    public static int Run(HostOptions options)
    {
        string dataDir = DataFolder.Resolve(options.DataDir);
        bool haveFolder = DataFolder.Ensure(dataDir);
        FileLogSink? logFile = null;
        if (haveFolder)
        {
            try
            {
                logFile = new FileLogSink(Path.Combine(dataDir, LogFileName));
                Log.AddSink(logFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("cannot write the log file in " + dataDir + ": " + e.Message);
            }
        }

        using var sigint = WatchSignal(PosixSignal.SIGINT);
        using var sigterm = WatchSignal(PosixSignal.SIGTERM);

        int code;
        try
        {
            Log.Info("Pet Bastion " + Application.version + " (" + (options.Headless ? "headless" : "window") + "), data folder " + dataDir);
            Application.persistentDataPath = dataDir;
            PrefsStore.Current = haveFolder
                ? new PrefsStore(new FilePrefsBackend(DataFolder.PrefsFile(dataDir)))
                : new PrefsStore();
            if (!haveFolder)
                Log.Warning("preferences are kept in memory only: the data folder is not usable");

            code = options.Headless ? HeadlessLoop.Run(options) : WindowLoop.Run(options);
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
        }
        finally
        {
            Log.Info("exit");
            if (logFile is not null)
            {
                Log.RemoveSink(logFile);
                logFile.Dispose();
            }
        }
        return code;
    }

    /// <summary>A fresh world with the game booted and its first scene loaded.</summary>
    public static void BootWorld(HostOptions options, bool headless, int screenWidth, int screenHeight)
    {
        int seed = options.Seed ?? unchecked((int)DateTime.UtcNow.Ticks);
        World.Reset(seed);
        Screen.SetSize(screenWidth, screenHeight);
        string content = options.ContentDir is not null
            ? Path.GetFullPath(options.ContentDir)
            : Path.Combine(AppContext.BaseDirectory, "content");
        if (!Directory.Exists(content))
            Log.Warning("content folder " + content + " is missing");
        Log.Info("seed " + seed.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", content " + content);
        GameApp.Boot(new GameOptions { Headless = headless, DrawOnlyWork = !headless, Autoplay = options.Autoplay, ContentDirectory = content });
        // The bot's two styles that the balance is judged against: with or without the shop and the upgrades.
        AutoPlayer.UseShop = options.AutoplayShop;
        AutoPlayer.UseUpgrades = !options.AutoplayNoUpgrades;
        GameApp.Start();
    }

    /// <summary>
    /// True when the run should end after the frame that just finished: a frame or time limit was
    /// reached, the game asked to quit, or a signal came in.
    /// </summary>
    public static bool ShouldStop(HostOptions options, int framesDone)
    {
        if (StopRequested || Application.quitRequested)
            return true;
        if (options.Frames is int n && framesDone >= n)
            return true;
        // A hair of slack so that 120 steps of 1/60 s end a two-second run despite float rounding.
        if (options.Seconds is double s && Time.unscaledTimeAsDouble >= s - 1e-4)
            return true;
        return false;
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
        // Let the loop finish the frame, call the quit callbacks and save; a second signal ends at once.
        if (Interlocked.Exchange(ref stopRequested, 1) == 0)
            context.Cancel = true;
    }
}
