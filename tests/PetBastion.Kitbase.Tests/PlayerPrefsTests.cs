/*
 * Checks typed access to the preference store: booleans kept as integers, and whole records kept
 * as JSON text under a key. The record classes at the top supply the field kinds that must be
 * written and those that must be left out, and the tests compare exact text, read records back or
 * feed in text that does not fit. Bad text and unwritable records end in a logged error, not an
 * exception. Writes stay in memory until Save, which the last test follows through the Backend of
 * the base class.
 */
using System;
using System.Collections.Generic;
using PetBastion.Engine;
using Xunit;

namespace PetBastion.Kitbase.Tests;

/// <summary>
/// The gap between the values shows that the number is stored and not the position: Shiny is
/// written as 2, although it is the second name.
/// </summary>
public enum Look
{
    Plain = 0,
    Shiny = 2,
}

/// <summary>
/// Used as a single field, in a list and in an array. Its marks start as an empty list, so a cell
/// saved without marks reads back with an empty list and not null.
/// </summary>
[Serializable]
public class Cell
{
    public int level;
    public bool box;
    public Look look;
    public List<int> marks = new();
}

[Serializable]
public struct Point
{
    public int x;
    public float y;
}

public class BaseRecord
{
    public int version = 1;

    /// <summary>
    /// A non-public field that takes part because of this attribute; the private field hidden in
    /// the derived record has none and is left out.
    /// </summary>
    [SerializeField]
    protected string owner = "me";

    public string Owner
    {
        get => owner;
        set => owner = value;
    }
}

/// <summary>
/// Mixes fields that must survive a round trip, name down to small, with fields that must not
/// appear in the text: those marked [NonSerialized], private, delegate, static, dictionary and
/// DateTime ones. The left-out instance fields have known defaults, such as 9 and 5, so a test can
/// tell a kept default from a value that was read back.
/// </summary>
public sealed class SaveRecord : BaseRecord
{
    public string name = "";
    public List<Cell> cells = new();
    public Cell[] spare = Array.Empty<Cell>();
    public List<List<int>> rows = new();
    public Point point;
    public Cell? nested;
    public SecuredDouble coin;
    public double ratio;
    public float speed;
    public long big;
    public byte small;

    [NonSerialized]
    public int transient = 9;

    private int hidden = 5;
    public Action? changed;
    public List<Action> handlers = new();
    public static int shared;
    public Dictionary<string, int> map = new();
    public DateTime when;

    public int Hidden
    {
        get => hidden;
        set => hidden = value;
    }
}

public class SmallBase
{
    public int id = 7;
}

/// <summary>
/// Field names are the JSON keys and their order is the order of the text, so renaming, moving or
/// changing the default of a field here breaks the strings that the tests compare with.
/// </summary>
public sealed class Small : SmallBase
{
    public string tilte = "Say \"hi\" to Zoë";

    [SerializeField]
    private float rate = 0.1f;

    public bool on = true;
    public Look look = Look.Shiny;
    public List<int> levels = new() { 1, 2 };
    public Point at = new() { x = 3, y = -0.5f };
    public double nan = double.NaN;
    public double[] edges = { double.PositiveInfinity, double.NegativeInfinity, 1e308, -0.0 };
    public Action? onChange;

    [NonSerialized]
    public int skip = 1;

    public string? none;

    public float Rate => rate;
}

public sealed class PlayerPrefsTests : KitbaseTest
{
    /// <summary>
    /// The default counts only when the key is absent. A stored 1 is true, and a stored 0 or 2 is
    /// false even with a default of true.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData(1, false, true)]
    [InlineData(1, true, true)]
    [InlineData(0, true, false)]
    [InlineData(0, false, false)]
    [InlineData(2, true, false)]
    [InlineData(2, false, false)]
    public void GetBoolIsTrueExactlyForAStoredOne(int? stored, bool defaultValue, bool expected)
    {
        if (stored is int v)
            IPlayerPrefs.SetInt("TUTORIAL", v);
        Assert.Equal(expected, IPlayerPrefs.GetBool("TUTORIAL", defaultValue));
    }

    [Fact]
    public void SetBoolStoresOneAndZero()
    {
        IPlayerPrefs.SetBool("RATED", true);
        Assert.Equal(1, IPlayerPrefs.GetInt("RATED", -1));
        IPlayerPrefs.SetBool("RATED", false);
        Assert.Equal(0, IPlayerPrefs.GetInt("RATED", -1));
    }

    [Fact]
    public void GetOfAnEmptyAbsentOrNonTextKeyIsNull()
    {
        Assert.Null(IPlayerPrefs.Get<Small>("GAMEDATA"));
        IPlayerPrefs.SetString("GAMEDATA", "");
        Assert.Null(IPlayerPrefs.Get<Small>("GAMEDATA"));
        // The key now holds an integer, which is not converted to text and parsed; the result is
        // null, as for an absent key.
        IPlayerPrefs.SetInt("GAMEDATA", 3);
        Assert.Null(IPlayerPrefs.Get<Small>("GAMEDATA"));
    }

