/*
 * Builds a pet's visible creature from primitive parts, choosing shapes by body plan, style and
 * species and colours mainly from the pet's palette. Build is the entry point: a plan method lays
 * down torso, limbs and head, then further steps hang eyes, snout, ears, tail, markings and
 * species details on them. The steps communicate only through the PetBuild passed along, so the
 * plan method must run first to set the head joint that later steps attach to. Eye, wing and tail
 * joints are also handed to the pet's animation, which moves the joint and so carries the parts
 * beneath it.
 */
using static PetBastion.Game.Content.PetBuild;

namespace PetBastion.Game.Content;

/// <summary>
/// The creature itself: a round body, a big head with big friendly eyes, and the ears, snout, tail and
/// markings of its species. Everything faces −z. Sizes are for a pet of size 1, about one unit tall.
/// </summary>
internal static class PetBodyBuilder
{
    /// <summary>
    /// Fixed colours outside the pet's palette: Dark serves noses and whiskers, White the eye
    /// highlights, so they look the same on every pet that has them.
    /// </summary>
    private static readonly Color Dark = Color.Hex("#2E2430");
    private static readonly Color White = Color.Hex("#FFFFFF");

    /// <summary>
    /// Expects the description, colours, body joint and animation of the build to be in place
    /// already, since the steps read them without checking. It returns nothing; the results are the
    /// parts added and the values stored on the build.
    /// </summary>
    public static void Build(PetBuild b)
    {
        var d = b.Description;
        // Each plan method must leave Head, HeadCentre, HeadRadii and NeckY set. A plan without a
        // case of its own gets the mammal body.
        switch (d.Plan)
        {
            case BodyPlan.Bird:
                BirdBody(b);
                break;
            case BodyPlan.Frog:
                FrogBody(b);
                break;
            default:
                MammalBody(b);
                break;
        }
        // Apart from Tail, these steps all attach parts to b.Head, so none of those can move above
        // the switch.
        Eyes(b);
        Snout(b);
        Ears(b);
        Tail(b);
        Pattern(b);
        SpeciesExtras(b);
    }

    /// <summary>The round body of a plan: torso, belly in front of it and the two feet (right-side positions).</summary>
    private readonly record struct Trunk(float TorsoY, Vector3 TorsoSize, Vector3 BellyAt, Vector3 BellySize, Vector3 FootAt, Vector3 FootSize);

    /// <summary>
    /// Each belly must reach a little further forward than its torso. Here the torso's front is at
    /// z -0.23 (half of 0.46) and the belly's at -0.205 - 0.04 = -0.245, so it shows by 0.015; the
    /// bird and frog trunks keep the same margin. Change a torso's depth and its belly has to
    /// follow.
    /// </summary>
    private static readonly Trunk MammalTrunk = new(0.27f, V(0.52f, 0.5f, 0.46f), V(0f, 0.26f, -0.205f), V(0.34f, 0.38f, 0.08f), V(0.13f, 0.05f, -0.08f), V(0.18f, 0.1f, 0.24f));
    private static readonly Trunk BirdTrunk = new(0.3f, V(0.54f, 0.56f, 0.5f), V(0f, 0.27f, -0.215f), V(0.36f, 0.36f, 0.1f), V(0.11f, 0.035f, -0.1f), V(0.15f, 0.07f, 0.22f));
    private static readonly Trunk FrogTrunk = new(0.22f, V(0.58f, 0.42f, 0.5f), V(0f, 0.2f, -0.215f), V(0.4f, 0.3f, 0.1f), V(0.19f, 0.04f, -0.1f), V(0.24f, 0.08f, 0.28f));

    private static void MammalBody(PetBuild b)
    {
        Body(b, MammalTrunk, b.Limbs);
        Arms(b, V(0.245f, 0.27f, -0.07f), V(0.12f, 0.22f, 0.12f), V(22f, 0f, 24f));
        Head(b, V(0f, 0.5f, 0f), V(0.6f, 0.54f, 0.54f));
        // Set separately from the head joint and not always equal to it: 0.47 against a joint at
        // 0.5 here, 0.5 against 0.52 for birds, and 0.36 for both on a frog.
        b.NeckY = 0.47f;
    }

