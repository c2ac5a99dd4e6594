/*
 * Ear choices for "ears" in pets.json, matched by member name, ignoring case.
 */
namespace PetBastion.Game.Content;

public enum EarStyle
{
    None,
    Pointy,
    Round,
    BigRound,
    Floppy,
    Long,
    Small,
    Tufts,
    Horns,
    Antlers,
    Big,
    Side,
}
