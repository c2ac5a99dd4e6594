/*
 * Selects the markings PetBodyBuilder adds to head and body; None adds none.
 */
namespace PetBastion.Game.Content;

public enum PatternStyle
{
    None,
    Stripes,
    Mask,
    Patches,
    Spots,
}
