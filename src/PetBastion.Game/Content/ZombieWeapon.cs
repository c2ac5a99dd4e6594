namespace PetBastion.Game.Content;

/// <summary>What a zombie carries in its hand; it flies off when the zombie falls.</summary>
public enum ZombieWeapon
{
    None,
    Club,
    Sceptre,
    Sword,
    Axe,
}
