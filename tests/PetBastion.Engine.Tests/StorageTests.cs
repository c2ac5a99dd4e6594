/*
 * Exercises preference storage, mostly against real files: the log sink, the in-memory store, the
 * JSON backend with its backup and recovery, the data folder with its lock, and a child process
 * killed while it saves. Most file tests follow one path: WriteStore plants a main file or a
 * backup, the test damages or blocks one of them, a new PrefsStore opens the main path, and
 * LoadFrom then checks what is on disk through a throwaway copy. Tests share the temporary folder
 * and main path set up in the constructor, and sibling names such as .bak, .tmp and .corrupt-*
 * derive from that path. Log.Capture has to start before the store is built, because loading and
 * its log lines happen during construction.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text;
using System.Text.Json;
using System.Threading;
using System.Threading.Tasks;
using PetBastion.SaveLoop;
using Xunit;

namespace PetBastion.Engine.Tests;

/// <summary>
/// xUnit builds a new instance for each test and each theory case, so the folder made in the
/// constructor is not shared between them and no test sees another's files.
/// </summary>
public sealed class StorageTests : EngineTest
{
    private readonly string dir;
    /// <summary>
    /// Only the name is fixed here; the file itself does not exist until a test writes it, so a
    /// test that writes nothing starts as a new player would.
    /// </summary>
    private readonly string path;

    public StorageTests()
    {
        // The GUID keeps test runs that overlap on one machine out of each other's folders.
        dir = Path.Combine(Path.GetTempPath(), "petbastion-storage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        path = Path.Combine(dir, "prefs.json");
    }

    public override void Dispose()
    {
        // Cleanup is best effort: an IOException, for example from a file still open, leaves the
        // folder behind instead of failing a test that has already passed.
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
        base.Dispose();
    }

    // ---- the log file ----

    [Fact]
    public void TheLogFileAppendsUntilItIsFullThenRollsOverToOneOldCopy()
    {
        string log = Path.Combine(dir, "game.log");
        // Each call opens and disposes its own sink, so it stands for one start of the game. That
        // matters because the size limit is applied when a sink opens.
        void Line(string text, long max)
        {
            using var sink = new FileLogSink(log, max);
            sink.Write(new LogEntry(LogLevel.Info, text, new DateTime(2026, 1, 2, 3, 4, 5)));
        }

        Line("first", 100);
        Line("second", 100);
        Assert.Equal(2, File.ReadAllLines(log).Length);
        Assert.False(File.Exists(log + ".1"));

        // Past the limit the next start moves the file aside (replacing an older copy) and begins afresh.
        File.WriteAllText(log + ".1", "older");
        // The two earlier lines together are longer than 40 bytes, so this start rolls them over,
        // while the limit of 100 above let them share one file.
        Line("third", 40);
        // The last six characters are "second" whole, or "first" with the blank before it, which
        // Trim removes; this skips the time and level at the front of each line.
        Assert.Equal(new[] { "first", "second" }, File.ReadAllLines(log + ".1").Select(l => l[^6..].Trim()).ToArray());
        Assert.Single(File.ReadAllLines(log));
        Assert.EndsWith("third", File.ReadAllText(log).TrimEnd(), StringComparison.Ordinal);
    }

    // ---- the store ----

    [Fact]
    public void Kinds_are_separate_and_a_later_set_of_another_kind_replaces_the_key()
    {
        var store = new PrefsStore();
        store.SetInt("coins", 12);
        store.SetFloat("volume", 0.5f);
        store.SetString("name", "Rex");

        // The defaults passed here differ from the stored values, so a lookup that missed could
        // not pass as a hit.
        Assert.Equal(12, store.GetInt("coins", -1));
        Assert.Equal(0.5f, store.GetFloat("volume", -1f));
        Assert.Equal("Rex", store.GetString("name", "?"));

        // Reading as another kind gives the default, not a conversion.
        Assert.Equal(-1f, store.GetFloat("coins", -1f));
        Assert.Equal("?", store.GetString("coins", "?"));
        Assert.Equal(-1, store.GetInt("volume", -1));
        Assert.Equal(-1, store.GetInt("name", -1));

        // A key holds one value of one kind. Once "coins" is text its old 12 is gone, so GetInt
        // falls back to the default instead of finding a leftover integer.
        store.SetString("coins", "many");
        Assert.Equal(-1, store.GetInt("coins", -1));
        Assert.Equal("many", store.GetString("coins", "?"));
        store.SetFloat("name", 2f);
        Assert.Equal("?", store.GetString("name", "?"));
        Assert.Equal(2f, store.GetFloat("name", 0f));

        // Keys are exact.
        Assert.False(store.HasKey("Coins"));
        Assert.Equal(7, store.GetInt("COINS", 7));
        store.SetInt("Coins", 1);
        // Keys come back in ordinal order, where capitals sort before small letters: 'C' is 67 and
        // 'c' is 99, so "Coins" precedes "coins".
        Assert.Equal(new[] { "Coins", "coins", "name", "volume" }, store.Keys);

        var before = store.Keys;
        store.DeleteKey("coins");
        Assert.False(store.HasKey("coins"));
        Assert.True(store.HasKey("Coins"));
        Assert.Equal(4, before.Count); // a snapshot, not a live view
        store.DeleteAll();
        Assert.Empty(store.Keys);
        Assert.Equal(3, store.GetInt("Coins", 3));
    }

    [Fact]
    public void Writes_reach_the_backend_only_on_save()
    {
        var memory = new MemoryPrefsBackend();
        var store = new PrefsStore(memory);
        store.SetInt("level", 3);
        Assert.Equal(0, memory.SaveCount);
        // The store works on its own map; until Save hands that map over, the backend must not see
        // the new key.
        Assert.Empty(memory.Snapshot);
        Assert.True(store.HasUnsavedChanges);

        Assert.True(store.Save());
        Assert.Equal(1, memory.SaveCount);
        Assert.Equal(PrefValue.Of(3), memory.Snapshot["level"]);
        Assert.False(store.HasUnsavedChanges);

        store.SetInt("level", 4);
        // Clearing is a pending change like any other: the backend still holds 3 on the next line,
        // and only the save after it replaces the backend's map with an empty one.
        store.DeleteAll();
        Assert.Equal(PrefValue.Of(3), memory.Snapshot["level"]);
        store.Save();
        Assert.Empty(memory.Snapshot);

        var file = new PrefsStore(new FilePrefsBackend(path));
        file.SetInt("level", 5);
        Assert.False(File.Exists(path));
        file.Save();
        // Neither the 6 nor the deletion is saved, so a second store opened on the same path still
        // reads 5.
        file.SetInt("level", 6);
        file.DeleteKey("level");
        Assert.Equal(5, new PrefsStore(new FilePrefsBackend(path)).GetInt("level", 0));
    }

    [Fact]
    public void Saving_while_another_thread_writes_never_throws_and_saves_a_consistent_map()
    {
        var memory = new MemoryPrefsBackend();
        var store = new PrefsStore(memory);
        // The token ends the writer after about 300 ms, which in turn ends the save loop below, as
        // that runs only while the writer is alive.
        using var stop = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
        var writer = new Thread(() =>
        {
            for (int i = 0; !stop.IsCancellationRequested; i++)
            {
                // Clearing on every 97th step makes the map grow and shrink while it is being
                // saved: it climbs to at most 97 keys and drops to none. A save that enumerated
                // the live map without protection could throw or mix two states.
                store.SetInt("k" + (i % 500), i);
                if (i % 97 == 0)
                    store.DeleteAll();
            }
        });
        writer.Start();
        int saves = 0;
        while (writer.IsAlive)
        {
            Assert.True(store.Save());
            saves++;
        }
        writer.Join();
        // More than one save must have fitted in while the writer ran, or the test would have
        // shown nothing about overlap.
        Assert.True(saves > 1);
        // The last save in the loop may have taken its map before the writer's final change. With
        // the writer joined nothing moves any more, so this save must match the store exactly.
        store.Save();
        // The snapshot's keys are sorted here because a dictionary promises no order, whereas
        // store.Keys is already ordinal.
        Assert.Equal(store.Keys, memory.Snapshot.Keys.OrderBy(k => k, StringComparer.Ordinal));
    }

    // ---- the file: round trip ----

    private static readonly int[] FloatBits =
    {
        0x00000000, unchecked((int)0x80000000), // +0, -0
        0x00000001, 0x007FFFFF, unchecked((int)0x80000001), // subnormals
        0x3DCCCCCD, 0x3EAAAAAB, 0x7F7FFFFF, unchecked((int)0xFF7FFFFF), // 0.1, 1/3, ±max
        0x7F800000, unchecked((int)0xFF800000), // ±infinity
        0x7FC00000, unchecked((int)0xFFC00000), 0x7FC00001, 0x7F800001, unchecked((int)0xFFFFFFFF), // NaNs: quiet, negative, payload, signalling
    };

    /// <summary>
    /// Each text is tried as a value and, with a suffix, as part of a key. The lone surrogates are
    /// the hard case: they have no valid UTF-8 form, and the default encoder turns them into
    /// U+FFFD, so a backend that simply encoded its strings would lose them.
    /// </summary>
    private static readonly string[] OddTexts =
    {
        "",
        "plain",
        "\"quoted\" and 'single' and \\back\\slash",
        "line\nbreak\r\nand\ttab",
        "nul\0inside\0",
        "\u0001\u001f\u007f\u0085\u2028\u2029",
        "\uFEFFbom at the start",
        "é漢字 مرحبا 🐶🧟",
        "</script><!-- &amp; +",
        "\uD83D", // half an emoji: a high surrogate alone
        "x\uDC36y", // a low surrogate alone
        new string('z', 100_000),
    };

    /// <summary>
    /// Fills a store with edge values, saves it, opens a second store on the same file and compares
    /// the two. Floats are built from and compared as raw bits, since NaN does not equal itself and
    /// +0 equals -0, so comparing values would both fail good results and miss a lost sign.
    /// </summary>
    [Fact]
    public void Every_kind_survives_a_restart_bit_for_bit()
    {
        var store = new PrefsStore(new FilePrefsBackend(path));
        store.SetInt("int.min", int.MinValue);
        store.SetInt("int.max", int.MaxValue);
        store.SetInt("int.zero", 0);
        store.SetInt("int.minus", -1);
        for (int i = 0; i < FloatBits.Length; i++)
            store.SetFloat("float." + i, BitConverter.Int32BitsToSingle(FloatBits[i]));
        for (int i = 0; i < OddTexts.Length; i++)
        {
            store.SetString("text." + i, OddTexts[i]);
            // The suffix keeps these keys apart from the "text." ones, and the index as value
            // shows which text a key came from.
            store.SetInt(OddTexts[i] + "#key", i); // odd texts as keys too
        }
        Assert.True(store.Save());

        var reloaded = new PrefsStore(new FilePrefsBackend(path));
        Assert.Equal(store.Keys, reloaded.Keys);
        foreach (string key in store.Keys)
        {
            Assert.True(store.TryGet(key, out var expected));
            Assert.True(reloaded.TryGet(key, out var actual));
            // For the NaN entries this needs PrefValue's own equality to hold where == on two
            // floats would be false. Assert.True is used so that a failure names the key.
            Assert.True(expected == actual, key + ": " + expected + " came back as " + actual);
        }
        // The fallback 42 is not among the patterns, so a missing key fails here too.
        for (int i = 0; i < FloatBits.Length; i++)
            Assert.Equal(FloatBits[i], BitConverter.SingleToInt32Bits(reloaded.GetFloat("float." + i, 42f)));
        for (int i = 0; i < OddTexts.Length; i++)
            Assert.True(string.Equals(OddTexts[i], reloaded.GetString("text." + i, "?"), StringComparison.Ordinal), "text " + i);

        // The file is the documented JSON, readable by anything.
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(path)))
        {
            Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
            // One array element per key: a duplicate or dropped entry would change the length.
            Assert.Equal(store.Count, doc.RootElement.GetProperty("entries").GetArrayLength());
        }

        // A second save keeps the first as the backup.
        reloaded.SetInt("int.zero", 99);
        Assert.True(reloaded.Save());
        Assert.Equal(99, new PrefsStore(new FilePrefsBackend(path)).GetInt("int.zero", -1));
        Assert.Contains("\"int.zero\"", File.ReadAllText(path + ".bak"), StringComparison.Ordinal);
        Assert.Equal(0, LoadFrom(path + ".bak").GetInt("int.zero", -1));
        // A finished save leaves no temporary file behind.
        Assert.False(File.Exists(path + ".tmp"));
    }

    // ---- the file: recovery ----

    public static TheoryData<string> DamagedFiles => new()
    {
        "truncated", "empty", "not json", "array at the top", "no version", "newer version",
        "int holding text", "float out of range", "unknown kind", "repeated key", "invalid utf-8",
    };

    /// <summary>
    /// Builds the bytes for one kind of damage; only "truncated" uses the good file, cutting it to
    /// half its length. The names must match DamagedFiles, and an unknown one throws. Some cases
    /// are well-formed JSON that breaks a rule: 1e39 is above the largest float, about 3.4e38, and
    /// version 2 is newer than the version 1 that saves write. In the UTF-8 case 0xC3 opens a
    /// two-byte sequence, but 0x28 is '(' and not a continuation byte.
    /// </summary>
    private static byte[] Damaged(string how, byte[] good) => how switch
    {
        "truncated" => good.AsSpan(0, good.Length / 2).ToArray(),
        "empty" => Array.Empty<byte>(),
        "not json" => Encoding.UTF8.GetBytes("coins=12\n"),
        "array at the top" => Encoding.UTF8.GetBytes("[]"),
        "no version" => Encoding.UTF8.GetBytes("{\"entries\":[]}"),
        "newer version" => Encoding.UTF8.GetBytes("{\"version\":2,\"entries\":[]}"),
        "int holding text" => Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":[{\"key\":\"a\",\"kind\":\"int\",\"value\":\"12\"}]}"),
        "float out of range" => Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":[{\"key\":\"a\",\"kind\":\"float\",\"value\":1e39}]}"),
        "unknown kind" => Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":[{\"key\":\"a\",\"kind\":\"bool\",\"value\":true}]}"),
        "repeated key" => Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":[{\"key\":\"a\",\"kind\":\"int\",\"value\":1},{\"key\":\"a\",\"kind\":\"int\",\"value\":2}]}"),
        "invalid utf-8" => Concat(Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":[{\"key\":\"a\",\"kind\":\"string\",\"value\":\""), new byte[] { 0xC3, 0x28 }, Encoding.UTF8.GetBytes("\"}]}")),
        _ => throw new ArgumentException(how),
    };

    /// <summary>
    /// The backup holds 10 and the main file 20 before the damage, so the value read afterwards
    /// tells which file was used. Every kind of damage must end the same way: backup loaded, bad
    /// file renamed, one warning.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_main_file_is_moved_aside_with_one_warning_and_the_backup_is_used(string how)
    {
        WriteStore(path + ".bak", ("coins", 10));
        WriteStore(path, ("coins", 20));
        byte[] damaged = Damaged(how, File.ReadAllBytes(path));
        File.WriteAllBytes(path, damaged);

        using var log = Log.Capture();
        var store = new PrefsStore(new FilePrefsBackend(path));

        Assert.Equal(10, store.GetInt("coins", -1));
        // Only warnings and above are counted, so lines of a lower level may be logged as well.
        var warnings = log.Entries.Where(e => e.Level >= LogLevel.Warning).ToArray();
        var warning = Assert.Single(warnings);
        string aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Contains(aside, warning.Message, StringComparison.Ordinal);
        // The name ends in eight date digits and six time digits. The closing $ rules out a
        // numbered suffix, which is for a name that is already taken.
        Assert.Matches(@"prefs\.json\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Equal(damaged, File.ReadAllBytes(aside)); // kept as it was, for whoever wants to look
        Assert.False(File.Exists(path));

        // The next save writes a main file again and leaves the good backup alone.
        store.SetInt("coins", 11);
        Assert.True(store.Save());
        Assert.Equal(11, LoadFrom(path).GetInt("coins", -1));
        Assert.Equal(10, LoadFrom(path + ".bak").GetInt("coins", -1));
    }

    [Fact]
    public void When_the_backup_is_bad_too_both_are_kept_aside_and_the_store_starts_empty()
    {
        File.WriteAllText(path, "{\"version\":1,\"entr");
        File.WriteAllText(path + ".bak", "garbage");

        using var log = Log.Capture();
        var store = new PrefsStore(new FilePrefsBackend(path));

        Assert.Empty(store.Keys);
        // The two patterns do not overlap: the backup's name has ".bak" before ".corrupt-", so
        // each search finds just its own file.
        string mainAside = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        string backupAside = Assert.Single(Directory.GetFiles(dir, "prefs.json.bak.corrupt-*"));
        Assert.Equal("{\"version\":1,\"entr", File.ReadAllText(mainAside));
        Assert.Equal("garbage", File.ReadAllText(backupAside));
        Assert.True(log.Contains(mainAside));
        Assert.True(log.Contains(backupAside));
        Assert.True(log.Contains("starting with empty preferences"));

        // Starting empty must still leave a store that can save, with both old files out of the
        // way.
        store.SetInt("fresh", 1);
        Assert.True(store.Save());
        Assert.Equal(1, LoadFrom(path).GetInt("fresh", 0));
    }

    [Fact]
    public void A_damaged_main_file_without_a_backup_starts_empty_and_later_damage_gets_a_numbered_name()
    {
        // The fixed clock makes all three rounds ask for the same name, so the second and third
        // have to find a free one by adding -1 and -2. Overwriting would lose the earlier damaged
        // file.
        var backend = new FilePrefsBackend(path) { Clock = () => new DateTime(2026, 12, 23, 10, 15, 0) };
        for (int round = 0; round < 3; round++)
        {
            File.WriteAllText(path, "not json " + round);
            using var log = Log.Capture();
            // Each Load moves the file aside, so the next round can write a new bad one at the
            // same path. The capture is disposed at the end of each round, which keeps the count
            // at one line per load.
            Assert.Empty(backend.Load());
            Assert.Single(log.Entries);
        }
        Assert.Equal("not json 0", File.ReadAllText(path + ".corrupt-20261223-101500"));
        Assert.Equal("not json 1", File.ReadAllText(path + ".corrupt-20261223-101500-1"));
        Assert.Equal("not json 2", File.ReadAllText(path + ".corrupt-20261223-101500-2"));
    }

    [Fact]
    public void Only_a_backup_is_used_and_logged_and_a_leftover_tmp_is_ignored()
    {
        // A backup without a main file is what remains if a save stops between its renames; the
        // half-written temporary file beside it must not be taken for data.
        WriteStore(path + ".bak", ("coins", 7));
        File.WriteAllText(path + ".tmp", "{\"version\":1,\"entries\":[{\"key\":\"coi");

        using var log = Log.Capture();
        var store = new PrefsStore(new FilePrefsBackend(path));

        Assert.Equal(7, store.GetInt("coins", -1));
        Assert.True(log.Contains(path + ".bak"));
        Assert.Empty(Directory.GetFiles(dir, "*corrupt*"));
        // The leftover is also cleared away by the time the store has loaded.
        Assert.False(File.Exists(path + ".tmp"));

        // Nothing at all is simply a new player, without a word in the log.
        using var quiet = Log.Capture();
        // Neither the folder nor the file exists here, and loading must treat both as an empty
        // store.
        Assert.Empty(new PrefsStore(new FilePrefsBackend(Path.Combine(dir, "sub", "other.json"))).Keys);
        Assert.Empty(quiet.Entries);
    }

    [Fact]
    public void An_unreadable_main_file_falls_back_to_the_backup_without_crashing()
    {
        // A folder where the file should be cannot be opened, whoever runs the test (root ignores file modes).
        WriteStore(path + ".bak", ("coins", 5));
        Directory.CreateDirectory(path);

        using var log = Log.Capture();
        var store = new PrefsStore(new FilePrefsBackend(path));

        Assert.Equal(5, store.GetInt("coins", -1));
        Assert.True(log.Contains(path));
        store.SetInt("coins", 6);
        // The folder still occupies the main path, so the new file cannot be put there. Save
        // reports this through its result, and the backup must come through the failed attempt
        // with its 5.
        Assert.False(store.Save()); // still in the way: logged, not thrown
        Assert.True(log.Contains("could not save"));
        Assert.Equal(5, LoadFrom(path + ".bak").GetInt("coins", -1));
    }

    [Fact]
    public void A_save_with_nothing_new_writes_nothing_so_the_backup_stays_one_generation_older()
    {
        var store = new PrefsStore(new FilePrefsBackend(path));
        store.SetInt("coins", 1);
        Assert.True(store.Save());
        store.SetInt("coins", 2);
        Assert.True(store.Save());
        // At this point the main file holds 2 and the backup 1. Were an unchanged save to write
        // anyway, it would rotate the 2 into the backup and the older generation would be lost.
        byte[] main = File.ReadAllBytes(path);
        byte[] backup = File.ReadAllBytes(path + ".bak");

        // A quit after a save, and a change undone before the next save: neither touches the files.
        Assert.True(store.Save());
        // The flag records that something was set, not that the content differs, so it is true
        // although the value is back at 2. The save then finds nothing to write, returns true and
        // clears the flag.
        store.SetInt("coins", 3);
        store.SetInt("coins", 2);
        Assert.True(store.HasUnsavedChanges);
        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);
        // The same after a restart: the loaded bytes count as written.
        var restarted = new PrefsStore(new FilePrefsBackend(path));
        restarted.SetInt("coins", 9);
        restarted.SetInt("coins", 2);
        Assert.True(restarted.Save());

        Assert.Equal(main, File.ReadAllBytes(path));
        Assert.Equal(backup, File.ReadAllBytes(path + ".bak"));
        Assert.Equal(2, LoadFrom(path).GetInt("coins", -1));
        Assert.Equal(1, LoadFrom(path + ".bak").GetInt("coins", -1));
    }

    /// <summary>
    /// Records the value of "n" from each map it is given, so that map must contain the key. The
    /// sleep of 0 to 2 ms comes before the lock, so two overlapping saves could finish in the wrong
    /// order and show up in the list.
    /// </summary>
    private sealed class SlowRecordingBackend : IPrefsBackend
    {
        private readonly Random random = new(7);
        /// <summary>
        /// Locked on itself, because a background writer adds to it while the test reads it.
        /// </summary>
        public readonly List<int> Written = new();

        public IReadOnlyDictionary<string, PrefValue> Load() => new Dictionary<string, PrefValue>();

        public bool Save(IReadOnlyDictionary<string, PrefValue> entries)
        {
            Thread.Sleep(random.Next(3));
            lock (Written)
                Written.Add(entries["n"].Int);
            return true;
        }
    }

    [Fact]
    public void Background_writes_land_in_order_and_a_save_after_them_misses_nothing()
    {
        var backend = new SlowRecordingBackend();
        var store = new PrefsStore(backend) { WritesInBackground = true };
        for (int i = 1; i <= 300; i++)
        {
            store.SetInt("n", i);
            // Every 50th round saves in the foreground, which must not overtake or be overtaken by
            // a map already handed to the background writer.
            if (i % 50 == 0)
                Assert.True(store.Save());
            else
                store.SaveInBackground();
        }
        // The last map was handed to the writer: a save now (as at quit) must still see it written.
        Assert.False(store.HasUnsavedChanges);
        Assert.True(store.Save());

        int[] written;
        lock (backend.Written)
            written = backend.Written.ToArray();
        Assert.Equal(300, written[^1]);
        // Values must strictly rise, but gaps are allowed, so a newer map may replace one still
        // waiting: 3, 7, 8 passes, while 3, 8, 7 does not. A repeat fails too, so the extra save
        // above must not write 300 twice.
        for (int i = 1; i < written.Length; i++)
            Assert.True(written[i] > written[i - 1], "write " + i + " holds " + written[i] + " after " + written[i - 1]);
        // Gives a stale background write time to land; if one did, the last entry would no longer
        // be 300.
        Thread.Sleep(50);
        lock (backend.Written)
            Assert.Equal(300, backend.Written[^1]);
    }

    [Fact]
    public void A_refused_main_copy_does_not_become_the_backup()
    {
        WriteStore(path + ".bak", ("coins", 10));
        // The value -5 is sound JSON, so the backend loads it without complaint; refusing it is up
        // to the caller, played here by the test.
        WriteStore(path, ("coins", -5));
        var store = new PrefsStore(new FilePrefsBackend(path));
        store.SetInt("coins", 10);
        store.SetInt("kept-aside", -5);
        // Without this call the save would rotate the main file as usual and -5 would replace the
        // good 10 in the backup.
        store.KeepBackupOnNextSave();
        Assert.True(store.Save());
        Assert.Equal(10, LoadFrom(path).GetInt("coins", -1));
        Assert.Equal(10, LoadFrom(path + ".bak").GetInt("coins", -1));

        // Only the next save: after it, saves rotate as always.
        store.SetInt("coins", 11);
        Assert.True(store.Save());
        // This key was written by the first save only, so finding it in the backup proves that the
        // second save rotated the main file again.
        Assert.Equal(-5, LoadFrom(path + ".bak").GetInt("kept-aside", 0));
    }

    /// <summary>
    /// Opening a FIFO for reading normally blocks until something opens the other end, so a backend
    /// that simply opened the path would hang at start-up. The three cases put one in the place of
    /// each file the backend touches.
    /// </summary>
    [Theory]
    [InlineData("fifo main")]
    [InlineData("fifo backup")]
    [InlineData("fifo tmp")]
    public async Task A_fifo_in_place_of_a_preferences_file_is_refused_and_never_waited_on(string where)
    {
        if (OperatingSystem.IsWindows())
            return;
        WriteStore(path + ".bak", ("coins", 4));
        if (where != "fifo main")
            WriteStore(path, ("coins", 8));
        string fifo = where switch
        {
            "fifo main" => path,
            "fifo backup" => path + ".bak",
            _ => path + ".tmp",
        };
        // WriteStore has just made a regular file at this name, and mkfifo fails on a name that
        // exists.
        if (where == "fifo backup")
            File.Delete(fifo);
        MakeFifo(fifo);

        using var log = Log.Capture();
        // The work runs on another thread so that a hang can be noticed. The tuple's parts are
        // evaluated left to right, so the backup lookup comes after the save.
        var load = Task.Run(() =>
        {
            var store = new PrefsStore(new FilePrefsBackend(path));
            store.SetInt("coins", store.GetInt("coins", -1) + 1);
            return (store.GetInt("coins", -1), store.Save(), store.TryGetBackupString("x", out _));
        });
        // WhenAny returns whichever task ends first; if the ten-second delay wins, the assertion
        // fails instead of the whole run hanging.
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))));
        var (coins, saved, _) = await load;
        Assert.True(saved);
        // With the main file blocked the count comes from the backup, 4 + 1 = 5; otherwise from
        // the main file, 8 + 1 = 9.
        Assert.Equal(where == "fifo main" ? 5 : 9, coins);
        if (where == "fifo main")
        {
            // Moved aside by name, like any damaged file, with one line saying what it is.
            Assert.True(log.Contains("FIFO"));
            Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        }
        Assert.Equal(coins, LoadFrom(path).GetInt("coins", -1));
    }

    /// <summary>
    /// Special gives a short phrase for FIFOs and devices, and null for regular files, folders and
    /// missing paths alike, so null does not mean that a file is there. RequireRegular turns the
    /// FIFO case into an IOException.
    /// </summary>
    [Fact]
    public void File_kinds_tell_fifos_and_devices_from_files_and_folders()
    {
        if (OperatingSystem.IsWindows())
            return;
        string fifo = Path.Combine(dir, "pipe");
        MakeFifo(fifo);
        File.WriteAllText(path, "{}");
        Assert.Equal("a FIFO", FileKind.Special(fifo));
        Assert.Equal("a device", FileKind.Special("/dev/null"));
        Assert.Null(FileKind.Special(path));
        Assert.Null(FileKind.Special(dir));
        Assert.Null(FileKind.Special(Path.Combine(dir, "nothing-here")));
        Assert.Throws<IOException>(() => FileKind.RequireRegular(fifo));
    }

    [Fact]
    public void An_unusable_data_folder_is_reported_and_a_second_lock_on_one_folder_is_refused()
    {
        string file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "x");
        // Three ways to be unusable: a file where the folder should be, a folder below a file, and
        // a single name of 300 characters, above the usual limit of 255.
        var bad = new List<string> { file, Path.Combine(file, "under"), Path.Combine(dir, new string('n', 300)) };
        if (!OperatingSystem.IsWindows())
            bad.Add("/dev/null");
        foreach (string candidate in bad)
        {
            Assert.False(DataFolder.TryPrepare(candidate, out string problem), candidate);
            Assert.False(string.IsNullOrWhiteSpace(problem));
            Assert.DoesNotContain('\n', problem);
        }
        // If the call wrongly succeeded, the empty text would be searched instead and the
        // assertion would fail.
        Assert.Contains("too long", DataFolder.TryPrepare(Path.Combine(dir, new string('n', 300)), out string longProblem) ? "" : longProblem, StringComparison.Ordinal);

        string good = Path.Combine(dir, "data", "deeper");
        Assert.True(DataFolder.TryPrepare(good, out _));
        // Both missing levels are created, and anything the check put inside to try the folder
        // must be gone again.
        Assert.Empty(Directory.GetFileSystemEntries(good));

        // The second attempt comes from the same process, so the lock has to refuse that as well
        // as another process. The inUse flag tells a folder that is taken from one that cannot be
        // locked for some other reason.
        using (var first = DataFolderLock.TryTake(good, out bool inUse, out _))
        {
            Assert.NotNull(first);
            Assert.False(inUse);
            Assert.Null(DataFolderLock.TryTake(good, out inUse, out string problem));
            Assert.True(inUse);
            Assert.Contains("another Pet Bastion", problem, StringComparison.Ordinal);
        }
        // Released with its holder.
        using var again = DataFolderLock.TryTake(good, out _, out _);
        Assert.NotNull(again);
    }

    /// <summary>
    /// Needs a free name and a system with the mkfifo command, which is why callers return early on
    /// Windows. A non-zero exit code fails the test here, before a missing FIFO could mislead it.
    /// </summary>
    private static void MakeFifo(string file)
    {
        using var mk = Process.Start("mkfifo", new[] { file });
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
    }

    // ---- the data folder ----

    public static TheoryData<string?, string?, string?, HostPlatform, string> DataFolderCases => new()
    {
        // override, PETBASTION_DATA_DIR, XDG_DATA_HOME, platform, expected
        { "/from/cli", "/from/env", "/xdg", HostPlatform.Linux, "/from/cli" },
        { "  ", "/from/env", "/xdg", HostPlatform.Linux, "/from/env" },
        { null, "/from/env", "/xdg", HostPlatform.Windows, "/from/env" },
        { null, "", "/xdg", HostPlatform.Linux, "/xdg/pet-bastion" },
        { null, null, null, HostPlatform.Linux, "/home/pat/.local/share/pet-bastion" },
        { null, null, "relative/xdg", HostPlatform.Linux, "/home/pat/.local/share/pet-bastion" },
        { null, null, "/xdg", HostPlatform.Windows, "/roaming/pet-bastion" },
        { null, null, "/xdg", HostPlatform.MacOS, "/home/pat/Library/Application Support/pet-bastion" },
    };

    /// <summary>
    /// The rows fix the order: command line, then PETBASTION_DATA_DIR, then the platform's folder.
    /// Blank values count as unset. XDG_DATA_HOME matters only in the Linux rows, and a relative
    /// one is ignored, so "relative/xdg" ends up under /home/pat/.local/share.
    /// </summary>
    [Theory]
    [MemberData(nameof(DataFolderCases))]
    public void The_data_folder_prefers_the_command_line_then_the_variable_then_the_platform_folder(
        string? cli, string? env, string? xdg, HostPlatform platform, string expected)
    {
        // HOME is set to a wrong folder on purpose: the expected /home/pat paths can only come
        // from the folder lookup, not from this variable.
        var vars = new Dictionary<string, string?> { ["PETBASTION_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = "/wrong" };
        string resolved = DataFolder.Resolve(cli, name => vars.GetValueOrDefault(name), platform, FakeFolders);
        Assert.Equal(expected, resolved);
    }

    [Fact]
    public void The_data_folder_is_always_a_full_path_and_ensure_reports_failure()
    {
        // A relative command-line path still beats the variable and is resolved against the
        // current directory.
        string relative = DataFolder.Resolve("saves/here", _ => "/from/env", HostPlatform.Linux, FakeFolders);
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "saves", "here"), relative);

        using (var log = Log.Capture())
        {
            // With no override, no variables and no known folders, the result must still be a
            // rooted path, and the fallback is logged once.
            string nowhere = DataFolder.Resolve(null, _ => null, HostPlatform.Linux, _ => "");
            Assert.True(Path.IsPathRooted(nowhere));
            Assert.EndsWith("pet-bastion", nowhere, StringComparison.Ordinal);
            Assert.Single(log.Entries);
        }

        string nested = Path.Combine(dir, "a", "b");
        Assert.True(DataFolder.Ensure(nested));
        Assert.True(Directory.Exists(nested));
        Assert.Equal(Path.Combine(nested, "prefs.json"), DataFolder.PrefsFile(nested));

        // A file stands where a parent folder is needed, so the folder cannot be created; Ensure
        // has to return false and log the path, not throw.
        string blocker = Path.Combine(dir, "a-file");
        File.WriteAllText(blocker, "x");
        using (var log = Log.Capture())
        {
            Assert.False(DataFolder.Ensure(Path.Combine(blocker, "sub")));
            Assert.True(log.Contains(blocker));
        }
    }

    /// <summary>
    /// Fixed answers in place of Environment.GetFolderPath, so the expected paths do not depend on
    /// who runs the tests.
    /// </summary>
    private static string FakeFolders(Environment.SpecialFolder folder) => folder switch
    {
        Environment.SpecialFolder.UserProfile => "/home/pat",
        Environment.SpecialFolder.ApplicationData => "/roaming",
        _ => "",
    };

    // ---- killed mid-save ----

    [Fact]
    public void A_store_saved_in_a_loop_and_killed_at_random_always_loads_the_last_or_next_save()
    {
        string saveLoop = FindSaveLoop();
        // The seed goes into every failure message so the delays can be repeated, though the exact
        // moment of a kill still depends on the machine.
        int seed = Environment.TickCount;
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        int runs = 0;
        // The same store across runs: each child also starts from what the last kill left behind.
        for (; runs < 15 && clock.Elapsed < TimeSpan.FromSeconds(18); runs++)
        {
            // The upper bound is exclusive, so the delay is 50 to 400 ms.
            int delay = random.Next(50, 401);
            int last = RunAndKill(saveLoop, delay, $"seed {seed}, run {runs}");
            string context = $"seed {seed}, run {runs}, killed {delay} ms after the first save, last reported save {last}";

            using var log = Log.Capture();
            var store = new PrefsStore(new FilePrefsBackend(path));
            int counter = store.GetInt("counter", -1);
            // The child can be killed after a save reached the disk but before it was reported. If
            // the last report was 41, then 41 and 42 are both right, while 40 would mean a
            // reported save was lost. This relies on the child reporting each save before it
            // starts the next.
            Assert.True(counter == last || counter == last + 1, context + ": loaded counter " + counter);
            // The payload is computed from the counter, so a mismatch would mean that the file
            // mixes two saves.
            Assert.True(string.Equals(SaveLoopPayload.For(counter), store.GetString("payload", ""), StringComparison.Ordinal),
                context + ": the payload does not belong to counter " + counter);
            // A kill must not even need recovery: any log line, such as one about using the
            // backup, fails the run.
            Assert.Empty(log.Entries);
            Assert.Empty(Directory.GetFiles(dir, "*corrupt*"));
        }
        // On a slow machine the time limit may end the loop early; fewer than five kills would be
        // too little evidence to pass on.
        Assert.True(runs >= 5, $"only {runs} runs fit in the time");
    }

    /// <summary>
    /// Starts the child on the shared path, waits for its first reported save, kills it after the
    /// delay and returns the last save number it reported. The child is gone and its output fully
    /// read before this returns, so the caller can open the files.
    /// </summary>
    private int RunAndKill(string saveLoop, int delayMs, string context)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable, which keeps the
        // child on the same installation; otherwise "dotnet" is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        start.ArgumentList.Add(saveLoop);
        start.ArgumentList.Add(path);
        // Standard input is a pipe held by this process, so if the test run itself dies the child
        // sees the end of input and can stop instead of saving forever.
        start.ArgumentList.Add("--exit-on-stdin-eof");

        using var child = Process.Start(start) ?? throw new InvalidOperationException("could not start " + saveLoop);
        var errors = new StringBuilder();
        // The handler runs on another thread, and StringBuilder is not thread-safe, hence the
        // lock. Reading the error stream also keeps the child from blocking on a full pipe.
        child.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
                errors.AppendLine(e.Data);
        };
        child.BeginErrorReadLine();

        int last = 0;
        using var firstSave = new ManualResetEventSlim();
        var reader = Task.Run(() =>
        {
            // Only whole lines count: "saved 12" cut from "saved 123" must not pass for a report.
            var stream = child.StandardOutput.BaseStream;
            // Kept outside the read loop because a line may be split between two reads; an
            // unfinished line at the end of the stream is dropped. Casting bytes to characters is
            // enough for the plain ASCII reports.
            var line = new StringBuilder();
            var buffer = new byte[4096];
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                for (int i = 0; i < n; i++)
                {
                    if (buffer[i] != (byte)'\n')
                    {
                        line.Append((char)buffer[i]);
                        continue;
                    }
                    string text = line.ToString();
                    line.Clear();
                    // "saved " is six characters long, and NumberStyles.None accepts digits only,
                    // with no sign or spaces, so other output is passed over.
                    if (text.StartsWith("saved ", StringComparison.Ordinal)
                        && int.TryParse(text.AsSpan(6), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int saved))
                    {
                        Volatile.Write(ref last, saved);
                        firstSave.Set();
                    }
                }
            }
        });

        try
        {
            // Start-up time varies, so the delay is counted from the first save; otherwise a short
            // one could kill the child before it had saved anything.
            if (!firstSave.Wait(TimeSpan.FromSeconds(30)))
            {
                lock (errors)
                    Assert.Fail(context + ": the save loop reported no save; its stderr: " + errors);
            }
            Thread.Sleep(delayMs);
            // A child that ended by itself was not killed in the middle of a save, so the run
            // would prove nothing.
            Assert.False(child.HasExited, context + ": the save loop stopped on its own");
        }
        finally
        {
            // In the finally block so that a failed assertion above does not leave a child running
            // that keeps writing to the folder.
            if (!child.HasExited)
                child.Kill(entireProcessTree: true); // SIGKILL on Linux: no handlers, no flushing
            child.WaitForExit();
        }
        // Reports written just before the kill can still be in the pipe. Returning before the
        // reader reaches its end could give a number that is too low: 40 instead of 42, and a
        // correct file would then fail the caller's check.
        Assert.True(reader.Wait(TimeSpan.FromSeconds(10)), context + ": stdout did not close");
        return Volatile.Read(ref last);
    }

    /// <summary>The child's dll next to this test assembly's build: tests/PetBastion.SaveLoop/bin/&lt;Configuration&gt;/&lt;tfm&gt;/.</summary>
    private static string FindSaveLoop()
    {
        var tfmDir = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        string tfm = tfmDir.Name;
        string configuration = tfmDir.Parent?.Name ?? "Debug";
        // Climbs from the framework folder past the configuration, bin and project folders, four
        // parents in all, to the folder that holds the test projects.
        var testsDir = tfmDir.Parent?.Parent?.Parent?.Parent;
        Assert.True(testsDir is not null, "cannot find the tests folder from " + tfmDir.FullName);
        string bin = Path.Combine(testsDir!.FullName, "PetBastion.SaveLoop", "bin");

        string same = Path.Combine(bin, configuration, tfm, "PetBastion.SaveLoop.dll");
        if (File.Exists(same))
            return same;
        // Built under another configuration only: take the newest build there is.
        string? newest = null;
        if (Directory.Exists(bin))
        {
            // The fallback still requires the same target framework; among the configurations, the
            // dll with the latest write time wins.
            foreach (string config in Directory.GetDirectories(bin))
            {
                string candidate = Path.Combine(config, tfm, "PetBastion.SaveLoop.dll");
                if (File.Exists(candidate) && (newest is null || File.GetLastWriteTimeUtc(candidate) > File.GetLastWriteTimeUtc(newest)))
                    newest = candidate;
            }
        }
        Assert.True(newest is not null, "PetBastion.SaveLoop is not built (looked for " + same + ")");
        return newest!;
    }

    // ---- helpers ----

    private static void WriteStore(string file, params (string Key, int Value)[] entries)
    {
        // Written by a backend at a scratch name and renamed, so tests can build a main file and a backup independently.
        string scratch = file + ".scratch.json";
        // The scratch name has no backup beside it, so the store starts empty. Opening the target
        // itself could load old entries, or fall back to a .bak planted earlier and log about it.
        var store = new PrefsStore(new FilePrefsBackend(scratch));
        foreach (var (key, value) in entries)
            store.SetInt(key, value);
        Assert.True(store.Save());
        File.Move(scratch, file, overwrite: true);
    }

    /// <summary>
    /// Fails if loading logs anything, so a damaged file cannot pass as an empty store. The copy
    /// has no .bak sibling either, so the values can only come from the file that was asked for.
    /// </summary>
    private static PrefsStore LoadFrom(string file)
    {
        // Read a copy so the check itself cannot rename or clean anything.
        string copy = file + ".check-" + Guid.NewGuid().ToString("N");
        File.Copy(file, copy);
        try
        {
            using var log = Log.Capture();
            var store = new PrefsStore(new FilePrefsBackend(copy));
            Assert.Empty(log.Entries);
            return store;
        }
        finally
        {
            // The copy is deleted before the caller reads a value, so this depends on the store
            // having read everything when it was built.
            File.Delete(copy);
        }
    }

    /// <summary>
    /// Joins the parts in order. The invalid UTF-8 case needs it because its two bad bytes cannot
    /// come out of encoding a string.
    /// </summary>
    private static byte[] Concat(params byte[][] parts)
    {
        var all = new List<byte>();
        foreach (var p in parts)
            all.AddRange(p);
        return all.ToArray();
    }
}
