/*
 * Runs the built program as a child process and judges it from outside, by exit code, console text
 * and the files it leaves. The exit codes checked are 0 for a finished run, 1 for content that
 * fails to load and 2 for a bad command line. Tests that need a save, log, screenshot or altered
 * content work in their own temporary folder, so no state passes between them. Window tests go
 * through xvfb-run, and one of them reads its screenshot back to measure whether a scene was
 * drawn.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;

namespace PetBastion.Desktop.Tests;

/// <summary>The program started as a process: its command line, a headless run and a real window under Xvfb.</summary>
public sealed class HostSmokeTests
{
    /// <summary>
    /// Quick goes to runs that should end at the command line, Slow to those that get as far as
    /// loading content.
    /// </summary>
    private static readonly TimeSpan Quick = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan Slow = TimeSpan.FromSeconds(180);

    private readonly ITestOutputHelper output;

    public HostSmokeTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void HelpPrintsEveryFlagAndExitsZero()
    {
        var r = ProgramRunner.Run(Quick, "--help");
        Assert.Equal(0, r.ExitCode);
        // The list is kept by hand, so a flag added to the program is covered only once it is
        // added here too.
        foreach (var flag in new[]
                 {
                     "--headless", "--frames", "--seconds", "--seed", "--data-dir", "--screenshot", "--autoplay",
                     "--autoplay-shop", "--autoplay-no-upgrades", "--fullscreen", "--fixed-step", "--width", "--height", "--content", "--record", "--replay", "--bot-log", "--help",
                     "--perf-summary", "--show-stats", "--dump-draws",
                 })
            Assert.Contains(flag, r.Stdout);
    }

    /// <summary>
    /// The first value of each row is the text expected on stderr; xUnit gathers the rest into
    /// args. The third row runs "--headless --seconds -3" and wants "--seconds" named in the
    /// message.
    /// </summary>
    [Theory]
    [InlineData("unknown flag", "--wat")]
    [InlineData("--frames", "--headless", "--frames", "abc")]
    [InlineData("--seconds", "--headless", "--seconds", "-3")]
    [InlineData("needs a value", "--headless", "--seed")]
    [InlineData("--headless", "--headless", "--screenshot", "shot.png")]
    public void BadCommandLinesExitTwoWithAMessage(string expected, params string[] args)
    {
        var r = ProgramRunner.Run(Quick, args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(expected, r.Stderr);
        // One clear line, not a stack trace.
        Assert.DoesNotContain("   at ", r.Output);
    }

    [Fact]
    public void HeadlessRunEndsCleanlyAndLeavesSaveAndLog()
    {
        using var tmp = new TempFolder();
        // The frame count is repeated in the log and perf checks below, so change all three
        // together.
        var r = ProgramRunner.Run(Slow, "--headless", "--frames", "120", "--seed", "3", "--data-dir", tmp.Path, "--perf-summary");
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ":\n" + r.Output);
        Assert.True(File.Exists(Path.Combine(tmp.Path, "prefs.json")), "no prefs.json:\n" + r.Output);
        string log = Path.Combine(tmp.Path, "pet-bastion.log");
        Assert.True(File.Exists(log), "no log:\n" + r.Output);
        string text = File.ReadAllText(log);
        Assert.Contains("120 frames", text);
        // Nobody hears a headless run: the music is never rendered.
        Assert.DoesNotContain("rendered", text);
        Assert.Contains("perf: 120 frames in", r.Stdout);
    }

    [Fact]
    public void BrokenContentStopsTheStartWithOneLineNamingTheFile()
    {
        using var tmp = new TempFolder();
        // The array and object are never closed, so parsing must fail at the end of the text.
        string content = ContentWithBrokenFile(tmp, "levels.json", "{ \"levels\": [ ");
        var r = ProgramRunner.Run(Slow, "--headless", "--frames", "5", "--content", content, "--data-dir", Path.Combine(tmp.Path, "data"));
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("levels.json", r.Output);
        Assert.DoesNotContain("   at ", r.Output);
    }

    /// <summary>The window builds its first scene on a worker; broken content still stops it with one line.</summary>
    [NeedsXvfbFact]
    public void BrokenContentStopsTheWindowWithOneLineNamingTheFile()
    {
        string xvfb = ProgramRunner.FindOnPath("xvfb-run")!;
        using var tmp = new TempFolder();
        string content = ContentWithBrokenFile(tmp, "pets.json", "{ \"pets\": [ ");
        // With -a xvfb-run picks a free display number, so parallel runs don't collide; -s hands
        // the screen size to the server.
        var r = ProgramRunner.RunVia(new[] { xvfb, "-a", "-s", "-screen 0 1280x1024x24" }, Slow,
            "--frames", "5", "--content", content, "--data-dir", Path.Combine(tmp.Path, "data"));
        // xvfb-run can trip over its own clean-up after a program that quits this soon, and says so (status 5).
        bool wrapperTripped = r.ExitCode == 5 && r.Output.Contains("problem while cleaning up", StringComparison.Ordinal);
        Assert.True(r.ExitCode == 1 || wrapperTripped, "exit " + r.ExitCode + ":\n" + r.Output);
        // Checked whichever exit status came back, so a tripped wrapper can't hide a program that
        // failed to report the file.
        Assert.Contains("error: " + Path.Combine(content, "pets.json"), r.Output);
        Assert.DoesNotContain("   at ", r.Output);
    }

    /// <summary>A copy of the shipped content with <paramref name="file"/> replaced by <paramref name="text"/>.</summary>
    private static string ContentWithBrokenFile(TempFolder tmp, string file, string text)
    {
        string content = Path.Combine(tmp.Path, "content");
        Directory.CreateDirectory(content);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content")))
            File.Copy(f, Path.Combine(content, Path.GetFileName(f)));
        // Must follow the copying: File.Copy without its overwrite argument throws if the target
        // already exists.
        File.WriteAllText(Path.Combine(content, file), text);
        return content;
    }

    [NeedsXvfbFact]
    public void WindowUnderXvfbDrawsARealFrame()
    {
        string xvfb = ProgramRunner.FindOnPath("xvfb-run")!;
        using var tmp = new TempFolder();
        // The "shots" folder is not created here, so the test also requires the program to create
        // it.
        string shot = Path.Combine(tmp.Path, "shots", "shot.png");
        var r = ProgramRunner.RunVia(new[] { xvfb, "-a", "-s", "-screen 0 1280x1024x24" }, Slow,
            "--seconds", "2", "--seed", "1", "--data-dir", Path.Combine(tmp.Path, "data"), "--screenshot", shot, "--perf-summary");
        output.WriteLine(r.Output);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ":\n" + r.Output);
        Assert.True(File.Exists(shot), "no screenshot:\n" + r.Output);
        Assert.Contains("perf: first frame", r.Stdout);
        Assert.Contains("perf: draw ms", r.Stdout);
        // No audio device under Xvfb, so no sound is ever made.
        Assert.DoesNotContain("rendered", File.ReadAllText(Path.Combine(tmp.Path, "data", "pet-bastion.log")));

        // Loads into ordinary memory and needs no window in the test process; the finally block
        // must release it.
        var image = Raylib.LoadImage(shot);
        try
        {
            // No --width or --height was passed, so this pins the default window size.
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);
            var colours = new HashSet<int>();
            double sum = 0, sumSq = 0;
            int n = 0;
            // Every third pixel each way is enough: 180 × 320 = 57,600 samples.
            for (int y = 0; y < image.Height; y += 3)
            {
                for (int x = 0; x < image.Width; x += 3)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Packs the channels into one int so the set counts distinct colours, leaving
                    // alpha out: (1, 2, 3) becomes 65536 + 512 + 3 = 66051.
                    colours.Add(c.R << 16 | c.G << 8 | c.B);
                    double lum = 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;
                    sum += lum;
                    sumSq += lum * lum;
                    n++;
                }
            }
            // Standard deviation from running sums: the mean of the squares less the square of the
            // mean. Half the samples at 0 and half at 100 give 5000 - 2500 = 2500, a spread of 50.
            // On a flat image rounding can push the difference just below zero, and Max keeps Sqrt
            // from returning NaN.
            double spread = Math.Sqrt(Math.Max(0, sumSq / n - (sum / n) * (sum / n)));
            output.WriteLine("distinct colours " + colours.Count + ", brightness spread " + spread.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
            // A blank or single-colour frame has a handful of colours and no spread; a drawn scene has thousands.
            Assert.True(colours.Count > 500, "only " + colours.Count + " distinct colours");
            // Needed beside the colour count, since hundreds of nearly equal shades would pass
            // that check alone.
            Assert.True(spread > 12, "brightness barely varies: " + spread);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
