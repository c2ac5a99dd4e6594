namespace PetBastion.Game.Sound;

/// <summary>How loud, where and how wet each instrument sits in a song.</summary>
internal struct Channel
{
    public float Gain;
    public float Pan;
    public float Echo;
}