    /// <summary>
    /// Birds get wings where the other plans call Arms, and feet in the accent colour instead of
    /// the limb colour.
    /// </summary>
    private static void BirdBody(PetBuild b)
    {
        var c = b.Colors;
        // A penguin's white front is taller and wider.
        var trunk = b.Description.species == Species.Penguin ? BirdTrunk with { BellySize = V(0.42f, 0.46f, 0.12f) } : BirdTrunk;
        Body(b, trunk, c.accent);
        // The side s is -1 for left and 1 for right; multiplying x and the roll by it gives
        // mirrored wings from one set of numbers.
        for (int s = -1; s <= 1; s += 2)
        {
            // The joint sits at the shoulder and the wing hangs 0.12 below it, so a flap swings
            // the wing from its top edge instead of spinning it about its middle.
            var wing = ModelParts.Pivot(b.Body, s < 0 ? "WingL" : "WingR", V(0.26f * s, 0.4f, 0.02f), V(0f, 0f, 16f * s));
            b.Add(wing, "Wing", Mesh.Sphere, ModelParts.Shade(c.body, -0.08f), V(0f, -0.12f, 0f), V(0.1f, 0.32f, 0.24f));
            // PetAnimation copies the pair and its rest rotations in Awake, so a wing registered
            // after that would not flap.
            b.Animation.wings.Set(s, wing);
        }
        Head(b, V(0f, 0.52f, 0f), V(0.58f, 0.52f, 0.52f));
        b.NeckY = 0.5f;
    }

    /// <summary>
    /// Makes its own head instead of calling Head, because the joint's tilt and the height of the
    /// head's centre differ from the values fixed there. It must therefore store the same head
    /// values on the build itself.
    /// </summary>
    private static void FrogBody(PetBuild b)
    {
        var c = b.Colors;
        Body(b, FrogTrunk, b.Limbs);
        Arms(b, V(0.26f, 0.2f, -0.1f), V(0.1f, 0.18f, 0.1f), V(30f, 0f, 20f));
        // Half the usual tilt, so 8 degrees instead of 16.
        var head = ModelParts.Pivot(b.Body, "Head", V(0f, 0.36f, 0f), V(HeadTilt * 0.5f, 0f, 0f));
        b.Head = head;
        b.HeadCentre = V(0f, 0.16f, 0f);
        // Written out by hand as half of the head size (0.66, 0.42, 0.54) used for the part below.
        // Change both together, or the stored radii no longer describe the visible head.
        b.HeadRadii = V(0.33f, 0.21f, 0.27f);
        b.Add(head, "Head", Mesh.Sphere, c.body, b.HeadCentre, V(0.66f, 0.42f, 0.54f), shadow: true);
        // The eyes sit on two bumps on top of the head.
        for (int s = -1; s <= 1; s += 2)
            b.Add(head, s < 0 ? "EyeBumpL" : "EyeBumpR", Mesh.Sphere, c.body, V(0.16f * s, 0.33f, -0.07f), V(0.22f, 0.2f, 0.2f));
        b.NeckY = 0.36f;
    }

    /// <summary>
    /// Adds the parts common to all plans. The foot colour is a parameter because birds pass the
    /// accent where the others pass the limb colour.
    /// </summary>
    private static void Body(PetBuild b, in Trunk t, Color feet)
    {
        var c = b.Colors;
        // Kept on the build as well as added, unlike the belly and feet, which nothing here refers
        // to again.
        b.Torso = b.Add(b.Body, "Torso", Mesh.Sphere, c.body, V(0f, t.TorsoY, 0f), t.TorsoSize, shadow: true);
        // In front of the torso's surface by a hair, so the two never fight over the same depth.
        b.Add(b.Body, "Belly", Mesh.Sphere, c.belly, t.BellyAt, t.BellySize);
        // The trunk holds only the right foot's place; Mirror gives the one for side s.
        for (int s = -1; s <= 1; s += 2)
            b.Add(b.Body, s < 0 ? "FootL" : "FootR", Mesh.Sphere, feet, Mirror(t.FootAt, s), t.FootSize, shadow: true);
    }

    /// <summary>Two arms hanging from the shoulders; <paramref name="at"/> and <paramref name="tilt"/> are the right arm's.</summary>
    private static void Arms(PetBuild b, Vector3 at, Vector3 size, Vector3 tilt)
    {
        // Between mirrored arms a pitch about X stays the same while a roll about Z changes sign,
        // so a roll of 24 becomes -24 on the left. Both callers leave the Y tilt at 0.
        for (int s = -1; s <= 1; s += 2)
            b.Add(b.Body, s < 0 ? "ArmL" : "ArmR", Mesh.Capsule, b.Limbs, Mirror(at, s), size, V(tilt.X, tilt.Y, tilt.Z * s));
    }

    /// <summary>The head tilts its face up a little towards the camera, which looks down steeply.</summary>
    public const float HeadTilt = 16f;

