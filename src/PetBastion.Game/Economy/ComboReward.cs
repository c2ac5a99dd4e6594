namespace PetBastion.Game.Economy;

/// <summary>The rewards of one level rise, paid in list order.</summary>
public sealed class ComboReward
{
    public List<RewardData> rewardDatas = new();
}
