using System;
using System.Collections.Generic;
using PetBastion.Engine;
using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Kitbase;

namespace PetBastion.Game.Tests;

/// <summary>Small builders for the board and saved-game tests: a catalogue, boards, an event log.</summary>
internal static class DataTestKit
{
    public const int PetLevels = 24;

    /// <summary>Registers a catalogue of one theme with <paramref name="count"/> pet levels and no models.</summary>
    public static Theme RegisterTheme(int count = PetLevels)
    {
        var theme = new Theme { id = "pets" };
        for (int i = 0; i < count; i++)
            theme.sprites.Add(new SquareExpression { name = "pet" + i });
        Resources.Register(ThemeResource.ResourceName, new ThemeResource(new List<Theme> { theme }));
        return theme;
    }

    /// <summary>A record whose board is exactly these cells.</summary>
    public static GameData Board(params (int value, Square.Type type)[] cells)
    {
        var data = new GameData();
        data.board.data.Clear();
        foreach (var (value, type) in cells)
            data.board.data.Add(new Square(value, type));
        return data;
    }

    public static string StoredText => PrefsStore.Current.GetString(Settings.GAMEDATA, "<absent>");

    /// <summary>Puts a marker under "GAMEDATA" so a test can tell whether the next operation saved.</summary>
    public static void MarkUnsaved() => PrefsStore.Current.SetString(Settings.GAMEDATA, "unsaved");

    public static bool Saved(GameData data) => StoredText == RecordJson.ToJson(data);
}

/// <summary>Records dispatched keys and their data in order until disposed.</summary>
internal sealed class EventLog : IDisposable
{
    private readonly List<(EventKey key, Action<object?> callback)> listeners = new();

    public EventLog(params EventKey[] keys)
    {
        foreach (var key in keys)
        {
            var k = key;
            Action<object?> callback = data => Entries.Add((k, data));
            listeners.Add((k, callback));
            EventDispatcher.Instance.AddListener(k, callback);
        }
    }

    public List<(EventKey key, object? data)> Entries { get; } = new();

    public List<EventKey> Keys
    {
        get
        {
            var keys = new List<EventKey>();
            foreach (var e in Entries)
                keys.Add(e.key);
            return keys;
        }
    }

    public void Dispose()
    {
        foreach (var (key, callback) in listeners)
            EventDispatcher.Instance.RemoveListener(key, callback);
    }
}
