namespace PetBastion.Engine;

/// <summary>Stacks the active children top to bottom in sibling order.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public VerticalLayoutGroup() : base(vertical: true)
    {
    }
}
