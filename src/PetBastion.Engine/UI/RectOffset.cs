namespace PetBastion.Engine;

/// <summary>Insets of a layout group's content from its rectangle's edges, in canvas units.</summary>
public sealed class RectOffset
{
    private int left_;
    private int right_;
    private int top_;
    private int bottom_;

    // The group that uses these insets re-lays out when one of them changes.
    internal LayoutGroup? owner;

    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        left_ = left;
        right_ = right;
        top_ = top;
        bottom_ = bottom;
    }

    public int left
    {
        get => left_;
        set => Assign(ref left_, value);
    }

    public int right
    {
        get => right_;
        set => Assign(ref right_, value);
    }

    public int top
    {
        get => top_;
        set => Assign(ref top_, value);
    }

    public int bottom
    {
        get => bottom_;
        set => Assign(ref bottom_, value);
    }

    public int horizontal => left_ + right_;

    public int vertical => top_ + bottom_;

    private void Assign(ref int field, int value)
    {
        if (field == value)
            return;
        field = value;
        owner?.SetDirty();
    }

    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"(l {left_}, r {right_}, t {top_}, b {bottom_})");
}