    [Fact]
    public void ARecordIsWrittenCompactInDeclarationOrderBaseFieldsFirst()
    {
        IPlayerPrefs.Set("SMALL", new Small());

        // The id of the base class comes first. The float 0.1 keeps its short form, the enum
        // becomes 2, NaN and the infinities become quoted words because JSON has no numbers for
        // them, and negative zero keeps its sign. A null string is written as null, while the
        // delegate onChange and the [NonSerialized] skip are missing altogether.
        Assert.Equal(
            "{\"id\":7,\"tilte\":\"Say \\\"hi\\\" to Zoë\",\"rate\":0.1,\"on\":true,\"look\":2,\"levels\":[1,2],"
            + "\"at\":{\"x\":3,\"y\":-0.5},\"nan\":\"NaN\",\"edges\":[\"Infinity\",\"-Infinity\",1E+308,-0],\"none\":null}",
            IPlayerPrefs.GetString("SMALL"));
    }

    [Fact]
    public void ARecordSavedAgainUnchangedKeepsItsTextAndAChangedOneGetsNewText()
    {
        var record = new Small();
        IPlayerPrefs.Set("SMALL", record);
        string first = IPlayerPrefs.GetString("SMALL");
        IPlayerPrefs.Set("SMALL", record);
        // Same asks for the very same string instance, so equal text built anew would fail here.
        Assert.Same(first, IPlayerPrefs.GetString("SMALL"));

        record.id = 8;
        IPlayerPrefs.Set("SMALL", record);
        Assert.StartsWith("{\"id\":8,", IPlayerPrefs.GetString("SMALL"));
        // Nothing but the id may differ from the first text, which also shows that the earlier
        // text was not reused for a changed record.
        Assert.Equal(first.Replace("\"id\":7", "\"id\":8"), IPlayerPrefs.GetString("SMALL"));
    }

    [Fact]
    public void SetThenGetGivesAnEqualRecordAndLeavesOutWhatIsNotSerialisable()
    {
        // Several values sit at an edge. The sum 0.1 + 0.2 needs 17 digits (0.30000000000000004)
        // to read back exactly, NaN has no JSON number, 255 and long.MinValue are limits of their
        // types, and the name holds quotes, a line break and a non-ASCII letter. The left-out
        // fields are set to something other than their defaults, so that a leak would show.
        var saved = new SaveRecord
        {
            version = 3,
            Owner = "player",
            name = "Zoë's \"farm\"\n",
            cells =
            {
                new Cell { level = 4, look = Look.Shiny, marks = { 1, 2, 3 } },
                new Cell { box = true },
            },
            spare = new[] { new Cell { level = 9 } },
            rows = { new List<int> { 1 }, new List<int>() },
            point = new Point { x = -2, y = 0.25f },
            nested = new Cell { level = 11, marks = { 7 } },
            coin = 1234567.891,
            ratio = 0.1 + 0.2,
            speed = float.NaN,
            big = long.MinValue,
            small = 255,
            transient = 42,
            Hidden = 77,
            changed = () => { },
            handlers = { () => { } },
            map = { ["a"] = 1 },
            when = new DateTime(2024, 1, 2),
        };

        IPlayerPrefs.Set("GAMEDATA", saved);
        var read = IPlayerPrefs.Get<SaveRecord>("GAMEDATA");

        Assert.NotNull(read);
        Assert.Equal(3, read.version);
        Assert.Equal("player", read.Owner);
        Assert.Equal(saved.name, read.name);
        Assert.Equal(2, read.cells.Count);
        Assert.Equal(4, read.cells[0].level);
        Assert.Equal(Look.Shiny, read.cells[0].look);
        Assert.Equal(new[] { 1, 2, 3 }, read.cells[0].marks);
        Assert.True(read.cells[1].box);
        Assert.Empty(read.cells[1].marks);
        Assert.Equal(9, Assert.Single(read.spare).level);
        Assert.Equal(2, read.rows.Count);
        Assert.Equal(new[] { 1 }, read.rows[0]);
        Assert.Equal(saved.point, read.point);
        Assert.Equal(11, read.nested!.level);
        Assert.Equal(new[] { 7 }, read.nested.marks);
        Assert.Equal(1234567.891, read.coin.Value);
        Assert.Equal(0.1 + 0.2, read.ratio);
        Assert.True(float.IsNaN(read.speed));
        Assert.Equal(long.MinValue, read.big);
        Assert.Equal(255, read.small);

        // Not serialisable: constructor defaults.
        Assert.Equal(9, read.transient);
        Assert.Equal(5, read.Hidden);
        Assert.Null(read.changed);
        Assert.Empty(read.handlers);
        Assert.Empty(read.map);
        Assert.Equal(default, read.when);
        // Defaults after reading do not prove that the fields were never written, so the text
        // itself is searched. The quotes around each name keep a short one such as map from
        // matching inside a longer word.
        string text = IPlayerPrefs.GetString("GAMEDATA");
        foreach (var left in new[] { "transient", "hidden", "changed", "handlers", "shared", "map", "when" })
            Assert.DoesNotContain("\"" + left + "\"", text, StringComparison.Ordinal);
    }

