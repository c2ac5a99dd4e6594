using System;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using PetBastion.Engine;
using PetBastion.Game;
using PetBastion.Game.Battle;
using PetBastion.Game.Content;
using PetBastion.Game.Data;

namespace PetBastion.Bench;

/// <summary>
/// What a late-game battle costs the logic, on the real scene and content, headless and with the work that
/// only feeds the picture on (as in the window). <see cref="LateBattleFrame"/>: one frame at level 29 with a
/// full board (the five best pets firing) against 60 zombies of that level standing past the firing line.
/// <see cref="QuietFrame"/>, <see cref="ShotFrame"/> and <see cref="SpawnFrame"/>: one turret and one
/// standing zombie; a frame alone, a frame in which one projectile is fired and strikes, and a frame in
/// which one zombie is made and goes. <see cref="StrikeFrame"/>: that zombie strikes the base once. The
/// shot's, the spawn's and the strike's own cost is their frame less the quiet one.
/// </summary>
[MemoryDiagnoser]
public class BattleCostBenchmarks
{
    public const float Step = 1f / 60f;
    public const int LateLevelIndex = 28;
    public const int ZombieCount = 60;

    private Tower? tower;
    private Transform? muzzle;
    private Zombie? target;
    private WaveData? wave;
    private ZombieController? spawner;

    [GlobalSetup(Target = nameof(LateBattleFrame))]
    public void SetupLateBattle()
    {
        // The five best pets of a level-29 board in front, the rest behind.
        var board = new[] { 10, 9, 9, 8, 8, 7, 7, 6, 6, 5, 5, 4, 4, 3, 3 };
        Boot(board, ZombieCount);
        BenchWorld.HoldWave(ZombieCount, 1e300);
        // Steady state: shelves, pools, caches and every engine list at their working size.
        for (int i = 0; i < 60 * 10; i++)
            World.Tick(Step);
    }

    /// <summary>One frame of battle logic at level 29: turrets, zombies, projectiles, physics, hits, effects, HUD.</summary>
    [Benchmark(Description = "late battle frame: level 29, 15 pets (5 firing), 60 zombies")]
    public void LateBattleFrame() => World.Tick(Step);

    [GlobalSetup(Targets = new[] { nameof(QuietFrame), nameof(ShotFrame), nameof(SpawnFrame) })]
    public void SetupDuel()
    {
        Boot(new[] { 10 }, 1);
        spawner = BenchWorld.Spawner();
        target = spawner.GetLiving(0).GetComponent<Zombie>()!;
        target.Set(false, 1e300, 1, 0f);
        tower = EngineObject.FindObjectOfType<Tower>() ?? throw new InvalidOperationException("no turret");
        // Only the benchmark fires: the turret's own loop is stopped.
        tower.StopAllRoutines();
        muzzle = tower.points[0];
        // The zombie stands just ahead of the muzzle, so a shot strikes in its first physics step.
        var from = muzzle.position;
        target.transform.position = new Vector3(from.X, 0f, from.Z + 0.2f);
        wave = new WaveData { type = WaveData.Type.Normal, enemyCount = 1 };
        // Warm: a kept projectile and a kept model of every kind are there before measuring.
        for (int i = 0; i < 200; i++)
        {
            ShotFrame();
            SpawnFrame();
        }
    }

    [Benchmark(Baseline = true, Description = "quiet frame: one turret, one standing zombie")]
    public void QuietFrame() => World.Tick(Step);

    [Benchmark(Description = "shot frame: the turret fires one projectile, it strikes and is kept")]
    public void ShotFrame()
    {
        tower!.Fire(target!.transform.position, muzzle!);
        World.Tick(Step);
    }

    [Benchmark(Description = "spawn frame: one zombie of the level is made (or a kept one taken), and goes")]
    public void SpawnFrame()
    {
        var s = spawner!;
        s.Gen(wave!, 0);
        var root = s.GetLiving(s.LivingCount - 1);
        var zombie = root.GetComponent<Zombie>()!;
        // What its death's last step does: the model is kept, the root goes (and is kept at the frame's end).
        s.Remove(root);
        zombie.ReleaseModel();
        zombie.Leave();
        World.Tick(Step);
    }

    [GlobalSetup(Target = nameof(StrikeFrame))]
    public void SetupStrike()
    {
        SetupDuel();
        var gate = EngineObject.FindObjectOfType<Gate>() ?? throw new InvalidOperationException("no gate");
        for (int i = 0; i < 200; i++)
            StrikeFrame();
        if (gate.Hits < 200)
            throw new InvalidOperationException("the gate showed " + gate.Hits + " of 200 strikes");
    }

    [Benchmark(Description = "strike frame: the standing zombie strikes the base once, the gate shakes")]
    public void StrikeFrame()
    {
        var run = PetBastion.Game.Game.Instance!.SubGame!;
        // A refill to the maximum shows nothing, so the strikes can go on for ever.
        if (run.CurrentHP.Value < run.HpMax.Value / 2)
            run.CurrentHP = run.HpMax;
        target!.Attack();
        World.Tick(Step);
    }

    [GlobalCleanup]
    public void Cleanup() => BenchWorld.Cleanup();

    private static void Boot(int[] pets, int zombies)
    {
        BenchWorld.Boot();
        var resource = GameResource.Instance;
        var level = new LevelData();
        level.waves.Add(new WaveData { type = WaveData.Type.Normal, enemyCount = zombies });
        resource.levels.Clear();
        for (int i = 0; i <= LateLevelIndex; i++)
            resource.levels.Add(level);
        var data = new GameData { levelIndex = LateLevelIndex, damageLevel = 33, hpLevel = 21, incomeLevel = 20 };
        for (int i = 0; i < pets.Length && i < data.board.Length; i++)
            data.board.data[i].Set(pets[i], Square.Type.Active);
        Settings.Tutorial = true;
        Settings.GameData = data;
        GameApp.Start();
        for (int i = 0; i < 3; i++)
            World.Tick(Step);
    }
}
