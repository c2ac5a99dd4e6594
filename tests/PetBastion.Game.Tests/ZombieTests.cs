/*
 * Follows zombies through a running battle: walking, striking the base, taking hits, dying, paying
 * coins and coming back as new ones. Tests start a level wave by wave, take a living zombie from
 * BattleKit and damage it directly with TakeHit instead of through a turret. A death counts at
 * once and can bring on the next wave, while the body stays about two seconds before it pays and
 * is put away; many tests rely on that overlap. Roots, models, stains and damage numbers are
 * reused, so several tests compare references and check that nothing of an earlier use remains.
 */
using System.Numerics;
using PetBastion.Engine;
using PetBastion.Game.Battle;
using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.Reporting;
using PetBastion.Game.Rules;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

public sealed class ZombieTests : GameTest
{
    private readonly RecordingSdk sdk = new();

    public ZombieTests() => Analytics.Sdk = sdk;

    /// <summary>
    /// Each argument is one wave, given as a kind and a count. The two frames let the first wave
    /// appear, and the zombie returned is the first one living.
    /// </summary>
    private static Zombie StartWith(params (WaveData.Type, int)[] waves)
    {
        BattleKit.Start(levels: BattleKit.Levels(waves));
        Frames(2);
        return BattleKit.Living(0);
    }

    [Fact]
    public void AZombieWalksDownTheRoadAndStrikesTheBaseOnceASecondAtTheGate()
    {
        var z = StartWith(BattleKit.Normal(1));
        float z0 = z.transform.position.Z;
        Frames(30);
        Assert.Equal(ZombieRig.Walk, z.State);
        // Thirty frames are half a second of walking at constant speed toward smaller Z.
        Assert.Equal(z0 - z.MoveSpeed * 30 * Step, z.transform.position.Z, 3);
        Assert.Equal(Logic.GetZombieDamage(0).Value, z.Damage.Value);

        // Put it just past the gate line: it stands, then strikes a second later.
        z.transform.position = new Vector3(0f, 0f, Zombie.GateLineZ - 0.01f);
        Frames(2);
        Assert.Equal(ZombieRig.AtGate, z.State);
        double hp = BattleKit.Run.CurrentHP.Value;
        // With the two frames above this makes 60, a full second at the gate, and the strike must
        // still be to come.
        Frames(58);
        Assert.Equal(0, z.Strikes);
        BattleKit.Until(() => z.Strikes == 1, 0.2f, "the first strike");
        Assert.Equal(hp - z.Damage.Value, BattleKit.Run.CurrentHP.Value);
        Assert.True(z.transform.position.Z < Zombie.GateLineZ);

        // A strike each second and a frame.
        float first = Time.time;
        BattleKit.Until(() => z.Strikes == 2, 1.2f, "the second strike");
        // The wait is a second plus one frame, about 1.017 s, which two decimals can tell apart
        // from exactly 1 s.
        Assert.Equal(1f + Step, Time.time - first, 2);
    }

    [Fact]
    public void ALethalHitStartsTheDeathAtOnceAndPaysTwoSecondsLater()
    {
        // A second zombie in the wave keeps it going after the kill, so the wave index is still 0
        // when the reward is worked out.
        var z = StartWith(BattleKit.Normal(2), BattleKit.Normal(1));
        int died = 0;
        z.onDie.AddListener(() => died++);
        double coins = BattleKit.Data.Coin.Value;
        var collider = z.GetComponent<BoxCollider>()!;

        // Leaves one hit point, so the next hit tests the exact boundary.
        z.TakeHit(z.hp - 1);
        Assert.False(z.IsDie);
        // Exactly the hit points left kills.
        z.TakeHit(1);
        Assert.True(z.IsDie);
        // No frame has run since the hit: the event, the state, the collider, the bar and the
        // living count all change inside TakeHit.
        Assert.Equal(1, died);
        Assert.Equal(ZombieRig.Dying, z.State);
        Assert.False(collider.enabled);
        Assert.False(z.zombieHpView!.gameObject.activeSelf);
        Assert.Equal(1, BattleKit.Spawner.LivingCount);

        // One second in, the body is still there and unpaid. The wait below allows 1.1 s more,
        // which puts the payment at about two seconds.
        Frames(60);
        Assert.True(z.IsAlive);
        Assert.Equal(coins, BattleKit.Data.Coin.Value);
        BattleKit.Until(() => z.HasGone, 1.1f, "the body to go");
        Assert.Equal(coins + Logic.GetZombieBonus(0, 0).Value, BattleKit.Data.Coin.Value);
    }

