namespace PetBastion.Kitbase;

/// <summary>The panel of a tab.</summary>
public abstract class TabMonoView : Component
{
    public abstract void Show();

    public abstract void Dismiss();

    public abstract void OnHide();
}
