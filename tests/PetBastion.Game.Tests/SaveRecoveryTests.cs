/*
 * Checks that a saved game which cannot be read, or which holds impossible values, gives way to
 * the last good one without its text being lost. The usual path saves a good record, saves a bad
 * one over it so that the good one becomes the backup, opens a new PrefsStore on the same backend
 * and reads Settings.GameData. That read also mends: it moves the bad text to a key of its own,
 * puts the backup record in its place if that one is good, and logs one error. PrefsStore.Current
 * is static state that the tests replace, and the helpers look at whichever store it holds at that
 * moment. Further tests pin the backup behaviour of the memory and file backends, on which the
 * recovery rests.
 */
using System;
using System.Collections.Generic;
using System.IO;
using PetBastion.Engine;
using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.Rules;
using PetBastion.Kitbase;
using Xunit;
using T = PetBastion.Game.Data.Square.Type;

namespace PetBastion.Game.Tests;

public sealed class SaveRecoveryTests : GameTest
{
    /// <summary>
    /// Sits in a folder of its own under DataDir, because FileNames lists that whole folder and one
    /// test expects exactly prefs.json and prefs.json.bak in it.
    /// </summary>
    private readonly string prefsPath;

    public SaveRecoveryTests()
    {
        // The theme catalogue sets the range of valid pet levels, 0 to 23 with this kit, so it has
        // to be registered before a record is read and judged.
        DataTestKit.RegisterTheme();
        prefsPath = Path.Combine(DataDir, "prefs", "prefs.json");
    }

    /// <summary>
    /// The level fields all differ from each other (level 4, levelIndex 6, hpLevel 2 and so on), so
    /// two fields swapped on the way through the store would show. Corrupt searches this record's
    /// JSON for exact fragments, such as a level of 4 and a first cell of value 3, so a change to
    /// these values must be carried over there.
    /// </summary>
    private static GameData PlayedRecord()
    {
        var data = DataTestKit.Board((3, T.Active), (5, T.Box), (2, T.Disable), (0, T.None));
        data.bills.Add(new GameData.Bill(0, 4));
        data.bills.Add(new GameData.Bill(3, 1));
        data.level = 4;
        data.currentExp = 17;
        data.autoBuy = true;
        data.levelIndex = 6;
        data.hpLevel = 2;
        data.damageLevel = 3;
        data.incomeLevel = 1;
        data.turretLevel = 5;
        data.gem = 85;
        data.coin = 123456.75;
        return data;
    }

    private static void AssertSameRecord(GameData expected, GameData actual)
    {
        // Lengths are compared first, here and for the bills, because the loops run over the
        // expected side only and would pass over extra entries in the actual record.
        Assert.Equal(expected.board.Length, actual.board.Length);
        for (int i = 0; i < expected.board.Length; i++)
            Assert.True(expected.board.data[i].Equal(actual.board.data[i]), "cell " + i);
        Assert.Equal(expected.bills.Count, actual.bills.Count);
        for (int i = 0; i < expected.bills.Count; i++)
            Assert.Equal((expected.bills[i].id, expected.bills[i].rate), (actual.bills[i].id, actual.bills[i].rate));
        Assert.Equal(expected.level, actual.level);
        Assert.Equal(expected.currentExp, actual.currentExp);
        Assert.Equal(expected.autoBuy, actual.autoBuy);
        Assert.Equal(expected.levelIndex, actual.levelIndex);
        Assert.Equal(expected.hpLevel, actual.hpLevel);
        Assert.Equal(expected.damageLevel, actual.damageLevel);
        Assert.Equal(expected.incomeLevel, actual.incomeLevel);
        Assert.Equal(expected.turretLevel, actual.turretLevel);
        Assert.Equal(expected.Gem.Value, actual.Gem.Value);
        Assert.Equal(expected.Coin.Value, actual.Coin.Value);
        // Also the stored masked pairs, bit for bit.
        Assert.Equal(RecordJson.ToJson(expected), RecordJson.ToJson(actual));
    }

    /// <summary>
    /// Reads the keys of the store that is current at the time of the call, so after a swap of
    /// PrefsStore.Current it shows what the new store loaded.
    /// </summary>
    private static List<string> BadKeys()
    {
        var keys = new List<string>();
        foreach (var key in PrefsStore.Current.Keys)
            if (key.StartsWith("GAMEDATA_BAD_", StringComparison.Ordinal))
                keys.Add(key);
        return keys;
    }

