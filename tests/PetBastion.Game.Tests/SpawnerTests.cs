/*
 * Drives the gameplay scene through its zombie waves and checks where zombies stand, which of them
 * turrets may aim at, which reports go out, and how a level is won or started over. BattleKit
 * boots the scene with waves picked by the test and gives short access to the running spawner, run
 * and record; SpawnerTests holds the cases. A case calls BattleKit.Start first, because the
 * accessors read singletons of the started scene. After that, game time moves only when frames are
 * ticked, so a case acts, ticks a few frames and reads the outcome. The recording SDK is set in
 * the constructor, ahead of Start, so reports from the first frame are caught too.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using PetBastion.Engine;
using PetBastion.Game.Battle;
using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.Level;
using PetBastion.Game.Reporting;
using PetBastion.Game.Rules;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

/// <summary>The real gameplay scene on the shipped content, with levels and a board chosen by the test.</summary>
internal static class BattleKit
{
    /// <summary>
    /// Boots the scene with <paramref name="levels"/> in place of the shipped ones (null keeps them) and the
    /// record <paramref name="saved"/> (null: an empty board). The first frame starts the level.
    /// </summary>
    public static void Start(GameData? saved = null, List<LevelData>? levels = null, bool tutorial = true)
    {
        // The size is set before the boot, so tests that expect exact battlefield positions do not
        // depend on a size left behind by another test.
        Screen.SetSize(540, 960);
        GameApp.Boot(new GameOptions());
        if (levels is not null)
        {
            // The list is refilled between Boot and GameApp.Start, so the scene finds just these
            // levels when it starts. An empty list is not the same as null: it would leave the
            // catalogue with no level at all.
            var resource = GameResource.Instance;
            resource.levels.Clear();
            resource.levels.AddRange(levels);
        }
        // True lets the waves begin on the first frame. With false the scene waits in the Playing
        // state until a test sets it.
        Settings.Tutorial = tutorial;
        Settings.GameData = saved ?? new GameData();
        GameApp.Start();
        World.Tick(GameTest.Step);
    }

    /// <summary>
    /// Keeps the waves in the order given. A call without arguments makes a level with no waves,
    /// which is won without a fight.
    /// </summary>
    public static LevelData Level(params (WaveData.Type type, int count)[] waves)
    {
        var level = new LevelData();
        foreach (var (type, count) in waves)
            level.waves.Add(new WaveData { type = type, enemyCount = count });
        return level;
    }

    /// <summary>
    /// Called without arguments this still returns one level, one without waves, and not an empty
    /// list.
    /// </summary>
    public static List<LevelData> Levels(params (WaveData.Type type, int count)[] waves) => new() { Level(waves) };

    public static (WaveData.Type, int) Normal(int count) => (WaveData.Type.Normal, count);

    public static (WaveData.Type, int) Boss(int count) => (WaveData.Type.Boss, count);

    /// <summary>A record with pets of these levels on the first cells (cells 0 to 4 are the attack row); -1 leaves a cell empty.</summary>
    public static GameData Pets(params int[] levels)
    {
        // The index is the cell and the value is the pet level: Pets(3, -1, 0) puts a level 3 pet
        // on cell 0, leaves cell 1 untouched and puts a level 0 pet on cell 2. Zero is a real
        // level, which is why only negative values are skipped.
        var data = new GameData();
        for (int i = 0; i < levels.Length; i++)
        {
            if (levels[i] >= 0)
                data.board.data[i].Set(levels[i], Square.Type.Active);
        }
        return data;
    }

    /// <summary>
    /// Looked up again on each read, so it gives the instance current at that moment. Use it only
    /// after Start.
    /// </summary>
    public static ZombieController Spawner => ZombieController.Instance!;

    public static SubGame Run => Game.Instance!.SubGame!;

    public static GameData Data => Run.GameData!;

    public static Zombie Living(int i) => Spawner.GetLiving(i).GetComponent<Zombie>()!;

    /// <summary>
    /// Returns a separate list, so a test can hold on to these zombies after they have died or been
    /// replaced.
    /// </summary>
    public static List<Zombie> LivingZombies()
    {
        var list = new List<Zombie>();
        for (int i = 0; i < Spawner.LivingCount; i++)
            list.Add(Living(i));
        return list;
    }

    /// <summary>Kills every living zombie with one exact hit each.</summary>
    public static void KillAll()
    {
        // Walks the copied list, not the spawner's own, so a death that shortens the living list
        // cannot make the loop skip a zombie. The next wave needs a ticked frame after this.
        foreach (var z in LivingZombies())
            z.TakeHit(z.hp);
    }

    /// <summary>Ticks until the condition holds; fails after <paramref name="seconds"/> of game time.</summary>
    public static void Until(Func<bool> condition, float seconds, string what)
    {
        // The condition is tested before the clock, so one that already holds costs no frame, and
        // one that comes true on the very tick that passes the limit still succeeds.
        float end = Time.time + seconds;
        while (!condition())
        {
            if (Time.time > end)
                throw new Xunit.Sdk.XunitException("not within " + seconds + " s: " + what);
            World.Tick(GameTest.Step);
        }
    }

    /// <summary>
    /// Needs a pet on the cell: an empty cell has no main model, and the call then fails with a
    /// null reference.
    /// </summary>
    public static Tower TowerAt(int cell) => Run.SquareViews[cell].MainModel!.GetComponent<Tower>()!;

    /// <summary>The "level_…" reports for one wave index.</summary>
    public static int Reports(RecordingSdk sdk, string name, int wave)
    {
        int n = 0;
        // The name is compared first, so level_number is looked up only in events of that name;
        // other events need not carry it.
        foreach (var (eventName, parameters) in sdk.Events)
            if (eventName == name && (int)parameters["level_number"] == wave)
                n++;
        return n;
    }
}

public sealed class SpawnerTests : GameTest
{
    private readonly RecordingSdk sdk = new();

    /// <summary>
    /// Runs after the GameTest constructor, so the recorder replaces whatever the base left in
    /// place. The test framework makes a new instance for each test, so each one begins with an
    /// empty recorder.
    /// </summary>
    public SpawnerTests() => Analytics.Sdk = sdk;

    [Fact]
    public void TheBattlefieldIsLaidOutForTheSceneCamera()
    {
        BattleKit.Start(levels: BattleKit.Levels());
        Assert.Equal(ZombieController.DesignTargetZ, BattleKit.Spawner.TargetZ, 3);
        // The expected line is at about z 9.308, compared to three decimals.
        Assert.Equal(11f - 1.6917789f, BattleKit.Spawner.FiringLineZ, 3);
    }

    [Fact]
    public void ALevelWithoutWavesIsWonAsSoonAsTheTutorialIsClosed()
    {
        using var events = new EventLog(EventKey.MANAGER_WIN, EventKey.WAVE_CHANGED);
        BattleKit.Start(levels: BattleKit.Levels(), tutorial: false);
        // Thirty frames pass with the tutorial open, to show that the win is held back and not
        // merely a frame late.
        Frames(30);
        Assert.True(GameManager.IsState(GameState.Playing));
        Assert.Equal(0, BattleKit.Data.levelIndex);
        Assert.Empty(events.Entries);

        // The setting is changed while the scene runs, and one frame is enough for the level to
        // notice it and be won.
        Settings.Tutorial = true;
        Frames(1);
        Assert.True(GameManager.IsState(GameState.Win));
        Assert.True(BattleKit.Spawner.IsWon);
        Assert.Equal(1, BattleKit.Data.levelIndex);
        Assert.Equal(40, (double)BattleKit.Data.Gem);
        // The wave change comes before the win even though there is no wave. No "level_" report
        // goes out, as those belong to single waves and none has started.
        Assert.Equal(new[] { EventKey.WAVE_CHANGED, EventKey.MANAGER_WIN }, events.Keys);
        Assert.DoesNotContain(sdk.Events, e => e.name.StartsWith("level_", StringComparison.Ordinal));
        // The win report carries the next level's index.
        Assert.Equal(1, sdk.Last("stage_finish")["stage_number"]);
    }

    [Fact]
    public void AnEmptyWaveReportsItsStartAndFinishAtOnceAndTheNextWaveFollows()
    {
        // With no zombie to kill, wave 0 is over as soon as it starts, so its two reports come
        // before the start of wave 1.
        BattleKit.Start(levels: BattleKit.Levels(BattleKit.Normal(0), BattleKit.Normal(2)));
        Frames(2);

        // Turns each report into "name:number". GetValueOrDefault is needed because reports about
        // other things may lack level_number.
        var names = sdk.Events.ConvertAll(e => e.name + ":" + e.parameters.GetValueOrDefault("level_number"));
        Assert.Equal(new[] { "level_start:0", "level_finish:0", "level_start:1" }, names.FindAll(n => n.StartsWith("level_", StringComparison.Ordinal)));
        var finish = sdk.Last("level_finish");
        Assert.Equal(0, finish["time"]);
        Assert.Equal("win", finish["result"]);
        Assert.Equal("normal", finish["level_diff"]);
        Assert.Equal("Normal", finish["level_type"]);
        Assert.Equal(0, finish["stage_number"]);
        Assert.Equal(1, BattleKit.Spawner.WaveIndex);
        Assert.Equal(2, BattleKit.Spawner.LivingCount);
        // Every report is sent at once.
        Assert.True(sdk.Sends >= 4);
    }

    [Fact]
    public void ANormalWaveStandsInRowsOfEightBehindTheSpawnLine()
    {
        // Nine is the smallest count that needs a second row: zombies 0 to 7 fill the first and
        // zombie 8 opens the next.
        BattleKit.Start(levels: BattleKit.Levels(BattleKit.Normal(9)));
        Frames(2);
        var spawner = BattleKit.Spawner;
        Assert.Equal(9, spawner.LivingCount);
        float targetZ = spawner.TargetZ;
        for (int i = 0; i < 9; i++)
        {
            var p = spawner.GetLiving(i).transform.position;
            int column = i % 8;
            int row = i / 8;
            // Each place is a grid point with random scatter: x is column - 3.5, give or take 1,
            // and z is targetZ + 4.5 + 1.3 per row, give or take 2. Zombie 8 has column 0 and row
            // 1, so x lies in -4.5 to -2.5 and z around targetZ + 5.8. The 1e-4 allows for float
            // rounding.
            Assert.InRange(p.X, column - 4.5f - 1e-4f, column - 2.5f + 1e-4f);
            Assert.InRange(p.Z, targetZ + 4.5f + 1.3f * row - 2f - 1e-4f, targetZ + 4.5f + 1.3f * row + 2f + 1e-4f);
            Assert.Equal(0f, p.Y);
        }

        // The ninth place, drawn many times: the second row's first column.
        for (int k = 0; k < 200; k++)
        {
            // Each call draws a new random place, so 200 draws test the limits far better than the
            // one zombie that spawned.
            var p = spawner.GetPosition(8);
            Assert.InRange(p.X, -4.5f, -2.5f);
            Assert.InRange(p.Z, targetZ + 5.8f - 2f - 1e-4f, targetZ + 5.8f + 2f + 1e-4f);
        }
    }

    [Fact]
    public void BossesOfOneWaveShareOnePointAndAreTheBossKind()
    {
        BattleKit.Start(levels: BattleKit.Levels(BattleKit.Boss(2)));
        Frames(2);
        var spawner = BattleKit.Spawner;
        Assert.Equal(2, spawner.LivingCount);
        var expected = new Vector3(0f, 0f, spawner.TargetZ + 1f);
        foreach (var z in BattleKit.LivingZombies())
        {
            Assert.True(z.IsBoss);
            Assert.Equal(Logic.GetZombieBossHp(0).Value, z.hpMax.Value);
            // A boss walks at a third of the speed that Logic gives for the level, and takes its
            // hit points from the boss formula.
            Assert.Equal(Logic.GetZombieSpeed(0) / 3f, z.MoveSpeed);
            // Compared within 0.05 units and not exactly, as frames have been ticked since the
            // spawn.
            Assert.True(Vector3.Distance(expected, z.transform.position) < 0.05f, "boss at " + z.transform.position);
            Assert.True(z.GetComponentInChildren<ZombieRig>()!.isBoss);
        }
        Assert.Equal("Boss", sdk.Last("level_start")["level_type"]);
    }

    [Fact]
    public void AtLevelZeroEveryZombieUsesTheFirstModelOfItsKind()
    {
        // Twelve zombies make it unlikely that a random choice among several models would hit the
        // first one each time by luck.
        BattleKit.Start(levels: BattleKit.Levels(BattleKit.Normal(12), BattleKit.Boss(1)));
        Frames(2);
        var resource = GameResource.Instance;
        string firstNormal = resource.normalZombies[0].Name;
        foreach (var z in BattleKit.LivingZombies())
            Assert.Equal(firstNormal, z.GetComponentInChildren<ZombieRig>()!.gameObject.name);
        // Clearing the first wave brings on the boss wave, so the zombie at living index 0 is then
        // the boss.
        BattleKit.KillAll();
        Frames(2);
        Assert.Equal(resource.bossZombies[0].Name, BattleKit.Living(0).GetComponentInChildren<ZombieRig>()!.gameObject.name);
    }

    [Fact]
    public void TurretsOnlyGetZombiesPastTheFiringLineAndTheNearerOfTwoHalfTheTime()
    {
        BattleKit.Start(levels: BattleKit.Levels(BattleKit.Normal(2)));
        Frames(2);
        var spawner = BattleKit.Spawner;
        var a = spawner.GetLiving(0);
        var b = spawner.GetLiving(1);
        float line = spawner.FiringLineZ;

        // Neither is in reach yet.
        a.transform.position = new Vector3(0f, 0f, line + 0.5f);
        b.transform.position = new Vector3(1f, 0f, line + 1.5f);
        // The search is random, so a single null would prove little; fifty in a row show that
        // nothing is in reach. Reach means a z smaller than the firing line.
        for (int i = 0; i < 50; i++)
            Assert.Null(spawner.RandomTarget);

        // Only the nearer one is past the line: it is chosen about half the time, the other never.
        a.transform.position = new Vector3(0f, 0f, line - 0.5f);
        // For 1000 even draws the mean is 500 and the standard deviation about 16, so 420 to 580
        // is five deviations to each side and chance alone will hardly ever fail the test.
        Assert.InRange(TimesChosen(spawner, a), 420, 580);

        // The same with the later-spawned zombie in front: the search finds it wherever it stands in the list.
        b.transform.position = new Vector3(1f, 0f, line - 1f);
        a.transform.position = new Vector3(0f, 0f, line + 0.5f);
        Assert.InRange(TimesChosen(spawner, b), 420, 580);
    }

    /// <summary>Of 1000 target searches, how many chose <paramref name="only"/> (no search may choose another).</summary>
    private static int TimesChosen(ZombieController spawner, GameObject only)
    {
        int hits = 0;
        for (int i = 0; i < 1000; i++)
        {
            var t = spawner.RandomTarget;
            // A search that does not choose the zombie in reach must return null; it may not fall
            // back to the one still behind the line.
            Assert.True(t is null || t == only);
            if (t == only)
                hits++;
        }
        return hits;
    }

    [Fact]
    public void AReviveDuringTheFourthWaveStartsTheLevelOverWithoutReportingThatWave()
    {
        BattleKit.Start(levels: BattleKit.Levels(BattleKit.Normal(1), BattleKit.Normal(1), BattleKit.Normal(1), BattleKit.Normal(2), BattleKit.Normal(1)));
        Frames(2);
        // Each round clears one wave and ticks the frame that brings the next, so three rounds
        // lead from wave 0 to index 3, the fourth wave with its two zombies.
        for (int wave = 0; wave < 3; wave++)
        {
            BattleKit.KillAll();
            Frames(1);
        }
        Assert.Equal(3, BattleKit.Spawner.WaveIndex);
        var old = BattleKit.LivingZombies();
        Assert.Equal(2, old.Count);
        // Zombie roots can be used again, so an old reference may later belong to a new zombie.
        // The Life number noted here tells the two apart: it is higher after a reuse.
        var lives = old.ConvertAll(z => z.Life);

        // Opened only now, so that it holds the wave change caused by the revive and none of the
        // earlier ones.
        using var events = new EventLog(EventKey.WAVE_CHANGED);
        BattleKit.Run.Revive();
        // Checked before any frame is ticked: the old zombies must vanish within the Revive call
        // itself.
        Assert.All(old, z => Assert.False(z.gameObject.activeSelf));
        Frames(2);

        Assert.Equal(new object?[] { 0 }, events.Entries.ConvertAll(e => e.data));
        Assert.Equal(0, BattleKit.Spawner.WaveIndex);
        Assert.Equal(1, BattleKit.Spawner.LivingCount);
        // Gone, or a kept root that came back as the new wave's zombie.
        for (int i = 0; i < old.Count; i++)
            Assert.True(old[i].HasGone || old[i].Life > lives[i]);
        Assert.Equal(0, BattleKit.Reports(sdk, "level_finish", 3));
        // Wave 0 was started once by Start and once by the revive, while the interrupted wave 3
        // has no finish report.
        Assert.Equal(2, BattleKit.Reports(sdk, "level_start", 0));
    }

    [Fact]
    public void ACatalogueWithoutZombieModelsStillPlaysItsWaves()
    {
        BattleKit.Start(levels: BattleKit.Levels(BattleKit.Normal(2)));
        // Emptied only after Start, which needs the full catalogue for its own first wave; the
        // revive below then spawns without any model to pick.
        GameResource.Instance.normalZombies.Clear();
        // Restart the waves on the broken catalogue.
        BattleKit.Spawner.OnRevive();
        Frames(2);
        Assert.Equal(2, BattleKit.Spawner.LivingCount);
        var z = BattleKit.Living(0);
        // Without a model there is no animator. The ten frames that follow show that a living
        // zombie copes with that, and the kill shows that the wave can still end.
        Assert.Null(z.Animator);
        Frames(10);
        BattleKit.KillAll();
        Frames(2);
        Assert.True(GameManager.IsState(GameState.Win));
    }
}
