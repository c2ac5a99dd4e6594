namespace PetBastion.Game.UiKit;

/// <summary>
/// For the popups that replace the frame's own opening: they appear at once, fully in place, with the
/// dimmer at its usual strength and catching taps. Closing still animates.
/// </summary>
public static class StillFrame
{
    public static void Open(MonoFrame frame)
    {
        System.ArgumentNullException.ThrowIfNull(frame);
        var main = frame.mainC;
        if (main is not null)
        {
            main.KillTweens();
            main.localScale = System.Numerics.Vector3.One;
        }
        var fade = frame.fadeC;
        if (fade is not null)
        {
            fade.KillTweens();
            fade.raycastTarget = true;
            fade.color = fade.color.WithAlpha(MonoFrame.FadeAlpha);
        }
    }
}
