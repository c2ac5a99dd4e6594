/*
 * Names the nose or mouth shapes SpeciesTraits.For chooses from.
 */
namespace PetBastion.Game.Content;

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
