namespace PetBastion.Game.Content;

/// <summary>Parts of a zombie's look that stay on it.</summary>
public enum ZombieFeature
{
    Stitches,
    Eyepatch,
    Bandages,
    Cape,
    Tie,
    Tongue,
    Mohawk,
    Beard,
    Hook,
}