    /// <summary>
    /// The neck is given in body space and the size is the head's full width, height and depth.
    /// Head parts added later use positions relative to the joint made here, not to the body.
    /// </summary>
    private static void Head(PetBuild b, Vector3 neck, Vector3 size)
    {
        var head = ModelParts.Pivot(b.Body, "Head", neck, V(HeadTilt, 0f, 0f));
        b.Head = head;
        // The centre lies 0.2 above the joint, so turning the joint swings the head about the
        // neck.
        b.HeadCentre = V(0f, 0.2f, 0f);
        // A sphere part's scale is its diameter: a mammal head 0.6 wide has a radius of 0.3.
        b.HeadRadii = size * 0.5f;
        b.Add(head, "Head", Mesh.Sphere, b.Colors.body, b.HeadCentre, size, shadow: true);
    }

    /// <summary>An eye style's look: the right eye's place on the head, the eyeball's size, the highlight's and how far the eyes slant.</summary>
    private readonly record struct EyeShape(Vector3 At, Vector3 Ball, float Shine, float Slant);

    /// <summary>
    /// The right eye's place shared by the styles that don't need their own; only Big sets its eyes
    /// wider apart.
    /// </summary>
    private static readonly Vector3 EyesAt = V(0.12f, 0.23f, -0.225f);

    /// <summary>
    /// Round has no line of its own and falls to the last one, as would any style added without a
    /// case. Fierce alone has a slant.
    /// </summary>
    private static EyeShape EyeShapeOf(EyeStyle eyes) => eyes switch
    {
        EyeStyle.Big => new(V(0.13f, 0.22f, -0.222f), V(0.15f, 0.18f, 0.09f), 0.058f, 0f),
        EyeStyle.Sleepy => new(EyesAt, V(0.13f, 0.075f, 0.06f), 0.03f, 0f),
        EyeStyle.Fierce => new(EyesAt, V(0.135f, 0.125f, 0.08f), 0.048f, 14f),
        EyeStyle.Sparkly => new(EyesAt, V(0.135f, 0.165f, 0.085f), 0.052f, 0f),
        _ => new(EyesAt, V(0.125f, 0.155f, 0.08f), 0.048f, 0f),
    };

    /// <summary>
    /// Must follow the plan method, since the eyes hang from the head joint. The style decides
    /// size, highlight and slant for every plan, while a frog overrides only the place.
    /// </summary>
    private static void Eyes(PetBuild b)
    {
        var d = b.Description;
        var c = b.Colors;
        var (at, ball, shine, slant) = EyeShapeOf(d.eyes);
        // A frog's eyes sit on the bumps on top of its head.
        if (d.Plan == BodyPlan.Frog)
            at = V(0.16f, 0.36f, -0.16f);
        for (int s = -1; s <= 1; s += 2)
        {
            // The joint is at the eyeball's centre and keeps a scale of one, with the real size on
            // the ball. Blinking rescales the joint's height, so ball and highlights close
            // together towards the middle.
            var eye = ModelParts.Pivot(b.Head, s < 0 ? "EyeL" : "EyeR", Mirror(at, s), V(0f, 0f, -slant * s));
            b.Add(eye, "Ball", Mesh.Sphere, c.eyes, Vector3.Zero, ball);
            // Placed just inside the ball's front so that it pokes out. For Round, the ball ends
            // at z -0.04 while the highlight reaches -0.0336 - 0.0168 = -0.0504. Its x is not
            // mirrored, so both eyes shine on the same side, as under one light.
            b.Add(eye, "Shine", Mesh.Sphere, White, V(0.025f, ball.Y * 0.22f, -ball.Z * 0.42f), V(shine, shine, shine * 0.7f), shader: ShaderKind.Unlit);
            if (d.eyes == EyeStyle.Sparkly)
                b.Add(eye, "Shine2", Mesh.Sphere, White, V(-0.028f, -ball.Y * 0.22f, -ball.Z * 0.42f), V(shine * 0.5f, shine * 0.5f, shine * 0.35f), shader: ShaderKind.Unlit);
            // PetAnimation takes the left eye's rest scale for both eyes, so the two joints must
            // start with equal scales.
            b.Animation.eyes.Set(s, eye);
        }
        // Cheeks have to stand just proud of the head. On a mammal the surface at this spot is
        // near z -0.193, and a cheek spans -0.19 to -0.22, so a deeper head would swallow it.
        if (d.Plan != BodyPlan.Frog && d.species != Species.Owl)
        {
            for (int s = -1; s <= 1; s += 2)
                b.Add(b.Head, "Cheek", Mesh.Sphere, c.cheeks, V(0.19f * s, 0.12f, -0.205f), V(0.09f, 0.05f, 0.03f));
        }
    }

