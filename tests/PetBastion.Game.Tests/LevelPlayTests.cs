using PetBastion.Engine;
using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.Reporting;
using PetBastion.Game.Rules;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

/// <summary>Whole levels of the shipped content, played headless with nothing but the pets on the board.</summary>
public sealed class LevelPlayTests : GameTest
{
    private readonly RecordingSdk sdk = new();

    public LevelPlayTests() => Analytics.Sdk = sdk;

    [Fact]
    public void TheFirstLevelIsWonByFivePetsOnTheAttackRow()
    {
        using var events = new EventLog(EventKey.MANAGER_WIN, EventKey.MANAGER_LOSE, EventKey.WAVE_CHANGED);
        BattleKit.Start(BattleKit.Pets(0, 1, 0, 1, 0, 0, 0));
        var level = GameResource.Instance.levels[0];
        Assert.Equal(3, level.waves.Count);
        double coins = BattleKit.Data.Coin.Value;
        float start = Time.time;

        BattleKit.Until(() => GameManager.IsState(GameState.Win), 120f, "the first level to be won");

        Assert.Equal(1, BattleKit.Data.levelIndex);
        Assert.Equal(40d, BattleKit.Data.Gem.Value);
        Assert.Equal(1000d, BattleKit.Run.CurrentHP.Value);
        Assert.Equal(new object?[] { 0, 1, 2, 3 }, events.Entries.FindAll(e => e.key == EventKey.WAVE_CHANGED).ConvertAll(e => e.data));
        Assert.Single(events.Entries, e => e.key == EventKey.MANAGER_WIN);
        Assert.DoesNotContain(events.Entries, e => e.key == EventKey.MANAGER_LOSE);
        for (int wave = 0; wave < 3; wave++)
            Assert.Equal(1, BattleKit.Reports(sdk, "level_finish", wave));
        Assert.Equal("win", sdk.Last("stage_finish")["result"]);
        Assert.Equal(1, sdk.Last("stage_finish")["stage_number"]);
        // The record is saved with the next level and the gems.
        Assert.Equal(1, Settings.GameData!.levelIndex);
        Assert.Equal(40d, Settings.GameData.Gem.Value);

        // Every kill paid (the last ones come in two seconds after the win).
        Frames(60 * 3);
        Assert.True(BattleKit.Data.Coin.Value >= coins + level.EnemyCount * Logic.GetZombieBonus(0, 0).Value);
        Assert.InRange(Time.time - start, 5f, 120f);
    }

    [Fact]
    public void AnUndefendedBaseFallsOnceAndTheZombiesCheer()
    {
        using var events = new EventLog(EventKey.MANAGER_WIN, EventKey.MANAGER_LOSE);
        BattleKit.Start();
        BattleKit.Until(() => GameManager.IsState(GameState.Lose), 240f, "the base to fall");

        Assert.Single(events.Entries, e => e.key == EventKey.MANAGER_LOSE);
        Assert.Equal(10d, BattleKit.Data.Gem.Value);
        Assert.Equal(0, BattleKit.Data.levelIndex);
        Assert.True(BattleKit.Run.CurrentHP.Value <= 0);
        var finish = sdk.Last("level_finish");
        Assert.Equal("lose", finish["result"]);
        Assert.Equal(BattleKit.Spawner.WaveIndex, finish["level_number"]);
        Assert.Equal("lose", sdk.Last("stage_finish")["result"]);

        // The zombies at the gate finish their strike (the fallen base takes no more), then cheer.
        double hp = BattleKit.Run.CurrentHP.Value;
        Frames(70);
        Assert.Equal(hp, BattleKit.Run.CurrentHP.Value);
        var zombies = BattleKit.LivingZombies();
        Assert.NotEmpty(zombies);
        Assert.All(zombies, z => Assert.Equal(ZombieRig.Celebrate, z.State));
        Assert.Single(events.Entries);
        Assert.Equal(10d, BattleKit.Data.Gem.Value);

        // Shots still in flight may clear the road after the fall: that neither brings the next wave
        // nor, on the last wave, wins the lost level.
        int wave = BattleKit.Spawner.WaveIndex;
        BattleKit.KillAll();
        Frames(60 * 3);
        Assert.Equal(wave, BattleKit.Spawner.WaveIndex);
        Assert.Equal(0, BattleKit.Spawner.LivingCount);
        Assert.Single(events.Entries);
        Assert.Equal(0, BattleKit.Data.levelIndex);
        Assert.Equal(10d, BattleKit.Data.Gem.Value);
        Assert.True(GameManager.IsState(GameState.Lose));
    }
}