    [Fact]
    public void AKeptRootComesBackAsANewZombie()
    {
        // Four waves of one zombie: the first root returns in the third wave, and the fourth keeps
        // the third from ending the level.
        var first = StartWith(BattleKit.Normal(1), BattleKit.Normal(1), BattleKit.Normal(1), BattleKit.Normal(1));
        int oldDeaths = 0;
        first.onDie.AddListener(() => oldDeaths++);
        // Its first life leaves marks: a strike, a hit, a flash, a part-empty bar.
        first.transform.position = new Vector3(0f, 0f, Zombie.GateLineZ - 0.01f);
        BattleKit.Until(() => first.Strikes == 1, 1.2f, "a strike");
        first.TakeHit(1);
        Assert.True(first.IsFlashing);
        first.TakeHit(first.hp);
        BattleKit.Until(() => BattleKit.Spawner.LivingCount == 1, 0.1f, "the second wave");
        var second = BattleKit.Living(0);
        // The second wave starts while the first body is still lying there, so it cannot use that
        // root yet.
        Assert.NotSame(first, second);
        BattleKit.Until(() => first.HasGone, 2.2f, "the first zombie gone");
        Assert.False(first.gameObject.activeSelf);

        second.TakeHit(second.hp);
        BattleKit.Until(() => BattleKit.Spawner.LivingCount == 1, 0.1f, "the third wave");
        var third = BattleKit.Living(0);
        // By now the first root has been put away, so the third wave takes it. Life rises to 2 to
        // tell the two uses apart.
        Assert.Same(first, third);
        Assert.False(third.HasGone);
        Assert.Equal(2, third.Life);
        Frames(2);

        Assert.False(third.IsDie);
        Assert.False(third.IsFlashing);
        Assert.Equal(0, third.Strikes);
        // Hit points are worked out for wave index 2, not carried over from the first life in wave
        // 0.
        Assert.Equal(Logic.GetZombieHp(0, 2).Value, third.hp.Value);
        Assert.Equal(third.hpMax.Value, third.hp.Value);
        Assert.Equal(ZombieRig.Walk, third.State);
        Assert.True(third.GetComponent<BoxCollider>()!.enabled);
        var bar = third.zombieHpView!;
        Assert.True(bar.gameObject.activeInHierarchy);
        // The first life left the bar empty. Both the shown and the target value must be full, or
        // the bar would be seen refilling.
        Assert.Equal(1f, bar.Shown);
        Assert.Equal(1f, bar.Target);
        Assert.True(third.transform.position.Z > Zombie.GateLineZ);
        float z0 = third.transform.position.Z;
        Frames(30);
        Assert.Equal(z0 - third.MoveSpeed * 30 * Step, third.transform.position.Z, 3);

        // Its hits and death are its own: the first life's listener hears nothing, the kill pays once.
        third.TakeHit(1);
        Assert.True(bar.Target < 1f);
        // The second zombie's reward is still on its way. Waiting for it before reading the coins
        // leaves only the third's payment in the difference.
        BattleKit.Until(() => second.HasGone, 2.2f, "the second zombie paid and gone");
        double coins = BattleKit.Data.Coin.Value;
        third.TakeHit(third.hp);
        // Still 1 from the first life: a listener added then must be gone when the root is used
        // again.
        Assert.Equal(1, oldDeaths);
        BattleKit.Until(() => third.HasGone, 2.2f, "the third zombie gone");
        // Killing the third zombie moves the wave index on to 3 before its body pays.
        Assert.Equal(coins + Logic.GetZombieBonus(0, 3).Value, BattleKit.Data.Coin.Value);
    }

