/*
 * Builds a zombie's tree of pivots and coloured parts from a ZombieDescription. CreateTemplate
 * wraps Build in a callback, and Build picks a row of proportions, makes legs, torso, arms and
 * head in that order, then hangs features, headgear and a weapon on the finished joints. One
 * ModelParts instance is passed to the helpers, so its count covers the whole figure. The joints
 * end up in ZombieAnimation, which turns them each frame, while the torso and the loose pieces go
 * to ZombieRig. Sizes are in unscaled build units, and the "Pose" pivot alone brings the figure to
 * the described height.
 */
namespace PetBastion.Game.Content;

/// <summary>
/// Turns a zombie description into a model template: charming-spooky cartoon zombies with mismatched
/// eyes and torn shirts, facing −z. Root (animator, rig, animation) → "Pose" (pivots at the feet, scaled to
/// the height) → legs, and a torso carrying the arms and the head. Hats and weapons are loose accessories.
/// </summary>
public static class ZombieModelFactory
{
    /// <summary>
    /// Going over this only logs a warning; the model is still built in full. A zombie with no
    /// features, gear or weapon takes 24 calls that add a part, hair included, which leaves 16 for
    /// extras.
    /// </summary>
    public const int PartBudget = 40;

    /// <summary>
    /// Shared by the pupils, the stitches and the eyepatch with its strap, so a new shade changes
    /// them all.
    /// </summary>
    private static readonly Color Dark = Color.Hex("#2A1E26");
    private static readonly Color Mouth = Color.Hex("#4A1F2A");
    /// <summary>
    /// Used for the tooth, the bandages, the cape's collar, the pirate hat's skull and the helmet's
    /// horns alike.
    /// </summary>
    private static readonly Color Bone = Color.Hex("#FFF8E0");

    /// <summary>Proportions of a build at a standing height of about 1.1.</summary>
    private readonly record struct Proportions(
        float LegX, float HipY, float LegLength, float LegWidth,
        Vector3 Torso, float ShoulderX, float ArmWidth, float ArmLength, float Hand,
        float NeckY, Vector3 Head)
    {
        /// <summary>
        /// NeckY is measured from the hips, not from the ground, so the two add up. The head's
        /// centre sits 0.47 of its height above the neck and its top half a height more, hence
        /// 0.97. A normal build gives 0.4 + 0.38 + 0.4 × 0.97 = 1.168. Hats are not counted, so
        /// they rise above the described height.
        /// </summary>
        public float UnitHeight => HipY + NeckY + Head.Y * 0.97f;
    }

    /// <summary>
    /// The arguments are positional and mostly plain floats, so two swapped numbers still compile;
    /// check them against the record's order. The last arm serves Normal and any value without a
    /// row of its own.
    /// </summary>
    private static Proportions For(ZombieBuild build) => build switch
    {
        ZombieBuild.Fat => new(0.13f, 0.36f, 0.34f, 0.16f, new Vector3(0.54f, 0.44f, 0.44f), 0.3f, 0.11f, 0.3f, 0.12f, 0.41f, new Vector3(0.4f, 0.38f, 0.37f)),
        ZombieBuild.Small => new(0.08f, 0.3f, 0.28f, 0.12f, new Vector3(0.32f, 0.28f, 0.22f), 0.2f, 0.08f, 0.24f, 0.1f, 0.31f, new Vector3(0.46f, 0.44f, 0.42f)),
        ZombieBuild.Brute => new(0.14f, 0.42f, 0.4f, 0.19f, new Vector3(0.62f, 0.48f, 0.38f), 0.38f, 0.15f, 0.38f, 0.17f, 0.48f, new Vector3(0.34f, 0.33f, 0.32f)),
        _ => new(0.09f, 0.4f, 0.36f, 0.14f, new Vector3(0.36f, 0.34f, 0.24f), 0.23f, 0.09f, 0.3f, 0.105f, 0.38f, new Vector3(0.42f, 0.4f, 0.38f)),
    };

    /// <summary>
    /// The boss flag changes only the name prefix and rig.isBoss; a boss is bigger only if its
    /// description says so. The callback captures the description itself, so edits made before it
    /// runs show up in the model.
    /// </summary>
    public static Template CreateTemplate(ZombieDescription d, bool boss) =>
        new((boss ? "Boss_" : "Zombie_") + d.name, root => Build(root, d, boss));

