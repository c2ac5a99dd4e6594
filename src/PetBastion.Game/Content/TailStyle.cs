/*
 * Names the tail shapes SpeciesTraits.For chooses from, None meaning no tail.
 */
namespace PetBastion.Game.Content;

public enum TailStyle
{
    None,
    Stub,
    Curl,
    Long,
    Fluffy,
    Feathers,
    Ringed,
    Tuft,
    Spiked,
    Flame,
}