    [Fact]
    public void AZombieThatWentBeforeASceneLoadDressesTheNextLevelsFirstZombie()
    {
        var first = StartWith(BattleKit.Normal(1), BattleKit.Normal(1));
        // The model is the last child of the root, and the lookup further down relies on the same
        // order.
        var model = first.transform.GetChild(first.transform.childCount - 1).gameObject;
        Assert.NotNull(model.GetComponent<ZombieRig>());
        first.TakeHit(first.hp);
        BattleKit.Until(() => first.HasGone, 2.2f, "the first zombie gone");

        var old = BattleKit.Spawner;
        SceneManager.LoadScene(GameApp.GameplaySceneIndex);
        // The old spawner can still answer just after the load is requested, so the test waits for
        // a different spawner object as well as for its first zombie.
        BattleKit.Until(() => !ReferenceEquals(old, BattleKit.Spawner) && BattleKit.Spawner.LivingCount == 1, 1f, "the next level's first zombie");
        var next = BattleKit.Living(0);
        // The root outlives the scene it was used in and serves the new one.
        Assert.Same(first, next);
        Assert.False(next.HasGone);
        Assert.True(next.gameObject.activeInHierarchy);
        Assert.Null(next.transform.parent);
        // Its model is one kept from the last level when the kind drawn is the same, else a new one; either way on it and shown.
        var dressed = next.transform.GetChild(next.transform.childCount - 1).gameObject;
        Assert.NotNull(dressed.GetComponent<ZombieRig>());
        Assert.True(dressed.activeInHierarchy);
        if (ReferenceEquals(dressed.GetComponent<ZombieRig>()!.Origin, model.GetComponent<ZombieRig>()!.Origin))
            Assert.Same(model, dressed);
        Assert.Equal(ZombieRig.Walk, next.State);
        // It walks and dies as a new one.
        float z0 = next.transform.position.Z;
        Frames(30);
        Assert.True(next.transform.position.Z < z0);
        next.TakeHit(next.hp);
        Assert.True(next.IsDie);
    }

    [Fact]
    public void ADeadZombiesStainLastsFiveSecondsAndIsLaidAgainAtALaterDeath()
    {
        var first = StartWith(BattleKit.Normal(1), BattleKit.Normal(1), BattleKit.Normal(1));
        var shelf = ZombieModelShelf.Instance;
        first.TakeHit(first.hp);
        BattleKit.Until(() => first.HasGone, 2.2f, "the first zombie gone");
        var stain = Stain()!;
        Assert.Equal(first.transform.position.X, stain.transform.position.X, 4);
        // 300 frames are five seconds, counted from when the body went; two frames short of that
        // the stain must still show.
        Frames(60 * 5 - 2);
        Assert.True(stain.gameObject.activeSelf);
        BattleKit.Until(() => !stain.gameObject.activeSelf, 0.1f, "the stain gone");
        // StainCount counts the stains put away for reuse: 1 after this one ends, and 0 again once
        // the next death takes it.
        Assert.Equal(1, shelf.StainCount);
        Assert.Null(Stain());

        var second = BattleKit.Living(0);
        // Moved sideways so that the reused stain's new place can be told from its old one.
        second.transform.position = new Vector3(-2f, 0f, second.transform.position.Z);
        second.TakeHit(second.hp);
        BattleKit.Until(() => second.HasGone, 2.2f, "the second zombie gone");
        Assert.Equal(0, shelf.StainCount);
        var again = Stain()!;
        Assert.Same(stain, again);
        Assert.Equal(-2f, again.transform.position.X, 4);
        Assert.True(again.GetComponentInChildren<ParticleSystem>()!.isPlaying);

        // Finds the stain by names: a particle system called "Burst" whose parent's name starts
        // with "Blood". Renaming either in the effect makes this return null. A stain that has
        // been switched off is not found, which the null check above relies on.
        static Transform? Stain()
        {
            var bursts = new System.Collections.Generic.List<ParticleSystem>();
            EngineObject.FindObjectsOfType(bursts);
            foreach (var b in bursts)
                if (b.name == "Burst" && b.transform.parent is { } root && root.name.StartsWith("Blood", System.StringComparison.Ordinal))
                    return root;
            return null;
        }
    }