    /// <summary>Builds the zombie under <paramref name="root"/>; returns the number of parts used.</summary>
    public static int Build(GameObject root, ZombieDescription d, bool boss)
    {
        var parts = new ModelParts();
        var animator = root.AddComponent<Animator>();
        // ZombieAnimation picks its pose from this parameter, so the model starts out walking.
        animator.SetInteger(ZombieRig.StateParameter, ZombieRig.Walk);
        var rig = root.AddComponent<ZombieRig>();
        var anim = root.AddComponent<ZombieAnimation>();
        var p = For(d.build);
        // The four builds have unit heights from about 1.04 to 1.22, so the divisor is never near
        // zero. A normal build at height 1.2 gets 1.2 / 1.168, about 1.03; a brute at 2.5 gets
        // about 2.05.
        float scale = d.height / p.UnitHeight;
        // The scale sits here and not on the root, so the root keeps its own scale. The animation
        // writes only this pivot's position and rotation, which leaves the scale intact, and its
        // lifts are in the root's units; that is why it is given the real height below.
        var pose = ModelParts.Pivot(root.transform, "Pose", Vector3.Zero, scale: Vector3.One * scale);

        // Legs: trousers and shoes, swinging from the hips.
        var legL = Leg(parts, pose, d, p, -1);
        var legR = Leg(parts, pose, d, p, 1);

        // The torso: trousers' top, the pale torn shirt (the body that flashes), a tear showing skin.
        var body = ModelParts.Pivot(pose, "Body", new Vector3(0f, p.HipY, 0f));
        // Overlaps the bottom of the shirt, which starts 0.03 above the hips, so no gap opens
        // between trousers and torso.
        parts.Add(body, "Waist", Mesh.RoundedCube(0.3f), d.pants, new Vector3(0f, 0.02f, 0f), new Vector3(p.Torso.X * 0.94f, 0.1f, p.Torso.Z * 0.94f));
        var torsoAt = new Vector3(0f, p.Torso.Y * 0.5f + 0.03f, 0f);
        // The torso's return value is kept because the rig needs it later as its body. Only the
        // fat build gets a round belly; the size and place are the same formula for both shapes.
        var torso = d.build == ZombieBuild.Fat
            ? parts.AddSkinned(body, "Torso", Mesh.Sphere, d.shirt, torsoAt, p.Torso)
            : parts.AddSkinned(body, "Torso", Mesh.RoundedCube(0.3f), d.shirt, torsoAt, p.Torso);
        // The model faces −z, so the chest is at minus half the torso's depth. Subtracting a
        // little more brings a part out in front of the shirt.
        float front = -p.Torso.Z * 0.5f;
        var tatter = ModelParts.Shade(d.shirt, -0.12f);
        // Turned by 180 degrees so that the point hangs down like a torn hem.
        parts.Add(body, "Tatter", Mesh.Pyramid, tatter, new Vector3(-p.Torso.X * 0.22f, 0.04f, front + 0.01f), new Vector3(0.09f, 0.09f, 0.02f), new Vector3(0f, 0f, 180f));
        parts.Add(body, "Tatter", Mesh.Pyramid, tatter, new Vector3(p.Torso.X * 0.28f, 0.05f, front + 0.01f), new Vector3(0.07f, 0.07f, 0.02f), new Vector3(0f, 0f, 180f));
        parts.Add(body, "Tear", Mesh.Sphere, d.skin, new Vector3(p.Torso.X * 0.2f, p.Torso.Y * 0.62f, front - 0.003f), new Vector3(0.07f, 0.06f, 0.02f));

        // Measured from the hips, since the arms are children of the body pivot: 0.34 × 0.85 =
        // 0.289 for a normal build. Both arms share it and so sway and lean with the torso.
        float shoulderY = p.Torso.Y * 0.85f;
        var armL = Arm(parts, body, d, p, -1, shoulderY);
        var armR = Arm(parts, body, d, p, 1, shoulderY);

        // The face tilts up a little towards the camera, which looks down the road steeply.
        var head = ModelParts.Pivot(body, "Head", new Vector3(0f, p.NeckY, 0f), new Vector3(14f, 0f, 0f));
        var headCentre = new Vector3(0f, p.Head.Y * 0.47f, 0f);
        parts.Add(head, "Head", Mesh.Sphere, d.skin, headCentre, p.Head, shadow: true);
        Face(parts, head, d, p, headCentre);

        // Features come after the joints because they hang on the head, the body or the right arm.
        // They are not marked as accessories, which is what keeps them on the zombie. A feature
        // listed twice is built twice.
        for (int i = 0; i < d.features.Count; i++)
            Feature(parts, d, d.features[i], p, body, head, headCentre, armR);
        for (int i = 0; i < d.gearList.Count; i++)
        {
            var g = Gear(parts, d, d.gearList[i], head, headCentre, p.Head);
            // The whole gear pivot is marked, not its single parts, so a cone leaves together with
            // its stripe and foot. Headgear enters the rig's list in gearList order, with the
            // weapon after it.
            Mark(rig, g, ContentNode.CamelCase(d.gearList[i].ToString()));
        }
        if (d.weapon != ZombieWeapon.None)
        {
            // The weapon is held in the arm that does not reach forward.
            var w = Weapon(parts, d, armL, p);
            Mark(rig, w, ContentNode.CamelCase(d.weapon.ToString()));
        }

        rig.zombieName = d.name;
        rig.isBoss = boss;
        rig.height = d.height;
        rig.animator = animator;
        rig.animation = anim;
        // The rig's body is the torso part, paired with the shirt colour, whereas the animation's
        // body is the pivot at the hips that carries torso, arms and head. The two must not be
        // swapped.
        rig.body = torso;
        rig.bodyColor = d.shirt;

        // ZombieAnimation skips any joint left null without complaint, so a forgotten assignment
        // here shows only as a limb that does not move. Its Awake also reads the rest poses of
        // pose, body and head.
        anim.animator = animator;
        anim.pose = pose;
        anim.body = body;
        anim.head = head;
        anim.armLeft = armL;
        anim.armRight = armR;
        anim.legLeft = legL;
        anim.legRight = legR;
        anim.stride = d.stride;
        anim.height = d.height;

        if (parts.Count > PartBudget)
            Log.Warning("zombie " + d.name + " uses " + parts.Count.ToString(CultureInfo.InvariantCulture) + " parts, more than " + PartBudget.ToString(CultureInfo.InvariantCulture));
        return parts.Count;
    }

