/*
 * Builds one weapon under a joint of its own and reports where its shots start. Build places and
 * scales the joint, hands it to the pet's animation, then adds the parts for the weapon kind. The
 * magic kinds end in GlowingTip and the cannon kinds in Cannon, while the pea-shooter and the
 * blaster set their tip directly. PetModelFactory.Build passes in an empty list, turns each tip
 * from the joint's space into Main's and makes it a muzzle, so the order of the tips is the order
 * of the muzzles.
 */
using static PetBastion.Game.Content.PetBuild;

namespace PetBastion.Game.Content;

/// <summary>
/// The pet's weapon, pointing along +z towards the road: a pea-shooter in the paw for the first pets,
/// wands and staffs with glowing orbs in the middle, cannons for the great beasts. Returns the tips the
/// muzzles go to, in the weapon joint's space.
/// </summary>
internal static class PetWeapons
{
    public static Transform Build(PetBuild b, List<Vector3> tips)
    {
        var d = b.Description;
        var kind = d.weapon;
        // Two and three barrels share a joint on the pet's middle line (x = 0) and spread out from
        // there; the other kinds put the joint itself at the side.
        var at = kind switch
        {
            WeaponKind.Staff or WeaponKind.CrystalStaff => V(0.36f, 0.26f, 0f),
            WeaponKind.Cannon => V(0.37f, 0.26f, 0.02f),
            WeaponKind.TwinCannon or WeaponKind.TripleCannon => V(0f, 0.26f, 0.02f),
            _ => V(0.33f, 0.25f, -0.02f),
        };
        // The joint hangs from Main rather than Body, so it turns with the pet but does not follow
        // poses written to Body. Everything below it, tips included, is in units before
        // weaponSize.
        var w = ModelParts.Pivot(b.Main, "Weapon", at, scale: Vector3.One * d.weaponSize);
        b.Animation.weapon = w;
        var main = d.weaponColor;
        var trim = d.weaponTrim;
        var glow = d.projectileColor;
        // There is no default case: a new kind needs one that adds at least one tip, or the pet
        // gets an empty joint and no muzzle.
        switch (kind)
        {
            case WeaponKind.Peashooter:
                // Turning by 90° about x lays the cylinder's +y length along +z. It is 0.34 long
                // around z = 0.12, so it ends at 0.29, where the mouth sits; the tip is 0.03
                // beyond.
                b.Add(w, "Tube", Mesh.Cylinder, main, V(0f, 0.04f, 0.12f), V(0.085f, 0.34f, 0.085f), V(90f, 0f, 0f));
                b.Add(w, "Bulb", Mesh.Sphere, ModelParts.Shade(main, -0.12f), V(0f, 0.05f, -0.06f), V(0.16f, 0.16f, 0.17f));
                b.Add(w, "Leaf", Mesh.Sphere, ModelParts.Shade(main, 0.15f), V(0f, 0.13f, -0.06f), V(0.13f, 0.025f, 0.07f), V(0f, 30f, 20f));
                b.Add(w, "Mouth", Mesh.Torus(0.4f), trim, V(0f, 0.04f, 0.29f), V(0.13f, 0.13f, 0.13f), V(90f, 0f, 0f));
                tips.Add(V(0f, 0.04f, 0.32f));
                break;
            case WeaponKind.Blaster:
                b.Add(w, "Body", Mesh.RoundedCube(0.3f), main, V(0f, 0.05f, 0.02f), V(0.15f, 0.17f, 0.3f));
                b.Add(w, "Barrel", Mesh.Cylinder, trim, V(0f, 0.08f, 0.25f), V(0.08f, 0.22f, 0.08f), V(90f, 0f, 0f));
                b.Add(w, "Tank", Mesh.Sphere, glow, V(0f, 0.17f, -0.05f), V(0.12f, 0.12f, 0.12f), shader: ShaderKind.Unlit);
                b.Add(w, "Grip", Mesh.RoundedCube(0.3f), ModelParts.Shade(main, -0.25f), V(0f, -0.06f, -0.06f), V(0.07f, 0.14f, 0.08f), V(-15f, 0f, 0f));
                tips.Add(V(0f, 0.08f, 0.38f));
                break;
            case WeaponKind.Wand:
            {
                // Leaning 30° from upright, half the stick's 0.42 length leads to about (0, 0.32,
                // 0.17). Position, angle and half length must match the stick below, or star, ring
                // and halo come off its end.
                var tip = Along(V(0f, 0.14f, 0.06f), V(30f, 0f, 0f), 0.21f);
                b.Add(w, "Stick", Mesh.Cylinder, main, V(0f, 0.14f, 0.06f), V(0.035f, 0.42f, 0.035f), V(30f, 0f, 0f));
                b.Add(w, "Star", Mesh.Sphere, glow, tip, V(0.11f, 0.11f, 0.11f), shader: ShaderKind.Unlit);
                // 120° is the stick's 30° plus 90°, which stands the ring on edge in line with the
                // stick instead of around it.
                b.Add(w, "Ring", Mesh.Torus(0.2f), trim, tip, V(0.17f, 0.17f, 0.17f), V(120f, 0f, 0f));
                GlowingTip(b, w, tips, "Sparkle", tip, 0.22f, 0.06f);
                break;
            }
            case WeaponKind.Staff:
            {
                var orb = V(0f, 0.7f, 0f);
                b.Add(w, "Pole", Mesh.Cylinder, main, V(0f, 0.16f, 0f), V(0.045f, 0.86f, 0.045f));
                b.Add(w, "Ring", Mesh.Torus(0.22f), trim, orb, V(0.25f, 0.25f, 0.25f), V(90f, 0f, 0f));
                b.Add(w, "Orb", Mesh.Sphere, glow, orb, V(0.17f, 0.17f, 0.17f), shader: ShaderKind.Unlit);
                GlowingTip(b, w, tips, "OrbGlow", orb, 0.32f, 0.1f);
                break;
            }
            case WeaponKind.CrystalStaff:
            {
                var gem = V(0f, 0.74f, 0f);
                b.Add(w, "Pole", Mesh.Cylinder, trim, V(0f, 0.17f, 0f), V(0.05f, 0.88f, 0.05f));
                b.Add(w, "Holder", Mesh.Torus(0.22f), trim, gem + V(0f, -0.1f, 0f), V(0.2f, 0.2f, 0.2f));
                // The two pyramids share a 0.15 footprint and a 45° yaw, and the lower one is
                // flipped by 180°, so they read as one crystal around the gem point.
                b.Add(w, "CrystalTop", Mesh.Pyramid, glow, gem + V(0f, 0.09f, 0f), V(0.15f, 0.2f, 0.15f), V(0f, 45f, 0f), ShaderKind.Unlit);
                b.Add(w, "CrystalBottom", Mesh.Pyramid, ModelParts.Shade(glow, -0.15f), gem + V(0f, -0.06f, 0f), V(0.15f, 0.12f, 0.15f), V(180f, 45f, 0f), ShaderKind.Unlit);
                GlowingTip(b, w, tips, "CrystalGlow", gem, 0.38f, 0.12f, alpha: 0.4f);
                // The pivot sits at the crystal's centre and the small gems hang 0.2 to either
                // side of it, so spinning the pivot carries them around the crystal.
                var orbit = ModelParts.Pivot(w, "Orbit", gem);
                b.Add(orbit, "Gem", Mesh.Sphere, main, V(0.2f, 0f, 0f), V(0.06f, 0.06f, 0.06f), shader: ShaderKind.Unlit);
                b.Add(orbit, "Gem", Mesh.Sphere, main, V(-0.2f, 0f, 0f), V(0.06f, 0.06f, 0.06f), shader: ShaderKind.Unlit);
                b.Animation.spinners.Add(orbit);
                break;
            }
            case WeaponKind.Cannon:
                tips.Add(Cannon(b, w, V(0f, 0f, 0f), 1f, breech: true, band: true));
                break;
            case WeaponKind.TwinCannon:
                // These offsets lie inside the scaled joint, so the gap between the barrels grows
                // with weaponSize: 0.37 becomes 0.444 at a size of 1.2.
                tips.Add(Cannon(b, w, V(-0.37f, 0f, 0f), 0.9f, breech: true, band: false));
                tips.Add(Cannon(b, w, V(0.37f, 0f, 0f), 0.9f, breech: true, band: false));
                break;
            case WeaponKind.TripleCannon:
                tips.Add(Cannon(b, w, V(-0.37f, 0f, 0f), 0.9f, breech: true, band: false));
                tips.Add(Cannon(b, w, V(0.37f, 0f, 0f), 0.9f, breech: true, band: false));
                // A third, smaller one rides on the right shoulder.
                tips.Add(Cannon(b, w, V(0.3f, 0.3f, 0.14f), 0.7f, breech: false, band: false, pitch: 40f));
                break;
        }
        return w;
    }