    [Fact]
    public void HitsOnADyingZombieAreIgnored()
    {
        var z = StartWith(BattleKit.Normal(2));
        int died = 0;
        int changed = 0;
        z.onDie.AddListener(() => died++);
        z.onHpChanged.AddListener(() => changed++);
        double coins = BattleKit.Data.Coin.Value;

        // Two projectiles in one physics step: the second finds the zombie already falling.
        z.TakeHit(z.hp + 50);
        // Whatever the fatal hit left is the reference; the second hit must not take another 500
        // from it.
        double left = z.hp.Value;
        z.TakeHit(500);
        Assert.Equal(left, z.hp.Value);
        Assert.Equal(1, died);
        Assert.Equal(1, changed);
        Assert.Equal(1, BattleKit.Spawner.LivingCount);

        // Three seconds outlast the two-second death, so a second payment or a second drop in the
        // living count would show by now.
        Frames(60 * 3);
        Assert.Equal(coins + Logic.GetZombieBonus(0, 0).Value, BattleKit.Data.Coin.Value);
        Assert.Equal(1, BattleKit.Spawner.LivingCount);
    }

    [Fact]
    public void TheLastZombieOfAWaveIsPaidWithTheNextWavesIndex()
    {
        // Income level 1 doubles rewards, which separates the amount paid from the plain result of
        // GetZombieBonus.
        var data = new GameData { incomeLevel = 1 };
        BattleKit.Start(data, BattleKit.Levels(BattleKit.Normal(1), BattleKit.Normal(1)));
        Frames(2);
        var z = BattleKit.Living(0);
        double coins = BattleKit.Data.Coin.Value;
        z.TakeHit(z.hp);
        Frames(1);
        // One frame after the kill the next wave's index is already set, well before the body
        // pays.
        Assert.Equal(1, BattleKit.Spawner.WaveIndex);
        BattleKit.Until(() => z.HasGone, 2.2f, "the reward");

        // (1 + 10) / 4 rounds to 3 (wave 0 would give 2), doubled by the income upgrade.
        Assert.Equal(2d, Logic.GetZombieBonus(0, 0).Value);
        Assert.Equal(coins + 3 * 2, BattleKit.Data.Coin.Value);
        var text = FindCoinText();
        Assert.Equal("+6", text.text!.text);
    }

    [Fact]
    public void ABossAnnouncesItsDeathAtOnce()
    {
        var boss = StartWith(BattleKit.Boss(1));
        using var events = new EventLog(EventKey.BOSS_DIE);
        double coins = BattleKit.Data.Coin.Value;
        boss.TakeHit(boss.hp);
        // Checked before any frame runs: the event comes from the hit itself, not from the body
        // going two seconds later.
        Assert.Single(events.Entries);
        BattleKit.Until(() => boss.HasGone, 2.2f, "the boss's body to go");
        // It was the level's last zombie: the level index has risen by the time the reward is paid.
        Assert.Equal(1, BattleKit.Data.levelIndex);
        // The boss bonus goes by level, so the risen index 1 is used although the boss was fought
        // in level 0.
        Assert.Equal(coins + Logic.GetZombieBossBonus(1).Value, BattleKit.Data.Coin.Value);
    }

    [Fact]
    public void AHitFlashesTheBodyShowsTheDamageAndMovesTheBarBelowZeroOnAnOverkill()
    {
        var z = StartWith(BattleKit.Normal(1));
        var body = z.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var rest = body.material.color;
        z.TakeHit(33);
        Assert.True(z.IsFlashing);
        // Six frames are a tenth of a second, in the middle of the flash; the twelve after them
        // pass its end, and the colour must then be exactly the resting one.
        Frames(6);
        Assert.True(body.material.color.g < rest.g, "the body turns red");
        Frames(12);
        Assert.False(z.IsFlashing);
        Assert.Equal(rest, body.material.color);

        var number = FindDamageText();
        Assert.Equal("-33", number.value!.text);
        Assert.True(number.gameObject.activeSelf);
        Frames(30);
        // Eight tenths of a second after the hit the number has reached its final height h and
        // been switched off.
        Assert.Equal(number.h, number.transform.position.Y, 3);
        Assert.False(number.gameObject.activeSelf);
        // The finished number is back in its pool and was not destroyed.
        Assert.Equal(1, Game.GameResourceOrNull()!.hpText.CountPooled());

        var bar = z.zombieHpView!;
        // This brings the total to 61 frames, just over a second since the hit, by which time the
        // bar has finished easing.
        Frames(13);
        Assert.Equal((float)((z.hpMax.Value - 33) / z.hpMax.Value), bar.Shown, 4);
        z.TakeHit(z.hp * 3);
        // The target is not held at zero. With 67 of 100 hit points left, a hit of 201 leaves -134
        // and a target of -1.34.
        Assert.True(bar.Target < 0f);
    }

