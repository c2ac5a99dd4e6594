/*
 * Drives hits, loss and revive through the run and checks how the gate and the base's hit point
 * bar answer over the following frames. Each test calls StartGate for a level in which only the
 * test deals damage, then changes the hit points and steps a counted number of frames, so the
 * frame counts pin down how long the effects last. Two tests also measure allocated bytes around
 * repeated changes.
 */
using System;
using System.Numerics;
using PetBastion.Engine;
using PetBastion.Game.Battle;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

public sealed class GateTests : GameTest
{
    private static Gate StartGate()
    {
        // No waves: nothing but the test touches the base.
        BattleKit.Start(levels: BattleKit.Levels(BattleKit.Normal(1)), tutorial: false);
        // The gate is looked up only after two frames have run on the started level.
        Frames(2);
        return EngineObject.FindObjectOfType<Gate>()!;
    }

    /// <summary>
    /// Takes the first mesh renderer at or below the gate; its material colour is what the flash
    /// changes.
    /// </summary>
    private static MeshRenderer Part(Gate gate) => gate.GetComponentInChildren<MeshRenderer>()!;

    [Fact]
    public void AHitOnTheBaseFlashesAndShakesTheGateWhichComesBackToItsPlace()
    {
        var gate = StartGate();
        var part = Part(gate);
        var rest = part.material.color;
        var home = gate.transform.position;
        Assert.Equal(home, gate.FirstPosition);
        Assert.Equal(0, gate.Hits);

        BattleKit.Run.TakeHit(100);
        Assert.Equal(1, gate.Hits);
        Assert.True(gate.particle!.isPlaying);
        // Three frames in, flash and shake are both visible; after five more, the colour and
        // position must equal the resting values exactly, so no drift is left behind.
        Frames(3);
        Assert.True(gate.FlashAmount > 0.5f);
        Assert.NotEqual(rest, part.material.color);
        Assert.NotEqual(home, gate.transform.position);
        Frames(5);
        Assert.Equal(0f, gate.FlashAmount);
        Assert.Equal(rest, part.material.color);
        Assert.Equal(home, gate.transform.position);

        // A refill to the maximum shows nothing.
        BattleKit.Run.CurrentHP = BattleKit.Run.HpMax;
        Assert.Equal(1, gate.Hits);
    }

    [Fact]
    public void StrikesAfterTheFirstAllocateNothingAndStillShakeTheGateHome()
    {
        var gate = StartGate();
        var home = gate.transform.position;
        // The first strike falls outside the measurement, so anything it sets up once is not
        // counted.
        BattleKit.Run.TakeHit(10);
        Frames(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        BattleKit.Run.TakeHit(10); // mid-shake
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Frames(20);
        Assert.Equal(home, gate.transform.position);
        // The counter is read afresh because the twenty frames in between may allocate; only the
        // strikes themselves are summed.
        before = GC.GetAllocatedBytesForCurrentThread();
        BattleKit.Run.TakeHit(10); // after the shake has ended
        BattleKit.Run.TakeHit(10);
        used += GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(used == 0, used + " bytes allocated by three strikes");
        // One strike before the measurement and three inside it.
        Assert.Equal(4, gate.Hits);
        Frames(3);
        Assert.NotEqual(home, gate.transform.position);
        Frames(10);
        Assert.Equal(home, gate.transform.position);
    }

    [Fact]
    public void TheGateFallsWhenTheBaseIsLostAndStandsAgainOnARevive()
    {
        var gate = StartGate();
        Assert.Equal(Gate.StandingEuler.X, gate.transform.localEulerAngles.X, 2);
        // Damage equal to the remaining hit points is enough to lose the level.
        BattleKit.Run.TakeHit(BattleKit.Run.CurrentHP);
        Assert.True(GameManager.IsState(GameState.Lose));
        Frames(30);
        // An in-exponential fall: barely moved halfway through.
        Assert.True(gate.transform.localEulerAngles.X > 80f);
        Frames(32);
        // Compares whole rotations, which avoids reading an Euler angle close to zero, where it
        // can wrap.
        Assert.True(Rotation.Angle(Quaternion.Identity, gate.transform.localRotation) < 0.5f);

        // Hits while the level is lost change nothing.
        int hits = gate.Hits;
        BattleKit.Run.TakeHit(10);
        Assert.Equal(hits, gate.Hits);

        // The revive halves the hit points, so the gate also flashes once as it is set upright.
        BattleKit.Run.Revive();
        Assert.Equal(hits + 1, gate.Hits);
        Assert.Equal(90f, gate.transform.localEulerAngles.X, 2);
        // Seventy frames outlast the 62 given to the fall above, so a fall still running after the
        // revive would show here.
        Frames(70);
        Assert.Equal(90f, gate.transform.localEulerAngles.X, 2);
    }

    [Fact]
    public void TheBaseBarShowsTheHitPointsAndGoesBelowZeroOnAnOverkill()
    {
        var gate = StartGate();
        var view = EngineObject.FindObjectOfType<HpView>()!;
        Assert.Equal("1K/1K", view.info!.text);
        Assert.Equal(1f, view.value!.material.GetFloat(ShaderProperty.Process));

        BattleKit.Run.TakeHit(250);
        Assert.Equal("750/1K", view.info.text);
        // The text changes at once but the fill glides: after 6 frames it is still between 1 and
        // 0.75, and after 14 it has arrived.
        Frames(6);
        float mid = view.value.material.GetFloat(ShaderProperty.Process);
        Assert.InRange(mid, 0.75f, 0.99f);
        Frames(8);
        Assert.Equal(0.75f, view.value.material.GetFloat(ShaderProperty.Process), 5);

        // 750 less 1750 leaves -1000 of 1000 hit points, hence a fill of -1.
        BattleKit.Run.TakeHit(1750);
        Frames(14);
        Assert.Equal(-1f, view.value.material.GetFloat(ShaderProperty.Process), 5);
        // The fill goes below zero, as the hit points do; the text stops at zero.
        Assert.Equal("0/1K", view.info.text);
        Assert.True(gate.Hits >= 2);
    }

    [Fact]
    public void ANewHitPointFigureIsWrittenIntoTheBarTextWithoutMakingAString()
    {
        // The gate's shake is its own matter; only the bar and its text listen here.
        StartGate().enabled = false;
        var view = EngineObject.FindObjectOfType<HpView>()!;
        var run = BattleKit.Run;
        // One change is made before measuring, so first-use costs stay out of the count.
        run.CurrentHP = new SecuredDouble(999);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Runs from 998 down to 901, which is 98 figures, the last being 901.5.
        for (int hp = 998; hp > 900; hp--)
            run.CurrentHP = new SecuredDouble(hp + 0.5);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(used == 0, used + " bytes allocated by 98 new figures");
        // The characters are compared without asking for a string; text is read only once the
        // measurement is over.
        Assert.True(view.info!.Chars.SequenceEqual("901.5/1K"), view.info.Chars.ToString());
        Assert.Equal("901.5/1K", view.info.text);
    }
}
