namespace PetBastion.Game.Economy;

/// <summary>An extra board cell: one empty cell at the end of the board, which is rebuilt at once.</summary>
public sealed class SlotReward : RewardData
{
    public static readonly Sprite SlotArt = Sprite.Art("plus", new System.Numerics.Vector2(96f, 96f));

    public SlotReward()
    {
        icon = SlotArt;
    }

    public override void GetBonus()
    {
        var subGame = Game.Instance?.SubGame;
        if (subGame is null)
        {
            Log.Warning("SlotReward: no level is running; the board is not extended");
            return;
        }
        subGame.ExtendBoard();
    }

    public override string Content() => "+" + count.ToString(CultureInfo.InvariantCulture);
}
