using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;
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

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    private static readonly string[] RootMembers = { "note", "bundles" };
    private static readonly string[] BundleMembers = { "note", "rewards" };
    private static readonly string[] RewardMembers = { "note", "kind", "count" };

    /// <summary>The bundles the reward popup pays from; the built-in ones until a file is loaded.</summary>
    public static List<ComboReward> Current { get; private set; } = Defaults();

    /// <summary>Reads the folder's rewards file and makes it <see cref="Current"/>.</summary>
    public static List<ComboReward> Load(string contentDir)
    {
        Current = Read(Path.Combine(contentDir ?? "", FileName));
        return Current;
    }

    /// <summary>Reads a rewards file; never throws. Any problem gives one warning and the built-in bundles.</summary>
    public static List<ComboReward> Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fallback(path, "cannot be read (" + e.Message + ")");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            return Fallback(path, "is not valid JSON (" + e.Message + ")");
        }

        using (document)
        {
            var bundles = new List<ComboReward>();
            string? problem = ReadRoot(document.RootElement, bundles);
            return problem is null ? bundles : Fallback(path, problem);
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

    private static List<ComboReward> Fallback(string path, string problem)
    {
        Log.Warning(FileName + ": " + path + " " + problem + "; using the built-in level rewards");
        return Defaults();
    }

    private static string? ReadRoot(JsonElement root, List<ComboReward> bundles)
    {
        if (root.ValueKind != JsonValueKind.Object)
            return "must hold an object { \"bundles\": [ ... ] }";
        string? unknown = Unknown(root, RootMembers, "");
        if (unknown is not null)
            return unknown;
        if (!root.TryGetProperty("bundles", out var list) || list.ValueKind != JsonValueKind.Array)
            return "needs \"bundles\": a list of bundles";
        if (list.GetArrayLength() == 0)
            return "bundles: the list is empty";
        int b = 0;
        foreach (var item in list.EnumerateArray())
        {
            string at = "bundles[" + b.ToString(CultureInfo.InvariantCulture) + "]";
            var bundle = new ComboReward();
            string? problem = ReadBundle(item, at, bundle);
            if (problem is not null)
                return problem;
            bundles.Add(bundle);
            b++;
        }
        int slots = 0;
        for (int i = 0; i < bundles.Count; i++)
            slots += Slots(bundles[i]);
        if (Slots(bundles[^1]) > 0)
            return "bundles[" + (bundles.Count - 1).ToString(CultureInfo.InvariantCulture) +
                "]: the last bundle repeats for every higher level, so it must not hold a slot reward";
        if (slots > ExtraCells)
            return "the bundles add " + slots.ToString(CultureInfo.InvariantCulture) + " board cells, but the board has room for only " +
                ExtraCells.ToString(CultureInfo.InvariantCulture) + " more";
        return null;
    }

    /// <summary>How many cells the board can grow by: the scene's anchors beyond a new board.</summary>
    public static int ExtraCells => GameplayScene.Columns * GameplayScene.Rows - GameData.DefaultBoardSize;

    private static int Slots(ComboReward bundle)
    {
        int n = 0;
        for (int i = 0; i < bundle.rewardDatas.Count; i++)
            if (bundle.rewardDatas[i] is SlotReward)
                n++;
        return n;
    }

    private static string? ReadBundle(JsonElement item, string at, ComboReward bundle)
    {
        if (item.ValueKind != JsonValueKind.Object)
            return at + ": expected an object { \"rewards\": [ ... ] }";
        string? unknown = Unknown(item, BundleMembers, at);
        if (unknown is not null)
            return unknown;
        if (!item.TryGetProperty("rewards", out var list) || list.ValueKind != JsonValueKind.Array)
            return at + ": needs \"rewards\": a list of rewards";
        int n = list.GetArrayLength();
        if (n == 0 || n > MaxRewardsPerBundle)
            return at + ".rewards: expected 1 to " + MaxRewardsPerBundle.ToString(CultureInfo.InvariantCulture) + " rewards, found " +
                n.ToString(CultureInfo.InvariantCulture);
        int r = 0;
        foreach (var reward in list.EnumerateArray())
        {
            string where = at + ".rewards[" + r.ToString(CultureInfo.InvariantCulture) + "]";
            string? problem = ReadReward(reward, where, out var data);
            if (problem is not null)
                return problem;
            bundle.rewardDatas.Add(data!);
            r++;
        }
        return null;
    }

    private static string? ReadReward(JsonElement reward, string at, out RewardData? data)
    {
        data = null;
        if (reward.ValueKind != JsonValueKind.Object)
            return at + ": expected an object { \"kind\": \"coins\", \"count\": 2 }";
        string? unknown = Unknown(reward, RewardMembers, at);
        if (unknown is not null)
            return unknown;
        if (!reward.TryGetProperty("kind", out var kind) || kind.ValueKind != JsonValueKind.String)
            return at + ": needs \"kind\": \"coins\" or \"slot\"";
        int count = 1;
        if (reward.TryGetProperty("count", out var c))
        {
            if (c.ValueKind != JsonValueKind.Number || !c.TryGetInt32(out count) || count < 1 || count > MaxCount)
                return at + ".count: expected a whole number from 1 to " + MaxCount.ToString(CultureInfo.InvariantCulture);
        }
        string name = kind.GetString() ?? "";
        if (string.Equals(name, "coins", StringComparison.OrdinalIgnoreCase))
        {
            data = new CoinReward { count = count };
            return null;
        }
        if (string.Equals(name, "slot", StringComparison.OrdinalIgnoreCase))
        {
            // One reward is one cell: a larger count would show more than the board gets.
            if (count != 1)
                return at + ".count: a slot reward adds one cell; its count must be 1 (use several slot rewards for more)";
            data = new SlotReward { count = 1 };
            return null;
        }
        return at + ".kind: unknown kind \"" + name + "\" (known: coins, slot)";
    }

    private static string? Unknown(JsonElement obj, string[] known, string at)
    {
        foreach (var member in obj.EnumerateObject())
        {
            if (Array.IndexOf(known, member.Name) < 0)
                return (at.Length == 0 ? "" : at + ": ") + "unknown member \"" + member.Name + "\"";
        }
        return null;
    }
}
