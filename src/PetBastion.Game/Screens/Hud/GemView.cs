using PetBastion.Game.Data;

namespace PetBastion.Game.Screens;

/// <summary>The gem count at the top of the gameplay screen.</summary>
public class GemView : WalletView
{
    public GemView() : base(EventKey.OnGemChanged)
    {
    }

    protected override SecuredDouble Amount(GameData data) => data.gem;
}
