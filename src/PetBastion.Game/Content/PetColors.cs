namespace PetBastion.Game.Content;

/// <summary>The colours of one pet: fur and markings, what it wears, what glows.</summary>
public sealed class PetColors
{
    public Color body = Color.Hex("#F2B872");
    public Color belly = Color.Hex("#FFF1DC");
    /// <summary>Beak, nose, inner ears, stripes and patches.</summary>
    public Color accent = Color.Hex("#F58FA0");
    public Color eyes = Color.Hex("#2A2238");
    public Color cheeks = Color.Hex("#FF9DB0");
    /// <summary>Bows, scarves, hats and capes.</summary>
    public Color cloth = Color.Hex("#E8475F");
    /// <summary>Crowns, trims, bells and medals.</summary>
    public Color metal = Color.Hex("#FFC83D");
    public Color armour = Color.Hex("#C9D3E0");
    public Color wings = Color.Hex("#FFFFFF");
    /// <summary>Halo, aura, the weapon's gem and the shot.</summary>
    public Color glow = Color.Hex("#FFF08A");
}
