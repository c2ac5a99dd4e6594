namespace PetBastion.Kitbase;

/// <summary>A popup as the stack sees it.</summary>
public interface IFrame
{
    void Show(object? data);

    void Dismiss();

    void Pause();

    void Resume();

    IFrameListener? Listener { get; set; }
}
