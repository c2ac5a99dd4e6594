using System.ComponentModel;
using System.Diagnostics;
using System.IO;
using System.Runtime.InteropServices;

namespace PetBastion.Game.Platform;

/// <summary>
/// Opens web addresses in the player's browser, safely: only absolute http and https addresses, handed to
/// the platform's opener (xdg-open, open, or the Windows shell) as one argument and never through a command
/// line that a shell would parse. Refusals and failures are logged, never thrown.
/// </summary>
public static class UrlOpener
{
    /// <summary>Addresses longer than this are refused: no page of ours needs one.</summary>
    public const int MaxLength = 2048;

    private static readonly Action<string> OpenAction = url => Open(url);
    private static readonly Action<string> LogAction = url => LogOnly(url);

    /// <summary>
    /// Starts the prepared process; true when it started. Tests replace it to see the start information
    /// without starting anything.
    /// </summary>
    public static Func<ProcessStartInfo, bool> StartProcess { get; set; } = DefaultStart;

    internal static void ResetState() => StartProcess = DefaultStart;

    /// <summary>
    /// Makes <see cref="Application.OpenURL"/> open addresses: in the browser, or, for runs without a window
    /// (tests, bots), only in the log.
    /// </summary>
    public static void Install(bool headless = false) => Application.UrlOpener = headless ? LogAction : OpenAction;

    /// <summary>Opens <paramref name="url"/> in the browser; false (with a log line) when it is refused or fails.</summary>
    public static bool Open(string? url)
    {
        if (!TryValidate(url, out var address, out string problem))
        {
            Log.Warning("Not opening " + Quote(url) + ": " + problem);
            return false;
        }
        var start = CreateStartInfo(address);
        try
        {
            if (StartProcess(start))
                return true;
            Log.Warning("Could not open " + address + ": " + start.FileName + " did not start");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            Log.Warning("Could not open " + address + ": " + e.Message);
        }
        return false;
    }

    /// <summary>Validates like <see cref="Open"/> and only writes the address to the log.</summary>
    public static bool LogOnly(string? url)
    {
        if (!TryValidate(url, out var address, out string problem))
        {
            Log.Warning("Not opening " + Quote(url) + ": " + problem);
            return false;
        }
        Log.Info("Would open " + address + " (no browser in this run)");
        return true;
    }

    /// <summary>
    /// True for an absolute http or https address with a host and no spaces or control characters;
    /// <paramref name="address"/> is then its normalised, escaped form (what gets opened).
    /// </summary>
    public static bool TryValidate(string? url, out string address, out string problem)
    {
        address = "";
        if (string.IsNullOrEmpty(url))
        {
            problem = "the address is empty";
            return false;
        }
        if (url.Length > MaxLength)
        {
            problem = "the address is longer than " + MaxLength.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters";
            return false;
        }
        for (int i = 0; i < url.Length; i++)
        {
            char c = url[i];
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                problem = "the address contains spaces or control characters";
                return false;
            }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            problem = "it is not an absolute address";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            problem = "only http and https addresses are opened, not " + uri.Scheme;
            return false;
        }
        if (uri.Host.Length == 0)
        {
            problem = "the address has no host";
            return false;
        }
        address = uri.AbsoluteUri;
        problem = "";
        return true;
    }

    /// <summary>How the platform's opener is started for an address that has passed <see cref="TryValidate"/>.</summary>
    public static ProcessStartInfo CreateStartInfo(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            // The shell opens the address itself as the "file"; it is no command line and gets no arguments.
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }
        string opener = RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        // One argument, passed as is to the program: no shell ever splits or expands it.
        start.ArgumentList.Add(address);
        return start;
    }

    private static bool DefaultStart(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        // The Windows shell may hand the address to a browser that is already running and return no process.
        return process is not null || start.UseShellExecute;
    }

    private static string Quote(string? url)
    {
        if (url is null)
            return "(nothing)";
        int n = Math.Min(url.Length, 80);
        // The log is one line per entry: control characters from a bad address are shown as '?'.
        var shown = new char[n];
        for (int i = 0; i < n; i++)
            shown[i] = char.IsControl(url[i]) ? '?' : url[i];
        return "\"" + new string(shown) + (url.Length > n ? "...\"" : "\"");
    }
}
