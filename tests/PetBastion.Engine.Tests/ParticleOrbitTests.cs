/*
 * Checks how orbital speed, the orbit's centre offset and radial speed move particles. Still makes
 * an emitter whose single particle has no speed of its own, so whatever motion a test sees comes
 * from the orbit settings. Tests change those settings after Play but before the first frame, then
 * compare the particle with a position worked out from its own age. The last two tests cover
 * flight without an orbit and the memory cost of a busy emitter.
 */
using System;
using System.Numerics;
using Xunit;

namespace PetBastion.Engine.Tests;

public sealed class ParticleOrbitTests : EngineTest
{
    /// <summary>One still particle, born where the emitter stands, living long enough for every test.</summary>
    private static ParticleSystem Still(Vector3 at, Quaternion rotation, bool worldSpace = true)
    {
        var go = new GameObject("fx");
        go.transform.position = at;
        go.transform.rotation = rotation;
        var ps = go.AddComponent<ParticleSystem>();
        ps.burstCount = 1;
        // Equal minimum and maximum leave nothing to chance, and zero speed keeps the particle at
        // its birthplace unless an orbit or radial pull moves it.
        ps.speedMin = ps.speedMax = 0f;
        ps.lifetimeMin = ps.lifetimeMax = 10f;
        ps.duration = 0.1f;
        ps.worldSpace = worldSpace;
        ps.Play();
        return ps;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, "expected " + expected + ", got " + actual);

    [Fact]
    public void AParticleTurnsAboutTheOffsetAtTheOrbitalSpeed()
    {
        // The centre is 2 units to the emitter's left; a quarter turn a second about z.
        var ps = Still(new Vector3(1f, 0f, 0f), Quaternion.Identity);
        ps.orbitalOffset = new Vector3(-2f, 0f, 0f);
        ps.orbital = new Vector3(0f, 0f, MathF.PI / 2f);
        Frames(60);
        var p = ps.Particles[0];
        // The angle comes from the particle's age and not from the frame count, so the test does
        // not depend on when within the first frame it was born. At age 1 the angle is π/2 and the
        // expected place is (-1, 2, 0).
        float angle = p.age * MathF.PI / 2f;
        var centre = new Vector3(-1f, 0f, 0f);
        Near(centre + new Vector3(2f * MathF.Cos(angle), 2f * MathF.Sin(angle), 0f), p.position);
        // Checks the radius by itself: stepping along the tangent would make the particle spiral
        // slowly outwards.
        Assert.Equal(2f, Vector3.Distance(centre, p.position), 3);
    }

    [Fact]
    public void TheOffsetAndTheAxesFollowTheEmittersRotation()
    {
        // Turned a quarter about y: local x is world -z and local z is world x.
        var ps = Still(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        ps.orbitalOffset = new Vector3(3f, 0f, 0f);
        ps.orbital = new Vector3(0f, 0f, 1f);
        Frames(30);
        var p = ps.Particles[0];
        var centre = ps.transform.TransformPoint(ps.orbitalOffset);
        Near(new Vector3(0f, 0f, -3f), centre);
        // Turning about world x keeps x fixed and the distance to the centre.
        Assert.Equal(0f, p.position.X, 4);
        Assert.Equal(3f, Vector3.Distance(centre, p.position), 3);
        // Guards against a particle that never moved, which would pass the two checks above. After
        // about half a second at 1 radian a second, Y should be near 3·sin 0.5, or 1.4, in size.
        Assert.True(MathF.Abs(p.position.Y) > 0.5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ANegativeRadialPullsParticlesInAndStopsAtTheCentre(bool worldSpace)
    {
        var ps = Still(new Vector3(0f, 1f, 0f), Quaternion.Identity, worldSpace);
        ps.orbitalOffset = new Vector3(0f, 0f, 4f);
        ps.radial = -2f;
        Frames(30);
        var p = ps.Particles[0];
        // Positions are given in the particle's own space. A world-space centre includes the
        // emitter's place at y 1, while a local one is just the offset.
        var centre = worldSpace ? new Vector3(0f, 1f, 4f) : new Vector3(0f, 0f, 4f);
        Assert.Equal(4f - 2f * p.age, Vector3.Distance(centre, p.position), 3);
        // At 2 units a second the 4 units are used up after 2 s. By now about 2.5 s have passed,
        // so a particle that did not stop would be 1 unit beyond the centre.
        Frames(120);
        Near(centre, ps.Particles[0].position);
    }

    [Fact]
    public void WithoutAnOrbitParticlesFlyStraight()
    {
        var ps = Still(Vector3.Zero, Quaternion.Identity);
        ps.emitter = EmitterShape.Cone;
        ps.coneAngle = 0f;
        ps.speedMin = ps.speedMax = 3f;
        // An offset with no orbital or radial speed must have no effect on the path.
        ps.orbitalOffset = new Vector3(5f, 5f, 5f);
        Frames(20);
        var p = ps.Particles[0];
        Near(new Vector3(0f, 3f * p.age, 0f), p.position);
    }

    [Fact]
    public void OrbitingParticlesAllocateNothingPerFrame()
    {
        var ps = Still(Vector3.Zero, Quaternion.Identity);
        ps.looping = true;
        ps.rateOverTime = 120f;
        ps.lifetimeMin = ps.lifetimeMax = 1f;
        ps.speedMin = 1f;
        ps.speedMax = 2f;
        ps.orbitalOffset = new Vector3(0f, 0f, 8f);
        ps.orbital = new Vector3(0.5f, 0f, 4f);
        ps.radial = -5f;
        // At 120 a second and a life of 1 s, about 120 particles are alive at once, so the cap of
        // 200 is not what holds the number steady.
        ps.maxParticles = 200;
        // Long enough for the particle buffer to reach its final size.
        Frames(180);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        // The difference is worked out before Assert.Equal runs, so the assertion's own
        // allocations are not counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(ps.particleCount > 50);
    }
}
