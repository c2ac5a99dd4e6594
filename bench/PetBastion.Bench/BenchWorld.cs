using System;
using System.Collections.Generic;
using System.IO;
using PetBastion.Engine;
using System.Numerics;
using PetBastion.Game;
using PetBastion.Game.Battle;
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

    public static ZombieController Spawner() =>
        ZombieController.Instance ?? throw new InvalidOperationException("the scene has no spawner");

    /// <summary>
    /// Stands the spawned wave of <paramref name="count"/> zombies still just past the firing line, in rows of
    /// eight, with <paramref name="hp"/> hit points each, so every frame has targets, volleys, projectiles in
    /// flight and hits.
    /// </summary>
    public static void HoldWave(int count, double hp)
    {
        var spawner = Spawner();
        if (spawner.LivingCount != count)
            throw new InvalidOperationException("expected " + count + " zombies, found " + spawner.LivingCount);
        float line = spawner.FiringLineZ;
        for (int i = 0; i < spawner.LivingCount; i++)
        {
            var root = spawner.GetLiving(i);
            root.GetComponent<Zombie>()!.Set(false, hp, 1, 0f);
            root.transform.position = new Vector3(-3.5f + i % 8, 0f, line - 0.5f - (i / 8) * 0.8f);
        }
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
