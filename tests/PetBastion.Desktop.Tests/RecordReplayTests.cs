/*
 * Checks recording and replaying from the outside: the tests start the built program through
 * ProgramRunner and judge it by its exit code, its output and the bytes of prefs.json in its data
 * folder. Record makes a short seeded game for tests that just need some recording to damage or
 * refuse, while CopyContent and ContentWithTimeAddress prepare a changed content folder.
 * TimeServer answers in place of the internet time address, so a test sets the hour a game sees
 * and counts how often it was asked. Every test works inside its own TempFolder.
 */
using System;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Xunit;

namespace PetBastion.Desktop.Tests;

/// <summary>The program recording a game and replaying it, as separate processes, the way a bug report travels.</summary>
public sealed class RecordReplayTests
{
    /// <summary>
    /// The limit holds for one run of the program, not for a whole test. When it passes,
    /// ProgramRunner kills the process tree and throws a TimeoutException carrying the output so
    /// far.
    /// </summary>
    private static readonly TimeSpan Slow = TimeSpan.FromSeconds(180);

    /// <summary>
    /// Plays two games with the bot and replays both into empty folders. The stores must match byte
    /// for byte, and the request count must not move during the replays.
    /// </summary>
    [Fact]
    public void A_bot_game_replayed_without_the_bot_saves_the_same_store_and_never_asks_the_time_server()
    {
        using var tmp = new TempFolder();
        using var server = new TimeServer(new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc));
        // All four runs get this one folder, because a recording is refused when it is replayed
        // over other content.
        string content = ContentWithTimeAddress(tmp.Path, server.Address);
        string played = Path.Combine(tmp.Path, "played");
        string first = Path.Combine(tmp.Path, "first.rec");
        string second = Path.Combine(tmp.Path, "second.rec");

        // A fresh start, then a second game an hour later (by the time server) from the first one's store.
        var r1 = ProgramRunner.Run(Slow, "--headless", "--autoplay", "--seconds", "90", "--seed", "11",
            "--content", content, "--data-dir", played, "--record", first);
        Assert.True(r1.ExitCode == 0, r1.Output);
        // Has to be read now: the second game runs in the same data folder and writes the same
        // file.
        byte[] afterFirst = File.ReadAllBytes(Path.Combine(played, "prefs.json"));
        // The server's time stands still until a test sets it, so the second game sees 13:00:00
        // where the first saw 12:00:00.
        server.Now = server.Now.AddHours(1);
        var r2 = ProgramRunner.Run(Slow, "--headless", "--autoplay", "--seconds", "60", "--seed", "12",
            "--content", content, "--data-dir", played, "--record", second);
        Assert.True(r2.ExitCode == 0, r2.Output);
        byte[] afterSecond = File.ReadAllBytes(Path.Combine(played, "prefs.json"));
        // Taken before the replays start, so that any request a replay made would show in the last
        // assertion. The lower bound of two keeps that comparison from holding merely because
        // nothing was ever asked.
        int asked = server.Requests;
        Assert.True(asked >= 2, "the games asked the time server " + asked + " times");

        // What the outside world answered went into the recording and the store: the internet time and the clock.
        string secondText = File.ReadAllText(second);
        Assert.Contains("\"date\":\"Wed, 23 Dec 2026 13:00:00 GMT\"", secondText);
        Assert.Contains("\"t\":\"clock\"", secondText);
        string store = Encoding.UTF8.GetString(afterSecond);
        Assert.Contains("TIME_OFFLINE_CACHE", store);
        Assert.Contains("FIRST_DAY_CDINTER_KEY", store);

        // Each replay gets a folder of its own that does not exist yet, since a data folder with
        // something in it is refused. The second replay must therefore get its starting store from
        // the recording, not from the first game's folder.
        string replayFirst = Path.Combine(tmp.Path, "replay-first");
        string replaySecond = Path.Combine(tmp.Path, "replay-second");
        var p1 = ProgramRunner.Run(Slow, "--headless", "--replay", first, "--content", content, "--data-dir", replayFirst);
        var p2 = ProgramRunner.Run(Slow, "--headless", "--replay", second, "--content", content, "--data-dir", replaySecond);

