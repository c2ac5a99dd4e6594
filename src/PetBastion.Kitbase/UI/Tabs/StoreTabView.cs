namespace PetBastion.Kitbase;

/// <summary>The store panel; it shows nothing of its own yet.</summary>
public class StoreTabView : TabMonoView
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
}