    /// <summary>
    /// Adds the nose or mouth in head space, where more negative z is further forward. A style
    /// without a case adds nothing.
    /// </summary>
    private static void Snout(PetBuild b)
    {
        var c = b.Colors;
        var h = b.Head;
        switch (b.Description.snout)
        {
            case SnoutStyle.Button:
                b.Add(h, "Nose", Mesh.Sphere, c.accent, V(0f, 0.145f, -0.272f), V(0.075f, 0.055f, 0.05f));
                break;
            case SnoutStyle.Muzzle:
                b.Add(h, "Muzzle", Mesh.Sphere, c.belly, V(0f, 0.11f, -0.23f), V(0.22f, 0.14f, 0.12f));
                b.Add(h, "Nose", Mesh.Sphere, Dark, V(0f, 0.15f, -0.292f), V(0.085f, 0.06f, 0.05f));
                break;
            // Must stay above the plain Long case, which would otherwise take dragons too; the
            // compiler rejects that order.
            case SnoutStyle.Long when b.Description.species == Species.Dragon:
                // A scaly snout of its own colour with two nostrils, not a dog's nose.
                b.Add(h, "Muzzle", Mesh.Sphere, ModelParts.Shade(c.body, 0.15f), V(0f, 0.1f, -0.27f), V(0.22f, 0.14f, 0.22f));
                for (int s = -1; s <= 1; s += 2)
                    b.Add(h, "Nostril", Mesh.Sphere, ModelParts.Shade(c.body, -0.5f), V(0.04f * s, 0.14f, -0.37f), V(0.035f, 0.025f, 0.02f));
                break;
            case SnoutStyle.Long:
                b.Add(h, "Muzzle", Mesh.Sphere, c.belly, V(0f, 0.1f, -0.27f), V(0.18f, 0.13f, 0.2f));
                b.Add(h, "Nose", Mesh.Sphere, Dark, V(0f, 0.135f, -0.37f), V(0.075f, 0.055f, 0.05f));
                break;
            case SnoutStyle.Beak:
                // Cones point up along y, so -78 degrees about X lays the beak forward, leaving
                // its tip 12 degrees above straight ahead in head space.
                b.Add(h, "Beak", Mesh.Cone, c.accent, V(0f, 0.12f, -0.29f), V(0.12f, 0.15f, 0.1f), V(-78f, 0f, 0f));
                break;
            case SnoutStyle.Pig:
                // Turned by 90 degrees to show its round end. The scale applies before the turn,
                // so 0.07 becomes the snout's depth and 0.13 its height.
                b.Add(h, "Snout", Mesh.Cylinder, c.accent, V(0f, 0.11f, -0.265f), V(0.17f, 0.07f, 0.13f), V(90f, 0f, 0f));
                for (int s = -1; s <= 1; s += 2)
                    b.Add(h, "Nostril", Mesh.Sphere, ModelParts.Shade(c.accent, -0.45f), V(0.032f * s, 0.11f, -0.302f), V(0.035f, 0.045f, 0.02f));
                break;
            case SnoutStyle.Trunk:
                // The pitch swings the lower end forward, so the trunk hangs away from the chest.
                b.Add(h, "Trunk", Mesh.Capsule, c.body, V(0f, 0.0f, -0.3f), V(0.12f, 0.34f, 0.12f), V(28f, 0f, 0f));
                break;
            case SnoutStyle.Smile:
                b.Add(h, "Smile", Mesh.Sphere, ModelParts.Shade(c.body, -0.55f), V(0f, 0.1f, -0.265f), V(0.3f, 0.022f, 0.04f));
                break;
            case SnoutStyle.BigNose:
                b.Add(h, "Nose", Mesh.Sphere, Dark, V(0f, 0.12f, -0.27f), V(0.13f, 0.17f, 0.09f));
                break;
            case SnoutStyle.Face:
                b.Add(h, "Face", Mesh.Sphere, c.belly, V(0f, 0.1f, -0.205f), V(0.36f, 0.24f, 0.14f));
                b.Add(h, "Nose", Mesh.Sphere, Dark, V(0f, 0.14f, -0.275f), V(0.06f, 0.04f, 0.04f));
                break;
        }
    }

