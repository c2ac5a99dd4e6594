namespace PetBastion.Engine;

/// <summary>
/// A scrolling list: drag (or turn the mouse wheel over) the viewport to move the content. After
/// a drag the content keeps its speed and slows down; past an edge it resists (elastic) and eases
/// back, or stops at the edge (clamped). Put a <see cref="RectMask2D"/> on the viewport to clip the
/// content and a raycast-target graphic on it so drags in empty space reach the list.
/// </summary>
/// <remarks>
/// Positions are the content's anchored position, measured in the viewport's space; the content is
/// expected to sit under the viewport (or under something of the same scale). A content smaller
/// than the viewport rests against the side its pivot names (a top pivot: at the top). Scrolling
/// runs on unscaled time so lists in popups work while the game is paused.
/// </remarks>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        /// <summary>The content can go anywhere.</summary>
        Unrestricted = 0,
        /// <summary>The content can be pulled past its edges, resisting, and springs back.</summary>
        Elastic = 1,
        /// <summary>The content stops at its edges.</summary>
        Clamped = 2,
    }

    public RectTransform? content;

    /// <summary>The visible window; this object's own rectangle when not set.</summary>
    public RectTransform? viewport;

    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;

    /// <summary>Roughly how long (seconds) the content takes to come back in after being pulled past an edge.</summary>
    public float elasticity = 0.1f;

    public bool inertia = true;

    /// <summary>The share of its speed a flung content keeps after one second (0 stops at once, 1 never slows).</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units moved per notch of the mouse wheel.</summary>
    public float scrollSensitivity = 80f;

    /// <summary>Raised when the content moved, with the new <see cref="normalizedPosition"/>.</summary>
    public event Action<Vector2>? onValueChanged;

    // Past this distance (canvas units) from its resting place the content snaps home.
    private const float SnapDistance = 0.5f;

    // Below this speed (canvas units a second) a fling is over.
    private const float StopSpeed = 1f;

    private readonly Vector3[] corners = new Vector3[4];
    private Vector2 viewMin;
    private Vector2 viewMax;
    private Vector2 contentMin;
    private Vector2 contentMax;
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 prevPosition;
    private bool hasPrev;
    private bool dragging;

    /// <summary>The content's speed in canvas units a second.</summary>
    public Vector2 velocity { get; set; }

    public bool isDragging => dragging;

    private RectTransform? ViewRect =>
        viewport is not null && viewport.IsAlive ? viewport : gameObject.transform as RectTransform;

    private bool HasContent => content is not null && content.IsAlive;

    // ---- normalized position: 0 = left or bottom, 1 = right or top ----

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    /// <summary>0 with the content's left edge at the viewport's left, 1 with its right edge at the right.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>1 with the content's top at the viewport's top, 0 with its bottom at the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private float GetNormalized(int axis)
    {
        LayoutRebuilder.RebuildIfDirty();
        if (!UpdateBounds())
            return axis == 1 ? 1f : 0f;
        float hidden = Get(contentMax - contentMin, axis) - Get(viewMax - viewMin, axis);
        // Nothing to scroll: the list is at its start (the top, or the left).
        if (hidden <= 0.001f)
            return axis == 1 ? 1f : 0f;
        return (Get(viewMin, axis) - Get(contentMin, axis)) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning("ScrollRect " + name + ": ignored a normalized position of " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        LayoutRebuilder.RebuildIfDirty();
        if (!UpdateBounds())
            return;
        float hidden = Get(contentMax - contentMin, axis) - Get(viewMax - viewMin, axis);
        if (hidden <= 0.001f)
            return;
        float shift = Get(viewMin, axis) - value * hidden - Get(contentMin, axis);
        var pos = content!.anchoredPosition;
        var v = velocity;
        if (axis == 0)
        {
            pos.X += shift;
            v.X = 0f;
        }
        else
        {
            pos.Y += shift;
            v.Y = 0f;
        }
        velocity = v;
        content.anchoredPosition = pos;
    }

    // ---- pointer ----

    public void OnBeginDrag(PointerEventData eventData)
    {
        var view = ViewRect;
        if (!isActiveAndEnabled || !HasContent || view is null)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(view, eventData.position, out pointerStart))
            return;
        // Measured from where the drag begins, not where the finger went down, so the list does not
        // jump by the drag threshold.
        contentStart = content!.anchoredPosition;
        velocity = Vector2.Zero;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var view = ViewRect;
        if (!dragging || !isActiveAndEnabled || !HasContent || view is null)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(view, eventData.position, out var local))
            return;
        if (!UpdateBounds())
            return;
        var current = content!.anchoredPosition;
        var pos = Restrict(contentStart + (local - pointerStart), current);
        var offset = CalculateOffset(pos - current);
        if (movementType == MovementType.Elastic)
        {
            // Past an edge the finger only pulls part of the way.
            var viewSize = viewMax - viewMin;
            if (offset.X != 0f)
                pos.X += offset.X - Resist(offset.X, viewSize.X);
            if (offset.Y != 0f)
                pos.Y += offset.Y - Resist(offset.Y, viewSize.Y);
        }
        else if (movementType == MovementType.Clamped)
        {
            pos += offset;
        }
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !HasContent || !UpdateBounds())
            return;
        var wheel = eventData.scrollDelta;
        var current = content!.anchoredPosition;
        var pos = current;
        // Turning the wheel away from the user goes towards the start of the list (up, or left).
        if (vertical)
            pos.Y -= wheel.Y * scrollSensitivity;
        if (horizontal)
        {
            float turn = vertical ? wheel.X : (wheel.X != 0f ? wheel.X : wheel.Y);
            pos.X += turn * scrollSensitivity;
        }
        pos = Restrict(pos, current);
        if (movementType != MovementType.Unrestricted)
            pos += CalculateOffset(pos - current);
        velocity = Vector2.Zero;
        SetContentPosition(pos);
    }

    // ---- motion ----

    protected internal override void Update()
    {
        if (!HasContent || !UpdateBounds())
            return;
        float dt = Time.unscaledDeltaTime;
        var current = content!.anchoredPosition;

        if (!dragging && dt > 0f)
        {
            var offset = CalculateOffset(Vector2.Zero);
            var v = velocity;
            if (offset != Vector2.Zero || v != Vector2.Zero)
            {
                var pos = current;
                for (int axis = 0; axis < 2; axis++)
                {
                    bool on = axis == 0 ? horizontal : vertical;
                    float p = Get(pos, axis), s = on ? Get(v, axis) : 0f, o = Get(offset, axis);
                    if (!on)
                    {
                        // nothing moves on a locked axis
                    }
                    else if (movementType == MovementType.Elastic && o != 0f)
                    {
                        // Out of bounds: what is left of a fling dies fast while the content eases home.
                        float k = 1f - MathF.Exp(-dt / MathF.Max(elasticity, 0.01f));
                        s *= 1f - k;
                        float rest = o * (1f - k);
                        if (MathF.Abs(rest) < SnapDistance)
                        {
                            p += o;
                            s = 0f;
                        }
                        else
                        {
                            p += o * k + s * dt;
                        }
                    }
                    else if (inertia)
                    {
                        s *= MathF.Pow(Mathf.Clamp01(decelerationRate), dt);
                        if (MathF.Abs(s) < StopSpeed)
                            s = 0f;
                        p += s * dt;
                    }
                    else
                    {
                        s = 0f;
                    }
                    if (axis == 0)
                    {
                        pos.X = p;
                        v.X = s;
                    }
                    else
                    {
                        pos.Y = p;
                        v.Y = s;
                    }
                }
                if (movementType == MovementType.Clamped)
                {
                    var back = CalculateOffset(pos - current);
                    pos += back;
                    if (back.X != 0f)
                        v.X = 0f;
                    if (back.Y != 0f)
                        v.Y = 0f;
                }
                velocity = v;
                SetContentPosition(pos);
            }
        }
        else if (dragging)
        {
            if (inertia && dt > 0f && hasPrev)
            {
                var measured = (current - prevPosition) / dt;
                velocity = Vector2.Lerp(velocity, measured, MathF.Min(1f, dt * 10f));
            }
            else if (!inertia)
            {
                velocity = Vector2.Zero;
            }
        }

        var now = content.anchoredPosition;
        if (!hasPrev || now != prevPosition)
        {
            bool report = hasPrev;
            prevPosition = now;
            hasPrev = true;
            if (report)
                onValueChanged?.Invoke(normalizedPosition);
        }
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    // ---- bounds ----

    private bool UpdateBounds()
    {
        var view = ViewRect;
        if (view is null || !HasContent)
            return false;
        var r = view.rect;
        viewMin = r.min;
        viewMax = r.max;
        if (!Matrix4x4.Invert(view.localToWorldMatrix, out var toView))
            return false;
        content!.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(float.MinValue, float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            var q = new Vector2(p.X, p.Y);
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        // A content smaller than the view is treated as view-sized, grown away from its pivot,
        // so it rests against the pivot's side.
        var size = max - min;
        var viewSize = viewMax - viewMin;
        var pivot = content.pivot;
        if (size.X < viewSize.X)
        {
            float excess = viewSize.X - size.X;
            min.X -= excess * pivot.X;
            max.X += excess * (1f - pivot.X);
        }
        if (size.Y < viewSize.Y)
        {
            float excess = viewSize.Y - size.Y;
            min.Y -= excess * pivot.Y;
            max.Y += excess * (1f - pivot.Y);
        }
        contentMin = min;
        contentMax = max;
        return true;
    }

    /// <summary>How far the content would have to move to be back in bounds after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted)
            return offset;
        var min = contentMin + delta;
        var max = contentMax + delta;
        if (horizontal)
        {
            if (min.X > viewMin.X)
                offset.X = viewMin.X - min.X;
            else if (max.X < viewMax.X)
                offset.X = viewMax.X - max.X;
        }
        if (vertical)
        {
            if (max.Y < viewMax.Y)
                offset.Y = viewMax.Y - max.Y;
            else if (min.Y > viewMin.Y)
                offset.Y = viewMin.Y - min.Y;
        }
        return offset;
    }

    // How far the content shows a pull of `offset` past its edge: half the finger's way at first,
    // never more than half the view.
    private static float Resist(float offset, float viewSize)
    {
        if (viewSize <= 0f)
            return 0f;
        float a = MathF.Abs(offset);
        return MathF.Sign(offset) * 0.5f * a * viewSize / (a + viewSize);
    }

    private Vector2 Restrict(Vector2 pos, Vector2 current)
    {
        if (!horizontal)
            pos.X = current.X;
        if (!vertical)
            pos.Y = current.Y;
        return pos;
    }

    private void SetContentPosition(Vector2 pos)
    {
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y))
            return;
        if (content!.anchoredPosition != pos)
            content.anchoredPosition = pos;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
