/*
 * Checks the physics world: layers and masks, ray casts, forces, contact events, exact overlap,
 * attached bodies, cached shapes and swept spheres. Box, Ball and Body build the scenes, and small
 * components such as ContactLog record or react to contact callbacks. A test usually places
 * colliders, runs frames so that the physics step delivers enter and exit events, and compares the
 * logs with an expected sequence. Many distances are chosen just inside or outside touching range,
 * so changing a size, speed or frame count means redoing the arithmetic. The swarm test compares
 * the engine with a plain check of each pair, and the last one measures allocation.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace PetBastion.Engine.Tests;

public sealed class PhysicsTests : EngineTest
{
    /// <summary>
    /// Layers are given as indexes from 0 to 31; masks are made from them by shifting, so 1
    /// &lt;&lt; 8 selects this one.
    /// </summary>
    private const int Ground = 8;
    private const int Zombie = 11;

    /// <summary>Records every contact its object hears, as "enter:name" / "exit:name".</summary>
    private sealed class ContactLog : Component
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// The collider to switch off from inside the enter callback, so a test can change the
        /// physics world while contacts are being delivered. Null leaves everything on.
        /// </summary>
        public Collider? DisableOnEnter;
        public int Enters;
        public int Exits;
        /// <summary>
        /// Turned off by the allocation test, because building the event text and growing the list
        /// would themselves allocate. The two counters keep running either way.
        /// </summary>
        public bool Record = true;

        protected internal override void OnContactEnter(Collider other)
        {
            Enters++;
            if (Record)
                Events.Add("enter:" + other.name);
            // Comes after the count and the log entry, so the contact that triggers the switch-off
            // is itself on record.
            if (DisableOnEnter is not null)
                DisableOnEnter.enabled = false;
        }

        protected internal override void OnContactExit(Collider other)
        {
            Exits++;
            if (Record)
                Events.Add("exit:" + other.name);
        }
    }

    /// <summary>A projectile that moves itself, as the game's bullets do.</summary>
    private sealed class Mover : Component
    {
        public Vector3 Velocity;

        /// <summary>
        /// Moves the transform directly and bypasses the body's velocity, which lets a kinematic
        /// body be tested in motion.
        /// </summary>
        protected internal override void FixedUpdate() => transform.position += Velocity * Time.deltaTime;
    }

    /// <summary>
    /// The collider's size is in local units and the object's scale multiplies it, so size 1 at
    /// scale 2 is 2 wide. The object gets a body only if the caller adds one with Body; until then
    /// it counts as static.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, Quaternion? rotation = null,
        Vector3? scale = null)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        // A null rotation has to become the identity here, because the default value of a
        // Quaternion is all zeros and is not a valid rotation.
        go.transform.rotation = rotation ?? Quaternion.Identity;
        go.transform.localScale = scale ?? Vector3.One;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    private static SphereCollider Ball(string name, Vector3 position, float radius, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        return s;
    }

    /// <summary>
    /// Puts a body on the component's own object. Gravity is off unless asked for, so a body given
    /// a velocity keeps it and tests can predict positions as speed times time.
    /// </summary>
    private static Rigidbody Body(Component c, Vector3 velocity, bool gravity = false)
    {
        var rb = c.gameObject.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        rb.velocity = velocity;
        return rb;
    }

    /// <summary>
    /// The tolerance is inclusive, unlike xUnit's precision argument, which counts decimal places.
    /// </summary>
    private static void Near(float expected, float actual, float tol = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, "expected " + expected + " but got " + actual);

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, "expected " + expected + " but got " + actual);

    // ---- layers ----

    [Fact]
    public void LayerTableNamesBuiltInsAndGameLayersAndRejectsBadDefinitions()
    {
        Assert.Equal("Ignore Raycast", LayerMask.LayerToName(2));
        Assert.Equal(4, LayerMask.NameToLayer("Water"));
        // Expects -1 because the name has not been defined yet, so this line must stay ahead of
        // the Define calls.
        Assert.Equal(-1, LayerMask.NameToLayer("Ground"));
        Assert.True(Layers.Define(Ground, "Ground"));
        Assert.True(Layers.Define(Zombie, "Zombie"));
        // Defining the same number and name again is accepted. The refusals that follow are, in
        // turn: a name already held by another number, a built-in layer, a number past 31 and a
        // blank name.
        Assert.True(Layers.Define(Ground, "Ground"));
        Assert.False(Layers.Define(12, "Ground"));
        Assert.False(Layers.Define(0, "Floor"));
        Assert.False(Layers.Define(32, "Far"));
        Assert.False(Layers.Define(13, " "));
        // An unknown name adds no bit and raises no error, so the result is 256 + 2048 = 2304.
        Assert.Equal((1 << Ground) | (1 << Zombie), LayerMask.GetMask("Ground", "Zombie", "NoSuchLayer"));
        LayerMask m = LayerMask.GetMask("Zombie");
        Assert.True(m.Contains(Zombie));
        Assert.Equal(1 << Zombie, (int)m);
        // A number outside the table gives an empty name and does not throw.
        Assert.Equal("", LayerMask.LayerToName(40));
    }

    // ---- ray casts ----

    // A ray down +z from the origin passes a Ground box (z 5), a Zombie box (z 10) and a Zombie sphere (z 15).
    [Theory]
    [InlineData(Physics.AllLayers, 1000f, "", "near", 4.5f)]
    [InlineData(1 << Zombie, 1000f, "", "far", 9.5f)]
    [InlineData(1 << Zombie, 9.4f, "", null, 0f)]
    [InlineData(1 << Zombie, 9.5f, "", "far", 9.5f)]
    [InlineData(1 << Zombie, 1000f, "disable far", "ball", 14.5f)]
    [InlineData(1 << Zombie, 1000f, "deactivate far", "ball", 14.5f)]
    [InlineData(1 << Zombie, 1000f, "disable far, deactivate ball", null, 0f)]
    [InlineData(1 << 3, 1000f, "", null, 0f)]
    [InlineData(Physics.AllLayers, -1f, "", null, 0f)]
    public void RaycastFindsTheNearestHitOnMaskedLayersWithinRange(int mask, float maxDistance, string change, string? expected,
        float distance)
    {
        Box("near", new Vector3(0, 0, 5), Vector3.One, Ground);
        // The front face lies at 10 - 0.5 = 9.5. The rows with ranges 9.4 and 9.5 stand on either
        // side of it and show that a hit exactly at the maximum distance counts.
        var far = Box("far", new Vector3(0, 0, 10), Vector3.One, Zombie);
        var ball = Ball("ball", new Vector3(0, 0, 15), 0.5f, Zombie);
        // The row's text is searched for each phrase separately, so one row can combine several
        // changes. Disabling a collider and deactivating its object must hide it from rays
        // equally, at once and without a frame in between.
        if (change.Contains("disable far", StringComparison.Ordinal))
            far.enabled = false;
        if (change.Contains("deactivate far", StringComparison.Ordinal))
            far.gameObject.SetActive(false);
        if (change.Contains("deactivate ball", StringComparison.Ordinal))
            ball.gameObject.SetActive(false);

        bool hit = Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var h, maxDistance, mask);

        Assert.Equal(expected is not null, hit);
        // The overload that returns no hit details has to agree with the detailed one, including
        // on the rows that expect a miss.
        Assert.Equal(hit, Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), maxDistance, mask));
        if (expected is null)
            return;
        Assert.Equal(expected, h.collider.name);
        Assert.Same(h.collider.transform, h.transform);
        Near(distance, h.distance);
        Near(new Vector3(0, 0, distance), h.point);
        // The normal points out of the surface, back towards where the ray came from.
        Near(-Vector3.UnitZ, h.normal);
    }

    [Fact]
    public void RaycastAllListsEveryHitNearestFirst()
    {
        // Created far to near so that the registration order is not already the answer.
        Ball("ball", new Vector3(0, 0, 15), 0.5f, Zombie);
        Box("far", new Vector3(0, 0, 10), Vector3.One, Zombie);
        Box("near", new Vector3(0, 0, 5), Vector3.One, Ground);
        // Sits 3 units to the side with a half width of 0.5, so the ray misses it although its
        // depth lies between two of the hits.
        Box("aside", new Vector3(3, 0, 7), Vector3.One, Ground);
        var hits = new List<RaycastHit>();

        Assert.Equal(3, Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), hits, 1000f, Physics.AllLayers));
        Assert.Equal(new[] { "near", "far", "ball" }, new[] { hits[0].collider.name, hits[1].collider.name, hits[2].collider.name });
        Near(14.5f, hits[2].distance);

        // The same list is passed in again and must hold just the new result: the mask drops near,
        // and the range of 12 drops ball at 14.5.
        Assert.Equal(1, Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), hits, 12f, 1 << Zombie));
        Assert.Equal("far", hits[0].collider.name);
    }

    [Fact]
    public void RaycastUsesTheRotationAndScaleOfBoxesAndSpheres()
    {
        // Scaled 2 along local x and turned 90° about y: 2 long in z, 1 wide in x.
        Box("long", Vector3.Zero, Vector3.One, rotation: Rotation.Euler(0, 90, 0), scale: new Vector3(2, 1, 1));
        // After the turn the box reaches 1 unit along z and 0.5 along x. A ray at x 0.4 therefore
        // meets it at 5 - 1 = 4.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0.4f, 0, -5), Vector3.UnitZ), out var h));
        Near(4f, h.distance);
        Near(-Vector3.UnitZ, h.normal);
        // At x 0.6 the ray passes beside the turned box, but it would hit one whose scale was
        // applied without the rotation, since that reaches 1 along x.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0.6f, 0, -5), Vector3.UnitZ), out _));

        // A box under a scaled, turned parent takes the parent's placement too.
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(20, 0, 0);
        parent.rotation = Rotation.Euler(0, 45, 0);
        parent.localScale = new Vector3(3, 3, 3);
        var child = Box("child", Vector3.Zero, Vector3.One);
        child.transform.SetParent(parent, false);
        // Diagonal of a 3 × 3 square turned 45°: a ray along x meets its corner 1.5·√2 before the centre.
        Assert.True(Physics.Raycast(new Ray(new Vector3(10, 0, 0), Vector3.UnitX), out h));
        Assert.Equal("child", h.collider.name);
        // Works out to 10 - 2.121 = 7.879. The looser tolerance allows for the rounding that a
        // rotated and scaled parent brings.
        Near(10f - 1.5f * MathF.Sqrt(2f), h.distance, 1e-3f);

        // A sphere's radius grows with its largest scale axis.
        var ball = Ball("ball", new Vector3(0, 30, 0), 0.5f);
        // The scale is changed after the collider was made and no frame follows, so the ray must
        // read the current transform. The radius becomes 0.5 · 3 = 1.5 and the hit lies at 5 - 1.5
        // = 3.5.
        ball.transform.localScale = new Vector3(1, 3, 1);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 30, -5), Vector3.UnitZ), out h));
        Assert.Equal("ball", h.collider.name);
        Near(3.5f, h.distance);
        Near(new Vector3(0, 30, -1.5f), h.point);
        Near(-Vector3.UnitZ, h.normal);
    }

    [Fact]
    public void RayStartingInsideAShapeHitsItAtDistanceZeroAndRaysPointingAwayMiss()
    {
        Box("box", Vector3.Zero, new Vector3(2, 2, 2));
        Ball("ball", new Vector3(0, 10, 0), 1f);

        Assert.True(Physics.Raycast(new Ray(new Vector3(0.5f, 0.2f, 0), Vector3.UnitX), out var h));
        Assert.Equal("box", h.collider.name);
        Assert.Equal(0f, h.distance);
        // From inside, the hit point is the ray's own origin and not the face it would leave
        // through.
        Near(new Vector3(0.5f, 0.2f, 0), h.point);

        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 10.5f, 0), Vector3.UnitY), out h));
        Assert.Equal("ball", h.collider.name);
        Assert.Equal(0f, h.distance);

        // Both rays start outside and point away, with the shape on the line behind them; a hit
        // here would mean a negative distance was accepted.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, 3), Vector3.UnitZ), out _));
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 12, 0), Vector3.UnitY), out _));
    }

    // ---- bodies ----

    [Theory]
    [InlineData(ForceMode.Force, 0f, 0.05f)] // 6 · (1/60) / 2
    [InlineData(ForceMode.Acceleration, 0f, 0.1f)] // 6 · (1/60)
    [InlineData(ForceMode.Impulse, 3f, 3f)] // 6 / 2, at once
    [InlineData(ForceMode.VelocityChange, 6f, 6f)]
    public void AddForceChangesVelocityOnceByItsMode(ForceMode mode, float beforeStep, float afterStep)
    {
        var rb = Body(Ball("b", Vector3.Zero, 0.5f), Vector3.Zero);
        rb.mass = 2f;
        Frames(1);

        rb.AddForce(new Vector3(6, 0, 0), mode);
        // Force and Acceleration are gathered and act in the next step, so the velocity is still 0
        // here; Impulse and VelocityChange act within the call.
        Near(beforeStep, rb.velocity.X);
        Frames(1);
        Near(afterStep, rb.velocity.X);
        // Three more frames with the same velocity show that the push was used up once and is not
        // applied again on each step.
        Frames(3);
        Near(afterStep, rb.velocity.X);
        // The new velocity already counts in the step that applies it, so four frames of travel
        // are expected. For the impulse row that is 3 · 4/60 = 0.2.
        Near(afterStep * 4 * Step, rb.transform.position.X);
    }

    [Fact]
    public void GravityPullsDynamicBodiesAndLeavesKinematicOnesAlone()
    {
        var falling = Body(Ball("falling", new Vector3(0, 10, 0), 0.5f), Vector3.Zero, gravity: true);
        var kinematic = Body(Ball("kinematic", new Vector3(5, 10, 0), 0.5f), Vector3.Zero, gravity: true);
        // Gravity stays switched on for this body, so its kinematic state alone must be what holds
        // it up.
        kinematic.isKinematic = true;
        var floating = Body(Ball("floating", new Vector3(10, 10, 0), 0.5f), Vector3.Zero, gravity: false);

        Frames(60);

        // Sixty steps of 1/60 s add up to one second of gravity.
        Near(-9.81f, falling.velocity.Y, 1e-3f);
        // The velocity is updated before the move: y drops by g·dt²·(1 + 2 + … + 60).
        Near(10f - 9.81f * Step * Step * 1830f, falling.transform.position.Y, 1e-3f);
        Assert.Equal(10f, kinematic.transform.position.Y);
        Assert.Equal(10f, floating.transform.position.Y);

        // Assigning a mass of -1 leaves the property reading 1, so forces are never divided by a
        // negative mass here.
        falling.mass = -1f;
        Assert.Equal(1f, falling.mass);
    }

    // ---- contacts ----

    [Fact]
    public void MovingBodyEntersAndLeavesAStaticBoxOnceEachAndBothSidesHearIt()
    {
        var wall = Box("wall", new Vector3(0, 0, 2), Vector3.One);
        var wallLog = wall.gameObject.AddComponent<ContactLog>();
        // The body sits on a parent; the collider is on its child.
        var shipRoot = new GameObject("ship");
        var rb = shipRoot.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = new Vector3(0, 0, 6);
        var rootLog = shipRoot.AddComponent<ContactLog>();
        var hull = Ball("hull", Vector3.Zero, 0.25f);
        hull.transform.SetParent(shipRoot.transform, false);
        var hullLog = hull.gameObject.AddComponent<ContactLog>();
        // The collider's own object has no body, so the lookup climbs to the parent. This is also
        // why rootLog hears the hull's contacts: events go to the body's object as well as to the
        // collider's.
        Assert.Same(rb, hull.attachedRigidbody);

        // Touches once its front passes z 1.5 (after ~12 frames) and leaves past z 2.75 (~28 frames).
        Frames(10);
        Assert.Empty(wallLog.Events);
        Frames(5);
        Assert.Equal(new[] { "enter:hull" }, wallLog.Events);
        Assert.Equal(new[] { "enter:wall" }, hullLog.Events);
        Assert.Equal(new[] { "enter:wall" }, rootLog.Events);
        Assert.Equal(1, Physics.touchingPairCount);
        // By frame 35 the hull's back is at 3.25, clear of the wall's far face at 2.5. Both the
        // enter and the exit must appear exactly once in each of the three logs.
        Frames(20);
        Assert.Equal(new[] { "enter:hull", "exit:hull" }, wallLog.Events);
        Assert.Equal(new[] { "enter:wall", "exit:wall" }, hullLog.Events);
        Assert.Equal(new[] { "enter:wall", "exit:wall" }, rootLog.Events);
        Assert.Equal(0, Physics.touchingPairCount);
    }

    [Fact]
    public void StaticCollidersNeverReportAndIgnoredLayerPairsStayQuiet()
    {
        // These two overlap but neither has a body, so the pair must stay silent. The bullet pair
        // further down does have bodies and is silenced by the layer rule alone.
        var a = Box("a", Vector3.Zero, Vector3.One);
        var b = Ball("b", new Vector3(0.3f, 0, 0), 0.5f);
        var logA = a.gameObject.AddComponent<ContactLog>();
        var logB = b.gameObject.AddComponent<ContactLog>();
        var bullet = Ball("bullet", new Vector3(10, 0, 0), 0.2f, layer: 12);
        Body(bullet, Vector3.Zero);
        var other = Ball("other", new Vector3(10.1f, 0, 0), 0.2f, layer: 12);
        Body(other, Vector3.Zero);
        var logBullet = bullet.gameObject.AddComponent<ContactLog>();
        Physics.IgnoreLayerCollision(12, 12);

        Frames(3);

        Assert.Empty(logA.Events);
        Assert.Empty(logB.Events);
        Assert.Empty(logBullet.Events);

        // Passing false lifts the rule. The two balls have overlapped all along, and the enter
        // event comes at the next step without either of them moving.
        Physics.IgnoreLayerCollision(12, 12, false);
        Frames(1);
        Assert.Equal(new[] { "enter:other" }, logBullet.Events);
    }

    [Fact]
    public void ALayerChangedWhileTouchingTakesEffectAtTheNextStep()
    {
        var bullet = Ball("bullet", Vector3.Zero, 0.3f, layer: 12);
        Body(bullet, Vector3.Zero);
        var log = bullet.gameObject.AddComponent<ContactLog>();
        var target = Ball("target", new Vector3(0.2f, 0, 0), 0.3f, layer: 12);
        // Only the pair 12 and 13 is ignored, so two objects on layer 12 still touch at first.
        Physics.IgnoreLayerCollision(12, 13);
        Frames(1);
        Assert.Equal(new[] { "enter:target" }, log.Events);

        // Nothing moves here: the exit must come purely from checking the layer again for a pair
        // that is already touching.
        target.gameObject.layer = 13;
        Frames(1);
        Assert.Equal(new[] { "enter:target", "exit:target" }, log.Events);

        // Switched off, moved to another layer, switched on: the step sees the layer it has now.
        target.enabled = false;
        target.gameObject.layer = 12;
        // The contact had already ended, so switching off adds no second exit; the one new event
        // is the enter on layer 12.
        target.enabled = true;
        Frames(1);
        Assert.Equal(new[] { "enter:target", "exit:target", "enter:target" }, log.Events);
    }

    // A static unit box (or 0.5 ball) at the origin, turned by aEuler, against a body's unit box or 0.5 ball.
    // The whole arrangement is then turned off the world axes, so world-aligned bounds overlap in every case
    // and only the exact test can tell touching from apart.
    [Theory]
    [InlineData("box-box", "0.9 0 0", "0 0 0", "0 0 0", true)]
    [InlineData("box-box", "1.1 0 0", "0 0 0", "0 0 0", false)]
    [InlineData("box-box", "1.279 0.2 0", "0 0 0", "35 35 0", true)] // B's corner 0.03 into A
    [InlineData("box-box", "1.339 0.2 0", "0 0 0", "35 35 0", false)] // 0.03 apart, only along A's face normal
    [InlineData("box-box", "1.279 0.2 0", "35 35 0", "0 0 0", true)]
    [InlineData("box-box", "1.339 0.2 0", "35 35 0", "0 0 0", false)] // 0.03 apart, only along B's face normal
    [InlineData("box-box", "0 1.364 0", "0 0 45", "45 0 0", true)] // crossed edges 0.05 deep
    [InlineData("box-box", "0 1.464 0", "0 0 45", "45 0 0", false)] // crossed edges 0.05 apart: only an edge axis separates
    [InlineData("box-ball", "0.8 0.8 0", "0 0 0", "0 0 0", true)] // 0.42 from A's edge
    [InlineData("box-ball", "0.9 0.9 0", "0 0 0", "0 0 0", false)] // 0.57 from A's edge
    [InlineData("box-ball", "1.1 0 0", "0 0 45", "0 0 0", true)] // A's corner reaches 0.71
    [InlineData("box-ball", "1.25 0 0", "0 0 45", "0 0 0", false)]
    [InlineData("ball-ball", "0.99 0 0", "0 0 0", "0 0 0", true)]
    [InlineData("ball-ball", "0.6 0.6 0.6", "0 0 0", "0 0 0", false)] // 1.04 apart
    public void OverlapTestsAreExactForTurnedBoxesAndSpheres(string kinds, string posB, string eulerA, string eulerB, bool touching)
    {
        // Reads "x y z" with the invariant culture, so the decimal point is understood on machines
        // whose locale uses a comma.
        static Vector3 V(string s)
        {
            var p = s.Split(' ');
            var ci = System.Globalization.CultureInfo.InvariantCulture;
            return new Vector3(float.Parse(p[0], ci), float.Parse(p[1], ci), float.Parse(p[2], ci));
        }

        // This turn goes on both the positions and the rotations, so how A and B lie relative to
        // each other, and therefore the expected answer, is unchanged.
        var turn = Rotation.Euler(25, 40, 15);
        // In turn * Euler the shape's own rotation acts first and the shared turn second. Swapping
        // the factors would change the relative pose and spoil the measured gaps.
        Collider a = kinds.StartsWith("box", StringComparison.Ordinal)
            ? Box("a", Vector3.Zero, Vector3.One, rotation: turn * Rotation.Euler(V(eulerA)))
            : Ball("a", Vector3.Zero, 0.5f);
        var at = Vector3.Transform(V(posB), turn);
        Collider b = kinds.EndsWith("box", StringComparison.Ordinal)
            ? Box("b", at, Vector3.One, rotation: turn * Rotation.Euler(V(eulerB)))
            : Ball("b", at, 0.5f);
        Body(b, Vector3.Zero);
        // Makes sure the coarse bounds test cannot decide the row. Without it, an "apart" row
        // could pass even if the exact test were wrong.
        Assert.True(a.bounds.Intersects(b.bounds));

        Frames(1);

        Assert.Equal(touching ? 1 : 0, Physics.touchingPairCount);
    }

    [Fact]
    public void ColliderSwitchedOffInACallbackGetsNoFurtherContacts()
    {
        // A zombie turns its collider off when hit: it hears nothing more; the bullet hears it leave.
        var zombie = Box("zombie", new Vector3(0, 0, 1), new Vector3(0.8f, 1, 0.8f), Zombie);
        var zombieLog = zombie.gameObject.AddComponent<ContactLog>();
        // The zombie's own log switches off the zombie's collider, so it should have one enter and
        // no exit.
        zombieLog.DisableOnEnter = zombie;
        var bullet = Ball("bullet", Vector3.Zero, 0.15f);
        Body(bullet, new Vector3(0, 0, 3));
        var bulletLog = bullet.gameObject.AddComponent<ContactLog>();

        // Sixty frames take the bullet from z 0 to 3, through and beyond where the zombie stood.
        // Contact starts near z 0.45, and the bullet's exit entry comes from the switch-off, not
        // from flying out the other side.
        Frames(60);

        Assert.Equal(new[] { "enter:bullet" }, zombieLog.Events);
        Assert.Equal(new[] { "enter:zombie", "exit:zombie" }, bulletLog.Events);
        Assert.Equal(0, Physics.touchingPairCount);
    }

    [Fact]
    public void ContactsStartingInTheSameStepAsADisablingCallbackAreNotDelivered()
    {
        // A bullet lands inside two zombies in one step and switches itself off at its first hit.
        var first = Box("first", new Vector3(0, 0, 2), Vector3.One);
        var second = Box("second", new Vector3(0.5f, 0, 2), Vector3.One);
        var firstLog = first.gameObject.AddComponent<ContactLog>();
        var secondLog = second.gameObject.AddComponent<ContactLog>();
        var bullet = Ball("bullet", new Vector3(0.25f, 0, -5), 0.1f);
        var rb = Body(bullet, Vector3.Zero);
        // Kinematic, so the body stays where it is put and the assignment to its position below
        // works as a plain teleport.
        rb.isKinematic = true;
        var bulletLog = bullet.gameObject.AddComponent<ContactLog>();
        bulletLog.DisableOnEnter = bullet;
        // This frame records the bullet away from the zombies, so that both contacts begin
        // together in one later step.
        Frames(1);

        bullet.transform.position = new Vector3(0.25f, 0, 2);
        Frames(3);

        // One zombie and the bullet heard the hit; the other zombie never did; only the zombie hears the end.
        Assert.Equal(1, bulletLog.Enters);
        Assert.Equal(0, bulletLog.Exits);
        // The sums leave open which zombie is told first; the test fixes just that one of them is.
        Assert.Equal(1, firstLog.Enters + secondLog.Enters);
        Assert.Equal(1, firstLog.Exits + secondLog.Exits);
        Assert.Equal(0, Physics.touchingPairCount);
    }

    [Fact]
    public void DestroyedAndDeactivatedCollidersEndTheirContacts()
    {
        var gate = Box("gate", Vector3.Zero, new Vector3(4, 1, 1));
        var gateLog = gate.gameObject.AddComponent<ContactLog>();
        var a = Ball("a", new Vector3(-1, 0, 0), 0.3f);
        Body(a, Vector3.Zero);
        var b = Ball("b", new Vector3(1, 0, 0), 0.3f);
        Body(b, Vector3.Zero);
        Frames(1);
        Assert.Equal(2, gateLog.Enters);

        // Destroy acts at the end of the frame while SetActive acts at once. Two frames give both
        // kinds of removal time to reach the gate's log.
        EngineObject.Destroy(a.gameObject);
        b.gameObject.SetActive(false);
        Frames(2);

        Assert.Equal(2, gateLog.Exits);
        Assert.Contains("exit:a", gateLog.Events);
        Assert.Contains("exit:b", gateLog.Events);

        // Switching on in the same place counts as a new contact, which raises the enters from 2
        // to 3.
        b.gameObject.SetActive(true);
        Frames(1);
        Assert.Equal(3, gateLog.Enters);
    }

    /// <summary>Keeps the set of colliders its object touches, from the contacts it hears.</summary>
    private sealed class TouchSet : Component
    {
        /// <summary>
        /// A set and not a list, so that a second enter or an unmatched exit is caught inside the
        /// callback, at the step where it happens.
        /// </summary>
        public readonly HashSet<Collider> Touching = new();

        protected internal override void OnContactEnter(Collider other) => Assert.True(Touching.Add(other), name + " entered " + other.name + " twice");

        protected internal override void OnContactExit(Collider other) => Assert.True(Touching.Remove(other), name + " left " + other.name + " unentered");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void ContactsMatchEveryOverlappingPairWhileCollidersPassEachOtherAndComeAndGo(int seed)
    {
        // Balls and turned boxes on bodies swarm through still cells, overtaking one another along every axis
        // (the sweep order changes every step), while some switch off and on, go, or are made.
        var rng = new Random(seed);
        // The first 12 entries are the still cells; the moving colliders follow. The index
        // arithmetic in the loop below depends on that order.
        var colliders = new List<Collider>();
        // Keeps each mover's starting velocity, whose sizes are used again when it is turned back
        // at an edge.
        var velocities = new Dictionary<Collider, Vector3>();
        for (int i = 0; i < 12; i++)
            colliders.Add(Box("cell" + i, new Vector3(i % 4 * 1.5f, 0, i / 4 * 1.5f), new Vector3(1, 0.4f, 1)));
        int made = 0;
        // Draws its random numbers in a fixed order and alternates balls and turned crates through
        // made, so a seed always produces the same swarm. The caller adds the TouchSet.
        Collider Make()
        {
            var at = new Vector3((float)rng.NextDouble() * 6 - 1, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() * 5 - 1);
            Collider c = made % 2 == 0
                ? Ball("ball" + made, at, 0.2f + (float)rng.NextDouble() * 0.3f)
                : Box("crate" + made, at, new Vector3(0.4f, 0.6f, 0.3f), rotation: Rotation.Euler(0, made * 23, made * 11));
            made++;
            var v = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * 8;
            Body(c, v);
            velocities[c] = v;
            colliders.Add(c);
            return c;
        }
        for (int i = 0; i < 30; i++)
            Make();
        foreach (var c in colliders)
            c.gameObject.AddComponent<TouchSet>();

        int checkedPairs = 0;
        for (int step = 0; step < 240; step++)
        {
            // Turn back at the edges of the field, so they keep crossing the cells and each other.
            foreach (var (c, v) in velocities)
            {
                if (!c.IsAlive)
                    continue;
                var p = c.transform.position;
                var body = c.attachedRigidbody!;
                var turned = body.velocity;
                // The sign is taken from the side the collider is on, not by flipping the current
                // velocity. At x 7 the result is negative, and it stays so on the following steps
                // until the collider is back inside, where a flip would send it out again.
                if (p.X < -1 || p.X > 6)
                    turned.X = -MathF.Sign(p.X - 2.5f) * MathF.Abs(v.X);
                if (p.Y < -1 || p.Y > 1)
                    turned.Y = -MathF.Sign(p.Y) * MathF.Abs(v.Y);
                if (p.Z < -1 || p.Z > 4)
                    turned.Z = -MathF.Sign(p.Z - 1.5f) * MathF.Abs(v.Z);
                body.velocity = turned;
            }
            // Starting at 12 keeps the still cells out of the draw, so they remain for the swarm
            // to cross.
            int pick = 12 + rng.Next(colliders.Count - 12);
            var picked = colliders[pick];
            // Four steps in ten disturb one mover just before the physics step. Case 8 removes one
            // and case 9 makes one, so the number of movers returns to 30 after each round.
            switch (step % 10)
            {
                // A collider switched off hears no more of its contacts: its own record starts again.
                case 3:
                    picked.enabled = !picked.enabled;
                    picked.GetComponent<TouchSet>()!.Touching.Clear();
                    break;
                case 6:
                    picked.gameObject.SetActive(!picked.gameObject.activeSelf);
                    picked.GetComponent<TouchSet>()!.Touching.Clear();
                    break;
                case 8:
                    // Removal is immediate, so the collider is already gone when the step below
                    // runs, and it leaves both collections at the same time.
                    EngineObject.DestroyImmediate(picked.gameObject);
                    colliders.RemoveAt(pick);
                    velocities.Remove(picked);
                    break;
                case 9:
                    Make().gameObject.AddComponent<TouchSet>();
                    break;
            }
            // Steps physics directly instead of running a frame, so the velocities and switches
            // set above are followed by exactly one step before the check.
            Physics.Step(Step);

            var expected = 0;
            for (int i = 0; i < colliders.Count; i++)
            {
                var a = colliders[i];
                var heard = a.GetComponent<TouchSet>()!.Touching;
                heard.RemoveWhere(static c => !c.IsAlive);
                for (int j = 0; j < colliders.Count; j++)
                {
                    var b = colliders[j];
                    bool takePart = a.isActiveAndEnabled && b.isActiveAndEnabled;
                    // The reference answer: tests the pair's shapes directly, with no sorting or
                    // remembered pairs. It keeps the engine's rules that both colliders are active
                    // and at least one has a body.
                    bool shouldTouch = i != j && takePart && (a.attachedRigidbody is not null || b.attachedRigidbody is not null) &&
                                       Intersections.Overlap(a.CurrentShape(), b.CurrentShape());
                    // A collider that is off hears nothing, so its own record is not compared. Its
                    // partners are still checked and must no longer list it.
                    if (!a.isActiveAndEnabled)
                        continue;
                    Assert.True(shouldTouch == heard.Contains(b),
                        "step " + step + ": " + a.name + (shouldTouch ? " should touch " : " should not touch ") + b.name);
                    // The loops meet each pair from both sides so that both records are tested; i
                    // < j makes it count once towards the total.
                    if (shouldTouch && i < j)
                        expected++;
                }
            }
            Assert.Equal(expected, Physics.touchingPairCount);
            checkedPairs += expected;
        }
        // The swarm did meet: a run without contacts would prove nothing.
        Assert.True(checkedPairs > 200, "only " + checkedPairs + " touching pairs over the run");
    }

    [Theory]
    [InlineData("3 1 2")]
    [InlineData("5 4 3 2 1 0 -1")]
    [InlineData("1 NaN 0 NaN -2")]
    [InlineData("2 1 2 1 2 0")]
    [InlineData("-0 0 -0 -1 Infinity -Infinity")]
    [InlineData("7")]
    [InlineData("")]
    public void NearlySortedSortGivesTheFullSortsOrderAndKeepsTiesInPlace(string values)
    {
        var keys = Array.ConvertAll(values.Split(' ', StringSplitOptions.RemoveEmptyEntries),
            v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture));
        // The untouched copy lets the checks trace each sorted key back to where it came from,
        // since items starts as 0, 1, 2 and so on and moves along with the keys.
        var original = (float[])keys.Clone();
        var items = new int[keys.Length];
        for (int i = 0; i < items.Length; i++)
            items[i] = i;
        var full = (float[])keys.Clone();
        Array.Sort(full);

        // Reorders both arrays in place. For "3 1 2" the keys become 1 2 3 and the items 1 2 0.
        Physics.SortNearlySorted(keys, items, keys.Length);

        for (int i = 0; i < keys.Length; i++)
        {
            // Equals is needed because NaN == NaN is false; Array.Sort puts NaN ahead of the
            // numbers, so "1 NaN 0 NaN -2" must come out as NaN NaN -2 0 1.
            Assert.True(full[i].Equals(keys[i]) || full[i] == keys[i], "at " + i + ": " + keys[i] + " where the full sort has " + full[i]);
            // Comparing bits tells -0 from 0, which == would treat as the same, and so proves that
            // each key still belongs to its item.
            Assert.Equal(BitConverter.SingleToInt32Bits(original[items[i]]), BitConverter.SingleToInt32Bits(keys[i]));
            // Equal keys keep the order they came in, so the same input always gives the same order.
            if (i > 0 && (keys[i] == keys[i - 1] || (float.IsNaN(keys[i]) && float.IsNaN(keys[i - 1]))))
                Assert.True(items[i - 1] < items[i], "tie at " + i + " swapped");
        }
    }

    [Fact]
    public void AttachedBodyFollowsBodiesAddedAndGoneAndParentsChanged()
    {
        var ship = new GameObject("ship");
        var boat = new GameObject("boat");
        var boatBody = boat.AddComponent<Rigidbody>();
        var hull = Ball("hull", Vector3.Zero, 0.25f);
        hull.transform.SetParent(ship.transform, false);
        // A parent without a body is not enough; null means the collider counts as static.
        Assert.Null(hull.attachedRigidbody);

        // The body arrives after the collider was put in place and after it was already asked for
        // its body, so the earlier null must not be remembered.
        var shipBody = ship.AddComponent<Rigidbody>();
        Assert.Same(shipBody, hull.attachedRigidbody);

        hull.transform.SetParent(boat.transform, true);
        Assert.Same(boatBody, hull.attachedRigidbody);

        // A body on the collider's own object is nearer than the one on the boat above it.
        var own = hull.gameObject.AddComponent<Rigidbody>();
        Assert.Same(own, hull.attachedRigidbody);

        // This removal shows at once, whereas the Destroy further down needs a frame to take
        // effect.
        EngineObject.DestroyImmediate(own);
        Assert.Same(boatBody, hull.attachedRigidbody);

        // A parent above the parent: the nearest body wins, and the one above takes over when it goes.
        boat.transform.SetParent(ship.transform, true);
        Assert.Same(boatBody, hull.attachedRigidbody);
        EngineObject.Destroy(boatBody);
        Frames(1);
        Assert.Same(shipBody, hull.attachedRigidbody);

        // Out from under every body, then back under one by a move of its parent.
        var bare = new GameObject("bare");
        hull.transform.SetParent(bare.transform, true);
        Assert.Null(hull.attachedRigidbody);
        // The hull itself is not touched here; its parent is moved, and the change must still
        // reach it.
        bare.transform.SetParent(ship.transform, true);
        Assert.Same(shipBody, hull.attachedRigidbody);

        EngineObject.DestroyImmediate(ship);
        // A collider made after the ship and everything under it are gone must not pick up a body
        // left over from them.
        var loose = Ball("loose", Vector3.Zero, 0.25f);
        Assert.Null(loose.attachedRigidbody);
    }

    // ---- kept shapes of still colliders ----

    // A still collider (no body) keeps its world shape from step to step until something moves or resizes it.
    // Each change below brings a far target onto a probe at the origin: the probe must hear it at that very step.
    [Theory]
    [InlineData("own position")]
    [InlineData("own position, second collider on the object")]
    [InlineData("parent moved")]
    [InlineData("grandparent moved")]
    [InlineData("grandparent scaled")]
    [InlineData("parent turned")]
    [InlineData("parent mirrored")]
    [InlineData("reparented")]
    [InlineData("parent reparented, then its new parent moved")]
    [InlineData("box center")]
    [InlineData("box size")]
    [InlineData("sphere center")]
    [InlineData("sphere radius")]
    [InlineData("switched off, parent moved, switched on")]
    [InlineData("parent deactivated and moved, then activated")]
    [InlineData("parent moved, then an earlier collider gone")]
    [InlineData("body added and gone, then parent moved")]
    public void AStillColliderIsMetWhereItsPlacementOrShapeNowPutsIt(string change)
    {
        var probe = Ball("probe", Vector3.Zero, 0.3f);
        Body(probe, Vector3.Zero);
        var log = probe.gameObject.AddComponent<ContactLog>();
        // Made ahead of the target so that it holds an earlier place in the physics world's lists,
        // and set 50 units up so that it never meets the probe. One case below removes it.
        var early = Box("early", new Vector3(0, 50, 0), Vector3.One);
        // The target stands at x 5: its parent at 2.5 (the pivot that a half turn swings it about), 2.5 further on.
        var grand = new GameObject("grand");
        var holder = new GameObject("holder");
        holder.transform.SetParent(grand.transform, false);
        holder.transform.localPosition = new Vector3(2.5f, 0, 0);
        bool sphere = change.StartsWith("sphere", StringComparison.Ordinal);
        Collider target = sphere ? Ball("target", Vector3.Zero, 0.5f) : Box("target", Vector3.Zero, Vector3.One);
        target.transform.SetParent(holder.transform, false);
        target.transform.localPosition = new Vector3(2.5f, 0, 0);
        // These frames give the target a kept shape at x 5. Without them the change below would
        // come before any shape existed, and a stale one could not be noticed.
        Frames(2);
        Assert.Empty(log.Events);

        var toOrigin = new Vector3(-2.5f, 0, 0);
        switch (change)
        {
            case "own position":
                target.transform.position = Vector3.Zero;
                break;
            case "own position, second collider on the object":
                // The box made first stays out of reach; the sphere added after it is the one the move brings in.
                ((BoxCollider)target).center = new Vector3(0, 100, 0);
                // Sits at the object's own position, x 5, while the box is now 100 units up. Two
                // colliders on one object must both notice when the object moves.
                target.gameObject.AddComponent<SphereCollider>().radius = 0.5f;
                Frames(1);
                Assert.Empty(log.Events);
                target.transform.position = Vector3.Zero;
                break;
            case "parent moved":
                holder.transform.position = toOrigin;
                break;
            case "grandparent moved":
                grand.transform.position = new Vector3(-5, 0, 0);
                break;
            case "grandparent scaled":
                // The target's distance shrinks to 5 · 0.02 = 0.1, which is inside the probe's
                // radius of 0.3.
                grand.transform.localScale = new Vector3(0.02f);
                break;
            case "parent turned":
                // The target hangs 2.5 beyond the holder, so a half turn swings it to 2.5 - 2.5 =
                // 0.
                holder.transform.rotation = Rotation.Euler(0, 180, 0);
                break;
            case "parent mirrored":
                holder.transform.localScale = new Vector3(-1, 1, 1);
                break;
            case "reparented":
                target.transform.SetParent(new GameObject("dest") { transform = { position = toOrigin } }.transform, false);
                break;
            case "parent reparented, then its new parent moved":
                var dest = new GameObject("dest");
                dest.transform.position = new Vector3(100, 0, 0);
                // Keeps local positions, so the holder lands at 102.5 and the target at 105. The
                // later move of dest to -5 then brings the target to the origin, and shows that
                // the target follows its new ancestors and not the old grandparent.
                holder.transform.SetParent(dest.transform, false);
                Frames(1);
                Assert.Empty(log.Events);
                dest.transform.position = new Vector3(-5, 0, 0);
                break;
            case "box center":
                ((BoxCollider)target).center = new Vector3(-5, 0, 0);
                break;
            // Half of 11 is 5.5, so the box, still centred at x 5, now reaches to -0.5 and covers
            // the origin.
            case "box size":
                ((BoxCollider)target).size = new Vector3(11, 1, 1);
                break;
            case "sphere center":
                ((SphereCollider)target).center = new Vector3(-5, 0, 0);
                break;
            // The ball stays at x 5 and grows until its surface comes to the origin, well within
            // the probe.
            case "sphere radius":
                ((SphereCollider)target).radius = 5f;
                break;
            case "switched off, parent moved, switched on":
                target.enabled = false;
                Frames(1);
                // Moved while the target is switched off, with a frame before and after. The shape
                // kept from before the switch-off must not be used when it comes back.
                holder.transform.position = toOrigin;
                Frames(1);
                target.enabled = true;
                break;
            case "parent deactivated and moved, then activated":
                holder.SetActive(false);
                Frames(1);
                holder.transform.position = toOrigin;
                Frames(1);
                holder.SetActive(true);
                break;
            case "parent moved, then an earlier collider gone":
                // The target, touching, takes the place the gone one had in the physics world's lists and must
                // keep touching from there.
                holder.transform.position = toOrigin;
                Frames(1);
                EngineObject.DestroyImmediate(early.gameObject);
                break;
            case "body added and gone, then parent moved":
                var body = Body(target, Vector3.Zero);
                Frames(1);
                // For one frame the target counted as a moving collider. Once the body is gone it
                // goes back to being still, and the later move of its parent must still be
                // noticed.
                EngineObject.DestroyImmediate(body);
                Frames(1);
                Assert.Empty(log.Events);
                holder.transform.position = toOrigin;
                break;
            default:
                // Makes a mistyped row fail with its own text; otherwise the target would simply
                // stay out of reach.
                throw new ArgumentException(change);
        }
        Frames(1);
        Assert.Equal(new[] { "enter:target" }, log.Events);
        // Two more frames without any change must add neither a repeated enter nor an exit.
        Frames(2);
        Assert.Equal(new[] { "enter:target" }, log.Events);
    }

    /// <summary>Moves an object when its own object hears a contact.</summary>
    private sealed class MoveOnContact : Component
    {
        /// <summary>
        /// Must be set before the first contact, because the callback uses it without a check.
        /// </summary>
        public Transform? Moved;
        public Vector3 To;

        protected internal override void OnContactEnter(Collider other) => Moved!.position = To;
    }

    [Fact]
    public void AStillColliderMovedByAContactCallbackIsMetAtTheNextStep()
    {
        var probe = Ball("probe", Vector3.Zero, 0.3f);
        Body(probe, Vector3.Zero);
        var log = probe.gameObject.AddComponent<ContactLog>();
        var holder = new GameObject("holder");
        holder.transform.position = new Vector3(5, 0, 0);
        var target = Box("target", Vector3.Zero, Vector3.One);
        target.transform.SetParent(holder.transform, false);
        var bell = Box("bell", new Vector3(0, 0, 0.5f), new Vector3(0.4f, 0.4f, 0.4f));
        var mover = bell.gameObject.AddComponent<MoveOnContact>();
        mover.Moved = holder.transform;
        mover.To = Vector3.Zero;

        // The bell moves the holder while this step is delivering its contacts. The target
        // therefore arrives at the probe too late for this step, and has to be found by the next
        // one although it has no body.
        Frames(1);
        Assert.Equal(new[] { "enter:bell" }, log.Events);
        Frames(1);
        Assert.Equal(new[] { "enter:bell", "enter:target" }, log.Events);
    }

    [Fact]
    public void ASweptSphereThatLosesItsBodyStopsCoveringItsLastSweep()
    {
        // A fast shot sweeps over a wall (on a body of its own) in one step; once the shot's body is gone it stands
        // where it is and the contact ends, though the shot itself has not moved since.
        var wall = Box("wall", new Vector3(0, 0, 2), new Vector3(4, 4, 0.1f));
        // The wall needs its own body: after the shot loses its body, a pair of two static
        // colliders would not be reported at all, and the test would prove nothing about the
        // sweep.
        Body(wall, Vector3.Zero).isKinematic = true;
        var log = wall.gameObject.AddComponent<ContactLog>();
        var shot = Ball("shot", Vector3.Zero, 0.1f);
        var body = Body(shot, Vector3.Zero);
        body.isKinematic = true;
        body.continuous = true;
        // Gives the sweep its starting point at z 0; the next step then covers the path from there
        // to z 4.
        Frames(1);
        shot.transform.position = new Vector3(0, 0, 4);
        Frames(1);
        Assert.Equal(new[] { "enter:shot" }, log.Events);

        EngineObject.DestroyImmediate(body);
        Frames(1);
        Assert.Equal(new[] { "enter:shot", "exit:shot" }, log.Events);
    }

    // ---- tunnelling ----

    [Fact]
    public void FastProjectileNeverPassesThroughAZombieAt60Fps()
    {
        // Radius 0.15 at 25 units/s against a 0.8 box, from many starting phases.
        for (int k = 0; k < 10; k++)
        {
            World.Reset(seed: 1);
            World.RethrowExceptions = true;
            var zombie = Box("zombie", new Vector3(0, 0, 5), new Vector3(0.8f, 1.6f, 0.8f), Zombie);
            var log = zombie.gameObject.AddComponent<ContactLog>();
            // The bullet travels 25/60, or about 0.417, a frame, and ten starts 0.043 apart spread
            // over nearly all of that. Zombie and bullet together are 0.8 + 0.3 = 1.1 deep, so
            // plain stepping without a sweep must always land inside.
            var bullet = Ball("bullet", new Vector3(0, 0.5f, k * 0.043f), 0.15f);
            Body(bullet, new Vector3(0, 0, 25));
            // In 30 frames the bullet covers 12.5 units, well past the zombie at 5, so a single
            // enter also means it was not hit twice on the way.
            Frames(30);
            Assert.True(log.Enters == 1, "missed from phase " + k);
        }
    }

    [Theory]
    [InlineData(true, 60)]
    [InlineData(false, 10)]
    public void ContinuousSphereHitsAThinBoxEvenWhenSteppingPastIt(bool dynamic, int fps)
    {
        // A 0.05 slab: 25 units/s covers 0.42 a frame at 60 fps and 2.5 at 10 fps — far more than slab plus ball.
        float dt = 1f / fps;
        int hits = 0, controlHits = 0;
        for (int k = 0; k < 8; k++)
        {
            // Each shot is fired twice from the same start: first with the sweep, then without it
            // as a control.
            for (int pass = 0; pass < 2; pass++)
            {
                bool continuous = pass == 0;
                World.Reset(seed: 1);
                World.RethrowExceptions = true;
                var slab = Box("slab", new Vector3(0, 0, 6), new Vector3(2, 2, 0.05f));
                var log = slab.gameObject.AddComponent<ContactLog>();
                // Eight starts divide one frame's travel evenly, so the shots meet the slab at
                // different points of a step.
                var bullet = Ball("bullet", new Vector3(0, 0, k * 25f * dt / 8f), 0.15f);
                var rb = Body(bullet, Vector3.Zero);
                rb.continuous = continuous;
                // A dynamic body is moved by the engine from its velocity, a kinematic one by
                // Mover; the sweep has to cover both ways of moving.
                if (dynamic)
                {
                    rb.velocity = new Vector3(0, 0, 25);
                }
                else
                {
                    rb.isKinematic = true;
                    bullet.gameObject.AddComponent<Mover>().Velocity = new Vector3(0, 0, 25);
                }
                // The loop always covers one second, 60 or 10 ticks, so the bullet flies about 25
                // units whichever rate is tested.
                for (int f = 0; f < fps; f++)
                    World.Tick(dt);
                Assert.True(bullet.transform.position.Z > 10f);
                // A swept shot counts as a hit only with one enter and one exit, so a contact that
                // repeats or never ends is a failure too.
                if (continuous)
                    hits += log.Enters == 1 && log.Exits == 1 ? 1 : 0;
                else
                    controlHits += log.Enters;
            }
        }
        Assert.Equal(8, hits);
        // Without the sweep the same shots go through at least sometimes, so the sweep is what catches them.
        Assert.True(controlHits < 8);
    }

    [Fact]
    public void ResetSweepLetsAContinuousBodyTeleportWithoutHittingWhatItJumpedOver()
    {
        var wall = Box("wall", new Vector3(0, 0, 5), Vector3.One);
        var log = wall.gameObject.AddComponent<ContactLog>();
        var bullet = Ball("bullet", Vector3.Zero, 0.15f);
        var rb = Body(bullet, Vector3.Zero);
        rb.isKinematic = true;
        rb.continuous = true;
        Frames(2);

        bullet.transform.position = new Vector3(0, 0, 10);
        // Called after the move, so the next sweep starts at the new place and does not cover the
        // jump from z 0 to 10.
        rb.ResetSweep();
        Frames(2);
        Assert.Equal(0, log.Enters);

        // The same jump back without a reset must hit the wall, which shows that the reset lasted
        // for one move and did not turn the sweep off.
        bullet.transform.position = Vector3.Zero;
        Frames(1);
        Assert.Equal(1, log.Enters);
    }

    // ---- cost ----

    [Fact]
    public void SteadyStepsWithTwoHundredCollidersAllocateNothing()
    {
        // 150 static cells and ground, 50 bodies drifting back and forth across them.
        for (int x = 0; x < 15; x++)
        {
            for (int z = 0; z < 10; z++)
                Box("cell", new Vector3(x * 1.2f, 0, z * 1.2f), new Vector3(1, 0.2f, 1), Ground);
        }
        var bodies = new Rigidbody[50];
        var logs = new ContactLog[50];
        for (int i = 0; i < bodies.Length; i++)
        {
            Collider c = i % 2 == 0
                ? Ball("ball", new Vector3(i % 15 * 1.2f, 0.3f, i / 15 * 2.4f), 0.3f, Zombie)
                : Box("crate", new Vector3(i % 15 * 1.2f, 0.3f, i / 15 * 2.4f), new Vector3(0.5f, 0.5f, 0.5f), Zombie,
                    Rotation.Euler(0, i * 7, 0));
            bodies[i] = Body(c, new Vector3(2f, 0, 1f));
            // Multiples of 4 are even, and even bodies are balls, so the sweep is used with
            // spheres here and not with the crates.
            bodies[i].continuous = i % 4 == 0;
            logs[i] = c.gameObject.AddComponent<ContactLog>();
            logs[i].Record = false;
        }
        Assert.Equal(200, Physics.colliderCount);

        void Run(int steps, int start)
        {
            for (int s = 0; s < steps; s++)
            {
                // The flips come at fixed step numbers, so the bodies swing to and fro over a
                // period of 180 steps. Starting at 45, halfway to the first flip, centres that
                // swing on the starting places.
                if ((start + s) % 90 == 0)
                {
                    for (int i = 0; i < bodies.Length; i++)
                        bodies[i].velocity = -bodies[i].velocity;
                }
                Physics.Step(Step);
            }
        }

        // Lets the engine's buffers grow to their working size first. The measured run picks up
        // the numbering at 45 + 400 = 445 and lasts 360 steps, two full swings over ground already
        // covered.
        Run(400, 45);
        int entersBefore = 0, exitsBefore = 0;
        for (int i = 0; i < logs.Length; i++)
        {
            entersBefore += logs[i].Enters;
            exitsBefore += logs[i].Exits;
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(360, 445);
        // Taken before the loops and assertions that follow, so their allocations do not count.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        int enters = 0, exits = 0;
        for (int i = 0; i < logs.Length; i++)
        {
            enters += logs[i].Enters;
            exits += logs[i].Exits;
        }
        Assert.True(enters > entersBefore && exits > exitsBefore, "the measured steps should see contacts start and end");
        Assert.Equal(0, allocated);
    }
}
