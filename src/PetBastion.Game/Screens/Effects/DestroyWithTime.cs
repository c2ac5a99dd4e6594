namespace PetBastion.Game.Screens;

/// <summary>Removes its object <see cref="time"/> seconds after it starts.</summary>
public sealed class DestroyWithTime : Component
{
    public float time = 2f;

    protected override void Start() => StartRoutine(IEDestroy());

    private IEnumerator IEDestroy()
    {
        yield return Wait.Seconds(time);
        Destroy(gameObject);
    }
}
