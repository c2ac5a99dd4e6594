using System.Text.Json;
using PetBastion.Game.Content;
using PetBastion.Game.Platform;
using PetBastion.Game.Rules;

namespace PetBastion.Game.Data;

/// <summary>
/// Reads the saved record strictly and mends a bad one. A text that is not a record, or a record whose
/// board is missing, empty or holds unknown cell types, would otherwise end every start of the game (or
/// be silently replaced by a new game); a record with values no play can make (a NaN or negative
/// wallet, a pet outside the catalogue, a level past what the formulas hold) would be played and
/// written over the good backup. The bad text is kept under "GAMEDATA_BAD_&lt;time&gt;", so nothing is
/// lost, and the game goes on from the last good record of the store's backup, else from a new record.
/// </summary>
internal static class SavedGameRecovery
{
    public const string BadKeyPrefix = Settings.GAMEDATA + "_BAD_";

    private const int LowestType = (int)Square.Type.None;
    private const int HighestType = (int)Square.Type.Box;

    /// <summary>Parses <paramref name="text"/> as a record and checks its board; <paramref name="problem"/> says what is wrong.</summary>
    public static bool TryRead(string text, out GameData? data, out string problem)
    {
        data = null;
        try
        {
            // The record reader fills absent members with the constructor's defaults, which would turn a
            // record without a board into a fresh 15-cell board; the board is checked on the text itself.
            using (var doc = JsonDocument.Parse(text))
            {
                if (!CheckBoard(doc.RootElement, out problem))
                    return false;
            }
            data = RecordJson.FromJson<GameData>(text);
        }
        catch (Exception e)
        {
            // Whatever the text holds, a bad record must never stop the game from starting.
            problem = e is JsonException ? "not JSON: " + e.Message : e.Message;
            data = null;
            return false;
        }
        // Lists written as null are read as null; an empty list means the same and keeps callers simple.
        data.bills ??= new();
        data.bills.RemoveAll(static b => b is null);
        if (!CheckRanges(data, out problem))
        {
            data = null;
            return false;
        }
        return true;
    }

    /// <summary>Every value within what play can make; <paramref name="problem"/> names the first one that is not.</summary>
    private static bool CheckRanges(GameData data, out string problem)
    {
        problem = "";
        if (!Wallet(data.gem.Value, "gem", ref problem) || !Wallet(data.coin.Value, "coin", ref problem))
            return false;
        if (!Within(data.level, 1, Logic.MaxPlayerLevel, "level", ref problem)
            || !Within(data.currentExp, 0, data.CurrentExpMax, "currentExp", ref problem)
            || !Within(data.levelIndex, 0, Logic.MaxLevelIndex, "levelIndex", ref problem)
            || !Within(data.hpLevel, 0, Logic.MaxUpgradeLevel, "hpLevel", ref problem)
            || !Within(data.damageLevel, 0, Logic.MaxUpgradeLevel, "damageLevel", ref problem)
            || !Within(data.incomeLevel, 0, Logic.MaxUpgradeLevel, "incomeLevel", ref problem))
            return false;

        // Without a catalogue there is nothing to hold the pet levels against.
        int pets = PetLevels();
        if (pets <= 0)
            return true;
        if (!Within(data.turretLevel, 0, pets - 1, "turretLevel", ref problem))
            return false;
        var cells = data.board.data;
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            // An empty cell's value means nothing and is never shown.
            if (cell.IsEmpty)
                continue;
            if (!Within(cell.Value, 0, pets - 1, "the pet level of cell " + I(i), ref problem))
                return false;
        }
        for (int i = 0; i < data.bills.Count; i++)
        {
            var bill = data.bills[i];
            if (!Within(bill.id, 0, pets - 1, "the pet level of bill " + I(i), ref problem)
                || !Within(bill.rate, 0, int.MaxValue, "the purchase count of bill " + I(i), ref problem))
                return false;
        }
        return true;
    }

    private static bool Wallet(double value, string name, ref string problem)
    {
        if (double.IsFinite(value) && value >= 0)
            return true;
        problem = name + " is " + value.ToString(CultureInfo.InvariantCulture) + ", not a finite amount of 0 or more";
        return false;
    }

    private static bool Within(int value, int low, int high, string name, ref string problem)
    {
        if (value >= low && value <= high)
            return true;
        problem = name + " is " + I(value) + ", outside " + I(low) + " to " + I(high);
        return false;
    }

    private static int PetLevels()
    {
        try
        {
            return ThemeResource.Instance.AnimalCount;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
        {
            return 0;
        }
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static bool CheckBoard(JsonElement root, out string problem)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = "it is not a JSON object";
            return false;
        }
        if (!root.TryGetProperty("board", out var board) || board.ValueKind != JsonValueKind.Object)
        {
            problem = "it has no board";
            return false;
        }
        if (!board.TryGetProperty("data", out var cells) || cells.ValueKind != JsonValueKind.Array)
        {
            problem = "its board has no cell list";
            return false;
        }
        if (cells.GetArrayLength() == 0)
        {
            problem = "its board is empty";
            return false;
        }
        int i = 0;
        foreach (var cell in cells.EnumerateArray())
        {
            if (cell.ValueKind != JsonValueKind.Object
                || !cell.TryGetProperty("_squareType", out var type)
                || type.ValueKind != JsonValueKind.Number
                || !type.TryGetInt32(out int t)
                || t < LowestType || t > HighestType)
            {
                problem = "cell " + i.ToString(CultureInfo.InvariantCulture) + " has no cell type from "
                    + LowestType.ToString(CultureInfo.InvariantCulture) + " to " + HighestType.ToString(CultureInfo.InvariantCulture)
                    + " (" + Shorten(cell.GetRawText()) + ")";
                return false;
            }
            i++;
        }
        problem = "";
        return true;
    }

    /// <summary>
    /// Keeps the bad value under a key of its own, puts the backup's last good record (or nothing) under
    /// "GAMEDATA" and returns that record; null means the game starts a new one. Logs one error.
    /// </summary>
    public static GameData? Recover(PrefValue bad, string problem)
    {
        var store = PrefsStore.Current;
        string badKey = FreeBadKey(store);
        switch (bad.Kind)
        {
            case PrefKind.Int:
                store.SetInt(badKey, bad.Int);
                break;
            case PrefKind.Float:
                store.SetFloat(badKey, bad.Float);
                break;
            default:
                store.SetString(badKey, bad.String);
                break;
        }

        GameData? good = null;
        string backupNote;
        if (!store.TryGetBackupString(Settings.GAMEDATA, out string backupText) || backupText.Length == 0)
            backupNote = "the backup has no saved game; starting a new game";
        else if (!TryRead(backupText, out good, out string backupProblem))
            backupNote = "the backup's saved game is no good either (" + backupProblem + "); starting a new game";
        else
            backupNote = "starting from the backup's last good record";

        if (good is not null)
            IPlayerPrefs.Set(Settings.GAMEDATA, good);
        else
            store.DeleteKey(Settings.GAMEDATA);
        // The refused record must not push the good one out of the backup when the mend is written.
        store.KeepBackupOnNextSave();

        Log.Error("saved game: the record under \"" + Settings.GAMEDATA + "\" is not valid (" + problem
            + "); kept it under \"" + badKey + "\"; " + backupNote);
        return good;
    }

    private static string FreeBadKey(PrefsStore store)
    {
        string stem = BadKeyPrefix + GameClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string key = stem;
        for (int n = 1; store.HasKey(key); n++)
            key = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return key;
    }

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw.Substring(0, 40) + "…";
}
