using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Economy;

/// <summary>Coins that grow with the board: <see cref="RewardData.count"/> times the pets' bonusBase.</summary>
public sealed class CoinReward : RewardData
{
    public CoinReward()
    {
        icon = UiSprites.Coin;
    }

    /// <summary>The bonusBase of every pet on the board (active or resting), times count; boxes and empty cells add nothing.</summary>
    public SecuredDouble Bonus
    {
        get
        {
            var data = Settings.RunningGameData();
            if (data is null)
                return 0;
            Theme theme;
            try
            {
                theme = ThemeResource.Instance.CurrentTheme;
            }
            catch (InvalidOperationException e)
            {
                Log.Warning("CoinReward: " + e.Message + "; the reward is 0");
                return 0;
            }
            SecuredDouble sum = 0;
            var cells = data.board.data;
            for (int i = 0; i < cells.Count; i++)
            {
                var square = cells[i];
                if (!square.CanShowModel)
                    continue;
                var pet = theme.SquareExpression(square.Value);
                if (pet is not null)
                    sum += pet.bonusBase;
            }
            return sum * count;
        }
    }

    public override void GetBonus() => Settings.AddCoin(Bonus);

    public override string Content() => Bonus.FormattedString ?? "";
}
