namespace PetBastion.Game.Sound;

/// <summary>One note of a song: its instrument, its start and length in beats, its pitch (a MIDI number) and loudness.</summary>
internal readonly record struct NoteEvent(Instrument Instrument, float Beat, float Beats, int Midi, float Velocity);