    private static Transform Leg(ModelParts parts, Transform pose, ZombieDescription d, Proportions p, int side)
    {
        // The animation overwrites the leg's local rotation outright, with no rest pose added, so
        // a rotation given to this pivot would be lost. The pivot is at the hip so that the leg
        // swings from there.
        var leg = ModelParts.Pivot(pose, side < 0 ? "LegL" : "LegR", new Vector3(p.LegX * side, p.HipY, 0f));
        parts.Add(leg, "Trouser", Mesh.Capsule, d.pants, new Vector3(0f, -p.LegLength * 0.5f, 0f), new Vector3(p.LegWidth, p.LegLength + 0.04f, p.LegWidth));
        // The pivot is HipY above the ground, so the shoe's centre lands at 0.04, and with a
        // height of 0.08 its sole just touches zero. The −z offset pushes the toes forward.
        parts.Add(leg, "Shoe", Mesh.Sphere, ModelParts.Shade(d.pants, -0.45f), new Vector3(0f, -p.HipY + 0.04f, -0.045f),
            new Vector3(p.LegWidth * 1.15f, 0.08f, p.LegWidth * 1.7f), shadow: true);
        return leg;
    }

    private static Transform Arm(ModelParts parts, Transform body, ZombieDescription d, Proportions p, int side, float shoulderY)
    {
        // As with the legs, the animation replaces this pivot's rotation, so the arm has to be
        // modelled hanging straight down along −y.
        var arm = ModelParts.Pivot(body, side < 0 ? "ArmL" : "ArmR", new Vector3(p.ShoulderX * side, shoulderY, 0f));
        parts.Add(arm, "Sleeve", Mesh.Capsule, d.shirt, new Vector3(0f, -0.05f, 0f), new Vector3(p.ArmWidth * 1.35f, 0.15f, p.ArmWidth * 1.35f));
        parts.Add(arm, "Forearm", Mesh.Capsule, d.skin, new Vector3(0f, -p.ArmLength * 0.55f, 0f), new Vector3(p.ArmWidth, p.ArmLength * 0.8f, p.ArmWidth));
        // The hook takes the place of the right hand; Feature adds it to this arm later. The left
        // hand is always made, as the weapon is held there.
        if (!(side > 0 && d.Has(ZombieFeature.Hook)))
            parts.Add(arm, "Hand", Mesh.Sphere, d.skin, new Vector3(0f, -p.ArmLength - 0.02f, 0f), new Vector3(p.Hand, p.Hand, p.Hand));
        return arm;
    }

