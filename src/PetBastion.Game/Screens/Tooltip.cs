using PetBastion.Game.UiKit;

namespace PetBastion.Game.Screens;

/// <summary>
/// The one speech bubble of the scene: a text in a rounded bubble with a pointer under it, shown for a
/// while over a point of the world. A merge or a deletion on the board takes it away at once.
/// </summary>
public class Tooltip : Component
{
    public delegate void Complete();

    public static readonly Vector2 BubbleSize = new(620f, 170f);
    public const float PointSize = 56f;
    public const float BubbleOutline = 6f;
    public const float CornerRadius = 44f;

    /// <summary>How far above the target the bubble's bottom edge sits, in canvas units.</summary>
    public const float Lift = 96f;

    /// <summary>Room kept between the bubble and the canvas's sides.</summary>
    public const float ScreenMargin = 24f;

    private static Tooltip? instance;

    internal static void ResetState() => instance = null;

    /// <summary>The bubble.</summary>
    public RectTransform? tooltip;

    /// <summary>The bubble's text.</summary>
    public Text? content;

    /// <summary>The pointer under the bubble.</summary>
    public RectTransform? point;

    private Routine? running;
    private readonly Listeners listeners;

    public Tooltip()
    {
        listeners = new Listeners().On(Reset, EventKey.DO_MERGE, EventKey.DELETE_PET);
    }

    /// <summary>The scene's tooltip: the cached one, or the first found in the scene.</summary>
    public static Tooltip? Instance
    {
        get
        {
            if (!Exists(instance))
                instance = FindObjectOfType<Tooltip>();
            return instance;
        }
    }

    private RectTransform Rect => (RectTransform)transform;

    /// <summary>This element's anchored position moved left by half the bubble's width.</summary>
    public Vector2 tooltipLeft
    {
        get
        {
            var p = Rect.anchoredPosition;
            float half = tooltip is null ? 0f : tooltip.rect.width * 0.5f;
            return new Vector2(p.X - half, p.Y);
        }
    }

    /// <summary>This element's anchored position moved right by half the bubble's width.</summary>
    public Vector2 tooltipRight
    {
        get
        {
            var p = Rect.anchoredPosition;
            float half = tooltip is null ? 0f : tooltip.rect.width * 0.5f;
            return new Vector2(p.X + half, p.Y);
        }
    }

    /// <summary>True while the bubble is up.</summary>
    public bool IsShown => tooltip is not null && tooltip.gameObject.activeSelf;

    protected override void OnEnable()
    {
        listeners.Attach();
    }

    protected override void OnDisable()
    {
        listeners.Detach();
    }

    /// <summary>Shows <paramref name="content"/> over <paramref name="target"/> for <paramref name="time"/> seconds, unless a bubble is already up.</summary>
    public void Show(string content, Vector3 target, float time, Complete? complete)
    {
        if (IsShown)
            return;
        running = StartRoutine(Active(content, target, time, complete));
    }

    /// <summary>Shows the bubble, holds it, hides it, then calls <paramref name="complete"/>.</summary>
    public IEnumerator Active(string content, Vector3 target, float time, Complete? complete)
    {
        if (this.content is not null)
            this.content.text = content ?? "";
        SetShown(point, true);
        SetShown(tooltip, true);
        var at = ToCanvas(target);
        transform.position = new Vector3(at.X, at.Y, 0f);
        yield return Wait.EndOfFrame;

        // Hidden and shown again so the bubble lays itself out for the new text.
        SetShown(tooltip, false);
        SetShown(tooltip, true);
        yield return Wait.EndOfFrame;

        float bubbleX = KeepOnScreen(at.X);
        if (point is not null)
        {
            var p = point.position;
            point.position = new Vector3(PointerX(at.X, bubbleX), p.Y, p.Z);
        }
        yield return Wait.Seconds(time);

        SetShown(tooltip, false);
        SetShown(point, false);
        running = null;
        complete?.Invoke();
    }

    /// <summary>Stops the bubble at once, without its completion.</summary>
    public void Reset()
    {
        if (running is not null)
        {
            StopRoutine(running);
            running = null;
        }
        SetShown(tooltip, false);
        SetShown(point, false);
    }

