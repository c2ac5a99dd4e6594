namespace PetBastion.Kitbase;

/// <summary>The settings screen's music-note button. It is wired to the effects switch.</summary>
public sealed class MusicButton : Toggle
{
    public override bool IsOn
    {
        get => SoundController.SfxEnable;
        set => SoundController.SfxEnable = value;
    }
}