    private static void Face(ModelParts parts, Transform head, ZombieDescription d, Proportions p, Vector3 c)
    {
        float rz = p.Head.Z * 0.5f;
        // At the eyes' offset from the middle the round head's surface lies at about 0.88 of its
        // half depth. Stopping at 0.86 sinks the eyes partly into the head while their front
        // halves bulge out.
        float front = c.Z - rz * 0.86f;
        float eyeY = c.Y + p.Head.Y * 0.08f;
        float ex = p.Head.X * 0.22f;
        // One big eye and one small: the charm of a cartoon zombie.
        float big = p.Head.X * 0.36f;
        float small = p.Head.X * 0.25f;
        parts.Add(head, "EyeL", Mesh.Sphere, d.eyes, new Vector3(-ex, eyeY, front), new Vector3(big, big, big * 0.5f));
        // The pupil is pushed forward by nearly the eye's half depth (0.24 of 0.25), so it sits on
        // the eyeball's front and is not swallowed by it.
        parts.Add(head, "PupilL", Mesh.Sphere, Dark, new Vector3(-ex + 0.008f, eyeY - 0.006f, front - big * 0.24f), new Vector3(big * 0.36f, big * 0.36f, big * 0.12f));
        // The right eye and its pupil are left out here, and Feature puts the patch in almost the
        // same spot. The two places belong together: moving the eye means moving the patch.
        if (!d.Has(ZombieFeature.Eyepatch))
        {
            parts.Add(head, "EyeR", Mesh.Sphere, d.eyes, new Vector3(ex, eyeY - 0.01f, front + 0.005f), new Vector3(small, small, small * 0.5f));
            parts.Add(head, "PupilR", Mesh.Sphere, Dark, new Vector3(ex - 0.006f, eyeY - 0.012f, front - small * 0.22f), new Vector3(small * 0.42f, small * 0.42f, small * 0.12f));
        }
        float mouthY = c.Y - p.Head.Y * 0.2f;
        parts.Add(head, "Mouth", Mesh.Sphere, Mouth, new Vector3(0.01f, mouthY, front + 0.02f), new Vector3(p.Head.X * 0.42f, p.Head.Y * 0.11f, 0.04f), new Vector3(0f, 0f, 7f));
        parts.Add(head, "Tooth", Mesh.Cube, Bone, new Vector3(0.03f, mouthY + p.Head.Y * 0.035f, front + 0.003f), new Vector3(0.03f, 0.03f, 0.012f));
        // Hair would share the top of the head with a mohawk or a hat. The choice is made once, at
        // build time, so losing a hat does not bring the hair out.
        if (!d.Has(ZombieFeature.Mohawk) && d.gearList.Count == 0)
        {
            parts.Add(head, "Hair", Mesh.Sphere, d.hair, c + new Vector3(-p.Head.X * 0.15f, p.Head.Y * 0.44f, 0.01f), new Vector3(0.12f, 0.07f, 0.12f), new Vector3(0f, 0f, 20f));
            parts.Add(head, "Hair", Mesh.Cone, d.hair, c + new Vector3(p.Head.X * 0.1f, p.Head.Y * 0.5f, 0.02f), new Vector3(0.06f, 0.1f, 0.06f), new Vector3(0f, 0f, -25f));
        }
    }

