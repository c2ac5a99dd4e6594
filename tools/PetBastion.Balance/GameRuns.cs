/*
 * Plans one game per style and seed, plays each in its own dotnet process and leaves the outcome
 * on its GameRun. Plan builds the list, PlayAll starts a task per run and lets a limited number
 * through at once, and Play takes one run from an empty folder to either a Failure or a Log. Each
 * task works on its own GameRun and folder; they share the semaphore and the callback. A game that
 * fails is recorded and not thrown, so the other runs go on.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace PetBastion.Balance;

/// <summary>One game the lab plays: a style and a seed, with its own folder.</summary>
internal sealed class GameRun
{
    public GameRun(BotStyle style, int seed, string folder)
    {
        Style = style;
        Seed = seed;
        Folder = folder;
    }

    public BotStyle Style { get; }
    public int Seed { get; }

    /// <summary>The run's folder: its save folder (data/), the bot log and the game's output.</summary>
    public string Folder { get; }

    public string DataDir => Path.Combine(Folder, "data");
    public string BotLogPath => Path.Combine(Folder, "bot.jsonl");
    public string OutputPath => Path.Combine(Folder, "output.txt");
    public string Name => Style.Name + " seed " + Seed.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Set to -1 when the process could not be started, otherwise to the code the process ended
    /// with, also after it was killed.
    /// </summary>
    public int ExitCode { get; set; }

    /// <summary>Why the run does not count, or null when it finished and its log was read.</summary>
    public string? Failure { get; set; }

    public BotLog? Log { get; set; }

    /// <summary>
    /// Tests both because a run not yet played has no failure either. Log is set only after the
    /// checks in Play have passed, so a run that is Ok has a complete log.
    /// </summary>
    public bool Ok => Failure is null && Log is not null;
}

/// <summary>Starts the headless game as separate processes, a few at a time, and reads what each wrote.</summary>
internal static class GameRuns
{
    public const string GameAssembly = "PetBastion.Desktop.dll";

    /// <summary>The game next to the lab (the project reference copies it there).</summary>
    public static string GamePath => Path.Combine(AppContext.BaseDirectory, GameAssembly);

    public static List<GameRun> Plan(LabOptions o, string outDir)
    {
        var runs = new List<GameRun>();
        foreach (var style in o.Styles)
        {
            for (int i = 0; i < o.Runs; i++)
            {
                // Each style gets the same seeds, so styles are compared on equal terms: FirstSeed
                // 5 with 3 runs gives 5, 6 and 7 for each. Style and seed together make the folder
                // name unique, which the parallel runs depend on.
                int seed = o.FirstSeed + i;
                runs.Add(new GameRun(style, seed, Path.Combine(outDir, "runs", style.Name + "-" + seed.ToString(CultureInfo.InvariantCulture))));
            }
        }
        return runs;
    }

    /// <summary>Plays every run, at most <see cref="LabOptions.Jobs"/> at once; <paramref name="done"/> is called as each ends.</summary>
    public static async Task PlayAll(IReadOnlyList<GameRun> runs, LabOptions o, Action<GameRun> done, CancellationToken cancel)
    {
        // A semaphore with no slots would let no run start, and a negative count throws, hence at
        // least 1.
        using var slots = new SemaphoreSlim(Math.Max(1, o.Jobs));
        var tasks = new List<Task>(runs.Count);
        foreach (var run in runs)
        {
            tasks.Add(Task.Run(async () =>
            {
                // Stands before the try on purpose: if the wait is cancelled no slot was taken,
                // and the finally block must not give one back.
                await slots.WaitAsync(cancel).ConfigureAwait(false);
                try
                {
                    await Play(run, o, cancel).ConfigureAwait(false);
                }
                finally
                {
                    slots.Release();
                }
                // Runs after the slot is released, on whichever thread finished the run, so
                // several calls can overlap and the callback has to do its own locking.
                done(run);
            }, cancel));
        }
        await Task.WhenAll(tasks).ConfigureAwait(false);
    }

    private static async Task Play(GameRun run, LabOptions o, CancellationToken cancel)
    {
        // A fresh folder each time: an old save would start the run at the level an earlier run reached.
        if (Directory.Exists(run.Folder))
            Directory.Delete(run.Folder, recursive: true);
        Directory.CreateDirectory(run.Folder);

        var psi = new ProcessStartInfo
        {
            FileName = "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList quotes each entry by itself, so folders with spaces reach the game as one
        // argument.
        psi.ArgumentList.Add(GamePath);
        psi.ArgumentList.Add("--headless");
        psi.ArgumentList.Add(run.Style.HostFlag);
        psi.ArgumentList.Add("--seconds");
        // Invariant culture keeps the decimal point a point whatever the machine's language, and
        // "R" keeps the exact value.
        psi.ArgumentList.Add(o.Seconds.ToString("R", CultureInfo.InvariantCulture));
        psi.ArgumentList.Add("--seed");
        psi.ArgumentList.Add(run.Seed.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(run.DataDir);
        psi.ArgumentList.Add("--bot-log");
        psi.ArgumentList.Add(run.BotLogPath);
        if (o.ContentDir is not null)
        {
            psi.ArgumentList.Add("--content");
            psi.ArgumentList.Add(o.ContentDir);
        }
        // The child inherits the lab's environment. Dropping this variable leaves --data-dir as
        // the one data folder setting handed over.
        psi.Environment.Remove("PETBASTION_DATA_DIR");

        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        // The two streams raise their events on pool threads, possibly at the same time, and
        // StringBuilder is not thread-safe, hence the lock. A null Data marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        try
        {
            p.Start();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            run.ExitCode = -1;
            run.Failure = "the game could not be started: " + e.Message;
            return;
        }
        // Both streams must be read while the game runs; a full pipe would block it until the
        // timeout.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();

        // Fires on the caller's cancellation or after RunTimeout seconds, whichever comes first.
        // Which of the two it was is found out below by asking the caller's own token.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(TimeSpan.FromSeconds(o.RunTimeout));
        bool timedOut = false;
        try
        {
            await p.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            timedOut = true;
            try
            {
                p.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
            }
            // Waits without a token because the other one has already fired. ExitCode can be read
            // only once the process has ended, and this wait also lets the remaining output
            // arrive.
            await p.WaitForExitAsync(CancellationToken.None).ConfigureAwait(false);
        }
        string text;
        lock (output)
            text = output.ToString();
        // Written before the verdict, and not cancellable, so a failed or stopped run still leaves
        // its output to look at.
        await File.WriteAllTextAsync(run.OutputPath, text, CancellationToken.None).ConfigureAwait(false);
        run.ExitCode = p.ExitCode;

        // Comes before the exit code check, since a killed process usually ends with a nonzero
        // code and the real reason would be lost.
        if (timedOut)
        {
            run.Failure = cancel.IsCancellationRequested
                ? "stopped before it ended"
                : "did not end within " + o.RunTimeout.ToString("0", CultureInfo.InvariantCulture) + " s of wall time";
            return;
        }
        if (p.ExitCode != 0)
        {
            run.Failure = "the game exited with " + p.ExitCode.ToString(CultureInfo.InvariantCulture) + ": " + LastError(text);
            return;
        }
        if (!File.Exists(run.BotLogPath))
        {
            run.Failure = "the game wrote no bot log (" + run.BotLogPath + ")";
            return;
        }
        try
        {
            var log = BotLog.Read(run.BotLogPath);
            if (log.End is null)
            {
                run.Failure = "the bot log has no end line: the game stopped before quitting normally";
                return;
            }
            // Compares the lines read with the count the game itself gave at its end, so a log
            // with missing level ends does not slip into the figures.
            if (log.End.LevelEnds != log.Levels.Count)
            {
                run.Failure = "the bot log lists " + log.Levels.Count.ToString(CultureInfo.InvariantCulture) + " level ends, its end line "
                    + log.End.LevelEnds.ToString(CultureInfo.InvariantCulture);
                return;
            }
            run.Log = log;
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            run.Failure = e.Message;
        }
    }

    /// <summary>The game's last error line (its log prefixes them with "error: "), or its last line.</summary>
    internal static string LastError(string output)
    {
        // One pass keeps both candidates. For the lines "error: no save" and "bye" the result is
        // "no save"; without an error line it would be "bye", and for blank output "no output".
        string? last = null;
        string? lastError = null;
        foreach (var raw in output.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Trim().Length == 0)
                continue;
            last = line;
            int at = line.IndexOf("error: ", StringComparison.Ordinal);
            if (at >= 0)
                lastError = line.Substring(at + "error: ".Length);
        }
        return lastError ?? last ?? "no output";
    }
}
