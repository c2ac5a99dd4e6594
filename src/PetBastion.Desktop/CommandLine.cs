/*
 * Turns the program's arguments into a HostOptions, or into one line of text saying what is wrong.
 * Parse walks the arguments once from left to right: a flag that takes a value goes through
 * TakeValue, which finds its text, and SetValue, which checks and stores it; the other flags only
 * set a bool. Rules about flags that clash or need each other are checked after the walk, so the
 * order of the flags doesn't matter to them. The first mistake ends the parse, and the caller gets
 * either options with a null error or null with a message.
 */
using System.Globalization;
using System.IO;

namespace PetBastion.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed class HostOptions
{
    public bool Headless { get; set; }
    public int? Frames { get; set; }
    public double? Seconds { get; set; }
    /// <summary>
    /// Null means the flag was not given, which keeps an explicit --seed 0 apart from no seed; the
    /// --replay check in Parse depends on that difference.
    /// </summary>
    public int? Seed { get; set; }
    public string? DataDir { get; set; }
    public string? Screenshot { get; set; }
    public bool Autoplay { get; set; }
    /// <summary>
    /// Parse sets Autoplay along with this one and AutoplayNoUpgrades, so a test of Autoplay alone
    /// covers the three bot flags.
    /// </summary>
    public bool AutoplayShop { get; set; }
    public bool AutoplayNoUpgrades { get; set; }
    public bool Fullscreen { get; set; }
    public bool FixedStep { get; set; }
    public int? Width { get; set; }
    public int? Height { get; set; }
    public string? ContentDir { get; set; }
    public string? Record { get; set; }
    public string? Replay { get; set; }
    public string? BotLog { get; set; }
    public bool PerfSummary { get; set; }
    public string? DumpDraws { get; set; }
    public bool ShowStats { get; set; }
    public bool Help { get; set; }
}

/// <summary>Parses the flags of the program. Every mistake is reported as one line for the user.</summary>
internal static class CommandLine
{
    public const string Usage =
        "Usage: PetBastion.Desktop [flags]\n" +
        "\n" +
        "  --headless           run the frame loop with fixed 1/60 s steps and no window\n" +
        "  --frames N           stop after N frames\n" +
        "  --seconds S          stop after S seconds of game time\n" +
        "  --seed N             seed the random source (same seed and input, same game)\n" +
        "  --data-dir DIR       keep saves and the log in DIR\n" +
        "  --screenshot FILE    write a PNG of the last frame to FILE (needs the window)\n" +
        "  --autoplay           let the built-in bot play\n" +
        "  --autoplay-shop      the bot also buys in the pet shop (implies --autoplay)\n" +
        "  --autoplay-no-upgrades  the bot never spends gems (implies --autoplay)\n" +
        "  --fullscreen         start in borderless full screen (F11 or Alt+Enter toggles)\n" +
        "  --fixed-step         advance the window's game by exactly 1/60 s per frame (repeatable captures)\n" +
        "  --width W            window width in pixels (default 540)\n" +
        "  --height H           window height in pixels (default 960)\n" +
        "  --content DIR        read the authored content from DIR\n" +
        "  --record FILE        write the game to FILE (input, seed, clock and network answers) to replay it\n" +
        "  --replay FILE        play a recorded game back, headless or in the window, in a fresh data folder\n" +
        "  --bot-log FILE       write the bot's level ends and a sample every 10 s as JSON lines (needs --autoplay)\n" +
        "  --perf-summary       print the frame figures (F3's readout) of the whole run at exit\n" +
        "  --show-stats         start with the F3 frame readout shown\n" +
        "  --dump-draws FILE    write every mesh draw to FILE, for the bare replay program in bench/\n" +
        "  --help               print this text and exit\n";

