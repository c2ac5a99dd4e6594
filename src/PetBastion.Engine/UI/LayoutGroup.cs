namespace PetBastion.Engine;

/// <summary>
/// Base of the components that place their active children: sets each child's anchors to the
/// top-left corner (pivots stay as they are), its anchored position and its size.
/// </summary>
public abstract class LayoutGroup : Component
{
    private RectOffset padding_;
    private TextAnchor childAlignment_ = TextAnchor.UpperLeft;

    private protected LayoutGroup()
    {
        padding_ = new RectOffset { owner = this };
    }

    public RectOffset padding
    {
        get => padding_;
        set
        {
            if (value is null || value == padding_)
                return;
            if (padding_.owner == this)
                padding_.owner = null;
            padding_ = value;
            value.owner = this;
            SetDirty();
        }
    }

    /// <summary>Where the children sit when they take less room than the group has.</summary>
    public TextAnchor childAlignment
    {
        get => childAlignment_;
        set => Assign(ref childAlignment_, value);
    }

    public RectTransform? rectTransform => gameObject.transform as RectTransform;

    /// <summary>Queues this group for the next layout rebuild.</summary>
    public void SetDirty()
    {
        if (enabledState)
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected internal override void OnEnable()
    {
        LayoutRebuilder.controllers++;
        SetDirty();
        if (rectTransform is null)
            Log.Warning(GetType().Name + " on " + name + " needs an interface object (a RectTransform)");
    }

    protected internal override void OnDisable()
    {
        LayoutRebuilder.controllers--;
        // The parent may size around this group's preferred size, which is gone now.
        if (rectTransform?.parent_ is RectTransform p)
            LayoutRebuilder.MarkLayoutForRebuild(p);
    }

    /// <summary>The size this group wants along an axis (0 = width, 1 = height), children's preferred sizes known.</summary>
    internal abstract float CalculatePreferred(int axis);

    /// <summary>Sizes and places the children along one axis.</summary>
    internal abstract void SetChildren(int axis);

    /// <summary>0 for the start of an axis (left, or top), 0.5 for the middle, 1 for the end.</summary>
    internal float AlignmentOnAxis(int axis)
    {
        int a = (int)childAlignment_;
        if (a < 0 || a > 8)
            a = 0;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    internal float PaddingStart(int axis) => axis == 0 ? padding_.left : padding_.top;

    internal float PaddingTotal(int axis) => axis == 0 ? padding_.horizontal : padding_.vertical;

    internal static float SizeOf(RectTransform rt, int axis)
    {
        var r = rt.rect;
        return axis == 0 ? r.width : r.height;
    }

    internal static float Get(System.Numerics.Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private protected void Assign<T>(ref T field, T value) where T : struct
    {
        // PERF: the default comparer of a struct or enum does not box.
        if (System.Collections.Generic.EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
    }
}
