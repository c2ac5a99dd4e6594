/*
 * Formats runs and per-level figures that are already computed into CSV files, a Markdown table
 * and an HTML page. WriteCsv and WriteHtml write into a given folder, while Markdown only returns
 * its text. WriteHtml reads the chart images back from that folder, so they must be there before
 * it is called, and it links to the CSV files by the names WriteCsv uses. The small helpers at the
 * end do the number formatting and escaping: in CSV a missing double is an empty cell, in the
 * tables a dash. No state is kept between calls.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Net;
using System.Text;

namespace PetBastion.Balance;

/// <summary>Writes the raw figures as CSV and the self-contained HTML page (charts embedded).</summary>
internal static class Report
{
    /// <summary>
    /// These names serve both as file names and as relative link targets in the page, so a rename
    /// here changes both together.
    /// </summary>
    public const string LevelsCsv = "levels.csv";
    public const string SamplesCsv = "samples.csv";
    public const string SummaryCsv = "summary.csv";
    public const string RunsCsv = "runs.csv";
    public const string SummaryMarkdown = "summary.md";
    public const string Html = "report.html";

    /// <summary>
    /// Keeps the decimal separator a dot. With a comma culture, 0.5 would become "0,5" and split
    /// into two CSV cells.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The folder must exist, and files of the same names are overwritten. The levels dictionary
    /// needs an entry for each style in the list, or the lookup throws.
    /// </summary>
    public static void WriteCsv(string dir, IReadOnlyList<GameRun> runs, IReadOnlyList<BotStyle> styles,
        IReadOnlyDictionary<BotStyle, List<LevelFigures>> levels)
    {
        // One builder serves all four files in turn, so it has to be cleared after each write or
        // the next file would begin with the previous one's rows.
        var sb = new StringBuilder();
        sb.AppendLine("style,seed,t,level,result,revived,seconds,wave,wave_count,coins,gems,gems_earned,best_pet,best_pet_name,attack,base_share,damage_level,hp_level,income_level,turret_level");
        foreach (var r in runs)
        {
            // Failed runs add no rows here. The null-forgiving Log access below relies on Ok
            // meaning that a log is present.
            if (!r.Ok)
                continue;
            foreach (var e in r.Log!.Levels)
            {
                // Cells must follow the header's order and number, because Row doesn't check them
                // against it. The pet name is free text and is therefore quoted.
                Row(sb, r.Style.Name, I(r.Seed), D(e.T), I(e.Level), e.Won ? "win" : "lose", e.Revived ? "1" : "0", F(e.Seconds),
                    I(e.Wave), I(e.WaveCount), D(e.Coins), D(e.Gems), D(e.GemsEarned), I(e.BestPet), Quote(e.BestPetName), D(e.Attack),
                    D(e.BaseShare), I(e.Damage), I(e.Hp), I(e.Income), I(e.Turret));
            }
        }
        File.WriteAllText(Path.Combine(dir, LevelsCsv), sb.ToString());

        sb.Clear();
        sb.AppendLine("style,seed,t,level,coins,main_price,main_pet,shop_price,shop_pet,best_pet,gems,gems_earned,player_level,damage_level,hp_level,income_level,turret_level");
        foreach (var r in runs)
        {
            if (!r.Ok)
                continue;
            foreach (var s in r.Log!.Samples)
            {
                // Same rule as above: a new column has to be added at the same position in the
                // header and here.
                Row(sb, r.Style.Name, I(r.Seed), D(s.T), I(s.Level), D(s.Coins), D(s.MainPrice), I(s.MainPet), D(s.ShopPrice), I(s.ShopPet), I(s.BestPet), D(s.Gems),
                    D(s.GemsEarned), I(s.PlayerLevel), I(s.Damage), I(s.Hp), I(s.Income), I(s.Turret));
            }
        }
        File.WriteAllText(Path.Combine(dir, SamplesCsv), sb.ToString());

        sb.Clear();
        sb.AppendLine("style,level,runs_reached,runs_won,attempts,level_ends,losses,revives,loss_rate,win_p10,win_median,win_p90,gems_earned_median,damage_median,hp_median,income_median,turret_median,best_pet_median,flag");
        foreach (var style in styles)
        {
            foreach (var f in levels[style])
            {
                // A median that is NaN comes out as an empty cell, and a level without a flag ends
                // in an empty last cell.
                Row(sb, style.Name, I(f.Level), I(f.RunsReached), I(f.RunsWon), I(f.Attempts), I(f.LevelEnds), I(f.Losses), I(f.Revives),
                    D(f.LossRate), D(f.WinP10), D(f.WinMedian), D(f.WinP90), D(f.GemsEarnedMedian), D(f.DamageMedian), D(f.HpMedian),
                    D(f.IncomeMedian), D(f.TurretMedian), D(f.BestPetMedian), Quote(f.Flag ?? ""));
            }
        }
        File.WriteAllText(Path.Combine(dir, SummaryCsv), sb.ToString());

        sb.Clear();
        sb.AppendLine("style,seed,exit_code,status,level_ends,wins,losses,revives,final_level,folder");
        // Unlike the files above, this one lists failed runs too, so that their exit code, reason
        // and folder can be looked up.
        foreach (var r in runs)
        {
            // Null when the run has no log or its log has no end record. The five cells taken from
            // it are then left empty instead of 0, which would read as a real count.
            var end = r.Log?.End;
            Row(sb, r.Style.Name, I(r.Seed), I(r.ExitCode), Quote(r.Failure is null ? "ok" : "failed: " + r.Failure),
                end is null ? "" : I(end.LevelEnds), end is null ? "" : I(end.Wins), end is null ? "" : I(end.Losses),
                end is null ? "" : I(end.Revives), end is null ? "" : I(end.Level), Quote(r.Folder));
        }
        File.WriteAllText(Path.Combine(dir, RunsCsv), sb.ToString());
    }

    /// <summary>The per-level table as Markdown, for notes and reviews.</summary>
    public static string Markdown(IReadOnlyList<BotStyle> styles, IReadOnlyDictionary<BotStyle, List<LevelFigures>> levels)
    {
        // Builds one heading and table per style, in the order of the list. The blank lines after
        // the heading and the table separate the Markdown blocks.
        var sb = new StringBuilder();
        foreach (var style in styles)
        {
            sb.Append("### ").Append(style.Name).Append(" (").Append(style.Description).AppendLine(")").AppendLine();
            sb.AppendLine("| level | won/reached | median win s (p10–p90) | level ends | lost | revives | loss rate | gems | dmg/hp/inc | best pet | flag |");
            sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|");
            foreach (var f in levels[style])
            {
                // With no winning run there is no time to show, so the whole time cell is a single
                // dash instead of a median with its range.
                sb.Append("| ").Append(I(f.Level))
                    .Append(" | ").Append(I(f.RunsWon)).Append('/').Append(I(f.RunsReached))
                    .Append(" | ").Append(f.RunsWon == 0 ? "–" : Seconds(f.WinMedian) + " (" + Seconds(f.WinP10) + "–" + Seconds(f.WinP90) + ")")
                    .Append(" | ").Append(I(f.LevelEnds))
                    .Append(" | ").Append(I(f.Losses))
                    .Append(" | ").Append(I(f.Revives))
                    .Append(" | ").Append(Percent(f.LossRate))
                    .Append(" | ").Append(Whole(f.GemsEarnedMedian))
                    .Append(" | ").Append(Whole(f.DamageMedian)).Append('/').Append(Whole(f.HpMedian)).Append('/').Append(Whole(f.IncomeMedian))
                    .Append(" | ").Append(Whole(f.BestPetMedian))
                    .Append(" | ").Append(f.Flag ?? "").AppendLine(" |");
            }
            sb.AppendLine();
        }
        return sb.ToString();
    }

    /// <summary>
    /// Needs the chart files in the folder already. The page is built in memory and written at the
    /// very end, so a chart that can't be read throws before the page file is touched.
    /// </summary>
    public static void WriteHtml(string dir, LabOptions o, IReadOnlyList<GameRun> runs, IReadOnlyList<BotStyle> styles,
        IReadOnlyDictionary<BotStyle, List<LevelFigures>> levels, IReadOnlyList<Charts.Chart> charts, string command)
    {
        var h = new StringBuilder();
        h.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>Pet Bastion balance report</title>\n<style>")
            .Append("body{font-family:DejaVu Sans,Arial,sans-serif;margin:24px;color:#222;max-width:1100px}")
            .Append("table{border-collapse:collapse;margin:8px 0 24px;font-size:13px}td,th{border:1px solid #ccc;padding:3px 7px;text-align:right}")
            .Append("th{background:#f0f0f0}td.l{text-align:left}tr.flag td{background:#fff1f0}.bad{color:#b00020}.ok{color:#1b7f2a}")
            .Append("figure{margin:0 0 24px}figcaption{font-size:13px;color:#555}img{max-width:100%;border:1px solid #ddd}code{background:#f4f4f4;padding:1px 4px}")
            .Append("</style></head><body>\n");
        h.Append("<h1>Pet Bastion balance report</h1>\n");
        // Counts finished runs only, while the total beside it includes failed ones: with one
        // failure in 24 the page says 23 of 24.
        int ok = 0;
        foreach (var r in runs)
            ok += r.Ok ? 1 : 0;
        h.Append("<p>").Append(E(ok.ToString(Inv))).Append(" of ").Append(E(runs.Count.ToString(Inv))).Append(" runs finished; ")
            .Append(E(o.Runs.ToString(Inv))).Append(" seeds from ").Append(E(o.FirstSeed.ToString(Inv))).Append(" per style, ")
            .Append(E(Seconds(o.Seconds))).Append(" s of game time each. Content: ").Append(E(o.ContentDir ?? "the shipped content")).Append(".<br>")
            .Append("Command: <code>").Append(E(command)).Append("</code><br>Written ")
            .Append(E(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm 'UTC'", Inv))).Append(".</p>\n");

        // What needs a look comes first: failed runs, then the flagged levels.
        var failed = new List<GameRun>();
        foreach (var r in runs)
        {
            if (!r.Ok)
                failed.Add(r);
        }
        // The section is left out entirely when nothing failed.
        if (failed.Count > 0)
        {
            h.Append("<h2 class=\"bad\">Failed runs (").Append(failed.Count.ToString(Inv)).Append(")</h2>\n<ul>\n");
            foreach (var r in failed)
                h.Append("<li><b>").Append(E(r.Name)).Append("</b>: ").Append(E(r.Failure ?? "")).Append(" (").Append(E(r.Folder)).Append(")</li>\n");
            h.Append("</ul>\n<p>Their figures are left out of everything below.</p>\n");
        }
        // The win band prints through Band.ToString, as "20..600" by default. The loss band is
        // turned into percentages first, so 0 to 0.5 shows as "0%..50%".
        h.Append("<h2>Flagged levels</h2>\n<p>Bands: median time to win ").Append(E(o.WinSeconds.ToString())).Append(" s, loss rate ")
            .Append(E(Percent(o.LossRate.Min))).Append("..").Append(E(Percent(o.LossRate.Max))).Append("; judged styles: ")
            .Append(E(string.Join(", ", o.Judged))).Append(".</p>\n");
        int flags = 0;
        // Collected apart from the page because the count, known only after the loops, decides
        // between the all-clear line and the list.
        var flagList = new StringBuilder();
        foreach (var style in styles)
        {
            // Flags of styles that are not judged stay out of both the count and the list.
            if (!o.Judged.Contains(style))
                continue;
            foreach (var f in levels[style])
            {
                if (f.Flag is null)
                    continue;
                flags++;
                flagList.Append("<li><b>").Append(E(style.Name)).Append(", level ").Append(E(f.Level.ToString(Inv))).Append("</b>: ")
                    .Append(E(f.Flag)).Append("</li>\n");
            }
        }
        if (flags == 0)
            h.Append("<p class=\"ok\">No level is outside the bands.</p>\n");
        else
            h.Append("<ul class=\"bad\">\n").Append(flagList).Append("</ul>\n");

        h.Append("<h2>Charts</h2>\n");
        foreach (var c in charts)
        {
            // The image bytes go into the page as base64, so the charts still show when the page
            // is moved on its own. The link in the caption does point to the separate file.
            byte[] png = File.ReadAllBytes(Path.Combine(dir, c.File));
            h.Append("<figure><img alt=\"").Append(E(c.Title)).Append("\" src=\"data:image/png;base64,").Append(Convert.ToBase64String(png))
                .Append("\"><figcaption>").Append(E(c.Caption)).Append(" (<a href=\"").Append(E(c.File)).Append("\">").Append(E(c.File))
                .Append("</a>)</figcaption></figure>\n");
        }

        // This text explains how the figures were worked out before they were passed in; nothing
        // in this method applies those rules, so a change to them has to be repeated in this
        // wording. Only the top of the win band is filled in from the options.
        h.Append("<h2>Per level</h2>\n<p>Time to win: game seconds from the previous level's win to this level's win, lost attempts, ")
            .Append("revives and screens included. Loss rate: the share of the level's ends that were losses. Gems: paid while the level ")
            .Append("was played. Upgrades and best pet: when the level was won. Medians over the runs that won the level. ")
            .Append("A run that ran out of time less than ").Append(E(Seconds(o.WinSeconds.Max))).Append(" s (the top of the win band) after ")
            .Append("reaching a level is left out of that level; one that stayed longer counts as stuck there.</p>\n");
        foreach (var style in styles)
        {
            h.Append("<h3>").Append(E(style.Name)).Append(" — ").Append(E(style.Description)).Append("</h3>\n<table><tr>")
                .Append("<th>level</th><th>won / reached</th><th>median win s</th><th>p10</th><th>p90</th><th>attempts</th><th>level ends</th>")
                .Append("<th>lost</th><th>revives</th><th>loss rate</th><th>gems</th><th>damage</th><th>hp</th><th>income</th><th>best pet</th><th>flag</th></tr>\n");
            // Decides both the row highlight and the flag text, so the table agrees with the
            // flagged list above.
            bool judged = o.Judged.Contains(style);
            foreach (var f in levels[style])
            {
                // The numeric cells skip HTML encoding because their formatted digits, dots,
                // dashes and percent signs need none. The flag is free text and goes through E.
                h.Append(judged && f.Flag is not null ? "<tr class=\"flag\">" : "<tr>")
                    .Append("<td>").Append(I(f.Level)).Append("</td><td>").Append(I(f.RunsWon)).Append(" / ").Append(I(f.RunsReached))
                    .Append("</td><td>").Append(Seconds(f.WinMedian)).Append("</td><td>").Append(Seconds(f.WinP10)).Append("</td><td>")
                    .Append(Seconds(f.WinP90)).Append("</td><td>").Append(I(f.Attempts)).Append("</td><td>").Append(I(f.LevelEnds))
                    .Append("</td><td>").Append(I(f.Losses)).Append("</td><td>").Append(I(f.Revives)).Append("</td><td>").Append(Percent(f.LossRate))
                    .Append("</td><td>").Append(Whole(f.GemsEarnedMedian)).Append("</td><td>").Append(Whole(f.DamageMedian)).Append("</td><td>")
                    .Append(Whole(f.HpMedian)).Append("</td><td>").Append(Whole(f.IncomeMedian)).Append("</td><td>").Append(Whole(f.BestPetMedian))
                    .Append("</td><td class=\"l\">").Append(E(judged ? f.Flag ?? "" : "")).Append("</td></tr>\n");
            }
            h.Append("</table>\n");
        }

        // The links are relative and work only while the CSV files lie beside the page. The 10 s
        // interval is fixed text, not taken from the samples.
        h.Append("<h2>Raw figures</h2>\n<ul>")
            .Append("<li><a href=\"").Append(LevelsCsv).Append("\">").Append(LevelsCsv).Append("</a>: every level end of every run</li>")
            .Append("<li><a href=\"").Append(SamplesCsv).Append("\">").Append(SamplesCsv).Append("</a>: every run every 10 s of game time</li>")
            .Append("<li><a href=\"").Append(SummaryCsv).Append("\">").Append(SummaryCsv).Append("</a>: the tables above</li>")
            .Append("<li><a href=\"").Append(RunsCsv).Append("\">").Append(RunsCsv).Append("</a>: each run's outcome and folder</li></ul>\n");
        h.Append("</body></html>\n");
        // WriteAllText uses UTF-8 by default, which matches the charset declared in the head; the
        // dashes in the page depend on that.
        File.WriteAllText(Path.Combine(dir, Html), h.ToString());
    }

    /// <summary>
    /// Rounds to whole seconds, with exact halves going to the even number: 2.5 gives "2" and 3.5
    /// gives "4". NaN, meaning no figure, becomes a dash.
    /// </summary>
    public static string Seconds(double s) => double.IsNaN(s) ? "–" : Math.Round(s).ToString("0", Inv);

    /// <summary>
    /// Takes a share, not a percentage: 0.5 gives "50%". Exact halves go to the even number, so
    /// 0.125 gives "12%".
    /// </summary>
    public static string Percent(double share) => double.IsNaN(share) ? "–" : Math.Round(share * 100).ToString("0", Inv) + "%";

    /// <summary>
    /// Keeps one decimal when there is one, since a median can fall between two whole values: 2.5
    /// stays "2.5" and 3 prints as "3".
    /// </summary>
    public static string Whole(double v) => double.IsNaN(v) ? "–" : v.ToString("0.#", Inv);

    /// <summary>Big amounts the short way (1.2K, 3.4M, 5.6B, then powers of ten).</summary>
    public static string Short(double v)
    {
        // The size without its sign picks the suffix, while the signed value is printed, so -1500
        // becomes "-1.5K".
        double a = Math.Abs(v);
        if (a < 1e3)
            return v.ToString("0.##", Inv);
        if (a < 1e6)
            return (v / 1e3).ToString("0.##", Inv) + "K";
        if (a < 1e9)
            return (v / 1e6).ToString("0.##", Inv) + "M";
        if (a < 1e12)
            return (v / 1e9).ToString("0.##", Inv) + "B";
        // From 1e12 up only the nearest power of ten on the log scale is left: 2e12 has a
        // logarithm of about 12.3 and gives "1e12", while 5e12 has about 12.7 and gives "1e13".
        return "1e" + Math.Round(Math.Log10(a)).ToString("0", Inv);
    }

    /// <summary>
    /// Encodes quotes as well as angle brackets and ampersands, so the result fits both element
    /// text and the double-quoted attributes used above.
    /// </summary>
    private static string E(string s) => WebUtility.HtmlEncode(s);

    private static string I(int v) => v.ToString(Inv);

    /// <summary>
    /// "R" writes enough digits to read the same double back, so the CSV loses no precision. NaN
    /// becomes an empty cell.
    /// </summary>
    private static string D(double v) => double.IsNaN(v) ? "" : v.ToString("R", Inv);

    /// <summary>
    /// Stays a float on purpose of its digits: 0.1f prints as "0.1", but widened to double it would
    /// print as 0.10000000149011612.
    /// </summary>
    private static string F(float v) => v.ToString("R", Inv);

    /// <summary>
    /// Leaves plain text as it is. Text with a comma, quote or line break is wrapped in quotes and
    /// its inner quotes are doubled, so 5" pipe, red becomes "5"" pipe, red".
    /// </summary>
    private static string Quote(string s) =>
        s.IndexOfAny(new[] { ',', '"', '\n', '\r' }) < 0 ? s : "\"" + s.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    /// <summary>
    /// Joins cells as they are, so callers must pass free text through Quote first. An empty cell
    /// still gets its comma, which keeps later columns in place.
    /// </summary>
    private static void Row(StringBuilder sb, params string[] cells)
    {
        for (int i = 0; i < cells.Length; i++)
        {
            if (i > 0)
                sb.Append(',');
            sb.Append(cells[i]);
        }
        sb.Append('\n');
    }
}