    [Fact]
    public void AFlashAndAFillCutShortByARevivePlayAgainInTheRootsNextLife()
    {
        var first = StartWith(BattleKit.Normal(1), BattleKit.Normal(1));
        var bar = first.zombieHpView!;
        first.TakeHit(1);
        // One frame gets the flash and the bar's fill under way, so the revive interrupts both.
        Frames(1);
        // The revive puts the root away mid-flash and mid-fill; it comes back as the second wave's zombie.
        BattleKit.Spawner.OnRevive();
        Frames(2);
        Assert.True(first.HasGone);
        var other = BattleKit.Living(0);
        // After the revive another root stands in for the first wave. Killing it brings the second
        // wave, which takes the root that was put away.
        other.TakeHit(other.hp);
        BattleKit.Until(() => BattleKit.Spawner.WaveIndex == 1 && BattleKit.Spawner.LivingCount == 1, 0.1f, "the second wave");
        Frames(2);
        var again = BattleKit.Living(0);
        Assert.Same(first, again);
        Assert.False(again.IsFlashing);
        Assert.Equal(1f, bar.Shown);
        var body = again.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // Read in the new life, after checking that no flash is running, so a tint left from the
        // interrupted flash cannot pass as the resting colour.
        var rest = body.material.color;

        again.TakeHit(again.hpMax * 0.5);
        Frames(6);
        Assert.True(body.material.color.g < rest.g, "the body turns red again");
        // A tenth of a second in, the bar must be between full and its new target of one half,
        // which proves that it eases and does not jump.
        Assert.True(bar.Shown < 1f && bar.Shown > 0.5f, "the bar eases again");
        Frames(12);
        Assert.False(again.IsFlashing);
        Assert.Equal(rest, body.material.color);
        Assert.Equal(0.5f, bar.Shown, 4);
        // Done easing: nothing is stepped any more, once the other zombie (its bar switched off mid-fill at its death) has gone.
        BattleKit.Until(() => other.HasGone, 2.2f, "the other zombie gone");
        Frames(1);
        // Finished or cut-off animations must leave the stepping lists; an entry left behind would
        // keep either count above zero.
        Assert.Equal(0, BattleEasings.Instance.FlashingCount);
        Assert.Equal(0, BattleEasings.Instance.FillingCount);
    }

    [Fact]
    public void HitsWhileTheNumberRisesAddUpInItAndALaterHitShowsAFreshOne()
    {
        var z = StartWith(BattleKit.Normal(1));
        z.TakeHit(33);
        Frames(5);
        // Five frames after the first hit its number is still rising, so these two add to it: 33
        // three times gives -99 in a single text.
        z.TakeHit(33);
        z.TakeHit(33);
        var number = FindDamageText();
        Assert.Equal("-99", number.value!.text);
        // It stops under the bar, so the bar stays readable.
        Frames(40);
        Assert.False(number.gameObject.activeSelf);
        Assert.True(number.h < z.zombieHpView!.transform.localPosition.Y);

        // The earlier number has ended, so the sum starts over: -33 and not -132.
        z.TakeHit(33);
        var fresh = FindDamageText();
        Assert.Equal("-33", fresh.value!.text);
    }

