namespace PetBastion.Kitbase;

/// <summary>One entry of a <see cref="View"/>.</summary>
public class Item : Component
{
    protected View? view;

    /// <summary>The entry's position in its list.</summary>
    protected int index;

    /// <summary>Subclasses call this first, then show <paramref name="data"/>.</summary>
    public virtual void UpdateUI(View view, object data)
    {
        this.view = view;
        // Called just before the entry is appended, so the count is the place it is about to take.
        index = view.Items.Count;
    }
}
