namespace PetBastion.Kitbase;

/// <summary>The character panel; it shows nothing of its own yet.</summary>
public class CharacterTabView : TabMonoView
{
    public override void Show()
    {
    }

    public override void Dismiss()
    {
    }

    public override void OnHide()
    {
    }

    public virtual void Gen()
    {
    }

    public virtual void Reset()
    {
    }
}
