/*
 * Checks how rewards reach the player: a merge that raises the level opens a RewardPopup, whose
 * first frame pays one bundle and saves the game. OneMergeShort prepares a save one step below the
 * next level, Numbered makes bundles that can be told apart by their coins, and Rise performs the
 * merge and swaps those bundles in. The swap and any reading of the balance must come before the
 * next frame, because that frame pays. Other tests call the rewards directly, load rewards files
 * from a copied content directory made by ContentWithRewards, or time the gift's animation.
 */
using System.Collections.Generic;
using System.IO;
using PetBastion.Engine;
using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.Economy;
using PetBastion.Game.Scenes;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

/// <summary>The level rewards on the real scene: which bundle a level rise pays, the rewards themselves and the rewards file.</summary>
public sealed class RewardTests : GameTest
{
    /// <summary>A record one merge short of the next level, with pairs of level-0 pets on the merge cells 5 and 6 (and 7 and 8).</summary>
    private static GameData OneMergeShort(int level, int pairs = 1)
    {
        var data = new GameData { level = level };
        // The level is set first and the threshold read afterwards; one point below it, a single
        // merge is enough to rise.
        data.currentExp = data.CurrentExpMax - 1;
        for (int i = 0; i < 2 * pairs; i++)
            data.board.data[5 + i].Set(0, Square.Type.Active);
        return data;
    }

    /// <summary>Bundles of one coin reward each, with counts 1, 2, 3 ... so the coins paid name the bundle.</summary>
    private static List<ComboReward> Numbered(int n)
    {
        var list = new List<ComboReward>();
        for (int i = 0; i < n; i++)
        {
            var bundle = new ComboReward();
            // Bundle 0 pays count 1, bundle 3 pays count 4, so the balance alone shows which index
            // was chosen.
            bundle.rewardDatas.Add(new CoinReward { count = i + 1 });
            list.Add(bundle);
        }
        return list;
    }

    /// <summary>Merges cells <paramref name="a"/> and <paramref name="b"/>, which raises the level; returns the popup it opened, not yet started.</summary>
    private static RewardPopup Rise(int a, int b, List<ComboReward> bundles)
    {
        var cells = BattleKit.Data.board.data;
        BattleKit.Data.Merge(cells[a], cells[b]);
        // The merge opens the popup at once, so it is already on top of the stack before any frame
        // has run.
        var popup = Assert.IsType<RewardPopup>(StackUI.Instance!.Current);
        // Has to happen before the next frame, when the popup picks its bundle and pays; later the
        // replacement would have no effect on the payment.
        popup.comboDatas = bundles;
        return popup;
    }

    /// <summary>
    /// The index is the new level minus two, held at the last bundle. Rising from 1 to 2 pays
    /// bundle 0 and from 4 to 5 bundle 3; from 9 to 10 it would be 8, but with five bundles it
    /// stays at 4.
    /// </summary>
    [Theory]
    [InlineData(1, 12, 0)]
    [InlineData(9, 5, 4)]
    [InlineData(4, 12, 3)]
    public void ALevelRisePaysTheBundleOfTheNewLevel(int from, int bundles, int paid)
    {
        BattleKit.Start(OneMergeShort(from), BattleKit.Levels());
        var popup = Rise(5, 6, Numbered(bundles));
        // Read after the merge and before the paying frame, so the difference is the reward alone.
        double coins = BattleKit.Data.Coin.Value;
        Frames(1);
        Assert.Equal(from + 1, BattleKit.Data.level);
        Assert.Equal(paid, popup.PaidBundle);
        // One pet of level 1 on the board after the merge: bonusBase 50.
        Assert.Equal(coins + 50 * (paid + 1), BattleKit.Data.Coin.Value);
        Assert.False(popup.main!.activeSelf);
        Assert.True(popup.finish!.activeSelf);
        Assert.Equal("LEVEL " + (from + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), popup.levelText!.text);
        // The popup lists one line per reward, showing the coins paid and not the count: for
        // bundle 4 that is 50 x 5 = 250.
        var line = Assert.Single(popup.Items).GetComponent<RewardItem>()!;
        Assert.Equal((50 * (paid + 1)).ToString(System.Globalization.CultureInfo.InvariantCulture), line.count!.text);
        // Saved with the payment.
        Assert.Equal(BattleKit.Data.Coin.Value, Settings.GameData!.Coin.Value);
    }

