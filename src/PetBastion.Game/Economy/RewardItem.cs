namespace PetBastion.Game.Economy;

/// <summary>One line of the reward popup: the reward's picture and its amount.</summary>
public class RewardItem : Component
{
    public Image? image;
    public Text? count;

    public void Set(RewardData rewardData)
    {
        System.ArgumentNullException.ThrowIfNull(rewardData);
        if (count is not null)
            count.text = rewardData.Content();
        if (image is not null)
        {
            image.sprite = rewardData.icon;
            image.enabled = rewardData.icon is not null;
            image.SetNativeSize();
        }
    }
}
