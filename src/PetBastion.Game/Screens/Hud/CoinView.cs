using PetBastion.Game.Data;

namespace PetBastion.Game.Screens;

/// <summary>The coin count at the top of the gameplay screen.</summary>
public class CoinView : WalletView
{
    public CoinView() : base(EventKey.OnCoinChanged)
    {
    }

    public void OnCoinChanged() => Refresh();

    protected override SecuredDouble Amount(GameData data) => data.coin;
}
