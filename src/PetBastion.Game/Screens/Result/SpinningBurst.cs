namespace PetBastion.Game.Screens;

/// <summary>Turns its picture slowly and steadily: the rays behind a result screen's trophy.</summary>
public sealed class SpinningBurst : Component
{
    /// <summary>Degrees per second; negative turns clockwise.</summary>
    public float speed = -24f;

    private float angle;

    protected override void Update()
    {
        // Unscaled, so the rays keep turning while a popup has stopped the game's time.
        angle = (angle + speed * Time.unscaledDeltaTime) % 360f;
        transform.localRotation = Rotation.Euler(0f, 0f, angle);
    }
}
