using System;
using System.Numerics;

namespace PetBastion.Engine;

/// <summary>
/// Places the active children in cells of one size, row by row from the upper-left corner. The
/// column count is fixed, follows a fixed row count, or is as many cells as fit the width. The
/// block of cells in use sits in the padded rectangle by <see cref="LayoutGroup.childAlignment"/>.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint
    {
        /// <summary>As many columns as fit the width.</summary>
        Flexible = 0,
        FixedColumnCount = 1,
        FixedRowCount = 2,
    }

    private Vector2 cellSize_ = new(100f, 100f);
    private Vector2 spacing_;
    private Constraint constraint_ = Constraint.Flexible;
    private int constraintCount_ = 2;

    public Vector2 cellSize
    {
        get => cellSize_;
        set => Assign(ref cellSize_, value);
    }

    public Vector2 spacing
    {
        get => spacing_;
        set => Assign(ref spacing_, value);
    }

    public Constraint constraint
    {
        get => constraint_;
        set => Assign(ref constraint_, value);
    }

    /// <summary>The fixed number of columns (or rows); at least 1.</summary>
    public int constraintCount
    {
        get => constraintCount_;
        set => Assign(ref constraintCount_, value < 1 ? 1 : value);
    }

    private int CountChildren()
    {
        int n = 0;
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (LayoutRebuilder.IsLayoutChild(children[i], out _))
                n++;
        }
        return n;
    }

    // Columns for the current width (a flexible grid fills it; at least one column).
    private int ColumnsForWidth(float width, int n)
    {
        switch (constraint_)
        {
            case Constraint.FixedColumnCount:
                return constraintCount_;
            case Constraint.FixedRowCount:
                return Math.Max(1, (n + constraintCount_ - 1) / constraintCount_);
            default:
            {
                float inner = width - padding.horizontal;
                float step = cellSize_.X + spacing_.X;
                if (step <= 0f)
                    return Math.Max(1, n);
                return Math.Max(1, (int)MathF.Floor((inner + spacing_.X + 0.001f) / step));
            }
        }
    }

    internal override float CalculatePreferred(int axis)
    {
        int n = CountChildren();
        if (axis == 0)
        {
            int cols = constraint_ switch
            {
                Constraint.FixedColumnCount => constraintCount_,
                Constraint.FixedRowCount => Math.Max(1, (n + constraintCount_ - 1) / constraintCount_),
                _ => Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))),
            };
            return padding.horizontal + cols * cellSize_.X + (cols - 1) * spacing_.X;
        }
        var rt = rectTransform;
        int columns = ColumnsForWidth(rt is null ? 0f : rt.rect.width, n);
        int rows = constraint_ == Constraint.FixedRowCount
            ? constraintCount_
            : Math.Max(1, (n + columns - 1) / columns);
        return padding.vertical + rows * cellSize_.Y + (rows - 1) * spacing_.Y;
    }

    internal override void SetChildren(int axis)
    {
        var rt = rectTransform;
        if (rt is null)
            return;
        int n = CountChildren();
        if (n == 0)
            return;
        int columns = Math.Clamp(ColumnsForWidth(rt.rect.width, n), 1, n);
        int rows = (n + columns - 1) / columns;
        int cellsOnAxis = axis == 0 ? columns : rows;
        float cell = Get(cellSize_, axis);
        float gap = Get(spacing_, axis);
        float required = cellsOnAxis * cell + (cellsOnAxis - 1) * gap;
        float inner = SizeOf(rt, axis) - PaddingTotal(axis);
        float start = PaddingStart(axis) + (inner - required) * AlignmentOnAxis(axis);

        var children = rt.children;
        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!LayoutRebuilder.IsLayoutChild(children[i], out var c))
                continue;
            int slot = axis == 0 ? index % columns : index / columns;
            c.SetInsetAndSize(axis, start + slot * (cell + gap), cell);
            index++;
        }
    }
}