    // The largest window we accept: beyond this a typo is far more likely than a real screen.
    private const int MaxWindowSide = 16384;

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says what is wrong and the result is null.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string flag = arg;
            string? inline = null;
            // Only the first '=' splits, so --data-dir=a=b gives the value "a=b". The name must
            // have at least one character after the dashes: "--=5" has its '=' at index 2, stays
            // whole and ends up as an unknown flag.
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                flag = arg.Substring(0, eq);
                inline = arg.Substring(eq + 1);
            }

            // This list and the cases of SetValue must name the same flags. One missing here is
            // reported as unknown, and one missing there makes SetValue throw.
            if (flag is "--frames" or "--seconds" or "--seed" or "--width" or "--height" or "--data-dir" or "--screenshot"
                or "--dump-draws" or "--content" or "--record" or "--replay" or "--bot-log")
            {
                // Passing i by ref lets TakeValue step over a value that is an argument of its
                // own, so the loop doesn't read it as a flag.
                if (!TakeValue(args, ref i, flag, inline, out string v, out error))
                    return null;
                // A repeated flag overwrites the earlier value: --seed 1 --seed 2 leaves 2.
                error = SetValue(o, flag, v);
                if (error is not null)
                    return null;
                continue;
            }

            switch (flag)
            {
                case "--help":
                case "-h":
                case "-?":
                    o.Help = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--autoplay-shop":
                    o.Autoplay = o.AutoplayShop = true;
                    break;
                case "--autoplay-no-upgrades":
                    o.Autoplay = o.AutoplayNoUpgrades = true;
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                case "--fixed-step":
                    o.FixedStep = true;
                    break;
                case "--perf-summary":
                    o.PerfSummary = true;
                    break;
                case "--show-stats":
                    o.ShowStats = true;
                    break;
                default:
                    // Reports the argument as typed, with any "=value" part. A bare word lands
                    // here too, since nothing takes positional arguments.
                    return Fail(out error, "unknown flag \"" + arg + "\"");
            }

            // A value glued on with '=' to a flag that takes none is a mistake too.
            if (inline is not null)
                return Fail(out error, flag + " takes no value");
        }

        // Help skips the combination checks below, so --help --headless --screenshot a.png still
        // returns options. An unknown flag or a bad value has already failed by now, even when it
        // came after --help.
        if (o.Help)
            return o;
        if (o.Headless && o.Screenshot is not null)
            return Fail(out error, "--screenshot needs the window; it cannot be used with --headless");
        if (o.Replay is not null)
        {
            // The recording holds the seed and the input; a bot or another seed would play a different game.
            if (o.Record is not null)
                return Fail(out error, "--replay cannot be used with --record");
            if (o.Autoplay)
                return Fail(out error, "--replay plays the recorded input; it cannot be used with --autoplay");
            if (o.Seed is not null)
                return Fail(out error, "--replay uses the recorded seed; it cannot be used with --seed");
        }
        if (o.BotLog is not null && !o.Autoplay)
            return Fail(out error, "--bot-log writes what the bot does; it needs --autoplay (or --autoplay-shop, --autoplay-no-upgrades)");
        if (o.Headless && o.DumpDraws is not null)
            return Fail(out error, "--dump-draws needs the window; it cannot be used with --headless");
        return o;
    }

    /// <summary>Sets the option of a flag that takes a value; what is wrong with the value, or null.</summary>
    private static string? SetValue(HostOptions o, string flag, string v)
    {
        // The value is stored before it is checked: a wrong one fails the whole parse anyway.
        switch (flag)
        {
            case "--frames":
                if (!TryPositiveInt(v, out int frames))
                    return "--frames needs a whole number of frames above 0, not \"" + v + "\"";
                o.Frames = frames;
                return null;
            case "--seconds":
                // The invariant culture keeps the point as decimal mark on every system: "2.5" and
                // "1e3" are read, "2,5" is refused. "NaN" does parse as a double and compares
                // false with <= 0, so only the IsFinite test stops it.
                if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s <= 0)
                    return "--seconds needs a number of seconds above 0, not \"" + v + "\"";
                o.Seconds = s;
                return null;
            case "--seed":
                // A leading sign is allowed, so -5 is a valid seed, also as a separate argument,
                // because TakeValue only turns away text starting with two dashes.
                if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    return "--seed needs a whole number, not \"" + v + "\"";
                o.Seed = seed;
                return null;
            case "--width":
            case "--height":
                // Both limits are inclusive: 64 and 16384 pass, 63 and 16385 do not.
                if (!TryPositiveInt(v, out int n) || n < 64 || n > MaxWindowSide)
                    return flag + " needs a size in pixels from 64 to " + MaxWindowSide.ToString(CultureInfo.InvariantCulture) + ", not \"" + v + "\"";
                if (flag == "--width")
                    o.Width = n;
                else
                    o.Height = n;
                return null;
            case "--data-dir":
                o.DataDir = v;
                return IsUsablePath(v) ? null : "--data-dir needs a folder path, not \"" + v + "\"";
            case "--content":
                o.ContentDir = v;
                // The folder must exist at parse time, unlike the one for --data-dir, where only
                // the form of the path is checked.
                return IsUsablePath(v) && Directory.Exists(v) ? null : "--content needs an existing folder, and \"" + v + "\" is none";
            case "--screenshot":
                o.Screenshot = v;
                return NotAFile(flag, v);
            case "--dump-draws":
                o.DumpDraws = v;
                return NotAFile(flag, v);
            case "--record":
                o.Record = v;
                return NotAFile(flag, v);
            case "--replay":
                o.Replay = v;
                return NotAFile(flag, v);
            case "--bot-log":
                o.BotLog = v;
                return NotAFile(flag, v);
            default:
                throw new ArgumentOutOfRangeException(nameof(flag), flag, "not a flag that takes a value");
        }
    }

    /// <summary>
    /// Judges the text alone and never looks at the disk: "out/" is refused for its closing slash,
    /// while "out/a.png" passes whether or not it exists. Null means the path is accepted.
    /// </summary>
    private static string? NotAFile(string flag, string v) =>
        IsUsablePath(v) && !v.EndsWith('/') && !v.EndsWith('\\') ? null : flag + " needs a file path, not \"" + v + "\"";

    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string flag, string? inline, out string value, out string? error)
    {
        error = null;
        // An inline value is taken as it is, even when empty or starting with "--"; "--seed="
        // passes here with "" and is refused by SetValue.
        if (inline is not null)
        {
            value = inline;
            return true;
        }
        // In "--frames --headless" the second argument counts as the next flag, so --frames is
        // reported as lacking a value. A value that really starts with two dashes has to be joined
        // on with '='.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = flag + " needs a value";
            return false;
        }
        value = args[++i];
        return true;
    }

    /// <summary>
    /// NumberStyles.None accepts digits only, so "+5", "-5" and " 5" fail, as does 2147483648,
    /// which overflows an int.
    /// </summary>
    private static bool TryPositiveInt(string v, out int n) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n > 0;

    private static bool IsUsablePath(string v)
    {
        if (string.IsNullOrWhiteSpace(v) || v.IndexOf('\0') >= 0)
            return false;
        try
        {
            // Called only to see whether it throws; the result is dropped and the option keeps the
            // path as typed, relative or not.
            Path.GetFullPath(v);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    /// <summary>
    /// Always returns null, so Parse can set the message and leave in a single return statement.
    /// </summary>
    private static HostOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
