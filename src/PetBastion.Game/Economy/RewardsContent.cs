using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.Level;

namespace PetBastion.Game.Economy;

/// <summary>
/// The level-reward bundles, read from "rewards.json" with the rest of the content. They are rules of
/// play (what a level rise pays), so a mistake stops the start like a broken level file would.
/// </summary>
public static class RewardsContent
{
    public const string FileName = "rewards.json";

    /// <summary>More than this many rewards in one bundle is a typo, not a reward.</summary>
    public const int MaxRewardsPerBundle = 8;

    public const int MaxCount = 1000;

    private enum Kind
    {
        Coins,
        Slot,
    }

    /// <summary>The bundles the reward popup pays from; none until the content is loaded.</summary>
    public static List<ComboReward> Current { get; internal set; } = new();

    internal static void ResetState() => Current = new List<ComboReward>();

    /// <summary>Slot rewards in a bundle.</summary>
    internal static int Slots(ComboReward bundle)
    {
        int n = 0;
        for (int i = 0; i < bundle.rewardDatas.Count; i++)
            if (bundle.rewardDatas[i] is SlotReward)
                n++;
        return n;
    }

    /// <summary>How many cells the board can grow by: the scene's anchors beyond a new board.</summary>
    public static int ExtraCells => BoardLayout.Columns * BoardLayout.Rows - GameData.DefaultBoardSize;

    internal static List<ComboReward> ReadBundles(ContentNode file)
    {
        var list = file.ExpectObject("note", "bundles").Member("bundles");
        var items = list.Items();
        if (items.Count == 0)
            throw list.Fail("the list is empty");
        var bundles = new List<ComboReward>(items.Count);
        foreach (var item in items)
            bundles.Add(ReadBundle(item));
        return bundles;
    }

    private static ComboReward ReadBundle(ContentNode item)
    {
        var list = item.ExpectObject("note", "rewards").Member("rewards");
        var rewards = list.Items();
        if (rewards.Count == 0 || rewards.Count > MaxRewardsPerBundle)
            throw list.Fail("expected 1 to " + MaxRewardsPerBundle.ToString(CultureInfo.InvariantCulture) + " rewards, found " +
                rewards.Count.ToString(CultureInfo.InvariantCulture));
        var bundle = new ComboReward();
        foreach (var reward in rewards)
            bundle.rewardDatas.Add(ReadReward(reward));
        return bundle;
    }

    private static RewardData ReadReward(ContentNode reward)
    {
        reward.ExpectObject("note", "kind", "count");
        var kind = reward.Member("kind").AsName<Kind>("kind");
        int count = 1;
        if (reward.Optional("count") is { } c)
        {
            count = c.AsInt(1, MaxCount);
        }
        if (kind == Kind.Coins)
            return new CoinReward { count = count };
        // One reward is one cell: a larger count would show more than the board gets.
        if (count != 1)
            throw reward.Fail("a slot reward adds one cell; its count must be 1 (use several slot rewards for more)");
        return new SlotReward { count = 1 };
    }
}