    /// <summary>Slides the bubble sideways so it stays inside the canvas; returns the bubble's centre.</summary>
    private float KeepOnScreen(float targetX)
    {
        if (tooltip is null)
            return targetX;
        var canvas = Canvas.Of(transform);
        float width = canvas is not null ? canvas.referenceResolution.X : Canvas.DefaultReferenceResolution.X;
        float half = tooltip.rect.width * 0.5f;
        float centre = targetX;
        float min = ScreenMargin + half;
        float max = width - ScreenMargin - half;
        if (min <= max)
            centre = System.Math.Clamp(targetX, min, max);
        var p = tooltip.anchoredPosition;
        tooltip.anchoredPosition = new Vector2(centre - targetX, p.Y);
        return centre;
    }

    /// <summary>
    /// The pointer's x: the target's, unless that is so near a side that the pointer would hang off the
    /// bubble's rounded corner; then as near the target as the straight part of the bubble's edge allows.
    /// </summary>
    private float PointerX(float targetX, float bubbleX)
    {
        if (tooltip is null)
            return targetX;
        float reach = tooltip.rect.width * 0.5f - CornerRadius - PointSize * 0.71f;
        if (reach <= 0f)
            return bubbleX;
        return System.Math.Clamp(targetX, bubbleX - reach, bubbleX + reach);
    }

    /// <summary>A world point as a point of this element's canvas, through the main camera.</summary>
    private Vector2 ToCanvas(Vector3 world)
    {
        var cam = Camera.main;
        var canvas = Canvas.Of(transform);
        if (cam is null || canvas is null)
        {
            Log.Warning("Tooltip: no main camera or canvas to place the bubble by; it shows in the middle");
            var size = canvas?.referenceResolution ?? Canvas.DefaultReferenceResolution;
            return size * 0.5f;
        }
        var screen = cam.WorldToScreenPoint(world);
        return canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
    }

    private static void SetShown(RectTransform? rt, bool shown)
    {
        if (rt is not null)
            rt.gameObject.SetActive(shown);
    }

    // ---- the scene object ----

    private static readonly Sprite BubbleSprite = UiSprites.Shape("tooltip-bubble", SpriteShape.RoundedRect, BubbleSize,
        corner: CornerRadius, outline: BubbleOutline, edge: Color.Hex("#3A2A55"), shade: new Color(0.93f, 0.95f, 1f, 1f));

    private static readonly Sprite PointSprite = UiSprites.Shape("tooltip-point", SpriteShape.RoundedRect, new Vector2(PointSize, PointSize),
        corner: 6f, outline: BubbleOutline, edge: Color.Hex("#3A2A55"));

    // The bubble's colour at its bottom edge, where the pointer joins it.
    private static readonly Color PointColor = new(0.93f, 0.95f, 1f, 1f);

    /// <summary>
    /// Builds the tooltip under <paramref name="parent"/> (a canvas or an element stretched over one): a small
    /// element that is moved onto the target, the bubble above it and the pointer under the bubble. Both start
    /// hidden and catch no taps.
    /// </summary>
    public static Tooltip Create(Transform parent)
    {
        var rt = Ui.Element(parent, "Tooltip", Ui.BottomLeft, Vector2.Zero, new Vector2(10f, 10f), Ui.Centre);
        var tip = rt.gameObject.AddComponent<Tooltip>();

        var bubble = Ui.Element(rt, "Bubble", Ui.Centre, new Vector2(0f, Lift), BubbleSize, Ui.Bottom);
        Ui.AddImage(Ui.Stretched(bubble, "Shadow", 0f, -12f, 0f, 12f), BubbleSprite, PopupKit.ShadowColor);
        Ui.AddImage(Ui.Stretched(bubble, "Face"), BubbleSprite, Color.white);
        var text = Ui.AddText(Ui.Stretched(bubble, "Text", 34f, 18f, 34f, 18f), "", 46, PopupKit.Ink, TextAnchor.MiddleCenter, 0f);
        text.wrap = true;
        text.minFontSize = 20;
        tip.content = text;
        tip.tooltip = bubble;

        // The pointer is a turned square cut to its lower half, drawn over the bubble's bottom edge so its
        // outline runs on from the bubble's.
        var point = Ui.Element(rt, "Point", Ui.Centre, new Vector2(0f, Lift + BubbleOutline), new Vector2(PointSize * 1.6f, PointSize), Ui.Top);
        point.gameObject.AddComponent<RectMask2D>();
        var corner = Ui.Element(point, "Tip", Ui.Top, Vector2.Zero, new Vector2(PointSize, PointSize), Ui.Centre);
        corner.localRotation = Rotation.Euler(0f, 0f, 45f);
        Ui.AddImage(corner, PointSprite, PointColor);
        tip.point = point;

        point.gameObject.SetActive(false);
        bubble.gameObject.SetActive(false);
        return tip;
    }
}
