/*
 * Checks when particle emitters start, stop, fall idle and wake, and where emitted particles
 * begin. The tests cover how Play and Stop spread down the object tree, the order in which
 * emitters draw random numbers, and emission by hand through Emit and EmitAt. Burst supplies a
 * short-lived emitter whose speed is random, which lets a particle's velocity reveal which random
 * numbers it received. Most tests call an emitter, run some frames and read the particle count or
 * age, so the frame counts are tied to Burst's 0.2 s duration and 0.5 s lifetime.
 */
using System;
using System.Numerics;
using Xunit;

namespace PetBastion.Engine.Tests;

public sealed class ParticlePlayTests : EngineTest
{
    [Fact]
    public void PlayAndStopReachTheEmittersUnderneathButPlayOnAwakeOnlyItsOwn()
    {
        var root = new GameObject("effect");
        var smoke = root.AddComponent<ParticleSystem>();
        smoke.playOnAwake = false;
        var chipsObject = new GameObject("chips");
        chipsObject.transform.SetParent(root.transform, false);
        var chips = chipsObject.AddComponent<ParticleSystem>();
        chips.playOnAwake = false;
        var hidden = new GameObject("hidden");
        hidden.transform.SetParent(root.transform, false);
        var off = hidden.AddComponent<ParticleSystem>();
        off.playOnAwake = false;
        hidden.SetActive(false);

        // The child is started first to show that Play does not climb to the parent; the later
        // call on the parent shows that it does go down.
        chips.Play();
        Assert.True(chips.isPlaying);
        Assert.False(smoke.isPlaying);

        smoke.Play();
        Assert.True(smoke.isPlaying);
        Assert.True(chips.isPlaying);
        // The hidden child sits under the same parent but is inactive, so Play must leave it
        // alone.
        Assert.False(off.isPlaying);

        smoke.Stop();
        Assert.False(smoke.isPlaying);
        Assert.False(chips.isPlaying);

        // A parent that plays by itself on waking does not start its children.
        var auto = new GameObject("auto");
        // Kept inactive while the pieces are put together, so both emitters wake on the activation
        // below with playOnAwake already set.
        auto.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(auto.transform, false);
        var parent = auto.AddComponent<ParticleSystem>();
        parent.playOnAwake = true;
        child.AddComponent<ParticleSystem>();
        auto.SetActive(true);
        Assert.True(parent.isPlaying);
        Assert.False(child.GetComponent<ParticleSystem>()!.isPlaying);
    }

    private static ParticleSystem Burst(string name)
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.burstCount = 1;
        // The speeds differ on purpose: with a range, each velocity depends on the random numbers
        // drawn, which the ordering test relies on.
        ps.speedMin = 1f;
        ps.speedMax = 5f;
        ps.lifetimeMin = ps.lifetimeMax = 0.5f;
        ps.duration = 0.2f;
        return ps;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EmittersStepInTheOrderTheyWereSwitchedOnWhateverOrderTheyArePlayed(bool laterFirst)
    {
        // The effects' random numbers go to the emitters in the order they step.
        Vector3 FirstVelocity(bool reversed)
        {
            // Both runs start from the same seed, so a different velocity can only come from the
            // emitters drawing in another order.
            ProcessContext.Reset(seed: 99);
            World.RethrowExceptions = true;
            var first = Burst("first");
            var idle = Burst("idle");
            var second = Burst("second");
            // These frames let the three emitters step with nothing to do before any is played, so
            // Play has to bring them back without changing their order.
            Frames(2);
            if (reversed)
            {
                second.Play();
                first.Play();
            }
            else
            {
                first.Play();
                second.Play();
            }
            Frames(1);
            Assert.Equal(0, idle.particleCount);
            Assert.Equal(1, second.particleCount);
            // If the reversed Play calls changed the stepping order, first would get the numbers
            // meant for second and its velocity would differ.
            return first.Particles[0].velocity;
        }

        // The row with false compares two identical runs, which shows that the seed alone repeats
        // the result; the row with true is the actual test of order.
        Assert.Equal(FirstVelocity(false), FirstVelocity(laterFirst));
    }

