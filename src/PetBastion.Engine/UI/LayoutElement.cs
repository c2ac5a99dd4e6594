namespace PetBastion.Engine;

/// <summary>
/// Tells a parent layout group how big this element wants to be, or to leave it alone.
/// A negative value means "not set" (the element's content decides).
/// </summary>
public sealed class LayoutElement : Component
{
    private bool ignoreLayout_;
    private float preferredWidth_ = -1f;
    private float preferredHeight_ = -1f;
    private float flexibleWidth_ = -1f;
    private float flexibleHeight_ = -1f;

    /// <summary>The parent's layout group skips this element (it keeps its own placement).</summary>
    public bool ignoreLayout
    {
        get => ignoreLayout_;
        set => Assign(ref ignoreLayout_, value);
    }

    public float preferredWidth
    {
        get => preferredWidth_;
        set => Assign(ref preferredWidth_, value);
    }

    public float preferredHeight
    {
        get => preferredHeight_;
        set => Assign(ref preferredHeight_, value);
    }

    /// <summary>This element's share of spare room along a row (relative to its siblings').</summary>
    public float flexibleWidth
    {
        get => flexibleWidth_;
        set => Assign(ref flexibleWidth_, value);
    }

    public float flexibleHeight
    {
        get => flexibleHeight_;
        set => Assign(ref flexibleHeight_, value);
    }

    private void Assign<T>(ref T field, T value) where T : struct
    {
        if (System.Collections.Generic.EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
    }

    private void SetDirty()
    {
        if (enabledState)
            MarkParent();
    }

    private void MarkParent()
    {
        if (gameObject.transform is RectTransform rt && rt.parent_ is RectTransform p)
            LayoutRebuilder.MarkLayoutForRebuild(p);
    }

    protected internal override void OnEnable() => MarkParent();

    protected internal override void OnDisable() => MarkParent();
}
