using System;
using System.Diagnostics;
using System.IO;
using System.Text;

namespace PetBastion.Desktop.Tests;

/// <summary>Runs the built program as its own process, the way a player or CI starts it.</summary>
internal static class ProgramRunner
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string Output => Stdout + Stderr;
    }

    /// <summary>The program's assembly, copied next to this test assembly by the project reference.</summary>
    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "PetBastion.Desktop.dll");

    public static Result Run(TimeSpan timeout, params string[] args) => RunVia(null, timeout, args);

    /// <summary>Runs the program with PETBASTION_DATA_DIR set to <paramref name="dataDir"/>.</summary>
    public static Result RunWithDataDirVariable(string dataDir, TimeSpan timeout, params string[] args) => RunVia(null, timeout, args, dataDir);

    /// <summary>Starts the program and returns at once; the caller owns the process.</summary>
    public static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        psi.Environment["PETBASTION_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "pb-desktop-tests-default");
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start the program");
    }

    /// <summary>Runs <c>dotnet PetBastion.Desktop.dll args</c>, optionally under a wrapper command (xvfb-run).</summary>
    public static Result RunVia(string[]? wrapper, TimeSpan timeout, params string[] args) => RunVia(wrapper, timeout, args, null);

    private static Result RunVia(string[]? wrapper, TimeSpan timeout, string[] args, string? dataDirVariable)
    {
        var psi = new ProcessStartInfo
        {
            FileName = wrapper is null ? "dotnet" : wrapper[0],
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (wrapper is not null)
        {
            for (int i = 1; i < wrapper.Length; i++)
                psi.ArgumentList.Add(wrapper[i]);
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        // Keep the player's own data folder out of it even when a test forgets --data-dir.
        psi.Environment["PETBASTION_DATA_DIR"] = dataDirVariable ?? Path.Combine(Path.GetTempPath(), "pb-desktop-tests-default");

        using var p = new Process { StartInfo = psi };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit((int)timeout.TotalMilliseconds))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException("the program did not end within " + timeout + ":\n" + stdout + stderr);
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString());
    }

    /// <summary>The full path of a command on PATH, or null.</summary>
    public static string? FindOnPath(string command)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, command);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}

/// <summary>A fresh temporary folder, removed when the test ends.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pb-desktop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
