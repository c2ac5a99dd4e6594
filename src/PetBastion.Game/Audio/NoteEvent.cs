namespace PetBastion.Game.Sound;

internal readonly struct NoteEvent
{
    public readonly Instrument Instrument;
    public readonly float Beat;
    public readonly float Beats;
    public readonly int Midi;
    public readonly float Velocity;

    public NoteEvent(Instrument instrument, float beat, float beats, int midi, float velocity)
    {
        Instrument = instrument;
        Beat = beat;
        Beats = beats;
        Midi = midi;
        Velocity = velocity;
    }
}
