namespace PetBastion.Engine;

/// <summary>
/// Lays its active children out in a row or a column, in sibling order (the first child at the
/// left or the top). Along the row a controlled child gets its preferred size, a free child keeps
/// its own; spare room goes to children that expand. Across the row a controlled child fills the
/// padded width (expanding) or takes its preferred size, and <see cref="LayoutGroup.childAlignment"/>
/// places whatever does not fill the room.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private readonly bool vertical;
    private float spacing_;
    private bool childControlWidth_ = true;
    private bool childControlHeight_ = true;
    private bool childForceExpandWidth_ = true;
    private bool childForceExpandHeight_ = true;

    private protected HorizontalOrVerticalLayoutGroup(bool vertical)
    {
        this.vertical = vertical;
    }

    /// <summary>Room between neighbouring children, in canvas units.</summary>
    public float spacing
    {
        get => spacing_;
        set => Assign(ref spacing_, value);
    }

    /// <summary>Set each child's width (to its preferred width, or the room when expanding).</summary>
    public bool childControlWidth
    {
        get => childControlWidth_;
        set => Assign(ref childControlWidth_, value);
    }

    public bool childControlHeight
    {
        get => childControlHeight_;
        set => Assign(ref childControlHeight_, value);
    }

    /// <summary>Share spare width among the children (as if each were flexible).</summary>
    public bool childForceExpandWidth
    {
        get => childForceExpandWidth_;
        set => Assign(ref childForceExpandWidth_, value);
    }

    public bool childForceExpandHeight
    {
        get => childForceExpandHeight_;
        set => Assign(ref childForceExpandHeight_, value);
    }

    private bool Controls(int axis) => axis == 0 ? childControlWidth_ : childControlHeight_;

    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth_ : childForceExpandHeight_;

    private bool IsAlong(int axis) => (axis == 1) == vertical;

    // A child that sizes itself to its content is placed at the size its fitter is about to give it.
    private static bool FitsItself(RectTransform child, int axis)
    {
        var fitter = LayoutRebuilder.FindFitter(child);
        return fitter is not null && fitter.Fits(axis);
    }

    private float ChildSize(RectTransform child, int axis) =>
        Controls(axis) || FitsItself(child, axis) ? Get(child.layoutPreferred, axis) : SizeOf(child, axis);

    private float ChildFlexible(RectTransform child, int axis)
    {
        float f = Get(child.layoutFlexible, axis);
        return Expands(axis) ? MathF.Max(f, 1f) : f;
    }

    internal override float CalculatePreferred(int axis)
    {
        bool along = IsAlong(axis);
        float sum = 0f, max = 0f;
        int n = 0;
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!LayoutRebuilder.IsLayoutChild(children[i], out var c))
                continue;
            float s = ChildSize(c, axis);
            sum += s;
            max = MathF.Max(max, s);
            n++;
        }
        float padding = PaddingTotal(axis);
        if (!along)
            return padding + max;
        return padding + sum + (n > 1 ? spacing_ * (n - 1) : 0f);
    }

    internal override void SetChildren(int axis)
    {
        var rt = rectTransform;
        if (rt is null)
            return;
        float inner = SizeOf(rt, axis) - PaddingTotal(axis);
        float start = PaddingStart(axis);
        float align = AlignmentOnAxis(axis);
        var children = rt.children;

        if (!IsAlong(axis))
        {
            for (int i = 0; i < children.Count; i++)
            {
                if (!LayoutRebuilder.IsLayoutChild(children[i], out var c))
                    continue;
                float size;
                if (Controls(axis))
                {
                    float pref = Get(c.layoutPreferred, axis);
                    size = ChildFlexible(c, axis) > 0f ? inner : MathF.Min(pref, inner);
                    size = MathF.Max(size, 0f);
                }
                else
                {
                    size = ChildSize(c, axis);
                }
                c.SetInsetAndSize(axis, start + (inner - size) * align, size);
            }
            return;
        }

        float sum = 0f, flexSum = 0f;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!LayoutRebuilder.IsLayoutChild(children[i], out var c))
                continue;
            sum += ChildSize(c, axis);
            flexSum += ChildFlexible(c, axis);
            n++;
        }
        if (n == 0)
            return;
        float surplus = inner - sum - spacing_ * (n - 1);
        bool share = surplus > 0f && flexSum > 0f;
        float pos = share ? start : start + surplus * align;
        for (int i = 0; i < children.Count; i++)
        {
            if (!LayoutRebuilder.IsLayoutChild(children[i], out var c))
                continue;
            float s = ChildSize(c, axis);
            float slot = share ? s + surplus * ChildFlexible(c, axis) / flexSum : s;
            float size = Controls(axis) ? slot : s;
            // A child that keeps its size sits in its widened slot by the alignment.
            c.SetInsetAndSize(axis, pos + (slot - size) * align, size);
            pos += slot + spacing_;
        }
    }
}
