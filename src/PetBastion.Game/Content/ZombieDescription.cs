namespace PetBastion.Game.Content;

/// <summary>One zombie model as the content describes it; <see cref="ZombieModelFactory"/> builds it.</summary>
public sealed class ZombieDescription
{
    public string name = "";
    public ZombieBuild build;

    /// <summary>Standing height in world units: about 1.2 for a walker, up to 2.5 for a boss.</summary>
    public float height = 1.2f;

    public Color skin = Color.Hex("#9CCB73");
    /// <summary>The shirt is the body part that flashes on hits; keep it pale.</summary>
    public Color shirt = Color.Hex("#F2EFE6");
    public Color pants = Color.Hex("#5B6C8F");
    public Color hair = Color.Hex("#4A3B2A");
    public Color eyes = Color.Hex("#FFF7C2");
    /// <summary>Headgear, cape and weapon.</summary>
    public Color gear = Color.Hex("#FF8A2A");

    public List<ZombieGear> gearList = new();
    public ZombieWeapon weapon;
    public List<ZombieFeature> features = new();

    /// <summary>Walk cycles per second at the animator's normal speed.</summary>
    public float stride = 1.4f;

    public bool Has(ZombieFeature feature) => features.Contains(feature);

    public bool Wears(ZombieGear gear) => gearList.Contains(gear);
}
