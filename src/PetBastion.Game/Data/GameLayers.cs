namespace PetBastion.Game.Data;

/// <summary>The physics layers of the gameplay scene.</summary>
public static class GameLayers
{
    public const int Ground = 8;
    public const int Character = 9;
    public const int House = 10;
    public const int Zombie = 11;
    public const int Bullet = 12;

    /// <summary>Names the layers; the layer table starts afresh with every engine reset.</summary>
    public static void Define()
    {
        Layers.Define(Ground, "Ground");
        Layers.Define(Character, "Character");
        Layers.Define(House, "House");
        Layers.Define(Zombie, "Zombie");
        Layers.Define(Bullet, "Bullet");
    }
}
