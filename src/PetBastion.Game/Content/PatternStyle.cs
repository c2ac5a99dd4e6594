namespace PetBastion.Game;

public enum PatternStyle
{
    None,
    Stripes,
    Mask,
    Patches,
    Spots,
}