    /// <summary>
    /// Adds one ear, horn or antler per side. Inner parts are centred further forward than the
    /// outer ones so that they show: for Round, the outer ear ends at z -0.02 and the inner at
    /// -0.035.
    /// </summary>
    private static void Ears(PetBuild b)
    {
        var c = b.Colors;
        var h = b.Head;
        var d = b.Description;
        // Pets with patches have ears in the patch colour. Floppy, Tufts, Horns and Antlers choose
        // their own colours and ignore this one.
        var earColor = d.pattern == PatternStyle.Patches ? c.accent : c.body;
        // A lion's ears sit forward of its mane.
        float fz = d.species == Species.Lion ? -0.08f : 0f;
        for (int s = -1; s <= 1; s += 2)
        {
            string n = s < 0 ? "EarL" : "EarR";
            switch (d.ears)
            {
                case EarStyle.Pointy:
                    // A roll of -20 times the side leans both tips outwards.
                    b.Add(h, n, Mesh.Cone, earColor, V(0.17f * s, 0.44f, 0.01f), V(0.2f, 0.25f, 0.1f), V(0f, 0f, -20f * s));
                    b.Add(h, n + "In", Mesh.Cone, c.accent, V(0.168f * s, 0.42f, -0.035f), V(0.11f, 0.16f, 0.04f), V(0f, 0f, -20f * s));
                    break;
                case EarStyle.Round:
                    // Of all the styles, only this one applies the lion's forward shift, so a lion
                    // given other ears would not have them moved.
                    b.Add(h, n, Mesh.Sphere, earColor, V(0.2f * s, 0.42f, 0.02f + fz), V(0.17f, 0.17f, 0.08f));
                    b.Add(h, n + "In", Mesh.Sphere, c.accent, V(0.2f * s, 0.415f, -0.015f + fz), V(0.1f, 0.1f, 0.04f));
                    break;
                case EarStyle.BigRound:
                    b.Add(h, n, Mesh.Sphere, earColor, V(0.25f * s, 0.42f, 0.03f), V(0.27f, 0.27f, 0.07f), V(0f, -12f * s, 0f));
                    b.Add(h, n + "In", Mesh.Sphere, c.accent, V(0.25f * s, 0.415f, -0.005f), V(0.17f, 0.17f, 0.04f), V(0f, -12f * s, 0f));
                    break;
                case EarStyle.Floppy:
                    // These hang beside the head, so the roll has the opposite sign to upright
                    // ears: it moves the lower ends outwards.
                    b.Add(h, n, Mesh.Capsule, c.accent, V(0.3f * s, 0.16f, 0.01f), V(0.13f, 0.3f, 0.08f), V(0f, 0f, 14f * s));
                    break;
                case EarStyle.Long:
                    b.Add(h, n, Mesh.Capsule, earColor, V(0.1f * s, 0.58f, 0.02f), V(0.12f, 0.42f, 0.07f), V(0f, 0f, -10f * s));
                    b.Add(h, n + "In", Mesh.Capsule, c.accent, V(0.1f * s, 0.57f, -0.015f), V(0.06f, 0.3f, 0.03f), V(0f, 0f, -10f * s));
                    break;
                case EarStyle.Small:
                    b.Add(h, n, Mesh.Cone, earColor, V(0.18f * s, 0.42f, 0f), V(0.13f, 0.13f, 0.06f), V(-25f, 0f, -25f * s));
                    break;
                case EarStyle.Tufts:
                    b.Add(h, n, Mesh.Cone, ModelParts.Shade(c.body, -0.12f), V(0.2f * s, 0.43f, 0.01f), V(0.1f, 0.17f, 0.07f), V(0f, 0f, -35f * s));
                    break;
                case EarStyle.Horns:
                    b.Add(h, n, Mesh.Cone, c.belly, V(0.14f * s, 0.46f, 0.04f), V(0.1f, 0.27f, 0.1f), V(18f, 0f, -18f * s));
                    break;
                case EarStyle.Antlers:
                    b.Add(h, n, Mesh.Cylinder, c.accent, V(0.13f * s, 0.52f, 0.03f), V(0.035f, 0.24f, 0.035f), V(0f, 0f, -25f * s));
                    // Rolled the opposite way to the main stem, so the two form a fork instead of
                    // parallel rods.
                    b.Add(h, n + "Branch", Mesh.Cylinder, c.accent, V(0.2f * s, 0.58f, 0.03f), V(0.03f, 0.14f, 0.03f), V(0f, 0f, 25f * s));
                    break;
                case EarStyle.Big:
                    b.Add(h, n, Mesh.Sphere, earColor, V(0.33f * s, 0.2f, 0.05f), V(0.34f, 0.38f, 0.06f), V(0f, -25f * s, 0f));
                    b.Add(h, n + "In", Mesh.Sphere, c.accent, V(0.325f * s, 0.2f, 0.025f), V(0.22f, 0.26f, 0.03f), V(0f, -25f * s, 0f));
                    break;
                case EarStyle.Side:
                    b.Add(h, n, Mesh.Sphere, earColor, V(0.31f * s, 0.2f, 0f), V(0.15f, 0.15f, 0.06f), V(0f, -20f * s, 0f));
                    b.Add(h, n + "In", Mesh.Sphere, c.belly, V(0.312f * s, 0.2f, -0.02f), V(0.09f, 0.09f, 0.03f), V(0f, -20f * s, 0f));
                    break;
            }
        }
    }

