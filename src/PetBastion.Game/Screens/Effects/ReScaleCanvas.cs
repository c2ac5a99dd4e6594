namespace PetBastion.Game.Screens;

/// <summary>
/// Chooses what the interface scale follows from the screen's shape: the width on narrow phones, the height
/// on wide screens, a blend between.
/// </summary>
public sealed class ReScaleCanvas : Component
{
    private readonly float ratioMin;
    private readonly float ratioMax;

    public ReScaleCanvas()
    {
        ratioMin = 0.45f;
        ratioMax = 0.75f;
    }

    /// <summary>0 (match the width) at aspect 0.45 or narrower, 1 (match the height) at 0.75 or wider, linear between.</summary>
    public float MatchFor(float width, float height)
    {
        if (!(width > 0f) || !(height > 0f))
            return 0f;
        return Mathf.Clamp01((width / height - ratioMin) / (ratioMax - ratioMin));
    }

    protected override void Start()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null)
        {
            Log.Warning("ReScaleCanvas: " + name + " has no canvas to scale");
            return;
        }
        canvas.matchWidthOrHeight = MatchFor(Screen.width, Screen.height);
    }
}
