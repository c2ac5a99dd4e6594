namespace PetBastion.Game.Content;

/// <summary>
/// A pet model while it is being put together: the description, the part counter and the joints the body
/// builder creates for the dressing and the weapon to hang things on. The joints the animation poses are
/// handed to <see cref="Animation"/> as they are made.
/// </summary>
internal sealed class PetBuild(PetDescription description, PetAnimation animation)
{
    public PetDescription Description { get; } = description;
    public PetColors Colors => Description.colors;
    public ModelParts Parts { get; } = new();
    public PetAnimation Animation { get; } = animation;

    /// <summary>The part that turns towards targets; scaled by the pet's size.</summary>
    public Transform Main { get; set; } = null!;
    /// <summary>Squash joint at the feet; the whole creature but its weapon hangs from it.</summary>
    public Transform Body { get; set; } = null!;
    /// <summary>The neck joint; the head's centre sits at <see cref="HeadCentre"/> from it.</summary>
    public Transform Head { get; set; } = null!;
    public MeshRenderer? Torso { get; set; }

    /// <summary>The head's centre and radii in the head joint's space.</summary>
    public Vector3 HeadCentre { get; set; } = new(0f, 0.2f, 0f);
    public Vector3 HeadRadii { get; set; } = new(0.3f, 0.27f, 0.27f);

    /// <summary>Height of the neck above the feet (collars and scarves go here).</summary>
    public float NeckY { get; set; } = 0.47f;

    /// <summary>Top of the head in the head joint's space (hats sit here).</summary>
    public float HeadTop => HeadCentre.Y + HeadRadii.Y;

    public Color Limbs => Description.pattern == PatternStyle.Patches ? Colors.accent : ModelParts.Shade(Colors.body, -0.06f);

    public MeshRenderer Add(Transform parent, string name, Mesh mesh, Color color, Vector3 position, Vector3 scale,
        Vector3? euler = null, ShaderKind shader = ShaderKind.Lit, bool shadow = false) =>
        Parts.Add(parent, name, mesh, color, position, scale, euler, shader, shadow);

    /// <summary>How opaque a glowing halo is unless it says otherwise.</summary>
    public const float GlowAlpha = 0.45f;

    /// <summary>A glowing part: unlit core colours and additive halos do not take the sun.</summary>
    public MeshRenderer Glow(Transform parent, string name, Color color, Vector3 position, float diameter, float alpha = GlowAlpha)
    {
        var r = Parts.Add(parent, name, Mesh.Sphere, color.WithAlpha(alpha), position, new Vector3(diameter, diameter, diameter), shader: ShaderKind.Additive);
        r.sortingOrder = 2;
        return r;
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Mirrors a right-side (+x) position to the left.</summary>
    public static Vector3 Mirror(Vector3 p, float side) => new(p.X * side, p.Y, p.Z);
}
