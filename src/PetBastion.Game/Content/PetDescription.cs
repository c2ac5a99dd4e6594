namespace PetBastion.Game.Content;

/// <summary>One pet level as the content describes it; <see cref="PetModelFactory"/> turns it into a model.</summary>
public sealed class PetDescription
{
    public string name = "";
    public Species species;

    /// <summary>Overall scale: about 0.9 for the first pet, about 1.45 for the last.</summary>
    public float size = 1f;

    public PetColors colors = new();
    public EarStyle ears;
    public TailStyle tail;
    public EyeStyle eyes;
    public SnoutStyle snout;
    public PatternStyle pattern;
    public List<PetAccessory> accessories = new();

    public WeaponKind weapon;
    public float weaponSize = 1f;
    public Color weaponColor = Color.Hex("#6FCF6A");
    public Color weaponTrim = Color.Hex("#FFC83D");

    public ProjectileStyle projectile;
    public Color projectileColor = Color.Hex("#9BE564");

    public BodyPlan Plan => SpeciesTraits.For(species).Plan;

    public bool Wears(PetAccessory accessory) => accessories.Contains(accessory);

    /// <summary>A description with the species' own features.</summary>
    public static PetDescription Of(Species species, string name)
    {
        var t = SpeciesTraits.For(species);
        return new PetDescription
        {
            name = name,
            species = species,
            ears = t.Ears,
            tail = t.Tail,
            eyes = t.Eyes,
            snout = t.Snout,
            pattern = t.Pattern,
        };
    }
}
