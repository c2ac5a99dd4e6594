/*
 * Turns command-line arguments into a filled LabOptions or an error message. Parse starts from the
 * property defaults, walks the arguments once and checks each value as it is met, so the first bad
 * one ends parsing through Fail. The two style lists start empty and get their defaults only after
 * the loop, once it is known which flags were given. Numbers are read with the invariant culture,
 * so a command line means the same under any regional setting.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;

namespace PetBastion.Balance;

/// <summary>A band of acceptable values, both ends included.</summary>
internal readonly record struct Band(double Min, double Max)
{
    /// <summary>
    /// NaN fails both comparisons, so it lies outside every band.
    /// </summary>
    public bool Contains(double v) => v >= Min && v <= Max;

    /// <summary>
    /// Meant for display: 0 and 0.5 print as "0..0.5", while the command line takes a colon, so
    /// TryBand can't read this text back.
    /// </summary>
    public override string ToString() =>
        Min.ToString("0.##", CultureInfo.InvariantCulture) + ".." + Max.ToString("0.##", CultureInfo.InvariantCulture);
}

/// <summary>What the lab's command line asked for.</summary>
internal sealed class LabOptions
{
    public int Runs { get; set; } = 8;
    public int FirstSeed { get; set; } = 1;
    /// <summary>
    /// Game time, unlike RunTimeout, which is counted on the wall clock.
    /// </summary>
    public double Seconds { get; set; } = 3600;
    public string Out { get; set; } = "balance-report";
    /// <summary>
    /// Empty on a fresh object; Parse fills it with all styles when --styles is absent.
    /// </summary>
    public List<BotStyle> Styles { get; } = new();
    public List<BotStyle> Judged { get; } = new();
    public int Jobs { get; set; } = Environment.ProcessorCount;
    /// <summary>
    /// Null stands for the shipped content; otherwise an absolute path to a folder that existed
    /// when parsed.
    /// </summary>
    public string? ContentDir { get; set; }
    public Band WinSeconds { get; set; } = new(20, 600);
    /// <summary>
    /// A share from 0 to 1, not a percentage.
    /// </summary>
    public Band LossRate { get; set; } = new(0, 0.5);
    public double RunTimeout { get; set; } = 1800;
    public bool Help { get; set; }

    /// <summary>
    /// The defaults quoted here are plain text, so a changed property initializer or default style
    /// list needs the same change here.
    /// </summary>
    public const string Usage =
        "Usage: PetBastion.Balance [flags]\n" +
        "\n" +
        "Plays the levels with the headless bot over several seeds and styles and writes an HTML report\n" +
        "with charts and the raw figures as CSV.\n" +
        "\n" +
        "  --runs N             seeds per style (default 8)\n" +
        "  --first-seed N       the first seed; runs use N, N+1, ... (default 1)\n" +
        "  --seconds S          game seconds per run (default 3600)\n" +
        "  --styles LIST        bot styles, comma separated: default, shop, no-upgrades (default all three)\n" +
        "  --judge LIST         styles whose levels are held to the bands (default: default,shop)\n" +
        "  --win-band MIN:MAX   median seconds to win a level that pass unflagged (default 20:600)\n" +
        "  --loss-band MIN:MAX  share of a level's attempts lost that passes unflagged (default 0:0.5)\n" +
        "  --jobs N             games run at once (default: the machine's cores)\n" +
        "  --content DIR        play this content folder instead of the shipped one\n" +
        "  --run-timeout S      wall seconds after which a run counts as failed (default 1800)\n" +
        "  --out DIR            where the report goes (default balance-report)\n" +
        "  --help               print this text and exit\n";

    /// <summary>
    /// Returns null with error set, or the options with error null. When a flag is repeated, the
    /// later value replaces the earlier one.
    /// </summary>
    public static LabOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LabOptions();
        error = null;
        bool judgedGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            string? value = null;
            // Splits at the first '=', so "--out=a=b" gives the value "a=b". An empty value, as in
            // "--runs=", is not null and is left for the flag's own check to reject.
            int eq = flag.IndexOf('=', StringComparison.Ordinal);
            if (flag.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                value = flag.Substring(eq + 1);
                flag = flag.Substring(0, eq);
            }
            // Takes no value, and the loop goes on, so a bad flag elsewhere still ends in an
            // error.
            if (flag is "--help" or "-h")
            {
                o.Help = true;
                continue;
            }
            if (value is null)
            {
                // An argument starting with "--" is never taken as the value: "--runs --jobs 4"
                // reports that --runs needs a value. A single dash is accepted, which lets
                // "--first-seed -3" through.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return Fail(out error, flag.StartsWith("--", StringComparison.Ordinal) && IsKnown(flag) ? flag + " needs a value" : "unknown flag \"" + flag + "\"");
                value = args[++i];
            }
            switch (flag)
            {
                case "--runs":
                    if (!PositiveInt(value, out int runs))
                        return Fail(out error, "--runs needs a whole number above 0, not \"" + value + "\"");
                    o.Runs = runs;
                    break;
                case "--first-seed":
                    // Zero and negative seeds are allowed; text beyond the int range fails to
                    // parse.
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Fail(out error, "--first-seed needs a whole number, not \"" + value + "\"");
                    o.FirstSeed = seed;
                    break;
                case "--seconds":
                    // The finite check is needed because "NaN" parses and is not <= 0, and
                    // "Infinity" would pass as a positive number. Exponents work: "3.6e3" is 3600.
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s <= 0)
                        return Fail(out error, "--seconds needs a number of seconds above 0, not \"" + value + "\"");
                    o.Seconds = s;
                    break;
                case "--jobs":
                    if (!PositiveInt(value, out int jobs))
                        return Fail(out error, "--jobs needs a whole number above 0, not \"" + value + "\"");
                    o.Jobs = jobs;
                    break;
                case "--run-timeout":
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || !double.IsFinite(t) || t <= 0)
                        return Fail(out error, "--run-timeout needs a number of seconds above 0, not \"" + value + "\"");
                    o.RunTimeout = t;
                    break;
                case "--styles":
                case "--judge":
                {
                    var list = flag == "--styles" ? o.Styles : o.Judged;
                    // A repeated flag starts the list afresh instead of adding to it.
                    list.Clear();
                    foreach (var part in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        var style = BotStyle.Find(part);
                        if (style is null)
                            return Fail(out error, flag + ": unknown style \"" + part + "\" (known: " + string.Join(", ", BotStyle.NamesOfAll()) + ")");
                        // Repeats are dropped and first-seen order is kept: "shop,default,shop"
                        // gives shop, default.
                        if (!list.Contains(style))
                            list.Add(style);
                    }
                    // Reached by values such as "," whose parts are all empty.
                    if (list.Count == 0)
                        return Fail(out error, flag + " needs at least one style");
                    // Uses |= so that a --styles after --judge doesn't reset it.
                    judgedGiven |= flag == "--judge";
                    break;
                }
                case "--win-band":
                case "--loss-band":
                {
                    // TryBand has already ensured Min <= Max, so testing the low end against 0 and
                    // the high end against 1 keeps both ends within 0 to 1.
                    if (!TryBand(value, out var band) || (flag == "--loss-band" && (band.Min < 0 || band.Max > 1)))
                        return Fail(out error, flag + " needs MIN:MAX with MIN <= MAX" + (flag == "--loss-band" ? " between 0 and 1" : "") + ", not \"" + value + "\"");
                    if (flag == "--win-band")
                        o.WinSeconds = band;
                    else
                        o.LossRate = band;
                    break;
                }
                case "--content":
                    if (!Directory.Exists(value))
                        return Fail(out error, "--content needs an existing folder, and \"" + value + "\" is none");
                    // Made absolute so that the path still holds if the working directory differs
                    // later.
                    o.ContentDir = Path.GetFullPath(value);
                    break;
                case "--out":
                    if (string.IsNullOrWhiteSpace(value) || value.IndexOf('\0') >= 0)
                        return Fail(out error, "--out needs a folder path");
                    o.Out = value;
                    break;
                // Reached by an unknown flag that came with a value; one without is reported
                // before the switch.
                default:
                    return Fail(out error, "unknown flag \"" + flag + "\"");
            }
        }
        // Empty here only if --styles was not given, since an empty list was rejected above.
        if (o.Styles.Count == 0)
            o.Styles.AddRange(BotStyle.All);
        if (!judgedGiven)
        {
            o.Judged.Add(BotStyle.Default);
            o.Judged.Add(BotStyle.Shop);
        }
        return o;
    }

    /// <summary>
    /// Only picks the message for a missing value. A flag added to the switch belongs here too, or
    /// leaving out its value would call it unknown.
    /// </summary>
    private static bool IsKnown(string flag) => flag is "--runs" or "--first-seed" or "--seconds" or "--jobs" or "--run-timeout"
        or "--styles" or "--judge" or "--win-band" or "--loss-band" or "--content" or "--out";

    /// <summary>
    /// NumberStyles.None takes digits alone, so "+8", " 8" and "1,000" fail, as does a number too
    /// big for int.
    /// </summary>
    private static bool PositiveInt(string v, out int n) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n > 0;

    /// <summary>
    /// Reads "20:600" as 20 and 600. Equal ends are allowed; a missing end, a second colon, a
    /// non-finite number or reversed ends give false and leave band at its default.
    /// </summary>
    private static bool TryBand(string v, out Band band)
    {
        band = default;
        int colon = v.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || colon == v.Length - 1)
            return false;
        if (!double.TryParse(v.AsSpan(0, colon), NumberStyles.Float, CultureInfo.InvariantCulture, out double min)
            || !double.TryParse(v.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out double max)
            || !double.IsFinite(min) || !double.IsFinite(max) || min > max)
            return false;
        band = new Band(min, max);
        return true;
    }

    /// <summary>
    /// Sets the error and yields the null result in one expression, so each check can return it
    /// directly.
    /// </summary>
    private static LabOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
