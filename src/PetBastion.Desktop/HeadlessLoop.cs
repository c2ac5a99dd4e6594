using PetBastion.Engine;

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
        while (true)
        {
            LogicTimes.Begin();
            World.Tick(Step);
            LogicTimes.End(last: true);
            frames++;
            if (GameHost.ShouldStop(options, frames))
                break;
        }
        LogicTimes.Report();
        Log.Info("headless run ended after " + frames.ToString(System.Globalization.CultureInfo.InvariantCulture) + " frames");
        GameHost.Quit();
        return 0;
    }
}