    /// <summary>
    /// The point c is the head's centre in the head pivot's space, so it serves head parts only;
    /// parts on the body are placed from the hips with the torso's size. A value with no case adds
    /// nothing.
    /// </summary>
    private static void Feature(ModelParts parts, ZombieDescription d, ZombieFeature f, Proportions p, Transform body, Transform head, Vector3 c, Transform armR)
    {
        float rz = p.Head.Z * 0.5f;
        switch (f)
        {
            case ZombieFeature.Stitches:
                parts.Add(head, "Stitch", Mesh.Cube, Dark, c + new Vector3(p.Head.X * 0.28f, p.Head.Y * 0.3f, -rz * 0.72f), new Vector3(0.11f, 0.012f, 0.01f), new Vector3(-35f, 0f, 30f));
                // Same place and rotation as the bar before it, but tall instead of wide, so the
                // two cross.
                parts.Add(head, "Stitch", Mesh.Cube, Dark, c + new Vector3(p.Head.X * 0.28f, p.Head.Y * 0.3f, -rz * 0.72f), new Vector3(0.012f, 0.06f, 0.01f), new Vector3(-35f, 0f, 30f));
                break;
            case ZombieFeature.Eyepatch:
                parts.Add(head, "Patch", Mesh.Sphere, Dark, c + new Vector3(p.Head.X * 0.22f, p.Head.Y * 0.07f, -rz * 0.86f), new Vector3(0.09f, 0.08f, 0.03f));
                parts.Add(head, "Strap", Mesh.Torus(0.1f), Dark, c + new Vector3(0f, p.Head.Y * 0.12f, 0f), p.Head * 1.02f, new Vector3(0f, 0f, -22f));
                break;
            case ZombieFeature.Bandages:
                parts.Add(head, "Wrap", Mesh.Torus(0.12f), Bone, c + new Vector3(0f, p.Head.Y * 0.28f, 0f), p.Head * 1.01f, new Vector3(-10f, 0f, 8f));
                parts.Add(body, "Wrap", Mesh.Cube, Bone, new Vector3(0f, p.Torso.Y * 0.5f, -p.Torso.Z * 0.5f - 0.005f), new Vector3(p.Torso.X * 1.02f, 0.045f, 0.02f), new Vector3(0f, 0f, 22f));
                parts.Add(body, "Wrap", Mesh.Cube, Bone, new Vector3(0f, p.Torso.Y * 0.25f, -p.Torso.Z * 0.5f - 0.005f), new Vector3(p.Torso.X * 1.02f, 0.045f, 0.02f), new Vector3(0f, 0f, -18f));
                break;
            case ZombieFeature.Cape:
                // The back is at +z. For a normal build the cloth is 0.34 × 1.5 + 0.4 × 0.6 = 0.75
                // long and ends roughly 0.13 above the ground; the other builds clear it too. The
                // −8 degree tilt swings the lower edge out behind the legs.
                parts.Add(body, "Cape", Mesh.RoundedCube(0.15f), d.gear, new Vector3(0f, p.Torso.Y * 0.3f, p.Torso.Z * 0.5f + 0.04f), new Vector3(p.Torso.X * 1.45f, p.Torso.Y * 1.5f + p.HipY * 0.6f, 0.04f), new Vector3(-8f, 0f, 0f));
                parts.Add(body, "Collar", Mesh.Torus(0.4f), Bone, new Vector3(0f, p.Torso.Y + 0.02f, 0f), new Vector3(p.Torso.X * 0.95f, 0.25f, p.Torso.Z * 1.3f));
                break;
            case ZombieFeature.Tie:
                parts.Add(body, "Tie", Mesh.Pyramid, d.gear, new Vector3(0f, p.Torso.Y * 0.62f, -p.Torso.Z * 0.5f - 0.008f), new Vector3(0.06f, 0.2f, 0.015f), new Vector3(0f, 0f, 180f));
                break;
            case ZombieFeature.Tongue:
                parts.Add(head, "Tongue", Mesh.Capsule, Color.Hex("#E8708A"), c + new Vector3(0.03f, -p.Head.Y * 0.28f, -rz * 0.9f), new Vector3(0.05f, 0.08f, 0.03f), new Vector3(-20f, 0f, 0f));
                break;
            case ZombieFeature.Mohawk:
                // Three spikes from front to back, at z −0.06, 0 and 0.06. Squaring i lowers both
                // outer ones by 0.01, following the curve of the skull.
                for (int i = -1; i <= 1; i++)
                    parts.Add(head, "Mohawk", Mesh.Cone, d.hair, c + new Vector3(0f, p.Head.Y * 0.48f - 0.01f * i * i, 0.06f * i), new Vector3(0.05f, 0.14f, 0.08f), new Vector3(-15f * i, 0f, 0f));
                break;
            case ZombieFeature.Beard:
                parts.Add(head, "Beard", Mesh.Sphere, d.hair, c + new Vector3(0f, -p.Head.Y * 0.36f, -rz * 0.45f), new Vector3(p.Head.X * 0.75f, p.Head.Y * 0.5f, p.Head.Z * 0.55f));
                break;
            case ZombieFeature.Hook:
                parts.Add(armR, "Hook", Mesh.Torus(0.28f), Color.Hex("#C9CED8"), new Vector3(0f, -p.ArmLength - 0.05f, 0f), new Vector3(0.1f, 0.1f, 0.1f), new Vector3(0f, 0f, 90f));
                break;
        }
    }