    /// <summary>The glowing heart a magic weapon shoots from: its halo, and the muzzle <paramref name="ahead"/> in front of it.</summary>
    private static void GlowingTip(PetBuild b, Transform w, List<Vector3> tips, string name, Vector3 at, float halo, float ahead, float alpha = GlowAlpha)
    {
        b.Glow(w, name, b.Description.projectileColor, at, halo, alpha);
        // The muzzle is moved along the joint's +z, not along the stick, so a leaning wand still
        // shoots from in front of its star.
        tips.Add(at + V(0f, 0f, ahead));
    }

    /// <summary>A barrel pointing along +z, raised a little; returns its tip.</summary>
    private static Vector3 Cannon(PetBuild b, Transform w, Vector3 at, float size, bool breech, bool band, float pitch = 48f)
    {
        // Raised like a mortar: the camera looks down the road, so a barrel along it would read as a pillar.
        var d = b.Description;
        // Pitch is measured from upright: 0° would point straight up and 90° along the road, so
        // the default 48° raises the barrel 42° above the road.
        var euler = V(pitch, 0f, 0f);
        float half = 0.17f * size;
        // The centre lies 0.8 of a half length ahead, which leaves the barrel's back end slightly
        // behind the mount, inside the breech where there is one. At size 1 the half length is
        // 0.17, the centre 0.136 and the tip 0.306 along the barrel.
        var centre = at + Along(Vector3.Zero, euler, half * 0.8f);
        var tip = Along(centre, euler, half);
        b.Add(w, "Barrel", Mesh.Cylinder, d.weaponColor, centre, V(0.17f, 0.34f, 0.17f) * size, euler);
        b.Add(w, "Rim", Mesh.Torus(0.35f), d.weaponTrim, tip, V(0.24f, 0.24f, 0.24f) * size, euler);
        if (breech)
            b.Add(w, "Breech", Mesh.Sphere, ModelParts.Shade(d.weaponColor, 0.1f), at, V(0.21f, 0.21f, 0.21f) * size);
        if (band)
            b.Add(w, "Band", Mesh.Torus(0.25f), d.weaponTrim, centre, V(0.18f, 0.18f, 0.18f) * size, euler);
        // The muzzle is 0.03 past the rim along the barrel; this gap does not shrink with the
        // barrel's size.
        return tip + Vector3.Transform(V(0f, 0.03f, 0f), Rotation.Euler(euler));
    }

    /// <summary>The point <paramref name="half"/> along the +y axis of a part at <paramref name="centre"/> turned by <paramref name="euler"/>.</summary>
    private static Vector3 Along(Vector3 centre, Vector3 euler, float half) =>
        centre + Vector3.Transform(V(0f, half, 0f), Rotation.Euler(euler));
}