    // A good record's text, broken in one way.
    private static string Corrupt(string kind)
    {
        string good = RecordJson.ToJson(PlayedRecord());
        // A Replace case returns the text unchanged if its fragment is absent; the record would
        // then read as good and the caller's check for a bad key would fail. The two board cases
        // keep the text from "bills" onward, so they need the board to be written before the
        // bills.
        return kind switch
        {
            "not json" => good.Substring(0, good.Length / 2),
            "cell type 7" => good.Replace("\"_squareType\":3", "\"_squareType\":7", StringComparison.Ordinal),
            "cell type -1" => good.Replace("\"_squareType\":0", "\"_squareType\":-1", StringComparison.Ordinal),
            "empty board" => "{\"board\":{\"data\":[]}," + good.Substring(good.IndexOf("\"bills\"", StringComparison.Ordinal)),
            "no board" => "{" + good.Substring(good.IndexOf("\"bills\"", StringComparison.Ordinal)),
            "null cell" => good.Replace("{\"_value\":3,\"_squareType\":1}", "null", StringComparison.Ordinal),
            "wrong member type" => good.Replace("\"level\":4", "\"level\":\"four\"", StringComparison.Ordinal),
            _ => throw new ArgumentException(kind),
        };
    }

    [Fact]
    public void A_new_record_saved_to_disk_reads_back_equal_after_a_restart()
    {
        PrefsStore.Current = new PrefsStore(new FilePrefsBackend(prefsPath));
        var data = new GameData();
        data.Save();
        // No data.Save() follows these three changes, so the equality after the restart also
        // requires that they reach the store without one.
        data.AddCoin(500);
        Assert.True(data.Buy(new Square(0, T.Active), out _));
        data.ExtendBoard();
        Assert.True(PrefsStore.Current.Save());

        // A restart: a new store on the same file.
        PrefsStore.Current = new PrefsStore(new FilePrefsBackend(prefsPath));
        var read = Settings.GameData;

        Assert.NotNull(read);
        AssertSameRecord(data, read);
        // A new record has 15 cells and ExtendBoard adds one.
        Assert.Equal(16, read.board.Length);
        Assert.Equal(500d, read.Coin.Value);

        // A second record saved over the first must replace it whole, including the longer board.
        var played = PlayedRecord();
        played.Save();
        PrefsStore.Current.Save();
        PrefsStore.Current = new PrefsStore(new FilePrefsBackend(prefsPath));
        AssertSameRecord(played, Settings.GameData!);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("cell type 7")]
    [InlineData("cell type -1")]
    [InlineData("empty board")]
    [InlineData("no board")]
    [InlineData("null cell")]
    [InlineData("wrong member type")]
    public void A_bad_record_is_kept_aside_and_the_backup_record_takes_its_place(string kind)
    {
        var backend = new MemoryPrefsBackend();
        PrefsStore.Current = new PrefsStore(backend);
        var good = PlayedRecord();
        good.Save();
        // Two saves are needed: the first stores the good text, the second stores the bad text and
        // turns the good one into the backup. With a single save there would be nothing to fall
        // back on.
        PrefsStore.Current.Save();
        string bad = Corrupt(kind);
        PrefsStore.Current.SetString(Settings.GAMEDATA, bad);
        PrefsStore.Current.Save();
        PrefsStore.Current = new PrefsStore(backend);

        // Capture starts after the set-up, so the entries counted below come from reading the
        // record.
        using var log = Log.Capture();
        var read = Settings.GameData;

        Assert.NotNull(read);
        AssertSameRecord(good, read);
        var badKey = Assert.Single(BadKeys());
        // The rejected text is kept character for character, while the main key holds the good
        // text again straight after the read, before any further Save.
        Assert.Equal(bad, PrefsStore.Current.GetString(badKey));
        Assert.Equal(RecordJson.ToJson(good), DataTestKit.StoredText);
        var error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("\"GAMEDATA\"", error.Message, StringComparison.Ordinal);
        Assert.Contains(badKey, error.Message, StringComparison.Ordinal);

        // Mended once: later reads are quiet and agree.
        AssertSameRecord(good, Settings.GameData!);
        Assert.Single(log.Entries);
    }

