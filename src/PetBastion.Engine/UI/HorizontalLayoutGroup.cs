namespace PetBastion.Engine;

/// <summary>Lines the active children up left to right in sibling order.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public HorizontalLayoutGroup() : base(vertical: false)
    {
    }
}
