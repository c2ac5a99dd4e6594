using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Xunit;
using Xunit.Abstractions;

namespace PetBastion.Game.Tests;

/// <summary>A fact that runs only when PETBASTION_LONG_TESTS=1 (minutes of wall time).</summary>
public sealed class LongRunningFactAttribute : FactAttribute
{
    public const string Variable = "PETBASTION_LONG_TESTS";

    public LongRunningFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
            Skip = "long-running: set " + Variable + "=1 to run it";
    }
}

/// <summary>
/// The bot plays in a child process that is killed with SIGKILL at random moments; each next start must
/// load a record at least as new as the last level end before the kill, and never a damaged or empty one.
/// </summary>
public sealed class KillWhilePlayingTests
{
    private readonly ITestOutputHelper output;

    public KillWhilePlayingTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Killed_at_random_while_playing_the_next_start_loads_no_less_than_the_last_level_end() => KillAndRestart(20);

    [LongRunningFact]
    [Trait("Category", "LongRunning")]
    public void Killed_two_hundred_times_while_playing_the_next_start_loads_no_less_than_the_last_level_end() => KillAndRestart(220);

    private sealed class Figures
    {
        public int Kills;
        public int Loaded;
        public int Older;
        public int Damaged;
        public int Empty;
        public int LevelEnds;
        public int LevelEndsNotOnDisk;
        public int Saves;
        public readonly List<string> Problems = new();
    }

    private void KillAndRestart(int kills)
    {
        string playLoop = FindPlayLoop();
        string dataDir = Path.Combine(Path.GetTempPath(), "pb-kill-" + Guid.NewGuid().ToString("N"));
        int seed = Environment.TickCount;
        var random = new Random(seed);
        var figures = new Figures();
        // Every record the children began to write, in order, and where the last level end's write is.
        var saves = new List<string>();
        int levelEndSave = -1;
        var clock = Stopwatch.StartNew();
        try
        {
            for (int run = 0; run < kills; run++)
            {
                // Mostly while playing (after the record was loaded); now and then during the start.
                bool early = random.Next(8) == 0;
                int delay = early ? random.Next(0, 600) : random.Next(0, 1500);
                // Mostly the bot that also buys in the shop: its levels end fast enough to end within a run.
                var lines = RunAndKill(playLoop, dataDir, random.Next(), delay, afterLoad: !early, shop: random.Next(4) != 0);
                figures.Kills++;
                foreach (string line in lines)
                {
                    string context = "seed " + seed + ", run " + run + ": ";
                    if (line.StartsWith("LOADED ", StringComparison.Ordinal))
                    {
                        figures.Loaded++;
                        string loaded = line.Substring(7);
                        if (loaded == "-")
                        {
                            if (saves.Count > 0)
                            {
                                figures.Empty++;
                                figures.Problems.Add(context + "started with no record after " + saves.Count + " saves");
                            }
                            continue;
                        }
                        int at = saves.LastIndexOf(loaded);
                        if (at < 0 || at < levelEndSave)
                        {
                            figures.Older++;
                            figures.Problems.Add(context + "loaded " + (at < 0 ? "a record never written" : "save " + at) + ", older than the last level end's save " + levelEndSave);
                        }
                    }
                    else if (line.StartsWith("SAVING ", StringComparison.Ordinal))
                    {
                        saves.Add(line.Substring(7));
                        figures.Saves++;
                    }
                    else if (line.StartsWith("END ", StringComparison.Ordinal))
                    {
                        figures.LevelEnds++;
                        string[] parts = line.Split(' ');
                        int at = saves.LastIndexOf(parts[2]);
                        if (at < 0 || parts[3] != "0")
                        {
                            figures.LevelEndsNotOnDisk++;
                            figures.Problems.Add(context + "a level end (" + parts[1] + ") was not written in its frame");
                        }
                        else
                        {
                            levelEndSave = at;
                        }
                    }
                    else if (line.StartsWith("LOG ", StringComparison.Ordinal)
                        && (line.Contains("prefs:", StringComparison.Ordinal) || line.Contains("saved game:", StringComparison.Ordinal)))
                    {
                        figures.Damaged++;
                        figures.Problems.Add(context + line);
                    }
                }
            }
        }
        finally
        {
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        output.WriteLine("seed " + seed + ": " + figures.Kills + " kills in " + clock.Elapsed.TotalSeconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)
            + " s, " + figures.Loaded + " records loaded, " + figures.Older + " older than the last level end, "
            + figures.Empty + " empty, " + figures.Damaged + " damaged; " + figures.LevelEnds + " level ends ("
            + figures.LevelEndsNotOnDisk + " not on the disk in their frame), " + figures.Saves + " writes");
        Assert.True(figures.Problems.Count == 0, string.Join("\n", figures.Problems));
        Assert.True(figures.Loaded >= kills / 2, "only " + figures.Loaded + " of " + kills + " starts got as far as loading");
        // Later levels outlast a run (each start replays its level from the first wave), so level ends
        // thin out as the game goes on; every later start is still held against the last one.
        Assert.True(figures.LevelEnds >= kills / 10, "only " + figures.LevelEnds + " level ends in " + kills + " runs: the kills tested little");
    }

