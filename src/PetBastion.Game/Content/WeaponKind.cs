namespace PetBastion.Game.Content;

/// <summary>What a pet shoots with, from the first pea-shooter to the triple cannon.</summary>
public enum WeaponKind
{
    Peashooter,
    Blaster,
    Wand,
    Staff,
    CrystalStaff,
    Cannon,
    TwinCannon,
    TripleCannon,
}
