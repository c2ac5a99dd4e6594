namespace PetBastion.Game.Content;

/// <summary>
/// What the battle needs to find on a pet model: the part that turns towards targets, the muzzles, the
/// animator and the pet's shot. <see cref="main"/> rests at yaw 0 with the face towards −z (the camera);
/// the weapon points along +z, towards the road, so turning Main's yaw towards a target keeps the
/// muzzles leading.
/// </summary>
public sealed class PetRig : Component
{
    public const string MainName = "Main";
    public const string MuzzlePrefix = "Muzzle";

    /// <summary>The pet level this model shows (its place in the catalogue).</summary>
    public int level;

    public string petName = "";

    /// <summary>The child that turns: the whole body.</summary>
    public Transform? main;

    /// <summary>Children of <see cref="main"/> at the weapon's tips, "Muzzle0", "Muzzle1", ...</summary>
    public readonly List<Transform> muzzles = new();

    public Animator? animator;

    /// <summary>The pet's shot: a small glowing sphere or star in the pet's colour. It does not move by itself.</summary>
    public Template? projectile;

    public Color projectileColor = Color.white;

    /// <summary>The main body part (the one a press highlights first).</summary>
    public MeshRenderer? body;
}