    /// <summary>
    /// Starts the child, kills it <paramref name="delayMs"/> after it started (or after it loaded the
    /// record) and returns its whole lines.
    /// </summary>
    private static List<string> RunAndKill(string playLoop, string dataDir, int seed, int delayMs, bool afterLoad, bool shop)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        start.ArgumentList.Add(playLoop);
        start.ArgumentList.Add(dataDir);
        start.ArgumentList.Add("--content");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "content"));
        start.ArgumentList.Add("--seed");
        start.ArgumentList.Add(seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (shop)
            start.ArgumentList.Add("--shop");
        start.ArgumentList.Add("--exit-on-stdin-eof");

        using var child = Process.Start(start) ?? throw new InvalidOperationException("could not start " + playLoop);
        child.ErrorDataReceived += static (_, _) => { };
        child.BeginErrorReadLine();
        var bytes = new MemoryStream();
        using var loaded = new ManualResetEventSlim();
        var reader = Task.Run(() =>
        {
            var stream = child.StandardOutput.BaseStream;
            var buffer = new byte[16384];
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                bytes.Write(buffer, 0, n);
                // The first line a child that got that far writes is its LOADED line.
                if (!loaded.IsSet && Array.IndexOf(buffer, (byte)'\n', 0, n) >= 0)
                    loaded.Set();
            }
            loaded.Set();
        });
        try
        {
            if (afterLoad && !loaded.Wait(TimeSpan.FromSeconds(60)))
                Assert.Fail("the child did not load the record within a minute");
            Thread.Sleep(delayMs);
            child.Kill();
            if (!child.WaitForExit(30_000))
                Assert.Fail("the killed child did not end");
            Assert.True(reader.Wait(TimeSpan.FromSeconds(30)), "the child's output did not end");
        }
        finally
        {
            if (!child.HasExited)
                child.Kill(entireProcessTree: true);
        }

        // Only whole lines count: the kill may cut the last one.
        var lines = new List<string>();
        string text = Encoding.UTF8.GetString(bytes.ToArray());
        int from = 0;
        for (int nl = text.IndexOf('\n', from); nl >= 0; nl = text.IndexOf('\n', from))
        {
            lines.Add(text.Substring(from, nl - from));
            from = nl + 1;
        }
        return lines;
    }

    private static string FindPlayLoop()
    {
        var tfmDir = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        string tfm = tfmDir.Name;
        string configuration = tfmDir.Parent?.Name ?? "Debug";
        var testsDir = tfmDir.Parent?.Parent?.Parent?.Parent;
        Assert.True(testsDir is not null, "cannot find the tests folder from " + tfmDir.FullName);
        string same = Path.Combine(testsDir!.FullName, "PetBastion.PlayLoop", "bin", configuration, tfm, "PetBastion.PlayLoop.dll");
        Assert.True(File.Exists(same), "PetBastion.PlayLoop is not built (looked for " + same + ")");
        return same;
    }
}
