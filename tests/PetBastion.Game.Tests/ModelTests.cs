/*
 * Builds pets, zombies, the gift box and shared effects from the shipped content and checks their
 * structure, size, facing and motion. Each test gets freshly loaded content, instantiates
 * templates from it and, where motion matters, steps frames and samples named joints. The helpers
 * find parts by name, count them against a budget and measure world-space boxes. Faces look
 * towards -z and the road lies towards +z, which most of the direction checks rely on. The last
 * test measures that animating many models at once allocates no memory.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using PetBastion.Engine;
using PetBastion.Game.Content;
using Xunit;

namespace PetBastion.Game.Tests;

public sealed class ModelTests : GameTest
{
    /// <summary>
    /// The content folder is looked up beside the running test assembly, so it has to be present in
    /// the build output.
    /// </summary>
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");

    private readonly LoadedContent content;

    public ModelTests()
    {
        content = ContentLoader.Load(Shipped);
    }

    private Theme Theme => content.Themes.CurrentTheme;

    /// <summary>
    /// Inactive children count too, so a part hidden at the start still uses up the model's budget.
    /// A part is a renderer or a particle system.
    /// </summary>
    private static int Parts(GameObject go)
    {
        var renderers = new List<Renderer>();
        var systems = new List<ParticleSystem>();
        go.GetComponentsInChildren(renderers, includeInactive: true);
        go.GetComponentsInChildren(systems, includeInactive: true);
        return renderers.Count + systems.Count;
    }

    /// <summary>World-space bounds of every mesh part, from the corners of each shape's own box.</summary>
    private static (Vector3 min, Vector3 max) Bounds(GameObject go, Func<MeshRenderer, bool>? which = null)
    {
        var list = new List<MeshRenderer>();
        go.GetComponentsInChildren(list, includeInactive: true);
        // The box starts inside out so that the first corner sets both ends. If no part passes the
        // filter it is returned that way, with min above max.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in list)
        {
            if (which is not null && !which(r))
                continue;
            var (lo, hi) = ShapeBox(r.mesh);
            var m = r.transform.localToWorldMatrix;
            // The three bits of c pick the low or high end of each axis: c = 5, binary 101, gives
            // hi.X, lo.Y, hi.Z. All eight corners are needed because after a rotation any of them
            // may reach farthest. For a tilted round shape the result can be larger than the shape
            // itself.
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (min, max);
    }

    /// <summary>
    /// Boxes in the mesh's own space, before the transform scales them. Flat shapes have no extent
    /// along one axis, a hemisphere starts at height 0, and a torus is as high as its thickness:
    /// 0.2 gives -0.1 to 0.1. Shapes not listed count as a full unit cube, so a new flat or half
    /// shape needs its own case here or it will measure too big.
    /// </summary>
    private static (Vector3 lo, Vector3 hi) ShapeBox(Mesh mesh) => mesh.Kind switch
    {
        PrimitiveType.Torus => (new Vector3(-0.5f, -0.5f * mesh.Thickness, -0.5f), new Vector3(0.5f, 0.5f * mesh.Thickness, 0.5f)),
        PrimitiveType.Disc or PrimitiveType.Plane => (new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f)),
        PrimitiveType.Quad => (new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f)),
        PrimitiveType.Hemisphere => (new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f)),
        _ => (new Vector3(-0.5f), new Vector3(0.5f)),
    };

    /// <summary>
    /// Searches depth first, starting with the given transform itself, and returns the first match
    /// or null. When a name occurs twice, the earlier branch wins.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        if (t.gameObject.name == name)
            return t;
        for (int i = 0; i < t.childCount; i++)
            if (Find(t.GetChild(i), name) is { } hit)
                return hit;
        return null;
    }

    [Fact]
    public void EveryPetCarriesWhatTheBattleNeeds()
    {
        for (int level = 0; level < Theme.sprites.Count; level++)
        {
            var e = Theme.sprites[level];
            var pet = e.prefab!.Instantiate();
            string who = e.name;

            var rig = pet.GetComponent<PetRig>();
            Assert.NotNull(rig);
            Assert.NotNull(pet.GetComponent<Animator>());
            Assert.NotNull(pet.GetComponent<PetAnimation>());
            // The rig has to point at this copy's own animator; a reference left on the template
            // or another copy would animate the wrong pet.
            Assert.Same(pet.GetComponent<Animator>(), rig!.animator);
            Assert.Equal(level, rig.level);

            var main = rig.main!;
            Assert.Equal("Main", main.gameObject.name);
            Assert.Same(pet.transform, main.parent);
            // The search must meet the rig's own Main first, so no part before it in the tree may
            // have the same name.
            Assert.Same(main, Find(pet.transform, "Main"));
            Assert.NotEmpty(rig.muzzles);
            // The list order is part of the contract: entry i is named Muzzle followed by i.
            // Muzzles hang directly under Main and not under a moving part.
            for (int i = 0; i < rig.muzzles.Count; i++)
            {
                Assert.Equal("Muzzle" + i, rig.muzzles[i].gameObject.name);
                Assert.Same(main, rig.muzzles[i].parent);
            }
            // A twin cannon needs two muzzles, a triple cannon three, and any other weapon one.
            int barrels = content.Pets[level].weapon switch { WeaponKind.TwinCannon => 2, WeaponKind.TripleCannon => 3, _ => 1 };
            Assert.Equal(barrels, rig.muzzles.Count);

            Assert.NotNull(rig.projectile);
            Assert.Equal(content.Pets[level].projectileColor, rig.projectileColor);
            Assert.True(rig.body!.castShadows, who + "'s body casts no shadow");
            Assert.True(Parts(pet) <= PetModelFactory.PartBudget, who + " uses " + Parts(pet) + " parts");
            // Removed at once, so the models do not pile up in the scene while the loop goes
            // through the levels.
            EngineObject.DestroyImmediate(pet);
        }
    }

    [Fact]
    public void PetsFaceTheCameraPointTheirWeaponsDownTheRoadAndGrowWithLevel()
    {
        float lowest = float.MaxValue, highest = 0f;
        for (int level = 0; level < Theme.sprites.Count; level++)
        {
            var pet = Theme.sprites[level].prefab!.Instantiate();
            string who = Theme.sprites[level].name;
            var rig = pet.GetComponent<PetRig>()!;
            var head = Find(pet.transform, "Head")!;
            var eye = Find(pet.transform, "EyeL")!;
            // The eye must lie at least 0.1 nearer to -z than the head's centre, which tells a
            // face turned the right way from one merely centred.
            Assert.True(eye.position.Z < head.position.Z - 0.1f, who + " does not look towards -z");
            // Every shot leaves from the weapon, in front of the body's centre line towards the road or beside it.
            foreach (var m in rig.muzzles)
                Assert.True(m.position.Z > eye.position.Z, who + "'s muzzle is on the face's side");

            // Additive parts are left out of the measure, so a glow does not count towards a pet's
            // height.
            var (min, max) = Bounds(pet, r => r.material.shader != ShaderKind.Additive);
            float top = max.Y;
            if (level == 0)
                Assert.InRange(top, 0.8f, 1.05f);
            if (level == Theme.sprites.Count - 1)
                Assert.InRange(top, 1.4f, 1.85f);
            lowest = MathF.Min(lowest, top);
            highest = MathF.Max(highest, top);
            Assert.True(min.Y > -0.05f, who + " sinks into the ground");
            // The size in the description must grow strictly from one level to the next. The
            // measured height is not compared this way, since ears or hats may differ.
            if (level > 0)
                Assert.True(content.Pets[level].size > content.Pets[level - 1].size, who + " is not bigger than the pet before it");

            // The base, what stands on the cell, fits the tile.
            var (bmin, bmax) = Bounds(pet, r => r.castShadows);
            Assert.True(bmax.X - bmin.X <= 1.1f && bmax.Z - bmin.Z <= 1.1f, who + "'s base is " + (bmax - bmin));
            EngineObject.DestroyImmediate(pet);
        }
        // These ranges cover every pet, not just the first and last: none may be lower than 0.8,
        // and one in the middle may rise above the last pet's limit of 1.85, but not past 2.0.
        Assert.InRange(highest, 1.4f, 2.0f);
        Assert.InRange(lowest, 0.8f, 1.05f);
    }

    [Fact]
    public void IconsShowThePetFromTheFront()
    {
        foreach (var e in Theme.sprites)
        {
            Assert.Equal(SpriteKind.Icon, e.icon!.kind);
            Assert.Same(e.prefab, e.icon.model);
            Assert.Equal(e.name, e.icon.name);
            // The icon camera looks along +z, at the face, from a little above and to the side.
            var look = Vector3.Transform(Rotation.Forward, Rotation.Euler(e.icon.modelRotation));
            Assert.True(look.Z > 0.75f && look.Y < -0.1f && MathF.Abs(look.X) > 0.2f, e.name + " icon looks along " + look);
        }
    }

    [Fact]
    public void ShotsGlowInThePetsColour()
    {
        // Every fifth level is sampled. No mesh of the shot may use the lit shader, and at least
        // one must match the pet's projectile colour in red and green; blue is not compared.
        for (int level = 0; level < Theme.sprites.Count; level += 5)
        {
            var shot = Theme.sprites[level].prefab!.Instantiate().GetComponent<PetRig>()!.projectile!.Instantiate();
            var list = new List<MeshRenderer>();
            shot.GetComponentsInChildren(list);
            Assert.NotEmpty(list);
            Assert.All(list, r => Assert.NotEqual(ShaderKind.Lit, r.material.shader));
            Assert.Contains(list, r => r.material.color.r == content.Pets[level].projectileColor.r && r.material.color.g == content.Pets[level].projectileColor.g);
        }
    }

    [Fact]
    public void FireSquashesAndKicksThenIdleSettles()
    {
        var pet = Theme.sprites[3].prefab!.Instantiate();
        var anim = pet.GetComponent<Animator>()!;
        var rig = pet.GetComponent<PetRig>()!;
        var body = Find(pet.transform, "Body")!;
        var weapon = Find(pet.transform, "Weapon")!;
        // The pose is given half a second to settle before the rest position is taken, because the
        // later checks measure against it.
        Frames(30);
        float restZ = weapon.localPosition.Z;
        var muzzle = rig.muzzles[0].localPosition;

        anim.SetTrigger("Fire");
        Frames(1);
        // The animation has to consume the trigger within one frame, or the same shot would be
        // played again.
        Assert.False(anim.IsTriggerSet("Fire"));
        Assert.True(body.localScale.Y < 0.93f, "no squash: " + body.localScale.Y);
        Assert.True(weapon.localPosition.Z < restZ - 0.05f, "no kick");
        // The weapon kicks back but the muzzle stays where it was, so the point a shot leaves from
        // does not shift with the recoil.
        Assert.Equal(muzzle, rig.muzzles[0].localPosition);

        anim.SetTrigger("Idle");
        Frames(40);
        Assert.False(anim.IsTriggerSet("Idle"));
        // The body may still be up to four percent off its normal height while idle, but the
        // weapon must be back within 0.005 of its rest position.
        Assert.InRange(body.localScale.Y, 0.96f, 1.04f);
        Assert.InRange(weapon.localPosition.Z, restZ - 0.005f, restZ + 0.005f);
    }

    [Fact]
    public void PetsBlinkNowAndThen()
    {
        var pet = Theme.sprites[0].prefab!.Instantiate();
        var eye = Find(pet.transform, "EyeL")!;
        float least = 1f;
        // Six seconds at 60 frames a second. The smallest eye height is kept, because a blink is
        // short and the last frame would probably miss it.
        for (int i = 0; i < 60 * 6; i++)
        {
            Frames(1);
            least = MathF.Min(least, eye.localScale.Y);
        }
        Assert.True(least < 0.4f, "the eyes never closed");
    }

    [Fact]
    public void EveryZombieCarriesWhatTheBattleNeeds()
    {
        // Templates and descriptions are paired by index, so the loader must keep both lists in
        // the same order.
        var all = new List<(Template t, ZombieDescription d, bool boss)>();
        for (int i = 0; i < content.Game.normalZombies.Count; i++)
            all.Add((content.Game.normalZombies[i], content.NormalZombies[i], false));
        for (int i = 0; i < content.Game.bossZombies.Count; i++)
            all.Add((content.Game.bossZombies[i], content.BossZombies[i], true));
        foreach (var (t, d, boss) in all)
        {
            var z = t.Instantiate();
            var rig = z.GetComponent<ZombieRig>()!;
            var anim = z.GetComponent<Animator>();
            Assert.NotNull(anim);
            // A new zombie already walks before anyone sets its state.
            Assert.Equal(ZombieRig.Walk, anim!.GetInteger("state"));
            Assert.NotNull(z.GetComponent<ZombieAnimation>());
            Assert.Equal(boss, rig.isBoss);
            // The renderer the battle flashes is the first skinned one, and the rig knows its colour.
            var skinned = z.GetComponentInChildren<SkinnedMeshRenderer>();
            Assert.NotNull(skinned);
            Assert.Same(skinned, rig.body);
            Assert.Equal(skinned!.material.color, rig.bodyColor);

            // Each piece of gear is one accessory and a weapon adds one more: two pieces and a
            // weapon make three.
            Assert.Equal(d.gearList.Count + (d.weapon == ZombieWeapon.None ? 0 : 1), rig.accessories.Count);
            foreach (var a in rig.accessories)
            {
                Assert.NotNull(a.GetComponent<ZombieAccessory>());
                Assert.True(a.transform.IsChildOf(z.transform));
                Assert.True(Parts(a) > 0);
            }
            Assert.True(Parts(z) <= ZombieModelFactory.PartBudget, d.name + " uses " + Parts(z) + " parts");

            var (min, max) = Bounds(z);
            // Standing height plus whatever is on the head.
            if (boss)
                Assert.InRange(max.Y, 2.0f, 2.8f);
            else
                Assert.InRange(max.Y, 1.0f, 1.75f);
            Assert.True(min.Y > -0.05f);
            var eye = Find(z.transform, "EyeL")!;
            var head = Find(z.transform, "Head")!;
            Assert.True(eye.position.Z < head.position.Z, d.name + " does not face -z");
            EngineObject.DestroyImmediate(z);
        }
        // At least one normal zombie must wear something; otherwise the accessory checks above
        // could pass without looking at any.
        Assert.Contains(content.Game.normalZombies, t => t.Instantiate().GetComponent<ZombieRig>()!.accessories.Count > 0);
    }

    [Fact]
    public void ZombiesWalkStrikeFallAndCheerByState()
    {
        var z = content.Game.normalZombies[0].Instantiate();
        var anim = z.GetComponent<Animator>()!;
        var legL = Find(z.transform, "LegL")!;
        var armL = Find(z.transform, "ArmL")!;
        var pose = Find(z.transform, "Pose")!;

        // Walking: the legs swing through the cycle.
        float legLow = float.MaxValue, legHigh = float.MinValue;
        // One second of walking is sampled. The highest and lowest pitch must lie more than 30
        // degrees apart, whatever phase the walk starts in.
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            float x = Pitch(legL);
            legLow = MathF.Min(legLow, x);
            legHigh = MathF.Max(legHigh, x);
        }
        Assert.True(legHigh - legLow > 30f, "the legs do not swing: " + legLow + ".." + legHigh);

        // At the gate a strike that lasts one frame still plays out: the arms go up overhead.
        anim.SetInteger("state", ZombieRig.AtGate);
        Frames(20);
        anim.SetInteger("state", ZombieRig.Strike);
        Frames(1);
        anim.SetInteger("state", ZombieRig.AtGate);
        // The strike state is already gone here, so the peak is searched for over the next 20
        // frames. ArmAngle gives 180 for an arm straight up, which makes 140 well above shoulder
        // height.
        float highest = 0f;
        for (int i = 0; i < 20; i++)
        {
            Frames(1);
            highest = MathF.Max(highest, ArmAngle(armL));
        }
        Assert.True(highest > 140f, "no wind-up: " + highest);

        // Lost level: the zombie jumps for joy.
        anim.SetInteger("state", ZombieRig.Celebrate);
        float lift = 0f;
        for (int i = 0; i < 40; i++)
        {
            Frames(1);
            lift = MathF.Max(lift, pose.localPosition.Y);
        }
        Assert.True(lift > 0.15f, "no jump: " + lift);

        // Dying: falls over backwards, then sinks away before the body is removed two seconds later.
        anim.SetInteger("state", ZombieRig.Dying);
        Frames(60);
        var up = Vector3.Transform(Rotation.Up, pose.rotation);
        // The zombie faces -z, so falling backwards turns its up direction towards +z and leaves
        // almost nothing along Y.
        Assert.True(up.Y < 0.2f && up.Z > 0.9f, "not lying on its back: " + up);
        // Two seconds after dying began, the pose must be more than 0.2 below where it stood.
        Frames(60);
        Assert.True(pose.localPosition.Y < -0.2f, "does not sink");
    }

    private static readonly string[] ZombieJoints = { "Pose", "LegL", "LegR", "Body", "ArmL", "ArmR", "Head" };

    /// <summary>
    /// Compares local rotation and position exactly, so twins standing in different places can
    /// still match. With same set to false, one differing joint is enough; the others may agree by
    /// chance.
    /// </summary>
    private static void AssertSamePose(GameObject expected, GameObject actual, bool same)
    {
        bool all = true;
        foreach (var name in ZombieJoints)
        {
            var e = Find(expected.transform, name)!;
            var a = Find(actual.transform, name)!;
            all &= e.localRotation == a.localRotation && e.localPosition == a.localPosition;
        }
        Assert.True(all == same, same ? "the pose differs from the twin's" : "the pose off the screen was written");
    }

    [Theory]
    [InlineData(ZombieRig.Walk)]
    [InlineData(ZombieRig.Dying)]
    [InlineData(ZombieRig.Celebrate)]
    public void AZombieOffTheScreenShowsThePoseItWouldHaveHadWhenSeen(int state)
    {
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // The view reaches 5 units above and below the centre, so the twin at x = 40 is far
        // outside it and the one at the origin is inside.
        cam.orthographic = true;
        cam.orthographicSize = 5f;
        cam.transform.position = new Vector3(0f, 0f, -10f);
        // Twins from the same noise: one stands in view, the other far beside it.
        AnimationNoise.Reset();
        var seen = content.Game.normalZombies[0].Instantiate();
        AnimationNoise.Reset();
        var away = content.Game.normalZombies[0].Instantiate(null, new Vector3(40f, 0f, 0f), Quaternion.Identity);
        seen.GetComponent<Animator>()!.SetInteger(ZombieRig.StateParameter, state);
        away.GetComponent<Animator>()!.SetInteger(ZombieRig.StateParameter, state);
        // Follows each frame with the pre-draw step, where poses in view are brought up to date.
        // Frames alone would leave that step out.
        void Drawn(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Frames(1);
                PoseView.BeforeDraw();
            }
        }

        Drawn(20);
        AssertSamePose(seen, away, same: false);
        // A part about to fly off first brings the pose up to date.
        away.GetComponent<ZombieRig>()!.animation!.CatchUp();
        AssertSamePose(seen, away, same: true);

        // Catching up once does not keep the hidden twin current: after 25 more frames its pose is
        // stale again.
        Drawn(25);
        AssertSamePose(seen, away, same: false);
        // It walks into view: the drawing gets this frame's pose, blend and walk phase included.
        away.transform.position = new Vector3(1f, 0f, 0f);
        // No frame is stepped between the move and this call, so the pre-draw step alone has to
        // notice the twin and write its pose.
        PoseView.BeforeDraw();
        AssertSamePose(seen, away, same: true);
        Drawn(10);
        AssertSamePose(seen, away, same: true);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(28f, 0f)]
    [InlineData(0f, -12f)]
    [InlineData(102f, 12f)]
    [InlineData(-20f, 55f)]
    [InlineData(168f, -55f)]
    [InlineData(-359f, 7f)]
    public void AZombieJointTurnsAsItsEulerAnglesSay(float x, float z)
    {
        var expected = Rotation.Euler(x, 0f, z);
        var turned = ZombieAnimation.EulerXZ(x, z);
        // A quaternion and its negative describe the same rotation, so the dot product may be near
        // 1 or -1 and its absolute value is compared.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, turned)) > 1f - 1e-6f, expected + " against " + turned);
        Assert.Equal(1f, turned.Length(), 5);
    }

    /// <summary>The signed pitch of a joint, in degrees (−180..180).</summary>
    private static float Pitch(Transform t)
    {
        // Euler angles can come back as 0 to 360, where a small backward swing looks large: 350
        // becomes -10. Without this the leg swing would be measured across the wrap.
        float x = t.localEulerAngles.X;
        return x > 180f ? x - 360f : x;
    }

    /// <summary>How far an arm has swung from hanging down (0) through forward (90) to straight up (180).</summary>
    private static float ArmAngle(Transform arm)
    {
        var down = Vector3.Transform(new Vector3(0f, -1f, 0f), arm.localRotation);
        // Hanging down gives Acos(1), or 0 degrees; forward gives Acos(0), or 90; straight up
        // gives Acos(-1), or 180. The clamp matters because rounding can push the value just past
        // 1, where Acos returns NaN.
        return MathF.Acos(Math.Clamp(-down.Y, -1f, 1f)) * Mathf.Rad2Deg;
    }

    [Fact]
    public void TheGiftBoxIsWrappedInTheThemesColoursAndRocks()
    {
        var box = Theme.box!.Instantiate();
        var paper = Find(box.transform, "Paper")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.Hex("#FF6F91"), paper.material.color);
        Assert.Equal(Color.Hex("#FFD23F"), Find(box.transform, "RibbonX")!.GetComponent<MeshRenderer>()!.material.color);
        var pivot = Find(box.transform, "Box")!;
        // Angles are rounded to two decimals, so jitter below that does not count as movement.
        // More than 10 different values must turn up in 30 frames.
        var seen = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            Frames(1);
            seen.Add(MathF.Round(pivot.localEulerAngles.Z, 2));
        }
        Assert.True(seen.Count > 10, "the box does not move");
        // Measured after the rocking, so the box has to fit its tile in the tilted pose it then
        // has.
        var (min, max) = Bounds(box);
        Assert.True(max.X - min.X <= 1.1f && max.Y < 1.1f);
    }

    [Fact]
    public void SharedEffectsHaveTheirLook()
    {
        var game = content.Game;
        var hp = game.hpText!.Instantiate().GetComponent<TextMesh>();
        var coin = game.coinText!.Instantiate().GetComponent<TextMesh>();
        Assert.NotNull(hp);
        Assert.NotNull(coin);
        Assert.True(coin!.color.r > 0.9f && coin.color.g > 0.7f && coin.color.b < 0.4f, "coins are not gold: " + coin.color);

        // The blood is made one unit above where the zombie stood: the splat lies on the ground, the goo bursts.
        var blood = game.blood!.Instantiate(null, new Vector3(2f, 1f, 5f), Quaternion.Identity);
        // Bounds looks at mesh renderers and leaves out particle systems, so this measures the
        // splat alone. Made at height 1, it must still end up between 0 and 0.05.
        var (min, max) = Bounds(blood);
        Assert.InRange(max.Y, 0f, 0.05f);
        var burst = blood.GetComponentInChildren<ParticleSystem>()!;
        Frames(2);
        Assert.True(burst.particleCount > 5);

        var sparkle = game.upgradeEffect!.Instantiate();
        Frames(2);
        Assert.True(sparkle.GetComponent<ParticleSystem>()!.particleCount > 5);
    }

    [Fact]
    public void AnimatedModelsAllocateNothingPerFrame()
    {
        for (int i = 0; i < 20; i++)
            Theme.sprites[i].prefab!.Instantiate();
        // The remainder of i divided by 5 spreads the zombies over states 0 to 4, so the poses of
        // all five are measured.
        for (int i = 0; i < 10; i++)
            content.Game.normalZombies[i % content.Game.normalZombies.Count].Instantiate().GetComponent<Animator>()!.SetInteger("state", i % 5);
        Theme.box!.Instantiate();
        // The first 120 frames let one-time work such as growing buffers happen before the count
        // is taken.
        Frames(120);
        // The counter covers the current thread only, so it sees what the frames allocate as long
        // as they run on this thread. The difference is taken before the message text is built,
        // which allocates a string itself.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(used == 0, used + " bytes allocated in 120 frames");
    }
}
