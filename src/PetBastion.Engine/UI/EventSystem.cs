namespace PetBastion.Engine;

/// <summary>
/// Delivers the pointer to the interface. Runs once a frame in the input phase (after the input
/// edges are known, before Start and Update): hit test, enter/exit, down, drag, up, click, wheel.
/// </summary>
/// <remarks>
/// The hit is the top-most graphic under the pointer: canvases from the highest sorting order
/// down, within a canvas the reverse of the draw order (later siblings and children first). A
/// graphic counts when it is a raycast target, enabled, on an active object, contains the point,
/// is not clipped by a <see cref="RectMask2D"/> and is not under a <see cref="CanvasGroup"/> that
/// lets rays through. Its colour does not matter: an invisible image still blocks. Each event goes
/// to the nearest object from the hit upwards with a component that handles it; objects under a
/// non-interactable group are skipped (the group still blocks what is behind it).
/// </remarks>
public static partial class EventSystem
{
    private enum Ev
    {
        Down,
        Up,
        Click,
        BeginDrag,
        Drag,
        EndDrag,
        Enter,
        Exit,
        Scroll,
    }

    /// <summary>How far (screen pixels) a held pointer moves from where it went down before a drag begins.</summary>
    public static float dragThreshold = 10f;

    /// <summary>Presses on the same element closer together than this (seconds) count up <see cref="PointerEventData.clickCount"/>.</summary>
    public static float multiClickTime = 0.3f;

    private static readonly PointerEventData Data = new();
    private static bool pressing;
    private static bool hasLastPosition;
    private static Vector2 lastPosition;
    private static Vector2 pendingScroll;
    private static GameObject? lastClickTarget;
    private static Canvas? hitCanvas;

    /// <summary>Enabled components that hear the pointer enter or leave them.</summary>
    internal static int hoverListeners;

    /// <summary>
    /// Whether the pointer is over a raycast-target graphic (as of the last hit test; a pointer resting where
    /// it was, with nothing listening for it to enter or leave, is not tested again: ask
    /// <see cref="IsPointerOverGameObject"/> for the answer now).
    /// </summary>
    public static bool IsPointerOverUi { get; private set; }

    /// <summary>The pointer as the interface saw it this frame (read-only use: the bot, diagnostics).</summary>
    public static PointerEventData pointer => Data;

    /// <summary>Tests the pointer's current position again (after this frame's changes to the interface).</summary>
    public static bool IsPointerOverGameObject()
    {
        Canvas.UpdateLayouts();
        IsPointerOverUi = HitTest(Input.mousePosition) is not null;
        return IsPointerOverUi;
    }

