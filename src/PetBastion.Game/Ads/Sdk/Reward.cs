namespace PetBastion.Game.Advertising;

/// <summary>What watching a rewarded ad to the end earns.</summary>
public sealed class Reward
{
    public Reward(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }

    public double Amount { get; }
}
