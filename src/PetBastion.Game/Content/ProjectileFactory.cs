/*
 * Builds the model of a pet's shot from the style, colour and level it is given. CreateTemplate
 * wraps Build in a named template, and Build adds the parts for the style around the root's
 * origin, with Halo giving most styles their soft glow. One scale taken from the level runs
 * through part sizes, offsets and trail sparks, so a shot keeps its proportions as it grows. From
 * level 6 a particle trail is added, whatever the style.
 */
namespace PetBastion.Game.Content;

/// <summary>
/// A pet's shot: a small glowing pea, orb, star, bubble, flame or bolt in the pet's colour, longer along
/// its forward axis (+z) where it has a direction. It does not move by itself; the flight comes with the battle.
/// </summary>
public static class ProjectileFactory
{
    public static Template CreateTemplate(PetDescription d, int level) =>
        new("Shot_" + d.name, root => Build(root, d, level));

    public static void Build(GameObject root, PetDescription d, int level)
    {
        var parts = new ModelParts();
        var t = root.transform;
        var c = d.projectileColor;
        var core = ModelParts.Shade(c, 0.35f);
        // Shots grow with the pet: from a pea to a fist-sized orb.
        float s = 0.8f + 0.03f * level;
        // No default case: a style without its own gets no body here, only the trail from level 6
        // on.
        switch (d.projectile)
        {
            case ProjectileStyle.Pea:
                parts.Add(t, "Pea", Mesh.Sphere, c, Vector3.Zero, V(0.15f, 0.15f, 0.15f) * s, shader: ShaderKind.Unlit);
                Halo(parts, t, c, 0.28f * s);
                break;
            case ProjectileStyle.Orb:
                parts.Add(t, "Core", Mesh.Sphere, core, Vector3.Zero, V(0.16f, 0.16f, 0.16f) * s, shader: ShaderKind.Unlit);
                Halo(parts, t, c, 0.34f * s);
                break;
            case ProjectileStyle.Star:
            {
                parts.Add(t, "Core", Mesh.Sphere, core, Vector3.Zero, V(0.13f, 0.13f, 0.13f) * s, shader: ShaderKind.Unlit);
                for (int i = 0; i < 5; i++)
                {
                    // Five points, 72° apart, in the plane across the flight axis. The same angle
                    // places and turns each cone, so it points outwards: at i = 1 the direction is
                    // about (-0.95, 0.31, 0).
                    float a = 72f * i;
                    var dir = Vector3.Transform(V(0f, 1f, 0f), Rotation.Euler(0f, 0f, a));
                    parts.Add(t, "Point", Mesh.Cone, c, dir * 0.1f * s, V(0.07f, 0.12f, 0.04f) * s, V(0f, 0f, a), ShaderKind.Unlit);
                }
                Halo(parts, t, c, 0.3f * s);
                break;
            }
            case ProjectileStyle.Bubble:
                parts.Add(t, "Bubble", Mesh.Sphere, ModelParts.Shade(c, 0.2f).WithAlpha(0.55f), Vector3.Zero, V(0.24f, 0.24f, 0.24f) * s, shader: ShaderKind.Transparent);
                // About 0.10 from the centre before scaling, so the highlight sits just under the
                // bubble's surface and shows through it.
                parts.Add(t, "Shine", Mesh.Sphere, Color.white, V(-0.04f, 0.05f, -0.08f) * s, V(0.05f, 0.05f, 0.03f) * s, shader: ShaderKind.Unlit);
                break;
            case ProjectileStyle.Flame:
                parts.Add(t, "Core", Mesh.Sphere, core, Vector3.Zero, V(0.15f, 0.15f, 0.15f) * s, shader: ShaderKind.Unlit);
                // The 90° turn lays the cone's height along z, and the negative offset puts it
                // behind the core, opposite to the forward axis.
                parts.Add(t, "Tail", Mesh.Cone, c.WithAlpha(0.7f), V(0f, 0f, -0.14f) * s, V(0.15f, 0.3f, 0.15f) * s, V(90f, 0f, 0f), ShaderKind.Additive);
                Halo(parts, t, c, 0.3f * s);
                break;
            case ProjectileStyle.Bolt:
                parts.Add(t, "Bolt", Mesh.Capsule, core, Vector3.Zero, V(0.09f, 0.36f, 0.09f) * s, V(90f, 0f, 0f), ShaderKind.Unlit);
                // A stretched capsule replaces the round halo, so the glow follows the bolt's
                // length.
                parts.Add(t, "Glow", Mesh.Capsule, c.WithAlpha(0.45f), Vector3.Zero, V(0.2f, 0.5f, 0.2f) * s, V(90f, 0f, 0f), ShaderKind.Additive);
                break;
        }
        if (level >= 6)
        {
            // Finer shots leave a short trail of sparks.
            var ps = parts.AddParticles(t, "Trail", Vector3.Zero);
            // The preset goes first, because the lines below scale its sizes and override its
            // colour and, from level 15, its shape. At level 15 the sizes grow by 1.25.
            EffectPresets.Apply(ps, EffectPresetName.ShotTrail);
            if (level >= 15)
                ps.shape = ParticleShape.Star;
            ps.sizeMin *= s;
            ps.sizeMax *= s;
            ps.startColor = c;
        }
    }

    /// <summary>
    /// The size arrives already scaled by the caller; multiplying by the level's scale here would
    /// count it twice.
    /// </summary>
    private static void Halo(ModelParts parts, Transform t, Color c, float size)
    {
        var r = parts.Add(t, "Halo", Mesh.Sphere, c.WithAlpha(0.4f), Vector3.Zero, V(size, size, size), shader: ShaderKind.Additive);
        r.sortingOrder = 2;
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);
}