    [Fact]
    public void AnEmitterThatFellIdleRunsAgainWhenPlayedOrFedAndNotWhileSwitchedOff()
    {
        var ps = Burst("fx");
        ps.Play();
        Frames(1);
        Assert.Equal(1, ps.particleCount);
        // One second outlasts the 0.2 s of emission plus the 0.5 s a particle lives, so the
        // emitter has certainly run dry.
        Frames(60);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);

        // Fed by hand while not playing: the particles still age and die.
        ps.Emit(3);
        // After 20 frames the particles are about 0.33 s old and still alive; 20 more bring them
        // past their 0.5 s.
        Frames(20);
        Assert.Equal(3, ps.particleCount);
        Assert.True(ps.Particles[0].age > 0.3f);
        Frames(20);
        Assert.Equal(0, ps.particleCount);

        ps.Play();
        Frames(1);
        Assert.Equal(1, ps.particleCount);

        // Switched off and on within one frame: it plays again from its new place.
        ps.gameObject.SetActive(false);
        ps.gameObject.SetActive(true);
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        Frames(1);
        Assert.Equal(1, ps.particleCount);
        float age = ps.Particles[0].age;
        Frames(1);
        // Exactly one step of ageing: an emitter entered twice in the stepping list by the off and
        // on would age its particles by two.
        Assert.Equal(age + Step, ps.Particles[0].age, 5);
    }

    [Fact]
    public void WithoutDrawingNoParticleIsMadeOrMoved()
    {
        var ps = Burst("fx");
        ps.looping = true;
        ps.rateOverTime = 30f;
        // With this off, the burst, the steady rate and a direct Emit must all yield nothing. Once
        // it is on again, half a second at 30 a second gives about 15 particles, comfortably over
        // the 10 asked for.
        Application.drawOnlyWork = false;
        ps.Play();
        ps.Emit(2);
        Frames(30);
        Assert.Equal(0, ps.particleCount);

        Application.drawOnlyWork = true;
        ps.Play();
        Frames(30);
        Assert.True(ps.particleCount > 10);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void EmitAtSpraysFromThePointGivenAndMovesOnlyAnEmitterWhoseParticlesFollowIt(bool worldSpace, bool orbits)
    {
        var holder = new GameObject("holder");
        // Holder is moved off the origin so that world and local coordinates differ, and a mix-up
        // between them shows.
        holder.transform.position = new Vector3(1f, 2f, 3f);
        var fx = new GameObject("fx");
        fx.transform.SetParent(holder.transform, false);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.worldSpace = worldSpace;
        ps.emitter = EmitterShape.Cone;
        ps.coneAngle = 0f;
        ps.speedMin = ps.speedMax = 2f;
        if (orbits)
            ps.radial = -1f;
        var at = new Vector3(5f, 0f, -4f);
        // Turned so that its up axis points along +x.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);

        ps.EmitAt(at, turn, 3);

        Assert.Equal(3, ps.particleCount);
        // Local particles are placed relative to the emitter, and orbiting ones circle a centre
        // taken from it, so in both cases the emitter has to go to the point. Plain world-space
        // particles need no move, and the emitter stays at its holder's (1, 2, 3).
        bool moved = !worldSpace || orbits;
        var expected = moved ? at : new Vector3(1f, 2f, 3f);
        Assert.True(Vector3.Distance(expected, fx.transform.position) < 1e-4f, "the emitter stands at " + fx.transform.position);
        foreach (var p in ps.Particles)
        {
            // World-space particles start where asked; local ones at the emitter's own origin.
            Assert.True(Vector3.Distance(worldSpace ? at : Vector3.Zero, p.position) < 1e-4f, "a particle starts at " + p.position);
            // A cone of angle 0 fires along the up axis, which the turn takes from +y to +x; at
            // speed 2 that gives (2, 0, 0) for local and world-space particles alike.
            Assert.True(Vector3.Distance(new Vector3(2f, 0f, 0f), p.velocity) < 1e-4f, "a particle flies along " + p.velocity);
        }
    }
}