    /// <summary>
    /// Builds the tail upwards from a joint that is itself tilted, so the part positions below are
    /// lengths along the tail. Fluffy, for example, is centred at 0.2 and 0.42 long, which puts its
    /// root at -0.01, right at the joint.
    /// </summary>
    private static void Tail(PetBuild b)
    {
        var c = b.Colors;
        var d = b.Description;
        // Leaves the animation's tail null, which makes PetAnimation skip the wag.
        if (d.tail == TailStyle.None)
            return;
        var (at, tilt) = TailSetup(d.tail);
        // This tilt becomes the rest rotation. The animation applies its wag on top of it in body
        // space, so the tail sweeps from side to side whatever its tilt.
        var t = ModelParts.Pivot(b.Body, "Tail", at, tilt);
        b.Animation.tail = t;
        switch (d.tail)
        {
            case TailStyle.Stub:
                b.Add(t, "Puff", Mesh.Sphere, d.species == Species.Bunny ? c.belly : c.body, V(0f, 0.02f, 0.03f), V(0.15f, 0.15f, 0.15f));
                break;
            case TailStyle.Curl:
                // The ring would lie flat; rolled by 90 degrees it stands upright with its hole
                // facing sideways, so the curl reads from the side.
                b.Add(t, "Curl", Mesh.Torus(0.35f), c.body, V(0f, 0.08f, 0.02f), V(0.15f, 0.15f, 0.15f), V(0f, 0f, 90f));
                break;
            case TailStyle.Long:
            {
                bool thin = d.species == Species.Mouse;
                b.Add(t, "Tail", Mesh.Capsule, thin ? c.accent : c.body, V(0f, 0.21f, 0f), thin ? V(0.045f, 0.46f, 0.045f) : V(0.075f, 0.42f, 0.075f));
                break;
            }
            case TailStyle.Fluffy:
                b.Add(t, "Tail", Mesh.Sphere, c.body, V(0f, 0.2f, 0f), V(0.19f, 0.42f, 0.19f));
                // A unicorn's tip takes the cloth colour to match the first tuft of its mane.
                b.Add(t, "Tip", Mesh.Sphere, d.species == Species.Unicorn ? c.cloth : c.belly, V(0f, 0.38f, 0f), V(0.15f, 0.16f, 0.15f));
                break;
            case TailStyle.Feathers:
                // Fans three feathers out. For i = -1, 0, 1 the heights are 0.055, 0.07, 0.055 and
                // the rolls 25, 0, -25, so the outer two sit lower and lean away from the middle.
                for (int i = -1; i <= 1; i++)
                    b.Add(t, "Feather", Mesh.Cone, ModelParts.Shade(c.body, -0.1f), V(0.06f * i, 0.07f - 0.015f * i * i, 0f), V(0.1f, 0.17f, 0.05f), V(0f, 0f, -25f * i));
                break;
            case TailStyle.Ringed:
                b.Add(t, "Tail", Mesh.Capsule, c.body, V(0f, 0.21f, 0f), V(0.1f, 0.44f, 0.1f));
                // The rings lie flat around the upright tail and must be wider than it: 0.115 and
                // 0.11 against 0.1.
                b.Add(t, "Ring", Mesh.Torus(0.5f), c.accent, V(0f, 0.14f, 0f), V(0.115f, 0.115f, 0.115f));
                b.Add(t, "Ring", Mesh.Torus(0.5f), c.accent, V(0f, 0.28f, 0f), V(0.11f, 0.11f, 0.11f));
                break;
            case TailStyle.Tuft:
                b.Add(t, "Tail", Mesh.Capsule, c.body, V(0f, 0.18f, 0f), V(0.05f, 0.38f, 0.05f));
                b.Add(t, "Tuft", Mesh.Sphere, c.accent, V(0f, 0.37f, 0f), V(0.13f, 0.14f, 0.13f));
                break;
            case TailStyle.Spiked:
                b.Add(t, "Tail", Mesh.Cone, c.body, V(0f, 0.22f, 0f), V(0.17f, 0.5f, 0.17f));
                b.Add(t, "Spike", Mesh.Pyramid, c.accent, V(0f, 0.46f, 0f), V(0.12f, 0.12f, 0.05f));
                break;
            case TailStyle.Flame:
                b.Add(t, "Flame", Mesh.Cone, c.accent, V(-0.08f, 0.2f, 0f), V(0.14f, 0.42f, 0.08f), V(0f, 0f, 22f));
                b.Add(t, "Flame", Mesh.Cone, c.cloth, V(0.08f, 0.2f, 0f), V(0.14f, 0.42f, 0.08f), V(0f, 0f, -22f));
                // The middle flame is taller than its neighbours and unlit, so shading does not
                // darken its glow.
                b.Add(t, "Flame", Mesh.Cone, c.glow, V(0f, 0.26f, 0.01f), V(0.16f, 0.52f, 0.09f), shader: ShaderKind.Unlit);
                break;
        }
    }

