namespace PetBastion.Game.Content;

/// <summary>The body shape of a zombie.</summary>
public enum ZombieBuild
{
    Normal,
    Fat,
    Small,
    Brute,
}
