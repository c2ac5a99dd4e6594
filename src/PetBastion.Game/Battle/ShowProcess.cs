namespace PetBastion.Game.Battle;

/// <summary>A fill image that follows the number an event carries (the event must carry a float).</summary>
public sealed class ShowProcess : Component
{
    /// <summary>The event to follow.</summary>
    public EventKey eventDispatcher;

    /// <summary>The fill image on the same object, found when it starts.</summary>
    public Image? process;

    private Action<object?>? handle;

    protected override void Start()
    {
        process = GetComponent<Image>();
        handle = Handle;
        EventDispatcher.Instance.AddListener(eventDispatcher, handle);
    }

    public void Handle(object? data)
    {
        if (process is null)
            return;
        if (data is float f)
            process.fillAmount = f;
        else
            Log.Warning("ShowProcess: " + eventDispatcher + " carried " + (data?.GetType().Name ?? "nothing") + " instead of a float; the fill stays");
    }

    protected override void OnDestroy()
    {
        if (handle is not null)
            EventDispatcher.Instance.RemoveListener(eventDispatcher, handle);
    }
}