    [Fact]
    public void ALooseHatOrWeaponFliesOffWhenItsZombieFalls()
    {
        // Every boss wears something and carries a weapon.
        var withGear = StartWith(BattleKit.Boss(1), BattleKit.Boss(1), BattleKit.Boss(1));
        var part = withGear.GetComponentInChildren<Accessories>()!;
        Assert.NotNull(part);
        var model = part.GetComponentInParent<ZombieRig>()!.gameObject;
        // The parent and local position are noted before the fall, to check that the part later
        // returns to exactly this place on the model.
        var home = part.transform.parent;
        var rest = part.transform.localPosition;
        // A part starts listening for its zombie's death in its first frame; without this frame it
        // would stay on the body.
        Frames(1);
        var before = part.transform.position;
        withGear.TakeHit(withGear.hp);
        Assert.Null(part.transform.parent);
        // Taking the part off its parent must not move it in the world, or it would jump as the
        // fall begins.
        Assert.True(Vector3.Distance(before, part.transform.position) < 1e-4f);
        Assert.NotNull(part.GetComponent<Rigidbody>());
        Frames(30);
        Assert.NotEqual(before, part.transform.position);

        // Once its zombie has gone the model is kept, and the part is back on it, at rest.
        BattleKit.Until(() => withGear.HasGone, 3f, "the first boss gone");
        Assert.True(part.IsAlive);
        Assert.Same(home, part.transform.parent);
        Assert.Equal(rest, part.transform.localPosition);
        // The body added for the flight stays on the part but is switched off, so a stored part
        // does not fall.
        Assert.False(part.GetComponent<Rigidbody>()!.enabled);
        Assert.False(model.activeInHierarchy);

        // The second boss came at once in a new model; the third wears the kept one, and its part flies again.
        var second = BattleKit.Living(0);
        // The first model was still on its dying zombie when the second boss appeared, so it was
        // not free yet.
        Assert.NotSame(model, second.GetComponentInChildren<ZombieRig>()!.gameObject);
        second.TakeHit(second.hp);
        BattleKit.Until(() => BattleKit.Spawner.LivingCount == 1, 1f, "the third boss");
        var third = BattleKit.Living(0);
        Assert.Same(model, third.GetComponentInChildren<ZombieRig>()!.gameObject);
        Assert.True(model.activeInHierarchy);
        Assert.Equal(ZombieRig.Walk, third.State);
        // The part of a reused model also needs a frame before it listens again.
        Frames(1);
        third.TakeHit(third.hp);
        Assert.Null(part.transform.parent);
        // The same physics body is switched on again for the second flight.
        Assert.True(part.GetComponent<Rigidbody>()!.enabled);
    }

    [Fact]
    public void APartIsNotKickedOffByAHitInTheFrameItsZombieAppeared()
    {
        // As a new part that starts listening in its first frame: a zombie killed as it appears keeps its gear.
        BattleKit.Start(levels: BattleKit.Levels(BattleKit.Boss(1)));
        // Stops in the very frame the boss appears. StartWith runs a fixed two frames, which could
        // let the part start listening first.
        BattleKit.Until(() => BattleKit.Spawner.LivingCount == 1, 2f, "a boss");
        var z = BattleKit.Living(0);
        var part = z.GetComponentInChildren<Accessories>()!;
        z.TakeHit(z.hp);
        Assert.NotNull(part.transform.parent);
        // The physics body is added when a part is thrown off, so having none confirms that this
        // one never left.
        Assert.Null(part.GetComponent<Rigidbody>());
    }

    /// <summary>
    /// Fails unless exactly one number is showing, so callers also learn that hits were merged and
    /// that finished numbers are out of sight.
    /// </summary>
    private static StepHpView FindDamageText()
    {
        var list = new System.Collections.Generic.List<StepHpView>();
        EngineObject.FindObjectsOfType(list);
        Assert.Single(list);
        return list[0];
    }

    /// <summary>
    /// Requires exactly one coin text, so a reward shown twice fails here.
    /// </summary>
    private static CoinCollectText FindCoinText()
    {
        var list = new System.Collections.Generic.List<CoinCollectText>();
        EngineObject.FindObjectsOfType(list);
        Assert.Single(list);
        return list[0];
    }
}
