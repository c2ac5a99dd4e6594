namespace PetBastion.Game.Content;

/// <summary>A model's left and right part that are posed together (eyes, wings); either may be missing.</summary>
public sealed class SidePair
{
    public Transform? left;
    public Transform? right;

    public bool Any => left is not null || right is not null;

    /// <summary>Sets the part on <paramref name="side"/>: negative is the left (−x), positive the right.</summary>
    public void Set(int side, Transform part)
    {
        if (side < 0)
            left = part;
        else
            right = part;
    }
}