    [Fact]
    public void AbsentMembersKeepConstructorDefaultsAndUnknownOnesAreIgnored()
    {
        // The list in the text replaces the default 1, 2 and is not added to it. A struct that is
        // present starts from zeros and not from the record's initialiser: at has only y here, so
        // x reads as 0 although a new Small has 3. The unknown member holds nested values, which
        // must be skipped as a whole.
        IPlayerPrefs.SetString("SMALL", "{\"extra\":[1,{\"a\":2}],\"id\":9,\"levels\":[5],\"at\":{\"y\":2}}");

        var read = IPlayerPrefs.Get<Small>("SMALL");

        Assert.NotNull(read);
        Assert.Equal(9, read.id);
        Assert.Equal(new[] { 5 }, read.levels);
        Assert.Equal(new Point { x = 0, y = 2 }, read.at);
        Assert.Equal("Say \"hi\" to Zoë", read.tilte);
        Assert.Equal(0.1f, read.Rate);
        Assert.True(read.on);
        Assert.Equal(Look.Shiny, read.look);
    }

    /// <summary>
    /// The cases are broken text, a root that is not an object, and members of the wrong kind or
    /// range. For example 99999999999 is above the int limit of 2147483647, 1e39 is above the float
    /// limit of about 3.4e38, a struct cannot be null, and "nan" does not match the spelling "NaN"
    /// that is written.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("{\"id\":\"seven\"}")]
    [InlineData("{\"id\":1.5}")]
    [InlineData("{\"id\":99999999999}")]
    [InlineData("{\"on\":1}")]
    [InlineData("{\"levels\":{\"0\":1}}")]
    [InlineData("{\"at\":null}")]
    [InlineData("{\"nan\":\"nan\"}")]
    [InlineData("{\"rate\":1e39}")]
    public void TextThatDoesNotFitTheRecordLogsOneErrorNamingTheKeyAndGivesNull(string text)
    {
        IPlayerPrefs.SetString("GAMEDATA", text);
        using var log = Log.Capture();

        Assert.Null(IPlayerPrefs.Get<Small>("GAMEDATA"));

        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains("\"GAMEDATA\"", entry.Message, StringComparison.Ordinal);
    }

    private sealed class Loop
    {
        public LoopNode? head;
    }

    [Serializable]
    private sealed class LoopNode
    {
        public LoopNode? next;
    }

    [Fact]
    public void ARecordThatCannotBeWrittenIsLoggedAndTheKeyKept()
    {
        IPlayerPrefs.SetString("LOOP", "{}");
        var node = new LoopNode();
        // The node refers to itself, so writing it out would nest without end.
        node.next = node;
        using var log = Log.Capture();

        IPlayerPrefs.Set("LOOP", new Loop { head = node });

        Assert.Equal(LogLevel.Error, Assert.Single(log.Entries).Level);
        // The earlier text is still there, so a failed write must not clear the key or leave half
        // a record in it.
        Assert.Equal("{}", IPlayerPrefs.GetString("LOOP"));
    }

    [Fact]
    public void WritesReachTheBackendOnlyOnSave()
    {
        IPlayerPrefs.SetInt("COIN_UP", 1);
        IPlayerPrefs.SetBool("AutoBuyOn", true);
        IPlayerPrefs.Set("GAMEDATA", new Small());
        // Both checks are needed: no save was counted, and none of the three values is visible in
        // the backend.
        Assert.Equal(0, Backend.SaveCount);
        Assert.Empty(Backend.Snapshot);

        IPlayerPrefs.Save();

        Assert.Equal(1, Backend.SaveCount);
        Assert.Equal(1, Backend.Snapshot["COIN_UP"].Int);
        Assert.Equal(1, Backend.Snapshot["AutoBuyOn"].Int);
        Assert.StartsWith("{\"id\":7,", Backend.Snapshot["GAMEDATA"].String, StringComparison.Ordinal);

        IPlayerPrefs.DeleteKey("COIN_UP");
        // A delete follows the same rule as a write: the key is gone for readers at once but stays
        // in the backend until the next Save.
        Assert.True(Backend.Snapshot.ContainsKey("COIN_UP"));
        Assert.False(IPlayerPrefs.HasKey("COIN_UP"));
        IPlayerPrefs.DeleteAll();
        IPlayerPrefs.Save();
        Assert.Empty(Backend.Snapshot);
    }
}
