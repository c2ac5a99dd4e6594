namespace PetBastion.Kitbase;

/// <summary>Whoever keeps frames hears about their changes.</summary>
public interface IFrameListener
{
    void OnShown(MonoFrame frame);

    void OnDismissed(MonoFrame frame);

    void OnPaused(MonoFrame frame);

    void OnResumed(MonoFrame frame);
}