        Assert.True(p1.ExitCode == 0, p1.Output);
        Assert.True(p2.ExitCode == 0, p2.Output);
        Assert.Contains("ends as the recorded game's did", p2.Output);
        // The bot's own log line must be missing: the recorded input drives the game, not a second
        // run of the bot.
        Assert.DoesNotContain("autoplay: level", p2.Output);
        Assert.Equal(afterFirst, File.ReadAllBytes(Path.Combine(replayFirst, "prefs.json")));
        Assert.Equal(afterSecond, File.ReadAllBytes(Path.Combine(replaySecond, "prefs.json")));
        Assert.Equal(asked, server.Requests);
    }

    /// <summary>
    /// Records under one time zone and replays under another, with the zone set for the child
    /// process alone by running it through env.
    /// </summary>
    [Fact]
    public void A_replay_runs_in_the_recorded_time_zone_so_local_time_stamps_in_the_store_come_out_alike()
    {
        // The test needs both zone files and the env command; if one of them is missing it returns
        // before starting anything.
        if (!File.Exists("/usr/share/zoneinfo/Asia/Tokyo") || !File.Exists("/usr/share/zoneinfo/America/New_York") || ProgramRunner.FindOnPath("env") is null)
            return; // no time zone data on this machine
        using var tmp = new TempFolder();
        string rec = Path.Combine(tmp.Path, "tokyo.rec");
        var r = ProgramRunner.RunVia(new[] { "env", "TZ=Asia/Tokyo" }, Slow, "--headless", "--autoplay", "--seconds", "20", "--seed", "6",
            "--data-dir", Path.Combine(tmp.Path, "played"), "--record", rec);
        Assert.True(r.ExitCode == 0, r.Output);
        // Tokyo's offset in the store proves two things the comparison below rests on: the TZ
        // variable took effect, and the store really holds a local time stamp.
        Assert.Contains("+09:00", File.ReadAllText(Path.Combine(tmp.Path, "played", "prefs.json")));

        // New York's offset is never +09:00, so a replay that used the machine's zone would write
        // other stamps and fail the byte comparison.
        var p = ProgramRunner.RunVia(new[] { "env", "TZ=America/New_York" }, Slow, "--headless", "--replay", rec,
            "--data-dir", Path.Combine(tmp.Path, "replayed"));

        Assert.True(p.ExitCode == 0, p.Output);
        Assert.Equal(File.ReadAllBytes(Path.Combine(tmp.Path, "played", "prefs.json")), File.ReadAllBytes(Path.Combine(tmp.Path, "replayed", "prefs.json")));
    }

    /// <summary>
    /// Changes one recorded tap and expects the replay to run to its end and then report the
    /// difference.
    /// </summary>
    [Fact]
    public void A_replay_that_ends_differently_says_so_with_exit_three()
    {
        using var tmp = new TempFolder();
        string rec = Record(tmp.Path, "--autoplay", "--seconds", "30");
        // One tap moved far off: the game goes another way, and the store is not the recorded one.
        string[] lines = File.ReadAllLines(rec);
        int tap = Array.FindIndex(lines, l => l.Contains("\"press\":true", StringComparison.Ordinal));
        Assert.True(tap > 0);
        // The new position is still a valid pair of numbers, so the file stays readable. A
        // malformed line would be refused with exit code 2 and the end of the game never compared.
        lines[tap] = System.Text.RegularExpressions.Regex.Replace(lines[tap], "\"x\":[-0-9.E+]+,\"y\":[-0-9.E+]+", "\"x\":5,\"y\":5");
        File.WriteAllLines(rec, lines);

        var r = ProgramRunner.Run(Slow, "--headless", "--replay", rec, "--data-dir", Path.Combine(tmp.Path, "replay"));

        Assert.True(r.ExitCode == 3, r.Output);
        Assert.Contains("does not end as the recorded game's did", r.Output);
    }

    [Fact]
    public void A_recording_of_other_content_or_another_version_is_refused_with_one_line_naming_the_difference()
    {
        using var tmp = new TempFolder();
        // Twenty frames are enough here, because the replay is expected to stop at the header.
        string rec = Record(tmp.Path, "--frames", "20");
        string other = CopyContent(tmp.Path, "other-content");
        // A trailing line break leaves the JSON's meaning alone but changes the file's bytes, and
        // that must already count as other content.
        File.AppendAllText(Path.Combine(other, "levels.json"), "\n");
        string oldVersion = Path.Combine(tmp.Path, "old.rec");
        // Only the header, at index 0, is rewritten; the other lines pass through unchanged.
        File.WriteAllLines(oldVersion, File.ReadAllLines(rec).Select(static (l, i) =>
            i == 0 ? System.Text.RegularExpressions.Regex.Replace(l, "\"version\":\"[^\"]*\"", "\"version\":\"0.9.0\"") : l));

        // Each run differs from the recording in one respect: this one has the right version with
        // changed content, the next the program's usual content with a changed version.
        var content = ProgramRunner.Run(Slow, "--headless", "--replay", rec, "--content", other);
        var version = ProgramRunner.Run(Slow, "--headless", "--replay", oldVersion);

        AssertRefused(content, "other content");
        AssertRefused(version, "version 0.9.0");
    }

    [Fact]
    public void Damaged_recordings_and_unusable_folders_are_refused_with_one_line()
    {
        using var tmp = new TempFolder();
        string rec = Record(tmp.Path, "--frames", "20");
        string cut = Path.Combine(tmp.Path, "cut.rec");
        string text = File.ReadAllText(rec);
        File.WriteAllText(cut, text.Substring(0, text.IndexOf('\n') / 2));
        string garbage = Path.Combine(tmp.Path, "garbage.rec");
        File.WriteAllBytes(garbage, new byte[] { 0xFF, 0xFE, 0x00, 0x81, 0x0A, 0xC3 });
        string busy = Path.Combine(tmp.Path, "busy");
        Directory.CreateDirectory(busy);
        // This file makes the folder non-empty, and its known text shows at the end whether the
        // refused run wrote to it.
        File.WriteAllText(Path.Combine(busy, "prefs.json"), "{}");

        AssertRefused(ProgramRunner.Run(Slow, "--headless", "--replay", cut), "not usable: line 1");
        AssertRefused(ProgramRunner.Run(Slow, "--headless", "--replay", garbage), "not usable");
        AssertRefused(ProgramRunner.Run(Slow, "--headless", "--replay", Path.Combine(tmp.Path, "missing.rec")), "does not exist");
        // The recording itself is intact here, so the folder is the sole reason to refuse.
        AssertRefused(ProgramRunner.Run(Slow, "--headless", "--replay", rec, "--data-dir", busy), "is not empty");
        // The path treats an existing file as a folder, which cannot be created or written to on
        // any system.
        AssertRefused(ProgramRunner.Run(Slow, "--headless", "--frames", "5", "--record", Path.Combine(rec, "inside-a-file.rec")), "--record cannot write");
        // The player's store was not touched by the refused replay.
        Assert.Equal("{}", File.ReadAllText(Path.Combine(busy, "prefs.json")));
    }

    /// <summary>
    /// A refusal means exit code 2, the expected words on stderr, exactly one non-empty line there,
    /// and no stack trace in either stream. Empty pieces are dropped, so the closing line break
    /// does not count as a second line.
    /// </summary>
    private static void AssertRefused(ProgramRunner.Result r, string expected)
    {
        Assert.True(r.ExitCode == 2, "exit " + r.ExitCode + ":\n" + r.Output);
        Assert.Contains(expected, r.Stderr);
        Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain("   at ", r.Output);
    }

    /// <summary>A short headless game recorded from a fresh data folder; returns the recording's path.</summary>
    private static string Record(string folder, params string[] args)
    {
        // The file and folder names are fixed, so call this once per temporary folder; a second
        // call would continue from the first game's store and write over its recording.
        string rec = Path.Combine(folder, "game.rec");
        var all = new[] { "--headless", "--seed", "4", "--data-dir", Path.Combine(folder, "recorded"), "--record", rec }.Concat(args).ToArray();
        var r = ProgramRunner.Run(Slow, all);
        Assert.True(r.ExitCode == 0, r.Output);
        return rec;
    }

    /// <summary>
    /// Copies the files directly inside the program's content folder, not those in subfolders.
    /// File.Copy throws if a target exists, so the name must be unused in the folder.
    /// </summary>
    private static string CopyContent(string folder, string name)
    {
        string content = Path.Combine(folder, name);
        Directory.CreateDirectory(content);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content")))
            File.Copy(f, Path.Combine(content, Path.GetFileName(f)));
        return content;
    }

    private static string ContentWithTimeAddress(string folder, string address)
    {
        string content = CopyContent(folder, "content");
        string settings = Path.Combine(content, "settings.json");
        string json = File.ReadAllText(settings);
        json = System.Text.RegularExpressions.Regex.Replace(json, "\"internetTimeAddress\"\\s*:\\s*\"[^\"]*\"", "\"internetTimeAddress\": \"" + address + "\"");
        // Regex.Replace returns the text unchanged when nothing matches; this check stops the test
        // before a game could run with the original address.
        Assert.Contains(address, json);
        File.WriteAllText(settings, json);
        return content;
    }

    /// <summary>An HTTP server on the loopback that answers every request with a Date header of <see cref="Now"/>.</summary>
    private sealed class TimeServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port, so parallel runs do not collide.
        /// </summary>
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource stop = new();
        private readonly Task loop;
        /// <summary>
        /// The time as UTC ticks, set by the test's thread and read by the serving task, hence the
        /// Interlocked access.
        /// </summary>
        private long now;
        private int requests;

        public TimeServer(DateTime utc)
        {
            Now = utc;
            // The listener must be started before its endpoint is read, since the chosen port is
            // known only then; the serving task comes last, when the time is already set.
            listener.Start();
            Address = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture) + "/";
            loop = Task.Run(Serve);
        }

        public string Address { get; }

        public DateTime Now
        {
            // Ticks carry no kind, so it is put back here. The setter converts nothing and expects
            // a UTC time.
            get => new(Interlocked.Read(ref now), DateTimeKind.Utc);
            set => Interlocked.Exchange(ref now, value.Ticks);
        }

        public int Requests => Volatile.Read(ref requests);

        /// <summary>
        /// Serves one connection at a time until Dispose cancels the token. A connection that
        /// breaks is dropped and the loop goes on to the next.
        /// </summary>
        private async Task Serve()
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient client;
                try
                {
                    client = await listener.AcceptTcpClientAsync(stop.Token);
                }
                catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
                {
                    return;
                }
                using (client)
                {
                    try
                    {
                        var stream = client.GetStream();
                        var buffer = new byte[4096];
                        _ = await stream.ReadAsync(buffer, stop.Token);
                        // Counted before the answer is sent, so a program that has received its
                        // answer is already in the count.
                        Interlocked.Increment(ref requests);
                        // The invariant culture keeps the English day and month names an HTTP date
                        // needs, whatever the machine's language: 13:00 on 23 December 2026 gives
                        // "Wed, 23 Dec 2026 13:00:00 GMT".
                        string date = Now.ToString("ddd, dd MMM yyyy HH:mm:ss 'GMT'", CultureInfo.InvariantCulture);
                        // A 204 answer has no body, so the empty line after the headers ends it.
                        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 204 No Content\r\nDate: " + date + "\r\nConnection: close\r\n\r\n"), stop.Token);
                    }
                    catch (Exception e) when (e is IOException or OperationCanceledException or SocketException)
                    {
                    }
                }
            }
        }

        public void Dispose()
        {
            // Cancelling and stopping the listener end a pending accept; the wait, at most two
            // seconds, lets the loop finish before the token source it uses is disposed.
            stop.Cancel();
            listener.Stop();
            try
            {
                loop.Wait(2000);
            }
            catch (AggregateException)
            {
            }
            stop.Dispose();
        }
    }
}
