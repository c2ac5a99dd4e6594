using PetBastion.Game.UiKit;

namespace PetBastion.Game.Economy;

/// <summary>Plays its particles for as long as the coin boost is on.</summary>
public class CoinUpEffect : Component
{
    public ParticleSystem? particleSystem;

    private readonly Listeners listeners;

    public CoinUpEffect()
    {
        listeners = new Listeners().On(EventKey.ACTIVE_COIN_UP, OnActiveCoinUp).On(EventKey.DISABLE_COIN_UP, OnDisableCoinUp);
    }

    protected override void OnEnable()
    {
        listeners.Attach();
    }

    protected override void OnDisable()
    {
        listeners.Detach();
    }

    private void OnActiveCoinUp() => particleSystem?.Play();

    // The sparkles in the air fade out on their own.
    private void OnDisableCoinUp() => particleSystem?.Stop();
}
