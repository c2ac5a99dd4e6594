namespace PetBastion.Game;

public enum SnoutStyle
{
    None,
    Button,
    Muzzle,
    Long,
    Beak,
    Pig,
    Trunk,
    Smile,
    BigNose,
    Face,
}
