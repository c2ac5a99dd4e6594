namespace PetBastion.Game.Advertising;

/// <summary>What watching a rewarded ad to the end earns.</summary>
public sealed class Reward(string type, double amount)
{
    public string Type { get; } = type;

    public double Amount { get; } = amount;
}
