namespace PetBastion.Kitbase;

/// <summary>
/// Base of every popup: a dimming background (<see cref="fadeC"/>) and a body (<see cref="mainC"/>)
/// that pops in each time the popup becomes active and shrinks away when it is closed.
/// </summary>
public class MonoFrame : Component, IFrame
{
    public const float OpenTime = 0.2f;
    public const float CloseTime = 0.2f;
    public const float FadeAlpha = 0.8f;
    public const float ClosedScale = 0.5f;

    /// <summary>The dimming background behind the popup.</summary>
    public Image? fadeC;

    /// <summary>The popup's body, the part that scales in and out.</summary>
    public Transform? mainC;

    private readonly Action dismissAction;

    public MonoFrame()
    {
        // Bound once: the close fade's completion must reach the subclass's Dismiss.
        dismissAction = Dismiss;
    }

    /// <summary>Runs on every show and resume.</summary>
    protected override void OnEnable()
    {
        if (mainC is not null)
        {
            mainC.KillTweens();
            mainC.localScale = System.Numerics.Vector3.Zero;
            mainC.TweenScale(1f, OpenTime).SetEase(Ease.OutBack);
        }
        if (fadeC is not null)
        {
            // The dimmer catches every tap meant for what lies under the popup.
            fadeC.raycastTarget = true;
            fadeC.KillTweens();
            var c = fadeC.color;
            c.a = 0f;
            fadeC.color = c;
            fadeC.TweenFade(FadeAlpha, OpenTime);
        }
    }

    public virtual void Show(object? data)
    {
        gameObject.SetActive(true);
        Listener?.OnShown(this);
    }

    /// <summary>Removes the popup (at the end of the frame) and tells its listener.</summary>
    public virtual void Dismiss()
    {
        Destroy(gameObject);
        Listener?.OnDismissed(this);
    }

    public virtual void Pause()
    {
        gameObject.SetActive(false);
        Listener?.OnPaused(this);
    }

    public virtual void Resume()
    {
        if (gameObject.activeSelf)
            return;
        gameObject.SetActive(true);
        Listener?.OnResumed(this);
    }

    public virtual IFrameListener? Listener { get; set; }

    /// <summary>The close control: shrink and fade out, then dismiss.</summary>
    public virtual void OnCloseButtonClicked()
    {
        if (mainC is not null)
        {
            mainC.KillTweens();
            mainC.TweenScale(ClosedScale, CloseTime).SetEase(Ease.InBack);
        }
        if (fadeC is not null)
        {
            // Killing a running fade drops its completion, so a second tap does not dismiss twice.
            fadeC.KillTweens();
            fadeC.TweenFade(0f, CloseTime).OnComplete(dismissAction);
        }
        else
        {
            // Without a dimmer there is no fade to wait for.
            Dismiss();
        }
    }
}
