namespace PetBastion.Engine;

/// <summary>
/// The transform of an interface element: a rectangle placed by anchors in its parent's rectangle.
/// Units are canvas units (the canvas's reference resolution), y up.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin_ = new(0.5f, 0.5f);
    private Vector2 anchorMax_ = new(0.5f, 0.5f);
    private Vector2 pivot_ = new(0.5f, 0.5f);
    private Vector2 anchoredPosition_;
    private Vector2 sizeDelta_ = new(100f, 100f);
    private bool syncing;

    // Layout bookkeeping (see LayoutRebuilder): queued for a rebuild, the pass that last laid it out,
    // and the preferred and flexible sizes computed in that pass.
    internal bool layoutQueued;
    internal int layoutStamp;
    internal Vector2 layoutPreferred;
    internal Vector2 layoutFlexible;

    // The parent a layout group was last told about, so a move can dirty the old one too.
    private Transform? layoutParent;

    public Vector2 anchorMin
    {
        get => anchorMin_;
        set => SetShape(ref anchorMin_, value);
    }

    public Vector2 anchorMax
    {
        get => anchorMax_;
        set => SetShape(ref anchorMax_, value);
    }

    public Vector2 pivot
    {
        get => pivot_;
        set => SetShape(ref pivot_, value);
    }

    /// <summary>The pivot's offset from the anchors' reference point.</summary>
    public Vector2 anchoredPosition
    {
        get => anchoredPosition_;
        set
        {
            anchoredPosition_ = value;
            Relayout();
        }
    }

    /// <summary>The size beyond the distance between the anchors (the size itself when the anchors meet).</summary>
    public Vector2 sizeDelta
    {
        get => sizeDelta_;
        set => SetShape(ref sizeDelta_, value);
    }

    // A field that shapes the rectangle: any set lays it out again, and a change is also told as a change of size.
    private void SetShape(ref Vector2 field, Vector2 value)
    {
        bool changed = field != value;
        field = value;
        Relayout();
        if (changed)
            OnSizeChanged();
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition_ - sizeDelta_ * pivot_;
        set => SetCorners(value, offsetMax);
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition_ + sizeDelta_ * (Vector2.One - pivot_);
        set => SetCorners(offsetMin, value);
    }

    // Places the rectangle by its two corner offsets; the pivot keeps its share of the way between them.
    private void SetCorners(Vector2 min, Vector2 max)
    {
        var before = sizeDelta_;
        sizeDelta_ = max - min;
        anchoredPosition_ = min + sizeDelta_ * pivot_;
        Relayout();
        if (before != sizeDelta_)
            OnSizeChanged();
    }

    /// <summary>The rectangle in this element's own space (the pivot at the origin).</summary>
    public Rect rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot_.X * size.X, -pivot_.Y * size.Y, size.X, size.Y);
        }
    }

    private Vector2 Size
    {
        get
        {
            var parentRect = parent_ is RectTransform p ? p.rect : default;
            return parentRect.size * (anchorMax_ - anchorMin_) + sizeDelta_;
        }
    }

    /// <summary>Sets anchors, pivot, position and size in one go (what a layout author writes).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        anchorMin_ = anchorMin;
        anchorMax_ = anchorMax;
        pivot_ = pivot;
        anchoredPosition_ = anchoredPosition;
        sizeDelta_ = sizeDelta;
        Relayout();
        OnSizeChanged();
    }

    /// <summary>Anchors stretched over the whole parent, with insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin_ = Vector2.Zero;
        anchorMax_ = Vector2.One;
        pivot_ = new Vector2(0.5f, 0.5f);
        sizeDelta_ = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition_ = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        Relayout();
        OnSizeChanged();
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = parent_ is RectTransform p ? p.rect.size : Vector2.Zero;
        var d = sizeDelta_;
        if (axis == Axis.Horizontal)
            d.X = size - parentSize.X * (anchorMax_.X - anchorMin_.X);
        else
            d.Y = size - parentSize.Y * (anchorMax_.Y - anchorMin_.Y);
        sizeDelta = d;
    }

    /// <summary>The four corners in canvas space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    /// <summary>True when a canvas-space point lies inside this element's rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix4x4.Invert(localToWorldMatrix, out var inv))
            return false;
        var local = Vector3.Transform(new Vector3(canvasPoint, 0f), inv);
        var r = rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    private Vector2 AnchorReference()
    {
        if (parent_ is not RectTransform p)
            return Vector2.Zero;
        var pr = p.rect;
        var a = anchorMin_ + (anchorMax_ - anchorMin_) * pivot_;
        return pr.min + pr.size * a;
    }

    private void Relayout()
    {
        if (syncing)
            return;
        syncing = true;
        var z = localPosition.Z;
        SetLocalPositionRaw(new Vector3(AnchorReference() + anchoredPosition_, z));
        syncing = false;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c)
                c.Relayout();
    }

    protected override void OnLocalPositionAssigned()
    {
        if (syncing)
            return;
        var lp = localPosition;
        anchoredPosition_ = new Vector2(lp.X, lp.Y) - AnchorReference();
    }

    protected override void OnParentChanged()
    {
        Relayout();
        var previous = layoutParent;
        layoutParent = parent_;
        if (LayoutRebuilder.Suppressed)
            return;
        if (previous is RectTransform old && old != parent_ && !old.destroyed)
            LayoutRebuilder.MarkIfGroup(old);
        LayoutRebuilder.MarkLayoutForRebuild(this);
        if (parent_ is RectTransform p)
            LayoutRebuilder.MarkIfGroup(p);
    }

    protected override void OnSiblingOrderChanged()
    {
        if (!LayoutRebuilder.Suppressed && parent_ is RectTransform p)
            LayoutRebuilder.MarkIfGroup(p);
    }

    // Activation changes come to the transform like to any component: a group re-lays out
    // when one of its children appears or goes away.
    protected internal override void OnEnable()
    {
        layoutParent = parent_;
        if (LayoutRebuilder.Suppressed)
            return;
        LayoutRebuilder.MarkLayoutForRebuild(this);
        if (parent_ is RectTransform p)
            LayoutRebuilder.MarkIfGroup(p);
    }

    protected internal override void OnDisable()
    {
        if (!LayoutRebuilder.Suppressed && parent_ is RectTransform p)
            LayoutRebuilder.MarkIfGroup(p);
    }

    private void OnSizeChanged()
    {
        if (LayoutRebuilder.Suppressed)
            return;
        // Our own children may be laid out in our rectangle; our parent's group may size around us.
        LayoutRebuilder.MarkLayoutForRebuild(this);
        if (parent_ is RectTransform p)
            LayoutRebuilder.MarkIfGroup(p);
    }

    /// <summary>
    /// Places this element along one axis the way a layout group does: anchored to the parent's top-left
    /// corner, <paramref name="pos"/> in from the left (x) or down from the top (y), with the given size.
    /// </summary>
    internal void SetInsetAndSize(int axis, float pos, float size)
    {
        if (axis == 0)
        {
            anchorMin_.X = 0f;
            anchorMax_.X = 0f;
            sizeDelta_.X = size;
            anchoredPosition_.X = pos + size * pivot_.X;
        }
        else
        {
            anchorMin_.Y = 1f;
            anchorMax_.Y = 1f;
            sizeDelta_.Y = size;
            anchoredPosition_.Y = -pos - size * (1f - pivot_.Y);
        }
        Relayout();
    }
}

public enum Axis
{
    Horizontal = 0,
    Vertical = 1,
}
