namespace PetBastion.Game.Economy;

/// <summary>One reward of a level bundle: its picture, its amount factor, how it pays and what it shows.</summary>
public abstract class RewardData
{
    /// <summary>The reward's picture in the reward popup.</summary>
    public Sprite? icon;

    /// <summary>The reward's amount factor.</summary>
    public int count = 1;

    /// <summary>Pays the reward.</summary>
    public abstract void GetBonus();

    /// <summary>The text under the picture.</summary>
    public abstract string Content();
}
