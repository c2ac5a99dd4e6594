using System;
using System.Collections.Generic;
using BenchmarkDotNet.Attributes;
using PetBastion.Engine;
using PetBastion.Game;
using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Kitbase;

namespace PetBastion.Bench;

/// <summary>
/// The battle headless, on the real gameplay scene and the shipped content. <see cref="BattleFrame"/>: one
/// frame of a full board (15 pets, the 5 on the attack row firing) against 60 living zombies, with
/// projectiles in flight and hits landing every frame. <see cref="FirstLevel"/>: the first level played from
/// its start to its win; its frame count over its time is the headless simulation speed.
/// </summary>
[MemoryDiagnoser]
public class BattleBenchmarks
{
    public const float Step = 1f / 60f;
    public const int ZombieCount = 60;

    /// <summary>A cap on the whole-level run (10 simulated minutes), in case the level is never won.</summary>
    public const int MaxLevelFrames = 60 * 600;

    private int levelFrames;

    [GlobalSetup(Target = nameof(BattleFrame))]
    public void SetupBattle()
    {
        var board = new int[GameData.DefaultBoardSize];
        for (int i = 0; i < board.Length; i++)
            board[i] = i < 5 ? i : i % 7;
        Boot(board, new List<LevelData> { Level(ZombieCount) });
        for (int i = 0; i < 2; i++)
            World.Tick(Step);

        // The wave stands still past the firing line with hit points to last the whole run, so every frame
        // has targets, volleys, projectiles in flight and hits.
        BenchWorld.HoldWave(ZombieCount, 1e15);
        // Steady state: pools, caches and every engine list have grown to their working size.
        for (int i = 0; i < 60 * 10; i++)
            World.Tick(Step);
    }

    /// <summary>One frame of battle logic: turrets, zombies, projectiles, physics, hits, effects, HUD.</summary>
    [Benchmark(Description = "battle frame: 15 pets (5 firing), 60 zombies, projectiles in flight")]
    public void BattleFrame() => World.Tick(Step);

    [GlobalSetup(Target = nameof(FirstLevel))]
    public void MeasureFirstLevel()
    {
        SetupFirstLevel();
        levelFrames = PlayToTheEnd();
        Console.WriteLine("// first level: " + levelFrames + " frames = " + (levelFrames * Step).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) +
            " simulated seconds, won: " + GameManager.IsState(GameState.Win));
    }

    [IterationSetup(Target = nameof(FirstLevel))]
    public void SetupFirstLevel() => Boot(new[] { 0, 0, 0, 0, 0 }, null);

    /// <summary>The shipped first level from the scene's start to the win, five level-0 pets defending.</summary>
    [Benchmark(Description = "first level, start to win (simulated s / wall s = frames / 60 / time)")]
    public int FirstLevel() => PlayToTheEnd();

    [GlobalCleanup]
    public void Cleanup() => BenchWorld.Cleanup();

    private static int PlayToTheEnd()
    {
        int frames = 0;
        while (GameManager.IsState(GameState.Playing) && frames < MaxLevelFrames)
        {
            World.Tick(Step);
            frames++;
        }
        return frames;
    }

    private static LevelData Level(int count)
    {
        var level = new LevelData();
        level.waves.Add(new WaveData { type = WaveData.Type.Normal, enemyCount = count });
        return level;
    }

    private static void Boot(int[] pets, List<LevelData>? levels)
    {
        BenchWorld.Boot();
        if (levels is not null)
        {
            var resource = GameResource.Instance;
            resource.levels.Clear();
            resource.levels.AddRange(levels);
        }
        var data = new GameData();
        for (int i = 0; i < pets.Length && i < data.board.Length; i++)
            data.board.data[i].Set(pets[i], Square.Type.Active);
        Settings.Tutorial = true;
        Settings.GameData = data;
        GameApp.Start();
        World.Tick(Step);
    }
}
