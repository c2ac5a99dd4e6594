/*
 * Runs the whole lab from the command line to the exit code. Run parses the options, has GameRuns
 * play the planned games behind a progress display, turns their logs into figures per style, and
 * hands those to Report and Charts. The steps depend on each other: figures need finished runs,
 * flags need figures, and the HTML report needs the list of charts. Failed runs do not stop the
 * report, but they do decide the exit code.
 */
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Spectre.Console;

namespace PetBastion.Balance;

/// <summary>The balance lab: plays the runs, then writes the report. Exit 0 when every run finished, 1 when one failed, 2 for a bad command line.</summary>
internal static class Lab
{
    public static async Task<int> Run(IReadOnlyList<string> args, IAnsiConsole console, CancellationToken cancel = default)
    {
        // A null result means the arguments were bad and error says why; nothing has been written
        // to disk at this point.
        var o = LabOptions.Parse(args, out string? error);
        if (o is null)
        {
            console.MarkupLineInterpolated($"[red]balance: {error}[/] (see --help)");
            return 2;
        }
        if (o.Help)
        {
            console.Write(new Text(LabOptions.Usage));
            return 0;
        }
        if (!File.Exists(GameRuns.GamePath))
        {
            console.MarkupLineInterpolated($"[red]balance: the game is not next to the lab ({GameRuns.GamePath}); build the lab's project[/]");
            return 1;
        }

        // Made absolute so the folders given to the games and printed in messages do not depend on
        // the working folder.
        string outDir = Path.GetFullPath(o.Out);
        Directory.CreateDirectory(outDir);
        var runs = GameRuns.Plan(o, outDir);
        console.MarkupLineInterpolated(
            $"Playing {runs.Count} runs ({o.Runs} seeds × {o.Styles.Count} styles, {o.Seconds.ToString("0", CultureInfo.InvariantCulture)} s of game time each), {o.Jobs} at a time");

        await console.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .StartAsync(async ctx =>
            {
                var tasks = new Dictionary<BotStyle, ProgressTask>();
                foreach (var s in o.Styles)
                    tasks[s] = ctx.AddTask(s.Name, maxValue: o.Runs);
                await GameRuns.PlayAll(runs, o, run =>
                {
                    // PlayAll may call this from several threads at once, so the lock keeps the
                    // updates of the bars and their descriptions apart. A failed run moves its bar
                    // forward too, so the bar still fills up.
                    lock (tasks)
                    {
                        tasks[run.Style].Increment(1);
                        if (!run.Ok)
                            tasks[run.Style].Description = "[red]" + Markup.Escape(run.Style.Name) + " (failures)[/]";
                    }
                }, cancel).ConfigureAwait(false);
            }).ConfigureAwait(false);

        var levels = new Dictionary<BotStyle, List<LevelFigures>>();
        var overTime = new Dictionary<BotStyle, List<TimePoint>>();
        foreach (var s in o.Styles)
        {
            // The longest accepted win time serves as the cut-off. With 300 s, a run that ended
            // after 200 s on a level is left out there, while one that ended after 400 s counts as
            // having reached it without winning.
            levels[s] = Figures.PerLevel(s, runs, o.WinSeconds.Max);
            // Judge writes Flag into the figures in place, so it has to run before the reports and
            // the count below. Styles that are not judged keep a null Flag.
            if (o.Judged.Contains(s))
                Figures.Judge(levels[s], o.WinSeconds, o.LossRate);
            overTime[s] = Figures.OverTime(s, runs);
        }
        Report.WriteCsv(outDir, runs, o.Styles, levels);
        File.WriteAllText(Path.Combine(outDir, Report.SummaryMarkdown), Report.Markdown(o.Styles, levels));
        var charts = Charts.Draw(outDir, o.Styles, levels, overTime, o);
        Report.WriteHtml(outDir, o, runs, o.Styles, levels, charts, "PetBastion.Balance " + string.Join(' ', args));

        int flagged = 0;
        foreach (var s in o.Judged)
        {
            // A style can be judged without being among those played; it then has no figures and
            // is passed over.
            if (!levels.TryGetValue(s, out var list))
                continue;
            foreach (var f in list)
            {
                if (f.Flag is not null)
                {
                    flagged++;
                    console.MarkupLineInterpolated($"[yellow]flag: {s.Name}, level {f.Level}: {f.Flag}[/]");
                }
            }
        }
        int failed = 0;
        foreach (var r in runs)
        {
            if (r.Ok)
                continue;
            failed++;
            console.MarkupLineInterpolated($"[red]run failed: {r.Name}: {r.Failure} (see {r.Folder})[/]");
        }
        console.MarkupLineInterpolated($"Report: {Path.Combine(outDir, Report.Html)} ({flagged} flagged levels)");
        // Only failed runs change the exit code. Flagged levels are a finding of the report, so a
        // run of the lab with flags still returns 0.
        if (failed > 0)
        {
            console.MarkupLineInterpolated($"[red]balance: {failed} of {runs.Count} runs failed; the report leaves them out[/]");
            return 1;
        }
        return 0;
    }
}