    [Fact]
    public void A_bad_record_on_disk_falls_back_to_the_record_in_the_backup_file()
    {
        PrefsStore.Current = new PrefsStore(new FilePrefsBackend(prefsPath));
        var good = PlayedRecord();
        good.Save();
        PrefsStore.Current.Save();
        // The text stops right after the board key, so it is not complete JSON. The save that
        // follows moves the good record into the backup file.
        PrefsStore.Current.SetString(Settings.GAMEDATA, "{\"board\":");
        PrefsStore.Current.Save();

        PrefsStore.Current = new PrefsStore(new FilePrefsBackend(prefsPath));
        using var log = Log.Capture();
        AssertSameRecord(good, Settings.GameData!);
        Assert.Equal("{\"board\":", PrefsStore.Current.GetString(Assert.Single(BadKeys())));
        Assert.Single(log.Entries);

        // The mend reaches the disk with the next save, the bad text with it.
        PrefsStore.Current.Save();
        PrefsStore.Current = new PrefsStore(new FilePrefsBackend(prefsPath));
        AssertSameRecord(good, Settings.GameData!);
        // Still one key: the restarted store reads the mended record and sets nothing aside a
        // second time.
        Assert.Single(BadKeys());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_good_backup_the_game_starts_a_new_record(bool badBackup)
    {
        string bad = Corrupt("cell type 7");
        var backend = new MemoryPrefsBackend();
        PrefsStore.Current = new PrefsStore(backend);
        // With badBackup false, the only save stores the bad text and the backup holds no record
        // at all. With true, the empty-board text is saved first and becomes the backup, so a
        // backup exists but is refused as well.
        if (badBackup)
        {
            PrefsStore.Current.SetString(Settings.GAMEDATA, Corrupt("empty board"));
            PrefsStore.Current.Save();
        }
        PrefsStore.Current.SetString(Settings.GAMEDATA, bad);
        PrefsStore.Current.Save();
        PrefsStore.Current = new PrefsStore(backend);

        using var log = Log.Capture();
        Assert.Null(Settings.GameData);

        // The main key is gone, so a later read finds no record instead of meeting the same bad
        // text again.
        Assert.False(PrefsStore.Current.HasKey(Settings.GAMEDATA));
        // Only the text from the main key is set aside. A refused backup text gets no key of its
        // own, or Single would fail in the true case.
        Assert.Equal(bad, PrefsStore.Current.GetString(Assert.Single(BadKeys())));
        Assert.True(log.Contains("starting a new game"));
        Assert.Single(log.Entries);

        // The level run then saves a new record, which reads back.
        new GameData().Save();
        Assert.Equal(15, Settings.GameData!.board.Length);
        Assert.Single(log.Entries);
    }

    [Fact]
    public void Two_bad_records_in_a_row_are_both_kept()
    {
        // Each read moves its text away before the next one is set. The second text must get a
        // different key, or it would overwrite the first.
        PrefsStore.Current.SetString(Settings.GAMEDATA, "first");
        Assert.Null(Settings.GameData);
        PrefsStore.Current.SetString(Settings.GAMEDATA, "second");
        Assert.Null(Settings.GameData);

        var kept = new List<string>();
        foreach (var key in BadKeys())
            kept.Add(PrefsStore.Current.GetString(key));
        // The order of the keys is not under test, so the texts are sorted before they are
        // compared.
        kept.Sort(StringComparer.Ordinal);
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    [Fact]
    public void The_current_level_lookup_survives_a_bad_record_and_logs_it_once()
    {
        var levels = new GameResource();
        levels.levels.Add(new LevelData());
        levels.levels.Add(new LevelData());
        Resources.Register(GameResource.ResourceName, levels);
        PrefsStore.Current.SetString(Settings.GAMEDATA, "{not a record");

        using var log = Log.Capture();
        // Without a usable record the lookup gives the first level. The first read takes the bad
        // text off the main key, so the other four find nothing to report.
        for (int i = 0; i < 5; i++)
            Assert.Same(levels.levels[0], GameResource.Instance.CurrentLevel);
        Assert.Single(log.Entries);

        // With a good record stored, the lookup follows levelIndex again, here a position in the
        // list.
        var data = new GameData { levelIndex = 1 };
        data.Save();
        Assert.Same(levels.levels[1], GameResource.Instance.CurrentLevel);
    }

    // ---- the store's backup ----

    [Fact]
    public void The_memory_backup_is_the_map_before_the_last_save()
    {
        var backend = new MemoryPrefsBackend();
        var store = new PrefsStore(backend);
        // Traced for "k": while unsaved it has no backup; at the first save the map before it was
        // empty, so there is still none; after the second save the store holds "two" and the
        // backup "one".
        store.SetString("k", "one");
        Assert.False(store.TryGetBackupString("k", out _));
        store.Save();
        Assert.False(store.TryGetBackupString("k", out _));

        store.SetString("k", "two");
        store.SetInt("n", 3);
        store.Save();
        Assert.True(store.TryGetBackupString("k", out string value));
        Assert.Equal("one", value);
        store.Save();
        Assert.False(store.TryGetBackupString("n", out _)); // an int is not a text
        Assert.Equal("two", store.GetString("k"));
    }

    [Fact]
    public void The_file_backup_is_read_without_touching_it()
    {
        var store = new PrefsStore(new FilePrefsBackend(prefsPath));
        // No file has been written yet, and the lookup must answer false rather than throw.
        Assert.False(store.TryGetBackupString("k", out _));
        store.SetString("k", "one");
        store.Save();
        store.SetString("k", "two");
        store.Save();

        Assert.True(store.TryGetBackupString("k", out string value));
        Assert.Equal("one", value);
        Assert.False(store.TryGetBackupString("missing", out _));

        // With a damaged backup the lookup answers false, leaves the damaged text as it is and
        // creates no further file. The store's own values are not affected.
        File.WriteAllText(prefsPath + ".bak", "{ damaged");
        Assert.False(store.TryGetBackupString("k", out _));
        Assert.Equal("{ damaged", File.ReadAllText(prefsPath + ".bak"));
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, FileNames());
        Assert.Equal("two", store.GetString("k"));
    }

    // A good record with one value no play can make.
    private static GameData OutOfRange(string kind)
    {
        // Each case alters one value of an otherwise valid record, so a refusal can only come from
        // that value. Unlike the texts from Corrupt, these still parse, and the expected messages
        // quote the value that was read.
        var data = PlayedRecord();
        switch (kind)
        {
            case "coin NaN": data.coin = double.NaN; break;
            case "coin infinite": data.coin = double.PositiveInfinity; break;
            case "gem NaN": data.gem = double.NaN; break;
            case "gem negative": data.gem = -40; break;
            // Cells 0, 1 and 2 are of type Active, Box and Disable, so these three cases show that
            // the pet range applies to each of those types.
            case "pet level 9999": data.board.data[0].Value = 9999; break;
            case "pet level -7": data.board.data[1].Value = -7; break;
            case "pet past the catalogue": data.board.data[2].Value = DataTestKit.PetLevels; break;
            case "player level 0": data.level = 0; break;
            case "player level int.MaxValue": data.level = int.MaxValue; break;
            // At level 4 CurrentExpMax is 80, so this stores 81. The expected message depends on
            // the level set in PlayedRecord.
            case "experience past the threshold": data.currentExp = data.CurrentExpMax + 1; break;
            case "levelIndex -1": data.levelIndex = -1; break;
            case "levelIndex int.MaxValue": data.levelIndex = int.MaxValue; break;
            case "damageLevel int.MaxValue": data.damageLevel = int.MaxValue; break;
            case "hpLevel -3": data.hpLevel = -3; break;
            // The top level, 500, is still in range; 501 is the first one refused.
            case "incomeLevel past the top": data.incomeLevel = Logic.MaxUpgradeLevel + 1; break;
            case "turretLevel past the catalogue": data.turretLevel = DataTestKit.PetLevels; break;
            case "bill of pet 9999": data.bills[0].id = 9999; break;
            case "bill rate -1": data.bills[1].rate = -1; break;
            default: throw new ArgumentException(kind);
        }
        return data;
    }

    /// <summary>
    /// Pairs each case of OutOfRange with words its log message must contain. Where the bounds are
    /// quoted as well, a change of catalogue size, experience threshold or top upgrade level has to
    /// be repeated here.
    /// </summary>
    public static TheoryData<string, string> OutOfRangeKinds => new()
    {
        { "coin NaN", "coin is NaN" },
        { "coin infinite", "coin is Infinity" },
        { "gem NaN", "gem is NaN" },
        { "gem negative", "gem is -40" },
        { "pet level 9999", "cell 0 is 9999" },
        { "pet level -7", "cell 1 is -7" },
        { "pet past the catalogue", "cell 2 is 24, outside 0 to 23" },
        { "player level 0", "level is 0" },
        { "player level int.MaxValue", "level is 2147483647" },
        { "experience past the threshold", "currentExp is 81, outside 0 to 80" },
        { "levelIndex -1", "levelIndex is -1" },
        { "levelIndex int.MaxValue", "levelIndex is 2147483647" },
        { "damageLevel int.MaxValue", "damageLevel is 2147483647" },
        { "hpLevel -3", "hpLevel is -3" },
        { "incomeLevel past the top", "incomeLevel is 501, outside 0 to 500" },
        { "turretLevel past the catalogue", "turretLevel is 24" },
        { "bill of pet 9999", "bill 0 is 9999" },
        { "bill rate -1", "bill 1 is -1" },
    };

    [Theory]
    [MemberData(nameof(OutOfRangeKinds))]
    public void A_record_with_impossible_values_gives_way_to_the_backup_which_is_played_and_stays_on_disk(string kind, string named)
    {
        var good = PlayedRecord();
        string bad = RecordJson.ToJson(OutOfRange(kind));
        string goodText = RecordJson.ToJson(good);
        var store = new PrefsStore(new FilePrefsBackend(prefsPath));
        store.SetString(Settings.GAMEDATA, goodText);
        store.Save();
        // After the save that follows, prefs.json holds the bad text and prefs.json.bak the good
        // one.
        store.SetString(Settings.GAMEDATA, bad);
        store.Save();

        // The next start, as the game makes it: a store on the same file and the gameplay scene.
        PrefsStore.Current = new PrefsStore(new FilePrefsBackend(prefsPath));
        // These values stay in memory for now. A save at this point would make the bad main file
        // the backup and lose the good record before the game has read it.
        PrefsStore.Current.SetString("CONSENT_STATUS", "ACCEPTED");
        PrefsStore.Current.SetInt("PrivacyStatement", 1);
        PrefsStore.Current.SetInt(Settings.TUTORIAL, 1);
        DataTestKit.RegisterTheme();
        using var log = Log.Capture();
        World.RethrowExceptions = false;
        GameApp.Boot(new GameOptions());
        GameApp.Start();
        Frames(3);

        var played = Game.Instance!.SubGame!.GameData!;
        Assert.Equal(good.levelIndex, played.levelIndex);
        Assert.Equal(good.Coin.Value, played.Coin.Value);
        Assert.Equal(good.Gem.Value, played.Gem.Value);
        Assert.Equal(good.turretLevel, played.turretLevel);
        for (int i = 0; i < good.board.Length; i++)
            Assert.True(good.board.data[i].Equal(played.board.data[i]), "cell " + i);
        // Other start-up entries are tolerated, so only those about the saved game are counted.
        var error = Assert.Single(log.Entries, e => e.Message.StartsWith("saved game:", StringComparison.Ordinal));
        Assert.Contains(named, error.Message, StringComparison.Ordinal);

        // Quit: the mend reaches the disk, the good record in both files and the bad one kept aside.
        World.SendApplicationQuit();
        // Each file is opened as the main file of a store of its own, so what is read comes from
        // that file alone.
        var main = new PrefsStore(new FilePrefsBackend(CopyOf(prefsPath)));
        var backup = new PrefsStore(new FilePrefsBackend(CopyOf(prefsPath + ".bak")));
        Assert.True(SavedGameRecovery.TryRead(main.GetString(Settings.GAMEDATA), out var onDisk, out string problem), problem);
        Assert.Equal(good.levelIndex, onDisk!.levelIndex);
        Assert.Equal(good.Gem.Value, onDisk.Gem.Value);
        // An ordinary save turns the previous main text into the backup, and here that text was
        // the bad one. The exact good text is required instead.
        Assert.Equal(goodText, backup.GetString(Settings.GAMEDATA));
        string badKey = Assert.Single(main.Keys, k => k.StartsWith(SavedGameRecovery.BadKeyPrefix, StringComparison.Ordinal));
        Assert.Equal(bad, main.GetString(badKey));
    }

    private static string CopyOf(string file)
    {
        // File.Copy throws if the target exists, so every copy gets a random suffix. No .bak file
        // of that name lies beside it.
        string copy = file + ".check-" + Guid.NewGuid().ToString("N");
        File.Copy(file, copy);
        return copy;
    }

    private string[] FileNames()
    {
        // GetFiles throws if the folder is missing, so call this after a save. It promises no
        // order either, hence the sort below.
        var files = Directory.GetFiles(Path.GetDirectoryName(prefsPath)!);
        for (int i = 0; i < files.Length; i++)
            files[i] = Path.GetFileName(files[i]);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }
}