    /// <summary>Where the tail joint sits on the body and how it is tilted.</summary>
    private static (Vector3 At, Vector3 Tilt) TailSetup(TailStyle tail) => tail switch
    {
        TailStyle.Stub or TailStyle.Curl => (V(0f, 0.18f, 0.22f), V(0f, 0f, 0f)),
        TailStyle.Feathers => (V(0f, 0.2f, 0.22f), V(60f, 0f, 0f)),
        TailStyle.Spiked => (V(0f, 0.14f, 0.2f), V(62f, 0f, 0f)),
        TailStyle.Flame => (V(0f, 0.22f, 0.2f), V(42f, 0f, 0f)),
        _ => (V(0.04f, 0.16f, 0.2f), V(32f, 0f, -16f)),
    };

    /// <summary>
    /// Lays markings over the finished shape. Those around the eyes must stay behind the eyeballs:
    /// a mask reaches z -0.25, while a Round eye reaches -0.265.
    /// </summary>
    private static void Pattern(PetBuild b)
    {
        var c = b.Colors;
        var d = b.Description;
        var h = b.Head;
        switch (d.pattern)
        {
            case PatternStyle.Stripes:
                // The outer stripes sit 0.02 lower to follow the brow. On a mammal the surface at
                // y 0.4 is near z -0.181, which is where the middle stripe is centred.
                for (int i = -1; i <= 1; i++)
                    b.Add(h, "Stripe", Mesh.Cube, c.accent, V(0.075f * i, 0.4f - 0.02f * i * i, -0.18f), V(0.035f, 0.11f, 0.03f), V(48f, 0f, -12f * i));
                for (int s = -1; s <= 1; s += 2)
                    b.Add(b.Body, "Stripe", Mesh.Cube, c.accent, V(0.25f * s, 0.33f, 0.02f), V(0.03f, 0.16f, 0.1f), V(0f, 0f, 15f * s));
                break;
            case PatternStyle.Mask:
                // The last else belongs to the owl test, not to the loop between them. An if added
                // inside that loop without braces would capture it.
                if (d.species == Species.Penguin)
                    b.Add(h, "Face", Mesh.Sphere, c.belly, V(0f, 0.17f, -0.19f), V(0.46f, 0.36f, 0.14f));
                else if (d.species == Species.Owl)
                    for (int s = -1; s <= 1; s += 2)
                        b.Add(h, "Disc", Mesh.Sphere, c.belly, V(0.13f * s, 0.22f, -0.2f), V(0.22f, 0.24f, 0.06f));
                else
                    b.Add(h, "Mask", Mesh.Sphere, c.accent, V(0f, 0.23f, -0.2f), V(0.5f, 0.15f, 0.1f));
                break;
            case PatternStyle.Patches:
                // Each patch is centred close to its eye and larger than the eyeball, so a rim
                // shows around it. The roll moves the lower ends outwards.
                for (int s = -1; s <= 1; s += 2)
                    b.Add(h, "Patch", Mesh.Sphere, c.accent, V(0.12f * s, 0.215f, -0.205f), V(0.14f, 0.18f, 0.06f), V(0f, 0f, 28f * s));
                break;
            case PatternStyle.Spots:
                if (d.species == Species.Dog)
                {
                    // A single spot, around the left eye only.
                    b.Add(h, "Spot", Mesh.Sphere, c.accent, V(-0.12f, 0.245f, -0.2f), V(0.17f, 0.17f, 0.05f));
                }
                else
                {
                    var spot = d.species == Species.Deer ? c.belly : c.accent;
                    var at = d.Plan == BodyPlan.Frog ? h : b.Body;
                    // Heights are relative to the chosen parent: 0.3 above the frog's head joint,
                    // or 0.44 in body space.
                    float y = d.Plan == BodyPlan.Frog ? 0.3f : 0.44f;
                    b.Add(at, "Spot", Mesh.Sphere, spot, V(-0.1f, y, 0.06f), V(0.08f, 0.03f, 0.08f));
                    b.Add(at, "Spot", Mesh.Sphere, spot, V(0.08f, y - 0.02f, 0.12f), V(0.07f, 0.03f, 0.07f));
                }
                break;
        }
    }