    /// <summary>Every graphic under a screen point that the pointer could hit, top-most first.</summary>
    public static void RaycastAll(Vector2 screen, List<Graphic> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Canvas.UpdateLayouts();
        var canvases = Canvas.All;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            Graphic? none = null;
            Visit(canvas.transform, canvas.ScreenToCanvas(screen), true, results, ref none);
        }
    }

    /// <summary>The top-most graphic under a screen point, or null.</summary>
    public static Graphic? Raycast(Vector2 screen)
    {
        Canvas.UpdateLayouts();
        return HitTest(screen);
    }

    private static Graphic? HitTest(Vector2 screen)
    {
        var canvases = Canvas.All;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            Graphic? first = null;
            if (Visit(canvas.transform, canvas.ScreenToCanvas(screen), true, null, ref first))
            {
                hitCanvas = canvas;
                return first;
            }
        }
        hitCanvas = null;
        return null;
    }

    /// <summary>Mouse wheel movement in notches (positive: away from the user); the host feeds it between frames.</summary>
    public static void FeedScroll(float delta) => FeedScroll(new Vector2(0f, delta));

    public static void FeedScroll(Vector2 delta)
    {
        if (float.IsFinite(delta.X) && float.IsFinite(delta.Y))
            pendingScroll += delta;
    }

    /// <summary>Wheel movement fed since the last frame (the input tape reads and replaces it).</summary>
    internal static Vector2 PendingScroll
    {
        get => pendingScroll;
        set => pendingScroll = value;
    }

    /// <summary>Forgets the pointer's press, drag and hover (a fresh world).</summary>
    public static void Reset()
    {
        dragThreshold = 10f;
        multiClickTime = 0.3f;
        Data.Clear();
        pressing = false;
        hasLastPosition = false;
        lastPosition = Vector2.Zero;
        pendingScroll = Vector2.Zero;
        lastClickTarget = null;
        hitCanvas = null;
        IsPointerOverUi = false;
        LayoutRebuilder.Reset();
    }

    internal static void Process()
    {
        Canvas.UpdateLayouts();
        var pos = Input.mousePosition;
        bool down = Input.GetMouseButtonDown(0);
        bool up = Input.GetMouseButtonUp(0);
        // PERF: a resting pointer (no press, hold, release or scroll) is not hit-tested when there is no
        // picture to hover over, nor, having not moved, when nothing listens for it entering or leaving.
        if (!down && !up && !pressing && !Input.GetMouseButton(0) && pendingScroll == Vector2.Zero &&
            (!Application.drawOnlyWork || (hoverListeners <= 0 && hasLastPosition && pos == lastPosition)))
        {
            Data.delta = Vector2.Zero;
            Data.scrollDelta = Vector2.Zero;
            return;
        }

        var hit = HitTest(pos);
        IsPointerOverUi = hit is not null;
        var hitObject = hit?.gameObject;
        Data.position = pos;
        Data.delta = hasLastPosition && !down ? pos - lastPosition : Vector2.Zero;
        Data.canvasPosition = pos / (hitCanvas?.scaleFactor ?? TopScale());
        Data.pointerCurrentRaycast = hit;
        Data.scrollDelta = Vector2.Zero;
        hasLastPosition = true;
        lastPosition = pos;

        UpdateHover(hitObject);
        if (down)
        {
            // A press we never saw released ends without a click before the new one starts.
            if (pressing)
                Release(null, allowClick: false);
            Press(hit, hitObject, pos);
        }
        if (pressing)
            UpdateDrag(pos);
        if (up && pressing)
            Release(hitObject, allowClick: true);

        if (pendingScroll != Vector2.Zero)
        {
            Data.scrollDelta = pendingScroll;
            pendingScroll = Vector2.Zero;
            Execute(FindHandler(hitObject, Ev.Scroll), Ev.Scroll);
        }
    }

    private static float TopScale()
    {
        var canvases = Canvas.All;
        return canvases.Count > 0 ? canvases[canvases.Count - 1].scaleFactor : Canvas.defaultScaleFactor;
    }

    // ---- pointer phases ----

    private static void Press(Graphic? hit, GameObject? hitObject, Vector2 pos)
    {
        pressing = true;
        Data.pressPosition = pos;
        Data.pointerPressRaycast = hit;
        Data.rawPointerPress = hitObject;
        Data.eligibleForClick = true;
        Data.dragging = false;

        var downTarget = FindHandler(hitObject, Ev.Down);
        // Like other engines, the click target is found from the hit on its own: an element can
        // take clicks without caring about downs, and a parent can take downs for a child's clicks.
        var clickTarget = FindHandler(hitObject, Ev.Click);
        float now = Time.unscaledTime;
        if (clickTarget is not null && clickTarget == lastClickTarget && now - Data.clickTime < multiClickTime)
            Data.clickCount++;
        else
            Data.clickCount = 1;
        Data.clickTime = now;
        lastClickTarget = clickTarget;

        Data.pointerPress = downTarget;
        Data.pointerClick = clickTarget;
        Data.pointerDrag = FindHandler(hitObject, Ev.Drag) ?? FindHandler(hitObject, Ev.BeginDrag);
        Execute(downTarget, Ev.Down);
    }

    private static void UpdateDrag(Vector2 pos)
    {
        var target = Data.pointerDrag;
        if (target is null)
            return;
        if (!Data.dragging)
        {
            float t = dragThreshold;
            if (Vector2.DistanceSquared(pos, Data.pressPosition) <= t * t)
                return;
            Data.dragging = true;
            Data.eligibleForClick = false;
            // Once a list takes over the finger, the element pressed in it lets go.
            var pressed = Data.pointerPress;
            if (pressed is not null && pressed != target)
            {
                Data.pointerPress = null;
                Execute(pressed, Ev.Up);
            }
            Execute(target, Ev.BeginDrag);
            Execute(Data.pointerDrag, Ev.Drag);
        }
        else if (Data.delta != Vector2.Zero)
        {
            Execute(target, Ev.Drag);
        }
    }

    private static void Release(GameObject? hitObject, bool allowClick)
    {
        pressing = false;
        var pressed = Data.pointerPress;
        var clickTarget = Data.pointerClick;
        var dragTarget = Data.pointerDrag;
        bool dragged = Data.dragging;
        bool click = allowClick && Data.eligibleForClick;

        Execute(pressed, Ev.Up);
        // The up handler may have hidden or destroyed what is under the pointer; FindHandler only
        // looks at live, active objects.
        if (click && clickTarget is not null && FindHandler(hitObject, Ev.Click) == clickTarget)
            Execute(clickTarget, Ev.Click);
        if (dragged)
            Execute(dragTarget, Ev.EndDrag);

        Data.EndPress();
    }

    private static void UpdateHover(GameObject? now)
    {
        var old = Data.pointerEnter;
        if (old == now && (old is null || old.IsAlive))
            return;
        Data.pointerEnter = now;
        bool oldLive = old is not null && old.IsAlive;

        // Elements that hold both the old and the new object stay entered.
        Transform? common = null;
        if (oldLive && now is not null)
        {
            for (var t = now.transform; t is not null; t = t.parent_)
            {
                if (old!.transform.IsChildOf(t))
                {
                    common = t;
                    break;
                }
            }
        }
        if (oldLive)
        {
            for (var t = old!.transform; t is not null && t != common; t = t.parent_)
            {
                if (CanvasGroup.IsInteractable(t))
                    Execute(t.gameObject, Ev.Exit);
            }
        }
        if (now is not null && now.IsAlive)
        {
            for (var t = now.transform; t is not null && t != common; t = t.parent_)
            {
                if (CanvasGroup.IsInteractable(t))
                    Execute(t.gameObject, Ev.Enter);
            }
        }
    }

    // ---- hit testing ----

    // Walks a canvas in reverse draw order; returns true when only the first hit is wanted and found.
    private static bool Visit(Transform node, Vector2 point, bool isRoot, List<Graphic>? results, ref Graphic? first)
    {
        var go = node.gameObject;
        if (!go.activeInHierarchy_ || go.destroyed)
            return false;
        bool clipped = false;
        Graphic? own = null;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabledState)
                continue;
            switch (c)
            {
                case CanvasGroup g when !g.blocksRaycasts:
                    return false;
                case Canvas when !isRoot:
                    // A nested canvas is a layer of its own and is tested in its sorting order.
                    return false;
                case RectMask2D when node is RectTransform maskRect && !maskRect.ContainsCanvasPoint(point):
                    clipped = true;
                    break;
                case Graphic gr when gr.raycastTarget && own is null:
                    own = gr;
                    break;
            }
        }
        if (clipped)
            return false;
        var children = node.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            // The list may shrink under us only through handlers, which do not run during a hit test.
            if (Visit(children[i], point, false, results, ref first))
                return true;
        }
        if (own is not null && node is RectTransform rt && rt.ContainsCanvasPoint(point))
        {
            if (results is null)
            {
                first = own;
                return true;
            }
            results.Add(own);
        }
        return false;
    }

    // ---- dispatch ----

    /// <summary>The nearest object from <paramref name="from"/> upwards that handles the event and is interactable.</summary>
    private static GameObject? FindHandler(GameObject? from, Ev e)
    {
        if (from is null || !from.IsAlive || !from.activeInHierarchy_)
            return null;
        // Everything up to the highest non-interactable group receives nothing.
        Transform? start = from.transform;
        for (var t = from.transform; t is not null; t = t.parent_)
        {
            if (HasBlockingGroup(t.gameObject))
                start = t.parent_;
        }
        for (var t = start; t is not null; t = t.parent_)
        {
            if (Handles(t.gameObject, e))
                return t.gameObject;
        }
        return null;
    }

    private static bool HasBlockingGroup(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.enabledState && !g.interactable)
                return true;
        }
        return false;
    }

    private static bool Handles(GameObject go, Ev e)
    {
        if (go.destroyed || !go.activeInHierarchy_)
            return false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i].enabledState && Is(comps[i], e))
                return true;
        }
        return false;
    }

    private static bool Is(Component c, Ev e) => e switch
    {
        Ev.Down => c is IPointerDownHandler,
        Ev.Up => c is IPointerUpHandler,
        Ev.Click => c is IPointerClickHandler,
        Ev.BeginDrag => c is IBeginDragHandler,
        Ev.Drag => c is IDragHandler,
        Ev.EndDrag => c is IEndDragHandler,
        Ev.Enter => c is IPointerEnterHandler,
        Ev.Exit => c is IPointerExitHandler,
        Ev.Scroll => c is IScrollHandler,
        _ => false,
    };

    /// <summary>Sends an event to every enabled component of <paramref name="go"/> that handles it.</summary>
    private static void Execute(GameObject? go, Ev e)
    {
        if (go is null)
            return;
        var comps = go.components;
        // Handlers may add or remove components, destroy the object or open other interface; the
        // count is read again each step and a dead or hidden object gets nothing more.
        for (int i = 0; i < comps.Count; i++)
        {
            if (go.destroyed || !go.activeInHierarchy_)
                return;
            var c = comps[i];
            if (!c.enabledState || !Is(c, e))
                continue;
            try
            {
                Call(c, e);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Pointer " + e + " handler " + c.GetType().Name + " on " + go.name + " failed");
                if (World.RethrowExceptions)
                    throw;
            }
        }
    }

    private static void Call(Component c, Ev e)
    {
        switch (e)
        {
            case Ev.Down:
                ((IPointerDownHandler)c).OnPointerDown(Data);
                break;
            case Ev.Up:
                ((IPointerUpHandler)c).OnPointerUp(Data);
                break;
            case Ev.Click:
                ((IPointerClickHandler)c).OnPointerClick(Data);
                break;
            case Ev.BeginDrag:
                ((IBeginDragHandler)c).OnBeginDrag(Data);
                break;
            case Ev.Drag:
                ((IDragHandler)c).OnDrag(Data);
                break;
            case Ev.EndDrag:
                ((IEndDragHandler)c).OnEndDrag(Data);
                break;
            case Ev.Enter:
                ((IPointerEnterHandler)c).OnPointerEnter(Data);
                break;
            case Ev.Exit:
                ((IPointerExitHandler)c).OnPointerExit(Data);
                break;
            case Ev.Scroll:
                ((IScrollHandler)c).OnScroll(Data);
                break;
        }
    }
}
