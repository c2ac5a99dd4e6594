namespace PetBastion.Engine;

/// <summary>
/// The pointer's state as the interface sees it. One instance is reused for every event (it lives
/// as long as the event system), so handlers copy what they want to keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Screen position in pixels, origin lower-left.</summary>
    public Vector2 position { get; set; }

    /// <summary>Screen position where the pointer went down.</summary>
    public Vector2 pressPosition { get; set; }

    /// <summary>Screen movement since the previous frame.</summary>
    public Vector2 delta { get; set; }

    /// <summary>The pointer in canvas units (of the canvas hit, or the default reference resolution).</summary>
    public Vector2 canvasPosition { get; set; }

    /// <summary>Mouse wheel movement this frame, in notches (positive y: away from the user).</summary>
    public Vector2 scrollDelta { get; set; }

    /// <summary>The top-most graphic under the pointer this frame.</summary>
    public Graphic? pointerCurrentRaycast { get; set; }

    /// <summary>The graphic that was hit when the pointer went down.</summary>
    public Graphic? pointerPressRaycast { get; set; }

    /// <summary>The object the pointer is over (the object of the graphic hit).</summary>
    public GameObject? pointerEnter { get; set; }

    /// <summary>The object that received the pointer-down (null when nothing took it, or a drag took over).</summary>
    public GameObject? pointerPress { get; set; }

    /// <summary>The object hit when the pointer went down, whether or not it handles anything.</summary>
    public GameObject? rawPointerPress { get; set; }

    /// <summary>The object that will be clicked if the pointer is released over it.</summary>
    public GameObject? pointerClick { get; set; }

    /// <summary>The object that receives the drag events of this press.</summary>
    public GameObject? pointerDrag { get; set; }

    public bool dragging { get; set; }

    /// <summary>Whether releasing now can still click (false once a drag began).</summary>
    public bool eligibleForClick { get; set; }

    /// <summary>1 for a single press, 2 for a quick second press on the same element, and so on.</summary>
    public int clickCount { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float clickTime { get; set; }

    internal void Clear()
    {
        EndPress();
        position = pressPosition = delta = canvasPosition = scrollDelta = Vector2.Zero;
        pointerCurrentRaycast = null;
        pointerEnter = null;
        clickCount = 0;
        clickTime = 0f;
    }

    /// <summary>Forgets the press that just ended: what it pressed, would click and dragged.</summary>
    internal void EndPress()
    {
        pointerPress = pointerClick = pointerDrag = rawPointerPress = null;
        pointerPressRaycast = null;
        dragging = eligibleForClick = false;
    }
}