    /// <summary>
    /// Adds what no style setting covers. A species without a case gets nothing extra.
    /// </summary>
    private static void SpeciesExtras(PetBuild b)
    {
        var c = b.Colors;
        var h = b.Head;
        switch (b.Description.species)
        {
            case Species.Lion:
                // Turned to face forward, the ring frames the face. After the turn its z scale of
                // 0.62 is the height and its y scale of 0.84 the depth. Following HeadCentre keeps
                // it around the head if that moves.
                b.Add(h, "Mane", Mesh.Torus(0.48f), c.accent, b.HeadCentre + V(0f, 0.01f, 0.05f), V(0.84f, 0.84f, 0.62f), V(90f, 0f, 0f));
                break;
            case Species.Unicorn:
                b.Add(h, "Horn", Mesh.Cone, c.metal, V(0f, 0.52f, -0.15f), V(0.09f, 0.34f, 0.09f), V(-28f, 0f, 0f));
                b.Add(h, "Mane", Mesh.Sphere, c.cloth, V(0f, 0.44f, 0.1f), V(0.15f, 0.2f, 0.17f));
                b.Add(h, "Mane", Mesh.Sphere, c.glow, V(0f, 0.3f, 0.21f), V(0.15f, 0.2f, 0.16f));
                break;
            case Species.Dragon:
                // The second spike sits lower and further back and leans more, 50 degrees against
                // 25, to follow the curve of the back.
                b.Add(b.Body, "Spike", Mesh.Pyramid, c.accent, V(0f, 0.47f, 0.15f), V(0.1f, 0.14f, 0.07f), V(25f, 0f, 0f));
                b.Add(b.Body, "Spike", Mesh.Pyramid, c.accent, V(0f, 0.36f, 0.23f), V(0.09f, 0.12f, 0.06f), V(50f, 0f, 0f));
                break;
            case Species.Phoenix:
                b.Add(h, "Crest", Mesh.Cone, c.accent, V(-0.07f, 0.5f, 0.03f), V(0.07f, 0.2f, 0.05f), V(0f, 0f, 22f));
                b.Add(h, "Crest", Mesh.Cone, c.glow, V(0f, 0.54f, 0f), V(0.08f, 0.24f, 0.05f), shader: ShaderKind.Unlit);
                b.Add(h, "Crest", Mesh.Cone, c.cloth, V(0.07f, 0.5f, 0.03f), V(0.07f, 0.2f, 0.05f), V(0f, 0f, -22f));
                break;
            case Species.Chick:
                b.Add(h, "Tuft", Mesh.Cone, ModelParts.Shade(c.body, -0.1f), V(-0.025f, 0.5f, 0f), V(0.05f, 0.11f, 0.05f), V(0f, 0f, 20f));
                b.Add(h, "Tuft", Mesh.Cone, ModelParts.Shade(c.body, -0.1f), V(0.025f, 0.5f, 0f), V(0.05f, 0.11f, 0.05f), V(0f, 0f, -20f));
                break;
            case Species.Elephant:
                // A pitch of -120 degrees passes horizontal, so the tusks point forward and 30
                // degrees down.
                for (int s = -1; s <= 1; s += 2)
                    b.Add(h, "Tusk", Mesh.Cone, Color.Hex("#FFF8E8"), V(0.085f * s, 0.04f, -0.27f), V(0.04f, 0.11f, 0.04f), V(-120f, 0f, 0f));
                break;
            case Species.Hamster:
                for (int s = -1; s <= 1; s += 2)
                    b.Add(h, "Puff", Mesh.Sphere, c.belly, V(0.18f * s, 0.1f, -0.17f), V(0.17f, 0.14f, 0.12f));
                break;
            case Species.Cat:
                for (int s = -1; s <= 1; s += 2)
                    b.Add(h, "Whisker", Mesh.Cube, Dark, V(0.2f * s, 0.12f, -0.235f), V(0.16f, 0.008f, 0.01f), V(0f, 0f, 8f * s));
                break;
        }
    }
}
