namespace PetBastion.Game.Economy;

/// <summary>Plays its particles for as long as the coin boost is on.</summary>
public class CoinUpEffect : Component
{
    public ParticleSystem? particleSystem;

    private readonly Action onActive;
    private readonly Action onDisable;

    public CoinUpEffect()
    {
        onActive = OnActiveCoinUp;
        onDisable = OnDisableCoinUp;
    }

    protected override void OnEnable()
    {
        EventDispatcher.Instance.AddListener(EventKey.ACTIVE_COIN_UP, onActive);
        EventDispatcher.Instance.AddListener(EventKey.DISABLE_COIN_UP, onDisable);
    }

    protected override void OnDisable()
    {
        EventDispatcher.Instance.RemoveListener(EventKey.ACTIVE_COIN_UP, onActive);
        EventDispatcher.Instance.RemoveListener(EventKey.DISABLE_COIN_UP, onDisable);
    }

    private void OnActiveCoinUp() => particleSystem?.Play();

    // The sparkles in the air fade out on their own.
    private void OnDisableCoinUp() => particleSystem?.Stop();
}
