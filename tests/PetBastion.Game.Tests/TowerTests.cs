/*
 * Plays short battles frame by frame to check when a pet's turret turns, fires and deals damage.
 * Each test starts a level and pins down its one zombie with StandingZombie, and reads the turret
 * from its cell with BattleKit.TowerAt once that level is running. HitLog records damage from the
 * zombie's side, so the tests compare what was fired with what landed. Game time advances through
 * Frames and BattleKit.Until, which polls a condition up to a limit in seconds. Two tests follow a
 * projectile to its end: one made by hand from the prefab, the other fired by the turret and used
 * again.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using PetBastion.Engine;
using PetBastion.Game.Battle;
using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.Scenes;
using Xunit;

namespace PetBastion.Game.Tests;

public sealed class TowerTests : GameTest
{
    /// <summary>Starts a level of one zombie that stands still (with plenty of hit points) at a chosen place.</summary>
    private static Zombie StandingZombie(GameData board, float x, float zFromFiringLine)
    {
        BattleKit.Start(board, BattleKit.Levels(BattleKit.Normal(1)));
        // The zombie exists only after the level has run a little, and Living(0) below needs it.
        Frames(2);
        var z = BattleKit.Living(0);
        // A million hit points outlast the volleys, and the zero stops it walking off the spot set
        // below.
        z.Set(false, 1_000_000, 1, 0f);
        // A negative offset puts it past the firing line, where a turret engages it; a positive
        // one keeps it out of reach.
        z.transform.position = new Vector3(x, 0f, BattleKit.Spawner.FiringLineZ + zFromFiringLine);
        return z;
    }

    /// <summary>
    /// Returns a list that keeps growing after the call: each change of hit points adds the drop
    /// since the previous one, so 1,000,000 falling to 999,967 adds 33. Hits made before the call
    /// are not in it.
    /// </summary>
    private static List<double> HitLog(Zombie z)
    {
        var hits = new List<double>();
        double last = z.hp.Value;
        z.onHpChanged.AddListener(() =>
        {
            hits.Add(last - z.hp.Value);
            last = z.hp.Value;
        });
        return hits;
    }

    [Fact]
    public void ALevelZeroPetFiringThreeProjectilesDeals33WithEachAnd99AVolley()
    {
        var tower0 = 0;
        var z = StandingZombie(BattleKit.Pets(0), GameplayScene.CellPosition(tower0).X, -1f);
        var tower = BattleKit.TowerAt(tower0);
        // The count is changed after the level has started, so Damage must follow it: 100 split
        // three ways is 33.33 a projectile. Each projectile carries the whole number 33, which is
        // why a volley lands 99 and not 100.
        tower.bulletCount = 3;
        Assert.Single(tower.points);
        Assert.Equal(100d, tower.AllDamage.Value);
        Assert.Equal(100d / 3d, tower.Damage.Value, 9);

        var hits = HitLog(z);
        var fired = new List<(float time, double damage)>();
        // A spent projectile is kept for a later shot: a shot is a projectile seen younger than it was.
        var age = new Dictionary<Bullet, float>();
        var bullets = new List<Bullet>();
        BattleKit.Until(() =>
        {
            EngineObject.FindObjectsOfType(bullets);
            foreach (var b in bullets)
            {
                float now = b.GetComponent<ProjectileMover>()!.Age;
                if (!age.TryGetValue(b, out float before) || now < before)
                    fired.Add((Time.time, b.damage.Value));
                age[b] = now;
            }
            // Six hits make two volleys of three, enough to compare the spacing inside a volley
            // with the pause between volleys.
            return hits.Count >= 6;
        }, 3f, "two volleys' hits");

        Assert.Equal(new[] { 33d, 33d, 33d }, hits.GetRange(0, 3));
        Assert.Equal(99d, hits[0] + hits[1] + hits[2]);
        Assert.True(fired.Count >= 3);
        Assert.All(fired, f => Assert.Equal(33d, f.damage));
        // One muzzle's three projectiles leave 0.2 s apart.
        Assert.Equal(0.2f, fired[1].time - fired[0].time, 2);
        Assert.Equal(0.2f, fired[2].time - fired[1].time, 2);
        // The next volley comes after the volley's three pauses and the search pause: 0.8 s after the first,
        // its projectiles as far apart.
        Assert.True(fired.Count >= 6);
        // Three pauses of 0.2 s make 0.6 s, so the search accounts for the other 0.2 s. This is a
        // lower bound, with a millisecond allowed for summed float frame times.
        Assert.True(fired[3].time - fired[0].time >= 0.8f - 1e-3f);
        Assert.Equal(0.2f, fired[4].time - fired[3].time, 2);
        Assert.Equal(0.2f, fired[5].time - fired[4].time, 2);
        Assert.Equal(new[] { 33d, 33d, 33d }, hits.GetRange(3, 3));
    }

    [Fact]
    public void APetOnAMergeCellNeverFires()
    {
        const int mergeCell = GameplayScene.Columns;
        // Five empty entries fill cells 0 to 4, so the level 0 pet stands on cell 5. That is the
        // merge cell only while a row has five columns.
        var z = StandingZombie(BattleKit.Pets(-1, -1, -1, -1, -1, 0), GameplayScene.CellPosition(mergeCell).X, -2f);
        var tower = BattleKit.TowerAt(mergeCell);
        Assert.False(tower.CanAttack);
        var hits = HitLog(z);
        Frames(60 * 3);
        // The firing loop was not even started, unlike a turret that runs but finds no target.
        Assert.False(tower.IsRunning);
        Assert.Equal(0, tower.Shots);
        Assert.Empty(hits);
        Assert.Null(EngineObject.FindObjectOfType<Bullet>());
    }

    [Fact]
    public void ATurretWithNoProjectilesPerVolleyFiresNothing()
    {
        var z = StandingZombie(BattleKit.Pets(0), GameplayScene.CellPosition(0).X, -1f);
        var tower = BattleKit.TowerAt(0);
        tower.bulletCount = 0;
        var hits = HitLog(z);

        Frames(60 * 2);

        // Splitting 100 among zero projectiles must give 0, not infinity.
        Assert.Equal(0d, tower.Damage.Value);
        Assert.Equal(0, tower.Shots);
        Assert.Empty(hits);
        Assert.Null(EngineObject.FindObjectOfType<Bullet>());
    }

    [Fact]
    public void WithNothingInReachATurretNeitherTurnsNorFires()
    {
        var z = StandingZombie(BattleKit.Pets(0), 3.5f, 1f);
        var tower = BattleKit.TowerAt(0);
        var animation = tower.GetComponent<PetAnimation>()!;
        float yaw = tower.main!.eulerAngles.Y;
        for (int i = 0; i < 120; i++)
        {
            // Checked after each single frame, because an aim that starts and stops again would be
            // missed by one check at the end.
            Frames(1);
            Assert.False(animation.Aiming);
        }
        Assert.True(tower.IsRunning);
        Assert.Equal(0, tower.Shots);
        Assert.Equal(yaw, tower.main.eulerAngles.Y);

        // Once the zombie is past the line the turret turns (at most 250 degrees a second), then fires.
        z.transform.position = new Vector3(3.5f, 0f, BattleKit.Spawner.FiringLineZ - 1f);
        // The turret aims one unit above the zombie's feet. Both this yaw and the turret's own are
        // normalized so that they can be compared directly.
        float target = Rotation.Normalize(Rotation.ToEuler(Rotation.LookRotation(z.transform.position + Vector3.UnitY - tower.transform.position)).Y);
        // Guards the test itself: at 250 degrees a second a turn of 20 degrees takes at least 0.08
        // s, so there are several frames of turning to measure.
        Assert.InRange(target, 20f, 90f);
        float last = Rotation.Normalize(tower.main.eulerAngles.Y);
        bool aimed = false;
        BattleKit.Until(() =>
        {
            float now = Rotation.Normalize(tower.main.eulerAngles.Y);
            // At 60 frames a second the limit is about 4.17 degrees a frame. DeltaAngle takes the
            // short way round, so passing the wrap point does not count as a huge turn.
            Assert.True(MathF.Abs(Mathf.DeltaAngle(last, now)) <= 250f * Step + 1e-3f);
            last = now;
            aimed |= animation.Aiming;
            return tower.Shots > 0;
        }, 2f, "the first shot");
        Assert.Equal(target, Rotation.Normalize(tower.main.eulerAngles.Y), 1);
        // The firing animation may start in the frame after the shot.
        Frames(1);
        Assert.True(aimed || animation.Aiming, "the pet plays its firing animation");
    }

    [Fact]
    public void AProjectileFliesStraightHitsOnlyItsFirstZombieAndIsRemoved()
    {
        // Two units short of the firing line the turret stays idle, so the hits logged come from
        // the projectile made by hand below.
        var z = StandingZombie(BattleKit.Pets(0), 0f, 2f);
        var tower = BattleKit.TowerAt(0);
        var hits = HitLog(z);

        // Something on the zombie layer that is not a zombie stands in the way: the projectile flies on.
        var post = new GameObject("Post") { layer = GameLayers.Zombie };
        post.transform.position = z.transform.position + new Vector3(0f, 1f, -2f);
        post.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 0.3f);

        var from = z.transform.position + new Vector3(0f, 1f, -4f);
        var shot = tower.bulletPrefab!.Instantiate(null, from, Rotation.LookRotation(Vector3.UnitZ));
        Assert.Equal(GameLayers.Bullet, shot.layer);
        var bullet = shot.GetComponent<Bullet>()!;
        var mover = shot.GetComponent<ProjectileMover>()!;
        // The damage is stored as a whole number: 32.5 becomes 32.
        bullet.Set(32.5);
        Assert.Equal(32d, bullet.damage.Value);

        Frames(1);
        Assert.Equal(from.Z + mover.speed * Step, shot.transform.position.Z, 3);
        Assert.Equal(from.X, shot.transform.position.X, 4);
        // Made straight from the prefab, this projectile is destroyed on impact, while one fired
        // by a turret is switched off and kept.
        BattleKit.Until(() => !shot.IsAlive, 1f, "the impact");
        Assert.Equal(new[] { 32d }, hits);
        Assert.False(bullet.CanAttack);

        // A projectile that meets nothing is gone three seconds after it left.
        var stray = tower.bulletPrefab.Instantiate(null, new Vector3(-20f, 5f, 0f), Rotation.LookRotation(-Vector3.UnitX));
        stray.GetComponent<Bullet>()!.Set(10);
        // 178 frames are two short of three seconds; the three frames after them pass the limit.
        Frames(60 * 3 - 2);
        Assert.True(stray.IsAlive);
        Frames(3);
        Assert.False(stray.IsAlive);
        Assert.Single(hits);
    }

    [Fact]
    public void AStruckProjectileLeavesAtTheEndOfTheFrameAndArmsALaterShot()
    {
        var z = StandingZombie(BattleKit.Pets(0), GameplayScene.CellPosition(0).X, -1f);
        var tower = BattleKit.TowerAt(0);
        var hits = HitLog(z);
        Bullet? first = null;
        BattleKit.Until(() => (first = EngineObject.FindObjectOfType<Bullet>()) is not null, 2f, "the first shot");
        BattleKit.Until(() => hits.Count >= 1, 3f, "the first hit");
        var shot = first!.gameObject;
        Assert.False(shot.activeSelf);
        Assert.True(shot.IsAlive);
        Assert.False(first.CanAttack);
        Assert.True(ProjectileShelf.Instance.ParkedCount >= 1);

        // A later shot takes it: on, armed, young, and its damage lands once more.
        BattleKit.Until(() => shot.activeSelf, 2f, "the kept projectile fired again");
        Assert.True(first.CanAttack);
        Assert.True(first.GetComponent<ProjectileMover>()!.Age <= Step + 1e-6f);
        Assert.Equal(tower.Damage.Round().Value, first.damage.Value);
        int before = hits.Count;
        BattleKit.Until(() => !shot.activeSelf, 2f, "its second impact");
        Assert.True(hits.Count > before);
        Assert.Equal(hits[0], hits[^1]);
    }
}
