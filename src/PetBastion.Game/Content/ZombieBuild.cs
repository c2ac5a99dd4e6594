namespace PetBastion.Game;

/// <summary>The body shape of a zombie.</summary>
public enum ZombieBuild
{
    Normal,
    Fat,
    Small,
    Brute,
}
