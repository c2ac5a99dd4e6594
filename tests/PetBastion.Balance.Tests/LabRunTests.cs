/*
 * Runs the lab in-process through `Lab.Run` on a plain-text console, then checks the exit code,
 * the printed text and the files in the output folder. One test follows a good run: the charts,
 * the HTML page, and CSV rows that are turned back into bot log lines and compared with the game's
 * own logs. The other breaks a level file and follows the failure into the console, the page and
 * the runs CSV. Both work under a temp folder that belongs to the test instance and goes away in
 * `Dispose`.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Threading.Tasks;
using PetBastion.Game.Bot;
using Spectre.Console;
using Xunit;

namespace PetBastion.Balance.Tests;

/// <summary>The lab end to end: it starts the real headless game as processes and reads what they wrote.</summary>
public sealed class LabRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives every test its own folder.
    /// Nothing is created here; the folder appears when a test or the lab first writes under it.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "pb-balance-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder raises `DirectoryNotFoundException`, which is an `IOException`, so a
        // test that stopped before writing still ends with its own result. An access error of
        // another type would still get out.
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static async Task<(int Code, string Output)> RunLab(params string[] args)
    {
        var text = new StringWriter();
        // With ANSI codes, colours and prompts off, the captured text is plain words that
        // `Assert.Contains` can match.
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Ansi = AnsiSupport.No,
            ColorSystem = ColorSystemSupport.NoColors,
            Interactive = InteractionSupport.No,
            Out = new AnsiConsoleOutput(text),
        });
        int code = await Lab.Run(args, console);
        return (code, text.ToString());
    }

    [Fact]
    public async Task SmallRunWritesTheReportChartsAndCsvRowsThatMatchTheBotsLogLines()
    {
        string outDir = Path.Combine(dir, "report");
        // Level 1 takes about 30 s: a band from 35 s flags it, and the flag must reach the report.
        var (code, output) = await RunLab("--runs", "2", "--seconds", "150", "--jobs", "6", "--win-band", "35:600", "--out", outDir);
        // The lab's own output is the failure message, so a failed run explains itself in the test
        // log.
        Assert.True(code == 0, output);

        string html = File.ReadAllText(Path.Combine(outDir, Report.Html));
        foreach (var png in new[] { "time-to-win.png", "losses.png", "economy.png", "best-pet.png", "gems.png", "upgrades.png" })
        {
            byte[] bytes = File.ReadAllBytes(Path.Combine(outDir, png));
            // The signature below proves only the format; the size floor catches a PNG that holds
            // next to nothing.
            Assert.True(bytes.Length > 8000, png + " is only " + bytes.Length + " bytes");
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
            // The page carries the same picture, so it stands alone.
            Assert.Contains(Convert.ToBase64String(bytes), html, StringComparison.Ordinal);
        }
        Assert.Contains("default, level 1</b>: median time to win", html, StringComparison.Ordinal);
        Assert.DoesNotContain("Failed runs", html, StringComparison.Ordinal);

        // Every CSV row, put back into the bot's own line, is the line the game logged, in the same order.
        var rows = ReadCsv(Path.Combine(outDir, Report.LevelsCsv));
        int runsSeen = 0;
        foreach (var style in new[] { "default", "shop", "no-upgrades" })
        {
            foreach (var seed in new[] { "1", "2" })
            {
                var logged = new List<string>();
                foreach (var line in File.ReadLines(Path.Combine(outDir, "runs", style + "-" + seed, "data", "pet-bastion.log")))
                {
                    // What the logger puts before the prefix is cut off, because `BotRunLog.Line`
                    // rebuilds only the part from the prefix on.
                    int at = line.IndexOf(BotRunLog.Prefix + "level ", StringComparison.Ordinal);
                    if (at >= 0)
                        logged.Add(line.Substring(at));
                }
                var fromCsv = new List<string>();
                foreach (var r in rows)
                {
                    // Filtering keeps the file's row order, so the comparison below checks the
                    // order of the levels as well as their values. The cells must also keep enough
                    // digits to format back into the same text.
                    if (r["style"] == style && r["seed"] == seed)
                        fromCsv.Add(BotRunLog.Line(ToResult(r)));
                }
                // Without this, a run that logged no levels and wrote no rows would pass as two
                // equal empty lists.
                Assert.NotEmpty(logged);
                Assert.Equal(logged, fromCsv);
                runsSeen++;
            }
        }
        Assert.Equal(6, runsSeen);

        // The summary counts what the rows hold: every run won level 1, and the flag is in its row.
        var summary = ReadCsv(Path.Combine(outDir, Report.SummaryCsv));
        var first = summary.Find(r => r["style"] == "default" && r["level"] == "1")!;
        // Two seeds were run in this style, so "2" means that both of them won level 1.
        Assert.Equal("2", first["runs_won"]);
        Assert.Contains("median time to win", first["flag"], StringComparison.Ordinal);
        // The slice drops the header line, so at least one line must follow it.
        Assert.NotEmpty(File.ReadAllLines(Path.Combine(outDir, Report.SamplesCsv))[1..]);
    }

    [Fact]
    public async Task AFailingRunIsReportedAndTheLabExitsNonZero()
    {
        // The good content is copied first, so that the level file overwritten below is the only
        // thing wrong with the folder.
        string content = Path.Combine(dir, "content");
        Directory.CreateDirectory(content);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content")))
            File.Copy(f, Path.Combine(content, Path.GetFileName(f)));
        // Neither the array nor the object is closed, so the JSON can't be parsed.
        File.WriteAllText(Path.Combine(content, "levels.json"), "{ \"levels\": [ ");
        string outDir = Path.Combine(dir, "report");

        // One style times one run gives a single game, hence "1 of 1" failed and "0 of 1" finished
        // below.
        var (code, output) = await RunLab("--runs", "1", "--styles", "default", "--seconds", "20", "--content", content, "--out", outDir);

        Assert.Equal(1, code);
        Assert.Contains("run failed: default seed 1: the game exited with 1", output, StringComparison.Ordinal);
        Assert.Contains("levels.json", output, StringComparison.Ordinal);
        Assert.Contains("1 of 1 runs failed", output, StringComparison.Ordinal);
        string html = File.ReadAllText(Path.Combine(outDir, Report.Html));
        Assert.Contains("Failed runs (1)", html, StringComparison.Ordinal);
        Assert.Contains("0 of 1 runs finished", html, StringComparison.Ordinal);
        // The match stops inside the quoted cell, so the rest of the failure text is free to vary.
        Assert.Contains("default,1,1,\"failed: the game exited with 1", File.ReadAllText(Path.Combine(outDir, Report.RunsCsv)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Maps cells by column name onto a positional constructor. Neighbouring arguments often share
    /// a type, so two swapped ones would still compile and show up only as a log line that differs.
    /// The result counts as a win only for "win", and revived only for "1"; a missing column
    /// throws.
    /// </summary>
    private static BotLevelResult ToResult(Dictionary<string, string> r)
    {
        static int I(string s) => int.Parse(s, CultureInfo.InvariantCulture);
        static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);
        return new BotLevelResult(I(r["level"]), r["result"] == "win", r["revived"] == "1", float.Parse(r["seconds"], CultureInfo.InvariantCulture),
            I(r["wave"]), I(r["wave_count"]), D(r["coins"]), D(r["gems"]), I(r["best_pet"]), r["best_pet_name"], D(r["attack"]),
            D(r["base_share"]), I(r["damage_level"]), I(r["hp_level"]), I(r["income_level"]), I(r["turret_level"]));
    }

    /// <summary>A small CSV reader: a header line, then rows; quoted cells may hold commas.</summary>
    private static List<Dictionary<string, string>> ReadCsv(string path)
    {
        // The file is cut into lines before quotes are looked at, so a quoted cell can't hold a
        // line break here.
        var lines = File.ReadAllLines(path);
        var header = Split(lines[0]);
        var rows = new List<Dictionary<string, string>>();
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
                continue;
            var cells = Split(lines[i]);
            // A comma left unquoted by the writer would shift the later cells under the wrong
            // names; the count catches it.
            Assert.Equal(header.Count, cells.Count);
            var row = new Dictionary<string, string>();
            for (int c = 0; c < header.Count; c++)
                row[header[c]] = cells[c];
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// Walks the line once, with `quoted` telling whether a comma ends the cell or belongs to it.
    /// For example, a,"b,""c""", gives three cells: a, then b,"c", then an empty one.
    /// </summary>
    private static List<string> Split(string line)
    {
        var cells = new List<string>();
        var cell = new System.Text.StringBuilder();
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char ch = line[i];
            if (quoted)
            {
                // The doubled quote has to be tested before the single one, or its first half
                // would close the cell. The extra step of `i` skips the second half.
                if (ch == '"' && i + 1 < line.Length && line[i + 1] == '"')
                {
                    cell.Append('"');
                    i++;
                }
                else if (ch == '"')
                    quoted = false;
                else
                    cell.Append(ch);
            }
            else if (ch == '"')
                quoted = true;
            else if (ch == ',')
            {
                cells.Add(cell.ToString());
                cell.Clear();
            }
            else
                cell.Append(ch);
        }
        // No comma follows the last cell, so it is added here, even when it is empty.
        cells.Add(cell.ToString());
        return cells;
    }
}
