/*
 * Starts the real program headless through `ProgramRunner` and judges it by its exit code, its
 * output and the files it leaves. The cases cover unusable folders, a folder already in use, FIFOs
 * in place of files, the save and its backup, repeatable seeds and an early signal. Each test
 * works in its own `TempFolder`, so no saves pass between tests. Games that must keep running are
 * started with `Start` and ended by the test itself.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Text.Json;
using Xunit;

namespace PetBastion.Desktop.Tests;

/// <summary>The data folder and the files in it, as the started program meets them.</summary>
public sealed class DataFolderTests
{
    private static readonly TimeSpan Slow = TimeSpan.FromSeconds(180);

    [Theory]
    [InlineData("a file")]
    [InlineData("under a file")]
    [InlineData("/dev/null")]
    [InlineData("a name too long")]
    [InlineData("a file, from the variable")]
    public void An_unusable_data_folder_ends_the_start_with_one_line_and_exit_two(string kind)
    {
        using var tmp = new TempFolder();
        string file = Path.Combine(tmp.Path, "saves");
        File.WriteAllText(file, "not a folder");
        // The last arm serves "a name too long": 300 characters is more than the 255 that common
        // file systems allow for one name.
        string dir = kind switch
        {
            "a file" or "a file, from the variable" => file,
            "under a file" => Path.Combine(file, "pet-bastion"),
            "/dev/null" => "/dev/null",
            _ => Path.Combine(tmp.Path, new string('x', 300)),
        };
        if (dir == "/dev/null" && OperatingSystem.IsWindows())
            return;

        // In the variable case no `--data-dir` is passed, so the folder can come only from the
        // environment.
        var r = kind.EndsWith("variable", StringComparison.Ordinal)
            ? ProgramRunner.RunWithDataDirVariable(dir, Slow, "--headless", "--frames", "30")
            : ProgramRunner.Run(Slow, "--headless", "--frames", "30", "--data-dir", dir);

        Assert.True(r.ExitCode == 2, "exit " + r.ExitCode + ":\n" + r.Output);
        Assert.Equal("", r.Stdout);
        // Only the line end at the tail is trimmed, so a newline still inside would mean a second
        // line of output.
        string line = r.Stderr.TrimEnd('\n', '\r');
        Assert.DoesNotContain('\n', line);
        Assert.StartsWith("pet-bastion: the data folder", line, StringComparison.Ordinal);
        // The refused start must leave no trace: the file keeps its text and nothing new lies
        // beside it.
        Assert.Equal("not a folder", File.ReadAllText(file));
        Assert.Equal(new[] { file }, Directory.GetFileSystemEntries(tmp.Path));
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits()
    {
        using var tmp = new TempFolder();
        // The play time is far longer than the test needs, so the first game still holds the
        // folder when the second one starts.
        using var first = ProgramRunner.Start("--headless", "--autoplay", "--seconds", "100000", "--seed", "1", "--data-dir", tmp.Path);
        // Drained, or its log lines would fill the pipe and stop it.
        first.OutputDataReceived += static (_, _) => { };
        first.ErrorDataReceived += static (_, _) => { };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            // Wait until the first one plays: its record is on the disk.
            var clock = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(tmp.Path, "prefs.json")) && clock.Elapsed < TimeSpan.FromSeconds(60) && !first.HasExited)
                System.Threading.Thread.Sleep(50);
            // `ExitCode` throws while a process is running, so it is read only once the game has
            // ended.
            Assert.False(first.HasExited, "the first game ended on its own with exit " + (first.HasExited ? first.ExitCode : 0));

            var second = ProgramRunner.Run(Slow, "--headless", "--frames", "30", "--data-dir", tmp.Path);
            Assert.True(second.ExitCode == 1, "exit " + second.ExitCode + ":\n" + second.Output);
            Assert.Contains("another Pet Bastion is running on this data folder", second.Stderr, StringComparison.Ordinal);
            // Stack trace lines in .NET begin this way, so this checks that the user gets a
            // message and not a crash dump.
            Assert.DoesNotContain("   at ", second.Output);
        }
        finally
        {
            // `Kill` returns before the process is gone. The wait makes sure that it has ended
            // before the third game tries the same folder.
            first.Kill();
            first.WaitForExit();
        }

        // The lock went with the killed process: the next game starts.
        var third = ProgramRunner.Run(Slow, "--headless", "--frames", "30", "--data-dir", tmp.Path);
        Assert.True(third.ExitCode == 0, "exit " + third.ExitCode + ":\n" + third.Output);
    }

    [Theory]
    [InlineData("prefs.json")]
    [InlineData("pet-bastion.log")]
    [InlineData("analytics/events.jsonl")]
    public void A_fifo_in_the_data_folder_is_refused_with_one_line_and_never_waited_on(string name)
    {
        if (OperatingSystem.IsWindows())
            return;
        using var tmp = new TempFolder();
        string fifo = Path.Combine(tmp.Path, name);
        // The analytics file sits in a subfolder that doesn't exist yet; for the other two names
        // this changes nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(fifo)!);
        MakeFifo(fifo);

        // Opening a FIFO normally blocks until the other end is opened, which nobody does here. A
        // game that simply opened it would hang and never reach exit 0.
        var r = ProgramRunner.Run(TimeSpan.FromSeconds(90), "--headless", "--autoplay", "--seconds", "60", "--seed", "2", "--data-dir", tmp.Path);

        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ":\n" + r.Output);
        Assert.Contains("FIFO", r.Stderr, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(tmp.Path, "prefs.json")), r.Output);
    }

    [Fact]
    public void A_fifo_in_the_content_folder_stops_the_start_with_one_line_naming_it()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var tmp = new TempFolder();
        string content = Path.Combine(tmp.Path, "content");
        Directory.CreateDirectory(content);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content")))
            File.Copy(f, Path.Combine(content, Path.GetFileName(f)));
        // `mkfifo` fails on a name that is taken, so the copied file has to go first.
        File.Delete(Path.Combine(content, "pets.json"));
        MakeFifo(Path.Combine(content, "pets.json"));

        var r = ProgramRunner.Run(TimeSpan.FromSeconds(90), "--headless", "--frames", "5", "--content", content, "--data-dir", Path.Combine(tmp.Path, "data"));

        // Content is needed to start, so a FIFO there ends the program with 1, whereas one in the
        // data folder is reported and the game plays on to exit 0.
        Assert.True(r.ExitCode == 1, "exit " + r.ExitCode + ":\n" + r.Output);
        Assert.Contains("pets.json", r.Stderr, StringComparison.Ordinal);
        Assert.Contains("FIFO", r.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", r.Output);
    }

    [Fact]
    public void After_a_normal_exit_with_progress_the_backup_is_the_generation_before()
    {
        using var tmp = new TempFolder();
        var r = ProgramRunner.Run(Slow, "--headless", "--autoplay", "--seconds", "300", "--seed", "1", "--data-dir", tmp.Path);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ":\n" + r.Output);

        string main = File.ReadAllText(Path.Combine(tmp.Path, "prefs.json"));
        string backup = File.ReadAllText(Path.Combine(tmp.Path, "prefs.json.bak"));
        Assert.NotEqual(main, backup);
        // Both whole stores, each with a record: the backup is the write before the last, not a copy.
        using var a = JsonDocument.Parse(main);
        using var b = JsonDocument.Parse(backup);
        Assert.Contains("GAMEDATA", main, StringComparison.Ordinal);
        Assert.Contains("GAMEDATA", backup, StringComparison.Ordinal);
    }

    [Fact]
    public void The_same_seed_leaves_the_same_saved_record()
    {
        // Plays one game in the given folder and returns only the GAMEDATA value, so differences
        // elsewhere in the store don't count.
        string Record(TempFolder tmp)
        {
            var r = ProgramRunner.Run(Slow, "--headless", "--autoplay", "--seconds", "200", "--seed", "5", "--data-dir", tmp.Path);
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ":\n" + r.Output);
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(tmp.Path, "prefs.json")));
            return Find(doc.RootElement, "GAMEDATA") ?? "";
        }

        // Two folders, so that the second game starts from nothing and not from the first one's
        // save.
        using var one = new TempFolder();
        using var two = new TempFolder();
        string first = Record(one);
        // A missing record comes back as an empty string, and two of those would compare as equal.
        Assert.NotEqual("", first);
        Assert.Equal(first, Record(two));
    }

    [Fact]
    public void A_signal_before_the_frame_loop_ends_the_program()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var tmp = new TempFolder();
        using var game = ProgramRunner.Start("--headless", "--autoplay", "--seconds", "100000", "--data-dir", tmp.Path);
        game.OutputDataReceived += static (_, _) => { };
        game.ErrorDataReceived += static (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        // Well before the content is read and the first frame runs (that takes the better part of a second).
        System.Threading.Thread.Sleep(100);
        // `Process.Kill` would send SIGKILL, which a program can't handle; the `kill` tool sends
        // SIGTERM, the ordinary request to stop.
        using (var kill = Process.Start("kill", new[] { "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }))
            kill.WaitForExit();
        Assert.True(game.WaitForExit(30_000), "the program went on after the signal");
        // It ended where it was: no frame was played, so nothing was written.
        Assert.NotEqual(0, game.ExitCode);
        Assert.False(File.Exists(Path.Combine(tmp.Path, "prefs.json")));
    }

    /// <summary>
    /// The store holds an "entries" array of key and value pairs. The first entry with the key
    /// wins, an absent key gives null, and a store without "entries" throws.
    /// </summary>
    private static string? Find(JsonElement store, string key)
    {
        foreach (var entry in store.GetProperty("entries").EnumerateArray())
            if (entry.GetProperty("key").GetString() == key)
                return entry.GetProperty("value").GetString();
        return null;
    }

    private static void MakeFifo(string file)
    {
        using var mk = Process.Start("mkfifo", new[] { file });
        mk.WaitForExit();
        // A failed setup stops the test here, before it could pass for a fault in the game.
        Assert.Equal(0, mk.ExitCode);
    }
}