    private static GameObject Gear(ModelParts parts, ZombieDescription d, ZombieGear gear, Transform head, Vector3 c, Vector3 size)
    {
        // Gear is made for a head of the walker's old size and scaled to this one.
        float k = size.X / 0.36f;
        // This is 0.92 of the head's height above the neck, a little under the top at 0.97, so a
        // hat sits down on the skull. The offset lies outside the gear's own scale and is not
        // multiplied by k.
        float top = c.Y + size.Y * 0.45f;
        var g = ModelParts.Pivot(head, "Gear_" + gear, new Vector3(0f, top, 0f), scale: Vector3.One * k).gameObject;
        var t = g.transform;
        switch (gear)
        {
            case ZombieGear.Cone:
                t.localRotation = Rotation.Euler(0f, 0f, -8f);
                parts.Add(t, "Cone", Mesh.Cone, Color.Hex("#FF8A2A"), new Vector3(0f, 0.16f, 0f), new Vector3(0.3f, 0.42f, 0.3f));
                parts.Add(t, "Stripe", Mesh.Cylinder, Color.Hex("#FFFFFF"), new Vector3(0f, 0.15f, 0f), new Vector3(0.2f, 0.06f, 0.2f));
                parts.Add(t, "Foot", Mesh.RoundedCube(0.2f), Color.Hex("#E06A12"), new Vector3(0f, -0.04f, 0f), new Vector3(0.36f, 0.04f, 0.36f));
                break;
            case ZombieGear.Bucket:
            {
                t.localRotation = Rotation.Euler(0f, 0f, 6f);
                var metal = Color.Hex("#B7C0CC");
                parts.Add(t, "Bucket", Mesh.Cylinder, metal, new Vector3(0f, 0.08f, 0f), new Vector3(0.38f, 0.3f, 0.38f));
                parts.Add(t, "Rim", Mesh.Torus(0.16f), ModelParts.Shade(metal, -0.2f), new Vector3(0f, -0.06f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
                parts.Add(t, "Handle", Mesh.Torus(0.06f), ModelParts.Shade(metal, -0.3f), new Vector3(0f, 0.04f, 0f), new Vector3(0.42f, 0.42f, 0.42f), new Vector3(0f, 0f, 90f));
                break;
            }
            case ZombieGear.Cap:
                t.localRotation = Rotation.Euler(14f, 15f, 0f);
                parts.Add(t, "Cap", Mesh.Hemisphere, d.gear, new Vector3(0f, -0.05f, 0f), new Vector3(0.36f, 0.26f, 0.35f));
                parts.Add(t, "Brim", Mesh.RoundedCube(0.3f), ModelParts.Shade(d.gear, -0.15f), new Vector3(0f, -0.04f, -0.17f), new Vector3(0.22f, 0.025f, 0.16f));
                break;
            case ZombieGear.Crown:
            {
                var gold = Color.Hex("#FFC83D");
                t.localRotation = Rotation.Euler(-6f, 0f, 5f);
                parts.Add(t, "Band", Mesh.Cylinder, gold, new Vector3(0f, 0f, 0f), new Vector3(0.3f, 0.09f, 0.3f));
                for (int i = 0; i < 5; i++)
                {
                    // Five points 72 degrees apart on a circle of radius 0.13. With i = 0 the sine
                    // is 0 and −cosine is −1, so the first point stands right at the front, above
                    // the jewel; the next is at about (0.124, −0.040) in x and z.
                    float a = (72f * i) * Mathf.Deg2Rad;
                    parts.Add(t, "Point", Mesh.Cone, gold, new Vector3(0.13f * System.MathF.Sin(a), 0.1f, -0.13f * System.MathF.Cos(a)), new Vector3(0.065f, 0.12f, 0.065f));
                }
                parts.Add(t, "Jewel", Mesh.Sphere, Color.Hex("#E8304A"), new Vector3(0f, 0.005f, -0.155f), new Vector3(0.06f, 0.06f, 0.03f), shader: ShaderKind.Unlit);
                break;
            }
            case ZombieGear.PirateHat:
            {
                var hat = Color.Hex("#2B2631");
                parts.Add(t, "Brim", Mesh.Sphere, hat, new Vector3(0f, 0f, 0f), new Vector3(0.52f, 0.1f, 0.34f));
                parts.Add(t, "Top", Mesh.Hemisphere, hat, new Vector3(0f, 0.01f, 0f), new Vector3(0.32f, 0.26f, 0.3f));
                parts.Add(t, "Skull", Mesh.Sphere, Bone, new Vector3(0f, 0.06f, -0.15f), new Vector3(0.06f, 0.06f, 0.02f), shader: ShaderKind.Unlit);
                break;
            }
            case ZombieGear.Pumpkin:
            {
                var glow = Color.Hex("#FFE066");
                // Replaces the pivot's place on top of the head with the head's centre, because
                // the pumpkin encloses the head. Scaled by k it is larger than the head on all
                // three axes in every build, so the face stays hidden inside.
                t.localPosition = new Vector3(0f, c.Y, 0f);
                parts.Add(t, "Pumpkin", Mesh.Sphere, Color.Hex("#FF8C1A"), Vector3.Zero, new Vector3(0.44f, 0.38f, 0.42f));
                parts.Add(t, "Stem", Mesh.Cylinder, Color.Hex("#5C8A2E"), new Vector3(0f, 0.2f, 0f), new Vector3(0.05f, 0.08f, 0.05f), new Vector3(0f, 0f, 12f));
                parts.Add(t, "EyeHole", Mesh.Pyramid, glow, new Vector3(-0.08f, 0.04f, -0.2f), new Vector3(0.08f, 0.07f, 0.02f), new Vector3(-20f, 0f, 0f), ShaderKind.Unlit);
                parts.Add(t, "EyeHole", Mesh.Pyramid, glow, new Vector3(0.08f, 0.04f, -0.2f), new Vector3(0.08f, 0.07f, 0.02f), new Vector3(-20f, 0f, 0f), ShaderKind.Unlit);
                parts.Add(t, "Grin", Mesh.Sphere, glow, new Vector3(0f, -0.07f, -0.195f), new Vector3(0.18f, 0.045f, 0.02f), shader: ShaderKind.Unlit);
                break;
            }
            case ZombieGear.Helmet:
            {
                var metal = Color.Hex("#A9B2BF");
                parts.Add(t, "Dome", Mesh.Hemisphere, metal, new Vector3(0f, -0.12f, 0f), new Vector3(0.38f, 0.34f, 0.37f));
                // The step of 2 skips zero and gives one horn per side. The sign of s mirrors both
                // the offset and the tilt, so each horn leans outwards.
                for (int s = -1; s <= 1; s += 2)
                    parts.Add(t, "Horn", Mesh.Cone, Bone, new Vector3(0.19f * s, -0.01f, 0f), new Vector3(0.07f, 0.2f, 0.07f), new Vector3(0f, 0f, -45f * s));
                break;
            }
            case ZombieGear.TopHat:
                t.localRotation = Rotation.Euler(0f, 0f, -10f);
                parts.Add(t, "Brim", Mesh.Cylinder, Color.Hex("#2B2631"), new Vector3(0f, -0.03f, 0f), new Vector3(0.38f, 0.02f, 0.38f));
                parts.Add(t, "Tube", Mesh.Cylinder, Color.Hex("#2B2631"), new Vector3(0f, 0.11f, 0f), new Vector3(0.25f, 0.26f, 0.25f));
                parts.Add(t, "Band", Mesh.Cylinder, d.gear, new Vector3(0f, 0.01f, 0f), new Vector3(0.26f, 0.05f, 0.26f));
                break;
            case ZombieGear.Headdress:
            {
                var gold = Color.Hex("#FFC83D");
                // Also centred on the head and not on its top, as the cloth has to hang down past
                // the face.
                t.localPosition = new Vector3(0f, c.Y, 0f);
                // The striped cloth falls to the shoulders behind the face.
                parts.Add(t, "Nemes", Mesh.Pyramid, d.gear, new Vector3(0f, -0.02f, 0.06f), new Vector3(0.56f, 0.5f, 0.36f));
                parts.Add(t, "Stripe", Mesh.Pyramid, gold, new Vector3(0f, -0.1f, 0.062f), new Vector3(0.5f, 0.06f, 0.365f));
                parts.Add(t, "Band", Mesh.Cylinder, gold, new Vector3(0f, 0.1f, 0f), new Vector3(0.37f, 0.06f, 0.36f));
                parts.Add(t, "Cobra", Mesh.Sphere, gold, new Vector3(0f, 0.14f, -0.18f), new Vector3(0.05f, 0.08f, 0.03f), shader: ShaderKind.Unlit);
                break;
            }
        }
        return g;
    }

    private static GameObject Weapon(ModelParts parts, ZombieDescription d, Transform arm, Proportions p)
    {
        // Weapons are drawn for a fist 0.1 wide and grow with the hand: 1.05 for a normal build,
        // 1.7 for a brute, on top of the figure's own scale.
        float k = p.Hand / 0.1f;
        // Held in the fist, pointing forward (−z) while the arm hangs.
        var g = ModelParts.Pivot(arm, "Weapon_" + d.weapon, new Vector3(0f, -p.ArmLength - 0.02f, 0f), new Vector3(90f, 0f, 0f), Vector3.One * k).gameObject;
        var t = g.transform;
        switch (d.weapon)
        {
            case ZombieWeapon.Club:
                parts.Add(t, "Club", Mesh.Capsule, Color.Hex("#9A6234"), new Vector3(0f, -0.18f, 0f), new Vector3(0.1f, 0.44f, 0.1f));
                parts.Add(t, "Knob", Mesh.Sphere, Color.Hex("#7E4E28"), new Vector3(0f, -0.38f, 0f), new Vector3(0.17f, 0.17f, 0.17f));
                break;
            case ZombieWeapon.Sceptre:
                parts.Add(t, "Rod", Mesh.Cylinder, Color.Hex("#FFC83D"), new Vector3(0f, -0.12f, 0f), new Vector3(0.04f, 0.5f, 0.04f));
                parts.Add(t, "Orb", Mesh.Sphere, d.gear, new Vector3(0f, -0.38f, 0f), new Vector3(0.12f, 0.12f, 0.12f), shader: ShaderKind.Unlit);
                parts.Add(t, "Ring", Mesh.Torus(0.25f), Color.Hex("#FFC83D"), new Vector3(0f, -0.33f, 0f), new Vector3(0.11f, 0.11f, 0.11f));
                break;
            case ZombieWeapon.Sword:
                parts.Add(t, "Blade", Mesh.Cube, Color.Hex("#D9DEE6"), new Vector3(0f, -0.28f, 0f), new Vector3(0.06f, 0.46f, 0.02f));
                parts.Add(t, "Guard", Mesh.Cube, Color.Hex("#FFC83D"), new Vector3(0f, -0.04f, 0f), new Vector3(0.18f, 0.03f, 0.05f));
                parts.Add(t, "Grip", Mesh.Cylinder, Color.Hex("#5B3A22"), new Vector3(0f, 0.03f, 0f), new Vector3(0.04f, 0.1f, 0.04f));
                break;
            case ZombieWeapon.Axe:
                parts.Add(t, "Handle", Mesh.Cylinder, Color.Hex("#9A6234"), new Vector3(0f, -0.18f, 0f), new Vector3(0.04f, 0.5f, 0.04f));
                parts.Add(t, "Blade", Mesh.Wedge, Color.Hex("#C9CED8"), new Vector3(0.07f, -0.38f, 0f), new Vector3(0.16f, 0.12f, 0.03f), new Vector3(0f, 0f, 90f));
                break;
        }
        return g;
    }

    private static void Mark(ZombieRig rig, GameObject part, string kind)
    {
        // A loose piece needs both steps: the component that carries its kind and the entry in the
        // rig's list.
        part.AddComponent<ZombieAccessory>().kind = kind;
        rig.accessories.Add(part);
    }
}
