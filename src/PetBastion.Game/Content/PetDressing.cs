/*
 * Hangs worn meshes on the joints of a pet that is still being put together. `Build` walks the
 * description's accessory list in order and `Add` picks the meshes for each entry, taking its
 * heights from the head and neck measures in `PetBuild`. Headgear goes on `Head`, clothing, armour
 * and wings on `Body`, and the ground glow on `Main`, so each piece follows the motion of its
 * joint. Parts that move or sparkle are also handed to `PetAnimation`. The joints, measures and
 * eyes must be in place before this runs.
 */
using static PetBastion.Game.Content.PetBuild;

namespace PetBastion.Game.Content;

/// <summary>What a pet wears: bows and scarves for the little ones, capes, armour and crowns for the great.</summary>
internal static class PetDressing
{
    /// <summary>
    /// Needs `Main`, `Body` and `Head` to be assigned, since they start out as null. An empty list
    /// adds nothing, and an accessory listed twice is built twice, because entries are not
    /// deduplicated.
    /// </summary>
    public static void Build(PetBuild b)
    {
        var list = b.Description.accessories;
        for (int i = 0; i < list.Count; i++)
            Add(b, list[i]);
    }

    /// <summary>
    /// Offsets are in the space of the joint a part hangs from, with the pet facing -Z: eyes, bell
    /// and buckle have negative Z, the cape positive. An accessory with no case here adds nothing
    /// and raises no error.
    /// </summary>
    private static void Add(PetBuild b, PetAccessory a)
    {
        var c = b.Colors;
        var h = b.Head;
        // Measured from the neck joint, while `neck` below is measured from the feet. Both come to
        // 0.47 with the default measures (0.2 + 0.27 for the head), but they are not
        // interchangeable: `top` suits children of `Head`, `neck` children of `Body`.
        float top = b.HeadTop;
        float neck = b.NeckY;
        switch (a)
        {
            case PetAccessory.Sprout:
            {
                var g = ModelParts.Pivot(h, "Sprout", V(0f, top - 0.01f, 0f));
                var leaf = Color.Hex("#6CC551");
                b.Add(g, "Stem", Mesh.Cylinder, Color.Hex("#5AA845"), V(0f, 0.05f, 0f), V(0.025f, 0.1f, 0.025f));
                b.Add(g, "Leaf", Mesh.Sphere, leaf, V(-0.05f, 0.1f, 0f), V(0.11f, 0.03f, 0.06f), V(0f, 0f, -25f));
                b.Add(g, "Leaf", Mesh.Sphere, leaf, V(0.05f, 0.1f, 0f), V(0.11f, 0.03f, 0.06f), V(0f, 0f, 25f));
                break;
            }
            case PetAccessory.Bow:
            {
                // The pivot carries the offset and the tilt, so the loops and knot can be laid out
                // symmetrically around zero and lean as one piece.
                var g = ModelParts.Pivot(h, "Bow", V(0.19f, top - 0.07f, -0.1f), V(0f, 0f, -28f));
                b.Add(g, "Loop", Mesh.Sphere, c.cloth, V(-0.065f, 0f, 0f), V(0.12f, 0.085f, 0.055f), V(0f, 0f, -18f));
                b.Add(g, "Loop", Mesh.Sphere, c.cloth, V(0.065f, 0f, 0f), V(0.12f, 0.085f, 0.055f), V(0f, 0f, 18f));
                b.Add(g, "Knot", Mesh.Sphere, ModelParts.Shade(c.cloth, -0.15f), V(0f, 0f, -0.01f), V(0.05f, 0.05f, 0.05f));
                break;
            }
            case PetAccessory.Flower:
            {
                var g = ModelParts.Pivot(h, "Flower", V(-0.2f, top - 0.08f, -0.1f), V(-60f, 0f, 20f));
                b.Add(g, "Petals", Mesh.Torus(0.55f), c.cloth, Vector3.Zero, V(0.15f, 0.15f, 0.15f));
                b.Add(g, "Heart", Mesh.Sphere, Color.Hex("#FFD84A"), Vector3.Zero, V(0.07f, 0.05f, 0.07f));
                break;
            }
            case PetAccessory.Collar:
                b.Add(b.Body, "Collar", Mesh.Torus(0.28f), c.cloth, V(0f, neck, 0f), V(0.38f, 0.38f, 0.36f));
                break;
            case PetAccessory.Bell:
                // Brings its own ring, identical to the one `Collar` makes, so the bell does not
                // depend on `Collar` being listed.
                b.Add(b.Body, "Collar", Mesh.Torus(0.28f), c.cloth, V(0f, neck, 0f), V(0.38f, 0.38f, 0.36f));
                b.Add(b.Body, "Bell", Mesh.Sphere, c.metal, V(0f, neck - 0.045f, -0.19f), V(0.08f, 0.08f, 0.08f));
                break;
            case PetAccessory.Scarf:
                b.Add(b.Body, "Scarf", Mesh.Torus(0.42f), c.cloth, V(0f, neck, 0f), V(0.42f, 0.5f, 0.4f));
                b.Add(b.Body, "ScarfEnd", Mesh.RoundedCube(0.3f), ModelParts.Shade(c.cloth, -0.08f), V(0.1f, neck - 0.12f, -0.2f), V(0.09f, 0.2f, 0.04f), V(-12f, 0f, 12f));
                break;
            case PetAccessory.Cap:
            {
                var g = ModelParts.Pivot(h, "Cap", V(0f, top - 0.07f, 0.03f), V(-14f, 0f, 6f));
                b.Add(g, "Crown", Mesh.Hemisphere, c.cloth, Vector3.Zero, V(0.4f, 0.26f, 0.4f));
                b.Add(g, "Brim", Mesh.RoundedCube(0.3f), ModelParts.Shade(c.cloth, -0.1f), V(0f, 0.01f, -0.2f), V(0.26f, 0.025f, 0.16f));
                break;
            }
            case PetAccessory.TopHat:
            {
                var g = ModelParts.Pivot(h, "TopHat", V(0.03f, top - 0.03f, 0.01f), V(0f, 0f, -8f));
                b.Add(g, "Brim", Mesh.Cylinder, c.cloth, V(0f, 0.01f, 0f), V(0.42f, 0.025f, 0.42f));
                b.Add(g, "Tube", Mesh.Cylinder, c.cloth, V(0f, 0.15f, 0f), V(0.28f, 0.28f, 0.28f));
                b.Add(g, "Band", Mesh.Cylinder, c.metal, V(0f, 0.05f, 0f), V(0.29f, 0.05f, 0.29f));
                break;
            }
            case PetAccessory.WizardHat:
            {
                var g = ModelParts.Pivot(h, "WizardHat", V(0f, top - 0.06f, 0.01f), V(-4f, 0f, -6f));
                b.Add(g, "Brim", Mesh.Cylinder, c.cloth, V(0f, 0.01f, 0f), V(0.58f, 0.025f, 0.58f));
                b.Add(g, "Cone", Mesh.Cone, c.cloth, V(0f, 0.25f, 0f), V(0.4f, 0.5f, 0.4f), V(0f, 0f, -6f));
                b.Add(g, "Star", Mesh.Sphere, c.metal, V(0f, 0.2f, -0.15f), V(0.08f, 0.08f, 0.04f), shader: ShaderKind.Unlit);
                break;
            }
            case PetAccessory.Glasses:
            {
                // Rims follow the eyes already built; the constants stand in when an eye is
                // missing. The eyes' local positions are used as head space, so they line up only
                // for eyes hung directly from `Head`. The extra 0.05 brings the rims forward, to
                // -0.275 with the fallback depth.
                var eyeY = b.Animation.eyes.left?.localPosition.Y ?? 0.23f;
                var eyeZ = (b.Animation.eyes.left?.localPosition.Z ?? -0.225f) - 0.05f;
                float eyeX = b.Animation.eyes.right?.localPosition.X ?? 0.12f;
                // Runs for -1 and then 1, mirroring the right eye's X. The torus lies flat by
                // default, as the collars show, so the 90 degree turn stands each rim upright to
                // face forward.
                for (int s = -1; s <= 1; s += 2)
                    b.Add(h, "Rim", Mesh.Torus(0.2f), c.metal, V(eyeX * s, eyeY, eyeZ), V(0.17f, 0.17f, 0.17f), V(90f, 0f, 0f));
                b.Add(h, "Bridge", Mesh.Cube, c.metal, V(0f, eyeY + 0.01f, eyeZ - 0.005f), V(0.08f, 0.015f, 0.015f));
                break;
            }
            case PetAccessory.Headband:
                b.Add(h, "Headband", Mesh.Torus(0.2f), c.cloth, b.HeadCentre + V(0f, 0.1f, 0f), V(0.57f, 0.3f, 0.55f), V(-8f, 0f, 4f));
                break;
            case PetAccessory.Cape:
                // Position and length both scale with the neck height, so the hem stays near the
                // feet on taller pets. The default 0.47 gives a centre at about 0.26 and a length
                // of about 0.49.
                b.Add(b.Body, "Cape", Mesh.RoundedCube(0.12f), c.cloth, V(0f, neck * 0.55f, 0.24f), V(0.6f, neck * 1.05f, 0.04f), V(-10f, 0f, 0f));
                b.Add(b.Body, "Clasp", Mesh.Sphere, c.metal, V(0f, neck - 0.02f, -0.18f), V(0.075f, 0.075f, 0.05f));
                break;
            case PetAccessory.Armour:
                // A rounded breastplate over the tummy and round shoulder guards.
                b.Add(b.Body, "Plate", Mesh.Sphere, c.armour, V(0f, 0.27f, -0.17f), V(0.4f, 0.36f, 0.16f));
                // The side flips the tilt as well as X: the left guard sits at -0.23 with +20
                // degrees, the right at 0.23 with -20, so both slope down and outwards.
                for (int s = -1; s <= 1; s += 2)
                    b.Add(b.Body, "Pauldron", Mesh.Sphere, c.armour, V(0.23f * s, neck - 0.06f, -0.02f), V(0.17f, 0.11f, 0.17f), V(0f, 0f, -20f * s));
                break;
            case PetAccessory.Helmet:
            {
                var g = ModelParts.Pivot(h, "Helmet", b.HeadCentre + V(0f, 0.06f, 0.01f));
                // Sized from the head's radii so that it fits any head. A factor of 2 would match
                // the head's width exactly; 2.1 leaves a little clearance, 0.63 over a default
                // 0.6.
                b.Add(g, "Dome", Mesh.Hemisphere, c.armour, Vector3.Zero, V(b.HeadRadii.X * 2.1f, b.HeadRadii.Y * 1.9f, b.HeadRadii.Z * 2.1f));
                b.Add(g, "Plume", Mesh.RoundedCube(0.4f), c.cloth, V(0f, b.HeadRadii.Y + 0.04f, 0.02f), V(0.05f, 0.14f, 0.32f));
                break;
            }
            case PetAccessory.Crown:
            {
                var g = ModelParts.Pivot(h, "Crown", V(0f, top - 0.03f, 0.01f), V(-8f, 0f, 0f));
                b.Add(g, "Band", Mesh.Cylinder, c.metal, V(0f, 0.04f, 0f), V(0.32f, 0.08f, 0.32f));
                for (int i = 0; i < 4; i++)
                {
                    // Gives 45, 135, 225 and 315 degrees, with zero at the front. The first point
                    // lands near (0.099, -0.099) in X and Z, leaving the front centre free for the
                    // jewel.
                    float ang = (45f + 90f * i) * Mathf.Deg2Rad;
                    b.Add(g, "Point", Mesh.Cone, c.metal, V(0.14f * System.MathF.Sin(ang), 0.13f, -0.14f * System.MathF.Cos(ang)), V(0.07f, 0.11f, 0.07f));
                }
                b.Add(g, "Jewel", Mesh.Sphere, c.cloth, V(0f, 0.045f, -0.165f), V(0.065f, 0.065f, 0.035f));
                break;
            }
            case PetAccessory.Wings:
            {
                for (int s = -1; s <= 1; s += 2)
                {
                    // The joint sits at the wing's root behind the back, and the meshes are offset
                    // outwards from it, so turning the joint swings the wing from the shoulder
                    // rather than about its middle.
                    var w = ModelParts.Pivot(b.Body, s < 0 ? "WingL" : "WingR", V(0.08f * s, neck - 0.04f, 0.2f), V(0f, -22f * s, 0f));
                    b.Add(w, "Feathers", Mesh.Sphere, c.wings, V(0.2f * s, 0.1f, 0f), V(0.42f, 0.2f, 0.05f), V(0f, 0f, 30f * s));
                    b.Add(w, "Coverts", Mesh.Sphere, ModelParts.Shade(c.wings, -0.08f), V(0.16f * s, 0f, 0.01f), V(0.3f, 0.15f, 0.05f), V(0f, 0f, 8f * s));
                    b.Animation.wings.Set(s, w);
                }
                break;
            }
            case PetAccessory.Halo:
            {
                var halo = b.Add(h, "Halo", Mesh.Torus(0.16f), c.metal, V(0f, top + 0.1f, 0.03f), V(0.34f, 0.34f, 0.34f), V(-12f, 0f, 0f), ShaderKind.Unlit);
                b.Animation.spinners.Add(halo.transform);
                break;
            }
            case PetAccessory.Aura:
            {
                // Hangs from `Main` instead of `Body`, so the squash at the feet does not distort
                // it. Sorting order 1 places it below the parts made by `PetBuild.Glow`, which use
                // 2.
                var glow = b.Add(b.Main, "Aura", Mesh.Disc, c.glow.WithAlpha(0.35f), V(0f, 0.012f, 0f), V(0.86f, 0.01f, 0.86f), shader: ShaderKind.Additive);
                glow.sortingOrder = 1;
                var ps = b.Parts.AddParticles(b.Main, "Sparkles", V(0f, 0.05f, 0f));
                b.Animation.sparkles = ps;
                b.Animation.sparklesShownWith = glow;
                // Must come before the adjustments below: the radius is multiplied in place, so it
                // has to hold the preset's value first. A pet of size 1.45 then gets 1.45 times
                // that radius.
                EffectPresets.Apply(ps, EffectPresetName.PetAura);
                // The ring grows with the pet; the stars take its glow.
                ps.radius *= b.Description.size;
                ps.startColor = c.glow;
                break;
            }
            case PetAccessory.GoldTrim:
                b.Add(b.Body, "Belt", Mesh.Torus(0.14f), c.metal, V(0f, 0.17f, 0f), V(0.5f, 0.5f, 0.46f));
                // Half the belt's depth scale of 0.46 is 0.23, so a centre at -0.235 puts the
                // buckle on its front edge. Change the two together.
                b.Add(b.Body, "Buckle", Mesh.RoundedCube(0.3f), c.metal, V(0f, 0.17f, -0.235f), V(0.1f, 0.08f, 0.03f));
                break;
            case PetAccessory.Medal:
                b.Add(b.Body, "Ribbon", Mesh.Cube, c.cloth, V(-0.1f, neck - 0.1f, -0.205f), V(0.05f, 0.1f, 0.015f), V(-14f, 0f, 0f));
                // Shares the ribbon's X and sits 0.07 lower and 0.02 further forward, so it hangs
                // from the ribbon's end. The -75 degree turn tips the flat disc up to face
                // forward.
                b.Add(b.Body, "Medal", Mesh.Cylinder, c.metal, V(-0.1f, neck - 0.17f, -0.225f), V(0.09f, 0.02f, 0.09f), V(-75f, 0f, 0f));
                break;
            case PetAccessory.Gem:
                b.Add(h, "Gem", Mesh.Pyramid, c.glow, b.HeadCentre + V(0f, 0.16f, -0.215f), V(0.07f, 0.08f, 0.04f), V(-40f, 45f, 0f), ShaderKind.Unlit);
                break;
        }
    }
}
