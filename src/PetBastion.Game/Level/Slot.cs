namespace PetBastion.Game.Level;

/// <summary>Marks a board position as an attack position or a merge (storage) position.</summary>
public sealed class Slot : Component
{
    public enum Type
    {
        Merge = 0,
        Attack = 1,
    }

    public Type type;

    /// <summary>The floor tile colour of the cell view standing here; none keeps the template's.</summary>
    public Color? tileColor;
}