    /// <summary>
    /// The first row is 25 for the level-0 pet plus 50 for the level-1 pet, times a count of 2:
    /// 150. Boxes and empty cells add nothing, so the last row pays 0 even with a count of 3.
    /// </summary>
    [Theory]
    [InlineData(2, "150", "a0", "a1")]
    [InlineData(1, "175", "a0", "d1", "a2")]
    [InlineData(3, "0", "b0", "b4", "e")]
    public void ACoinRewardIsCountTimesThePetsBonusBase(int count, string shown, params string[] cells)
    {
        var data = new GameData();
        for (int i = 0; i < cells.Length; i++)
        {
            // In each cell code the letter chooses the square type and the digit the pet's level;
            // a letter not listed leaves the cell empty.
            var type = cells[i][0] switch { 'a' => Square.Type.Active, 'd' => Square.Type.Disable, 'b' => Square.Type.Box, _ => Square.Type.None };
            // The check also protects the digit lookup below, since "e" has no second character to
            // read.
            if (type != Square.Type.None)
                data.board.data[5 + i].Set(cells[i][1] - '0', type);
        }
        BattleKit.Start(data, BattleKit.Levels());
        var reward = new CoinReward { count = count };
        double coins = BattleKit.Data.Coin.Value;
        reward.GetBonus();
        Assert.Equal(coins + double.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), BattleKit.Data.Coin.Value);
        // Paying coins does not change the board, so the text worked out afterwards still matches
        // the amount paid.
        Assert.Equal(shown, reward.Content());
    }

    [Fact]
    public void ASlotRewardAddsACellAndRebuildsTheBoardUntilTheAnchorsRunOut()
    {
        BattleKit.Start(BattleKit.Pets(-1, -1, -1, -1, -1, 0), BattleKit.Levels());
        var reward = new SlotReward();
        Assert.Equal("+1", reward.Content());
        int cells = BattleKit.Data.board.Length;
        // Kept from before the reward to show that the whole board view is rebuilt: the old view
        // must be gone, not merely joined by a new one.
        var oldView = BattleKit.Run.SquareViews[5];
        reward.GetBonus();
        Frames(1);
        Assert.Equal(cells + 1, BattleKit.Data.board.Length);
        Assert.Equal(cells + 1, BattleKit.Run.SquareViews.Count);
        Assert.False(oldView.IsAlive);
        // The new cell is appended, so its index is the old length, and it starts without a pet.
        Assert.True(BattleKit.Data.board.data[cells].IsEmpty);
        Assert.Equal(cells + 1, Settings.GameData!.board.Length);

        // One extra cell was already granted above, so the loop starts one further on and hands
        // out just the rest.
        for (int i = cells + 1; i < RewardsContent.ExtraCells + GameData.DefaultBoardSize; i++)
            reward.GetBonus();
        Frames(1);
        int full = BattleKit.Data.board.Length;
        Assert.Equal(GameplayScene.Columns * GameplayScene.Rows, full);
        // Captured only now, so the message about anchors must come from the reward that finds no
        // room. That reward leaves the board as it is and does not throw.
        using var log = Log.Capture();
        reward.GetBonus();
        Assert.Equal(full, BattleKit.Data.board.Length);
        Assert.True(log.Contains("anchors"));
    }

    [Fact]
    public void TwoRisesInARowStackTwoPopupsThatEachPayTheirLevelAndCloseOnClaim()
    {
        BattleKit.Start(OneMergeShort(1, pairs: 2), BattleKit.Levels());
        var bundles = Numbered(3);
        var data = BattleKit.Data;
        double coins = data.Coin.Value;
        var first = Rise(5, 6, bundles);
        Frames(1);
        // A level-1 pet and two of level 0: 50 + 25 + 25, once.
        Assert.Equal(coins + 100, data.Coin.Value);

        // The first rise used up the experience, so the save is put one point short of the new
        // level's threshold for the second merge.
        data.currentExp = data.CurrentExpMax - 1;
        var second = Rise(7, 8, bundles);
        // The newer popup hides the older one but leaves it on the stack, where it waits for its
        // turn.
        Assert.False(first.gameObject.activeSelf);
        Frames(1);
        Assert.Equal(3, data.level);
        Assert.Equal(1, second.PaidBundle);
        // Two level-1 pets now: twice 100.
        Assert.Equal(coins + 100 + 200, data.Coin.Value);
        Assert.Equal(2, StackUI.Instance!.GetFrames().Count);

        // CLAIM closes the top one; the first comes back, already paid, and closes on its own CLAIM.
        ScreenTestKit.Seconds(0.3f);
        ScreenTestKit.Tap(second.finish!.transform.Find("Ok")!);
        ScreenTestKit.Seconds(0.3f);
        Assert.Same(first, StackUI.Instance.Current);
        Assert.True(first.gameObject.activeSelf);
        ScreenTestKit.Tap(first.finish!.transform.Find("Ok")!);
        ScreenTestKit.Seconds(0.3f);
        Assert.Null(StackUI.Instance.Current);
        // Still 100 + 200: showing the first popup again does not make it pay a second time.
        Assert.Equal(coins + 300, data.Coin.Value);
    }

    /// <summary>A copy of the shipped content with its rewards file replaced (null: removed).</summary>
    private string ContentWithRewards(string? text)
    {
        // Works on a copy in the test's data directory, so the shipped rewards file is not
        // changed. Only files directly in the content directory are copied, and overwriting lets
        // the copy be made again.
        string dir = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFiles(GameApp.Options.ContentDirectory))
            File.Copy(f, Path.Combine(dir, Path.GetFileName(f)), overwrite: true);
        string path = Path.Combine(dir, RewardsContent.FileName);
        // Null stands for a missing file, which is a different case from a file with bad text.
        if (text is null)
            File.Delete(path);
        else
            File.WriteAllText(path, text);
        return dir;
    }

    /// <summary>
    /// The last two rows are valid JSON that breaks a rule about slots: the last bundle is paid
    /// again at later levels, so it may not hold one, and six slots are more than the five cells
    /// left to add.
    /// </summary>
    [Theory]
    [InlineData(null, "the file is missing")]
    [InlineData("{ \"bundles\": [ ", "not valid JSON")]
    [InlineData("[]", "expected an object")]
    [InlineData("{ \"bundles\": [] }", "the list is empty")]
    [InlineData("{ \"bundle\": [ { \"rewards\": [ { \"kind\": \"coins\" } ] } ] }", "bundle")]
    [InlineData("{ \"bundles\": [ { \"rewards\": [ { \"kind\": \"gems\", \"count\": 2 } ] } ] }", "gems")]
    [InlineData("{ \"bundles\": [ { \"rewards\": [ { \"kind\": \"coins\", \"count\": -1 } ] } ] }", "from 1 to 1000")]
    [InlineData("{ \"bundles\": [ { \"rewards\": [ { \"kind\": \"coins\" } ] }, { \"rewards\": [ { \"kind\": \"slot\" } ] } ] }", "the last bundle repeats")]
    [InlineData("{ \"bundles\": [ { \"rewards\": [ { \"kind\": \"slot\" }, { \"kind\": \"slot\" }, { \"kind\": \"slot\" }, { \"kind\": \"slot\" }, { \"kind\": \"slot\" }, { \"kind\": \"slot\" } ] }, { \"rewards\": [ { \"kind\": \"coins\" } ] } ] }", "room for only 5 more")]
    public void ABrokenRewardsFileStopsTheStartNamingTheFile(string? text, string problem)
    {
        string dir = ContentWithRewards(text);
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(dir));
        // The message has to contain both the file's name and the problem, so whoever edits the
        // content knows where to look.
        Assert.Contains(RewardsContent.FileName, e.Message, System.StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, System.StringComparison.Ordinal);
    }

    [Fact]
    public void TheShippedFileAndASmallOneLoadWithoutAWord()
    {
        // Shows what the reader tolerates: a comment, a kind in capitals, a note on a bundle and a
        // trailing comma. A coin reward without a count gets 1.
        string dir = ContentWithRewards("{ // two levels\n \"bundles\": [ { \"rewards\": [ { \"kind\": \"COINS\", \"count\": 7 }, { \"kind\": \"slot\" } ] }, { \"note\": \"x\", \"rewards\": [ { \"kind\": \"coins\" } ] }, ] }");
        using var log = Log.Capture();
        var small = ContentLoader.Load(dir).Rewards;
        var shipped = ContentLoader.LoadAndRegister(GameApp.Options.ContentDirectory).Rewards;
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(2, small.Count);
        Assert.Equal(7, Assert.IsType<CoinReward>(small[0].rewardDatas[0]).count);
        Assert.IsType<SlotReward>(small[0].rewardDatas[1]);
        Assert.Equal(1, small[1].rewardDatas[0].count);
        // LoadAndRegister also makes its list the current one, and it is the same object, not a
        // copy.
        Assert.Same(shipped, RewardsContent.Current);
        Assert.True(shipped.Count >= 2);
    }

    [Fact]
    public void TheGiftPopsInFromAThirdAndShakesAfterEachPause()
    {
        var go = new GameObject("Gift");
        // A resting scale other than 1 shows that the animation returns to the object's own size
        // and not to a fixed one.
        go.transform.localScale = new System.Numerics.Vector3(1.5f);
        var gift = go.AddComponent<GiftAnimation>();
        Frames(1);
        Assert.Equal(1.5f, gift.ScaleFirst.X);
        // A third of 1.5 is 0.5, and one frame of growth keeps the scale well below its full size.
        Assert.InRange(go.transform.localScale.X, 0.5f, 0.8f);
        ScreenTestKit.Seconds(0.45f);
        Assert.Equal(1.5f, go.transform.localScale.X, 4);

        // At rest until the pause (2 s from the start) is over, then a half-second shake that ends where it began.
        ScreenTestKit.Seconds(1.4f);
        // About 1.85 s have passed, still short of the 2 s pause. The next wait reaches about 2.15
        // s, inside the shake, and the last about 2.65 s, after its end at 2.5 s.
        Assert.Equal(1.5f, go.transform.localScale.X, 4);
        ScreenTestKit.Seconds(0.3f);
        Assert.NotEqual(1.5f, go.transform.localScale.X);
        ScreenTestKit.Seconds(0.5f);
        Assert.Equal(1.5f, go.transform.localScale.X, 4);
    }
}
