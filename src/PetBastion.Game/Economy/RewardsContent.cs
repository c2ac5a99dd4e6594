using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using PetBastion.Engine;

namespace PetBastion.Game;

/// <summary>
/// The level-reward bundles, read from "rewards.json" in the content folder. A file that is missing or not
/// sound is reported with one warning naming it, and the built-in bundles are used: the game still starts.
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

    /// <summary>The bundles the reward popup pays from; the built-in ones until a file is loaded.</summary>
    public static List<ComboReward> Current { get; private set; } = Defaults();

    internal static void ResetState() => Current = Defaults();

    /// <summary>Reads the folder's rewards file and makes it <see cref="Current"/>.</summary>
    public static List<ComboReward> Load(string contentDir)
    {
        Current = Read(Path.Combine(contentDir ?? "", FileName));
        return Current;
    }

    /// <summary>Reads a rewards file; never throws. Any problem gives one warning and the built-in bundles.</summary>
    public static List<ComboReward> Read(string path)
    {
        try
        {
            return ReadBundles(ContentLoader.ReadFile(path));
        }
        catch (ContentException e)
        {
            Log.Warning(e.Message + "; using the built-in level rewards");
            return Defaults();
        }
    }

    /// <summary>
    /// The built-in bundles: coins every level, growing, and an extra board cell on levels 3, 5, 8 and 11;
    /// the last bundle (coins only) repeats for every higher level.
    /// </summary>
    public static List<ComboReward> Defaults()
    {
        int[] coins = { 2, 3, 4, 5, 6, 8, 10, 12, 14, 16, 18, 20 };
        var bundles = new List<ComboReward>(coins.Length);
        for (int i = 0; i < coins.Length; i++)
        {
            var bundle = new ComboReward();
            bundle.rewardDatas.Add(new CoinReward { count = coins[i] });
            int level = i + RewardPopup.FirstRewardLevel;
            if (level is 3 or 5 or 8 or 11)
                bundle.rewardDatas.Add(new SlotReward { count = 1 });
            bundles.Add(bundle);
        }
        return bundles;
    }

    /// <summary>How many cells the board can grow by: the scene's anchors beyond a new board.</summary>
    public static int ExtraCells => GameplayScene.Columns * GameplayScene.Rows - GameData.DefaultBoardSize;

    private static List<ComboReward> ReadBundles(ContentNode file)
    {
        var list = file.ExpectObject("note", "bundles").Member("bundles");
        var items = list.Items();
        if (items.Count == 0)
            throw list.Fail("the list is empty");
        var bundles = new List<ComboReward>(items.Count);
        int slots = 0;
        foreach (var item in items)
        {
            var bundle = ReadBundle(item);
            slots += Slots(bundle);
            bundles.Add(bundle);
        }
        if (Slots(bundles[^1]) > 0)
            throw items[^1].Fail("the last bundle repeats for every higher level, so it must not hold a slot reward");
        if (slots > ExtraCells)
            throw file.Fail("the bundles add " + slots.ToString(CultureInfo.InvariantCulture) +
                " board cells, but the board has room for only " + ExtraCells.ToString(CultureInfo.InvariantCulture) + " more");
        return bundles;
    }

    private static int Slots(ComboReward bundle)
    {
        int n = 0;
        for (int i = 0; i < bundle.rewardDatas.Count; i++)
            if (bundle.rewardDatas[i] is SlotReward)
                n++;
        return n;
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
            count = c.AsInt();
            if (count < 1 || count > MaxCount)
                throw c.Fail("expected a whole number from 1 to " + MaxCount.ToString(CultureInfo.InvariantCulture));
        }
        if (kind == Kind.Coins)
            return new CoinReward { count = count };
        // One reward is one cell: a larger count would show more than the board gets.
        if (count != 1)
            throw reward.Fail("a slot reward adds one cell; its count must be 1 (use several slot rewards for more)");
        return new SlotReward { count = 1 };
    }
}
