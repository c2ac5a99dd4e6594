using System;
using System.Collections.Generic;
using System.IO;
using PetBastion.Engine;
using PetBastion.Game;
using PetBastion.Game.Reporting;
using PetBastion.Kitbase;

namespace PetBastion.Bench;

/// <summary>A fresh headless world with the game booted on the shipped content, as the benchmarks share it.</summary>
internal static class BenchWorld
{
    private sealed class SilentSdk : IAnalyticsSdk, ICustomEventAnalytics
    {
        public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters)
        {
        }

        public void SendBuffer()
        {
        }

        public void CustomEvent(string name, IReadOnlyDictionary<string, object>? eventData)
        {
        }
    }

    /// <summary>World reset with seed 1, an in-memory store, silent analytics, the default window size, the game booted.</summary>
    public static void Boot()
    {
        Log.SetStderr(false);
        World.Reset(1);
        GameManager.SetState(GameState.None);
        PrefsStore.Current = new PrefsStore(new MemoryPrefsBackend());
        var silent = new SilentSdk();
        Analytics.Sdk = silent;
        Analytics.CustomEvents = silent;
        Screen.SetSize(540, 960);
        GameApp.Boot(new GameOptions { ContentDirectory = ContentDirectory() });
    }

    public static void Cleanup()
    {
        World.Reset();
        GameManager.SetState(GameState.None);
    }

    /// <summary>The repository's content folder, found upwards from wherever the benchmark runs.</summary>
    private static string ContentDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "levels.json")))
                return candidate;
        }
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }
}
