/*
 * Boots the world, then ticks it without waiting between frames until GameHost.ShouldStop says to
 * end. The active HostTape is called before each tick and is handed the fixed step, and what it
 * returns is the time the world advances by. Timings are reported before the quit callbacks and
 * the save.
 */
namespace PetBastion.Desktop;

/// <summary>The frame loop with no window: fixed 1/60 s steps as fast as the machine goes, and no Raylib call at all.</summary>
internal static class HeadlessLoop
{
    public const float Step = 1f / 60f;

    public static int Run(HostOptions options)
    {
        GameHost.BootWorld(options, headless: true,
            options.Width ?? GameHost.DefaultWidth, options.Height ?? GameHost.DefaultHeight);
        int frames = 0;
        // Both baselines are read after the boot, so loading counts in neither the time nor the
        // bytes, which are this thread's only.
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long allocated = System.GC.GetAllocatedBytesForCurrentThread();
        while (true)
        {
            HostTape.Active.BeforeFrame();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            World.Tick(HostTape.Active.FrameTime(Step));
            LogicTimes.Add(t0, last: true);
            frames++;
            // Tested after the tick, so even a limit of 0 frames runs one.
            if (GameHost.ShouldStop(options, frames))
                break;
        }
        LogicTimes.Report();
        Log.Info("headless run ended after " + frames.ToString(System.Globalization.CultureInfo.InvariantCulture) + " frames");
        if (options.PerfSummary)
        {
            double wall = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
            long bytes = System.GC.GetAllocatedBytesForCurrentThread() - allocated;
            // 120 frames in 0.5 s count as 2 s of game time: 4 x real time, 4.167 ms a frame.
            System.Console.Out.Write(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "perf: {0} frames in {1:0.000} s: {2:0} x real time, {3:0.000} ms a frame, {4:0} B allocated a frame\n",
                frames, wall, frames * Step / System.Math.Max(wall, 1e-9), wall * 1000.0 / System.Math.Max(1, frames), bytes / (double)System.Math.Max(1, frames)));
        }
        // An exception above skips this; GameHost.Run then saves the preferences itself, without
        // the quit callbacks.
        GameHost.Quit();
        return 0;
    }
}
