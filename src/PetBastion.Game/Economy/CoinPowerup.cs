using PetBastion.Game.Level;
using PetBastion.Game.Reporting;

namespace PetBastion.Game.Economy;

/// <summary>The coin boost: while it is on, the level run's coin multiplier is 1 + <see cref="ratio"/>.</summary>
public class CoinPowerup : Powerup
{
    public const string EventName = "Coin_powerup";

    /// <summary>What the boost adds, as a fraction: 2 is +200 %, three times the coins.</summary>
    public float ratio = 2f;

    /// <summary>The coin multiplier while the boost is on.</summary>
    public float Factor => ratio + 1f;

    public override void Active(SubGame subGame) => subGame.ActiveCoin(ratio);

    public override void Disable(SubGame subGame) => subGame.DisableCoin();

    /// <summary>The boost's control: switches it on for the running level run.</summary>
    public void Run()
    {
        var subGame = Game.Instance?.SubGame;
        if (!Exists(subGame))
        {
            Log.Warning("CoinPowerup: no level is running; the coin boost is not switched on");
            return;
        }
        Apply(subGame!);
        Analytics.LogEvent(EventName);
    }
}
