namespace PetBastion.Game.Content;

/// <summary>
/// Turns a pet description into a model template: root (animator, rig, animation) → "Main" (turns, scaled
/// by the pet's size) → the body with its dressing, the weapon, and "Muzzle0".. at the weapon's tips.
/// </summary>
public static class PetModelFactory
{
    /// <summary>Parts (draws) one pet may use: up to twenty pets stand on the board with the zombies.</summary>
    public const int PartBudget = 40;

    /// <summary>The icon's camera: a little from above and from the weapon's side, so face and weapon show.</summary>
    public static readonly Vector3 IconRotation = new(16f, -26f, 0f);

    public static readonly Vector2 IconSize = new(256f, 256f);

    public static Template CreateTemplate(PetDescription d, int level, Template? projectile) =>
        new("Pet" + level.ToString(CultureInfo.InvariantCulture) + "_" + d.name, root => Build(root, d, level, projectile));

    public static Sprite CreateIcon(PetDescription d, Template prefab) =>
        new(d.name, SpriteKind.Icon, IconSize) { model = prefab, modelRotation = IconRotation };

    /// <summary>Builds the pet under <paramref name="root"/>; returns the number of parts used.</summary>
    public static int Build(GameObject root, PetDescription d, int level, Template? projectile)
    {
        var animator = root.AddComponent<Animator>();
        var rig = root.AddComponent<PetRig>();
        var animation = root.AddComponent<PetAnimation>();
        var b = new PetBuild(d, animation);
        b.Main = ModelParts.Pivot(root.transform, PetRig.MainName, Vector3.Zero, scale: Vector3.One * d.size);
        b.Body = ModelParts.Pivot(b.Main, "Body", Vector3.Zero);

        PetBodyBuilder.Build(b);
        PetDressing.Build(b);
        var tips = new List<Vector3>(3);
        var weapon = PetWeapons.Build(b, tips);

        rig.level = level;
        rig.petName = d.name;
        rig.main = b.Main;
        rig.animator = animator;
        rig.projectile = projectile;
        rig.projectileColor = d.projectileColor;
        rig.body = b.Torso;
        for (int i = 0; i < tips.Count; i++)
        {
            // Muzzles hang from Main, not from the weapon, so a recoiling weapon does not move where shots start.
            var world = weapon.TransformPoint(tips[i]);
            var local = Vector3.Transform(world, b.Main.worldToLocalMatrix);
            rig.muzzles.Add(ModelParts.Pivot(b.Main, PetRig.MuzzlePrefix + i.ToString(CultureInfo.InvariantCulture), local));
        }

        animation.animator = animator;
        animation.body = b.Body;
        animation.head = b.Head;

        if (b.Parts.Count > PartBudget)
            Log.Warning("pet " + d.name + " uses " + b.Parts.Count.ToString(CultureInfo.InvariantCulture) + " parts, more than " + PartBudget.ToString(CultureInfo.InvariantCulture));
        return b.Parts.Count;
    }
}
