using System.Collections;

namespace PetBastion.Kitbase;

/// <summary>
/// The kit's tap button: grows while pressed, snaps back on release, and on a click plays the
/// button sound and runs its actions. How a disabled button looks is up to its owner.
/// </summary>
public class RippleButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public const float ZoomOutTime = 0.1f;
    public const float ZoomInTime = 0.1f;

    /// <summary>Accept only one click per activation.</summary>
    public bool invokeOnce;

    /// <summary>Scale factor reached while pressed.</summary>
    public float activeScale = 1.2f;

    public bool interactable = true;

    public bool playSoundClick = true;

    /// <summary>What a click does, in order.</summary>
    public List<Action> onClick = new();

    /// <summary>A click was accepted since the last activation.</summary>
    public bool invoked;

    /// <summary>The button's own local scale, taken when it starts.</summary>
    public Vector3 baseScale = Vector3.One;

    private Routine? zoom;
    private readonly List<Action> invoking = new();

    public void AddListener(Action action)
    {
        if (action is not null)
            onClick.Add(action);
    }

    public void RemoveListener(Action action) => onClick.Remove(action);

    protected override void Start() => baseScale = transform.localScale;

    protected override void OnEnable() => invoked = false;

    public void ResetInvokeState() => invoked = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable)
            return;
        StopZoom();
        zoom = StartRoutine(StartEnter());
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        StopZoom();
        transform.localScale = baseScale;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable || (invokeOnce && invoked))
            return;
        if (playSoundClick)
            SoundManager.PlaySoundButtonClick();
        // A copy, so an action may add or remove listeners without the walk skipping one.
        // PERF: the copy's list is reused from click to click.
        invoking.Clear();
        invoking.AddRange(onClick);
        for (int i = 0; i < invoking.Count; i++)
            invoking[i]?.Invoke();
        invoking.Clear();
        invoked = true;
    }

    private void StopZoom()
    {
        if (zoom is null)
            return;
        StopRoutine(zoom);
        zoom = null;
    }

    /// <summary>Grows from the base scale to <see cref="activeScale"/> times it over <see cref="ZoomOutTime"/>.</summary>
    private IEnumerator StartEnter() => Zoom(1f, activeScale, ZoomOutTime);

    /// <summary>The way back from the pressed scale to the base scale over <see cref="ZoomInTime"/>; nothing starts it on its own.</summary>
    public IEnumerator StartExit() => Zoom(activeScale, 1f, ZoomInTime);

    /// <summary>Scales from <paramref name="fromFactor"/> to <paramref name="toFactor"/> times the base scale, evenly over <paramref name="seconds"/> of game time.</summary>
    private IEnumerator Zoom(float fromFactor, float toFactor, float seconds)
    {
        var from = baseScale * fromFactor;
        var to = baseScale * toFactor;
        float t = 0f;
        while (true)
        {
            t += Time.deltaTime;
            float k = Mathf.Clamp01(t / seconds);
            transform.localScale = from + (to - from) * k;
            yield return null;
            if (t >= seconds)
                yield break;
        }
    }
}
