namespace PetBastion.Kitbase;

/// <summary>The settings screen's speaker button: the music switch.</summary>
public sealed class SoundButton : Toggle
{
    public override bool IsOn
    {
        get => SoundController.SoundEnable;
        set => SoundController.SoundEnable = value;
    }
}
