namespace PetBastion.Engine;

/// <summary>
/// Sizes its own rectangle to its preferred size (what its layout group or layout element asks
/// for): the usual way to make a scroll list's content as tall as its entries.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    public enum FitMode
    {
        Unconstrained = 0,
        PreferredSize = 1,
    }

    private FitMode horizontalFit_ = FitMode.Unconstrained;
    private FitMode verticalFit_ = FitMode.Unconstrained;

    public FitMode verticalFit
    {
        get => verticalFit_;
        set
        {
            if (verticalFit_ == value)
                return;
            verticalFit_ = value;
            SetDirty();
        }
    }

    internal bool Fits(int axis) => (axis == 0 ? horizontalFit_ : verticalFit_) == FitMode.PreferredSize;

    public void SetDirty()
    {
        if (enabledState)
            LayoutRebuilder.MarkLayoutForRebuild(gameObject.transform as RectTransform);
    }

    protected internal override void OnEnable()
    {
        LayoutRebuilder.controllers++;
        SetDirty();
    }

    protected internal override void OnDisable() => LayoutRebuilder.controllers--;
}
