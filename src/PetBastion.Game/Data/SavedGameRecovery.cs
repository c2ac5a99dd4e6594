using System;
using System.Globalization;
using System.Text.Json;
using PetBastion.Engine;
using PetBastion.Kitbase;

namespace PetBastion.Game;

/// <summary>
/// Reads the saved record strictly and mends a bad one. A text that is not a record, or a record whose
/// board is missing, empty or holds unknown cell types, would otherwise end every start of the game (or
/// be silently replaced by a new game). The bad text is kept under "GAMEDATA_BAD_&lt;time&gt;", so
/// nothing is lost, and the game goes on from the last good record of the store's backup, else from a
/// new record.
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
        problem = "";
        return true;
    }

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
