/*
 * Names the sequencer's voices, whose values index Song.Channels and must stay contiguous from
 * zero.
 */
namespace PetBastion.Game.Sound;

internal enum Instrument
{
    Bass,
    Pad,
    Pluck,
    Marimba,
    Flute,
    Lead,
    Kick,
    Snare,
    Hat,
    OpenHat,
    Shaker,
}
