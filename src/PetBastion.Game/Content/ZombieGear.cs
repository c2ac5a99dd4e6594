namespace PetBastion.Game.Content;

/// <summary>Loose headgear of a zombie; it flies off when the zombie falls.</summary>
public enum ZombieGear
{
    Cone,
    Bucket,
    Cap,
    Crown,
    PirateHat,
    Pumpkin,
    Helmet,
    TopHat,
    Headdress,
}
