/*
 * Checks buying pets through the main button, the shop list and the automatic buyer, comparing
 * prices, coins, board cells and button states after each step. A test builds a save with Record
 * or LevelKit.Full, starts the scene on it with Finger.Start, acts through simulated taps and
 * drags, then reads LevelKit.Data and the live UI objects. Starting comes first, because Main,
 * Auto and OpenShop search the running scene. Waits are counted in frames, with about 30 of them
 * making the half second between two automatic purchases.
 */
using System.Collections.Generic;
using PetBastion.Engine;
using PetBastion.Game.Data;
using PetBastion.Game.Reporting;
using PetBastion.Game.Rules;
using PetBastion.Game.Screens;
using PetBastion.Game.Shop;
using PetBastion.Game.UiKit;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

public sealed class BuyTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance of the class per test case, so the recorded names start empty
    /// each time.
    /// </summary>
    private readonly CustomEvents custom = new();

    public BuyTests() => Analytics.CustomEvents = custom;

    /// <summary>Keeps the names of the engine's custom events.</summary>
    private sealed class CustomEvents : ICustomEventAnalytics
    {
        public List<string> Names { get; } = new();

        /// <summary>
        /// Only the name is kept; the event data is dropped, so tests can check which events were
        /// sent and in what order, but not their payload.
        /// </summary>
        public void CustomEvent(string name, IReadOnlyDictionary<string, object>? eventData) => Names.Add(name);
    }

    public override void Dispose()
    {
        CommandProcess.Instance.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Searched anew on each access instead of cached, so it follows the scene of the current test
    /// and is of use only after Finger.Start.
    /// </summary>
    private static BuyPetMain Main => EngineObject.FindObjectOfType<BuyPetMain>()!;

    private static AutoBuy Auto => EngineObject.FindObjectOfType<AutoBuy>()!;

    private static RectTransform MainButton => Main.button!.rectTransform;

    /// <summary>
    /// Writes the pets straight into the cells by index, before the scene exists, so nothing is
    /// charged and no purchase is recorded for them.
    /// </summary>
    private static GameData Record(double coins, params (int cell, int value)[] pets)
    {
        var data = new GameData();
        foreach (var (cell, value) in pets)
            data.board.data[cell].Set(value, Square.Type.Active);
        data.coin = coins;
        return data;
    }

    /// <summary>
    /// Ticks 15 frames so the shop is up before it is used, and asserts that it is the current
    /// screen, so a popup lying over it fails here and not at a later tap.
    /// </summary>
    private static PetsView OpenShop()
    {
        ShopPet.Open();
        Finger.Frames(15);
        Assert.IsType<ShopPet>(StackUI.Instance!.Current);
        return EngineObject.FindObjectOfType<PetsView>()!;
    }

    private static PetItem Entry(PetsView view, int i) => (PetItem)view.Items[i];

    private static void CloseAll()
    {
        StackUI.Instance!.DismissAllFrames();
        Finger.Frames(2);
    }

    /// <summary>
    /// The IsActive test matters because empty cells and boxes hold a value too: counting by Value
    /// alone could take an empty cell with value 0 for a level 0 pet.
    /// </summary>
    private static int PetsOf(int level)
    {
        int n = 0;
        foreach (var cell in LevelKit.Data.board.data)
            if (cell.IsActive && cell.Value == level)
                n++;
        return n;
    }

    /// <summary>
    /// The notice is the general yes/no popup with its No button hidden, so both buttons are
    /// checked along with the texts.
    /// </summary>
    private static void AssertNoSpaceNotice()
    {
        var popup = Finger.Current<YesNoPopup>();
        Assert.NotNull(popup);
        Assert.Equal("No more space!", popup!.title!.text);
        Assert.Equal("OK", popup.yesText!.text);
        Assert.True(popup.ButtonYes!.activeSelf);
        Assert.False(popup.ButtonNo!.activeSelf);
    }

    [Theory]
    [InlineData("main")]
    [InlineData("shop")]
    [InlineData("auto")]
    public void OnePurchaseThroughAnyButtonRaisesThePriceOnAllThree(string through)
    {
        var data = Record(1_000_000);
        // The automatic buyer is owned only in its own case; otherwise it could make a second
        // purchase while the other two cases tick frames.
        data.autoBuy = through == "auto";
        Finger.Start(data);
        var first = Logic.GetCostTower(0);
        Assert.Equal(first.FormattedString, Main.coin!.text);

        switch (through)
        {
            case "main":
                Finger.Tap(MainButton);
                break;
            case "shop":
                Finger.Tap(Entry(OpenShop(), 0).button!.rectTransform);
                CloseAll();
                break;
            default:
                // Ticks one frame at a time and stops at the first pet. The limit of 40 frames is
                // longer than one buying interval of 30 or 31, but shorter than two.
                for (int i = 0; i < 40 && PetsOf(0) == 0; i++)
                    Finger.Frames(1);
                // Switched off at once, since opening the shop below ticks more frames and another
                // purchase would raise the price again.
                AutoBuy.AutoBuyOn = false;
                break;
        }

        Assert.Equal(1, PetsOf(0));
        Assert.Equal(1_000_000 - (double)first, (double)LevelKit.Data.coin);
        var next = LevelKit.Data.GetCost(first, 1);
        // Without this check, a price that never rose would still pass the equality checks below.
        Assert.True(next > first);
        var pet = Purchase.PetAt(0)!;
        Assert.Equal((double)next, (double)Main.GetCost(pet));
        Assert.Equal((double)next, (double)Auto.GetCost(pet));
        Assert.Equal(next.FormattedString, Main.coin!.text);
        var entry = Entry(OpenShop(), 0);
        Assert.Equal((double)next, (double)entry.Cost);
        Assert.Equal(next.FormattedString, entry.cost!.text);
    }

    [Fact]
    public void AFullBoardSaysNoMoreSpaceAndSpendsNothing()
    {
        // 10,000 coins cover a level 0 pet, so the lack of a free cell is the only thing that can
        // stop the purchase.
        var data = LevelKit.Full(value: 1);
        data.coin = 10_000;
        data.autoBuy = true;
        Finger.Start(data);

        Finger.Tap(MainButton);
        Finger.Frames(15);
        AssertNoSpaceNotice();
        Assert.Equal(10_000, (double)LevelKit.Data.coin);
        CloseAll();

        Finger.Tap(Entry(OpenShop(), 0).button!.rectTransform);
        Finger.Frames(15);
        AssertNoSpaceNotice();
        // Two frames: the shop stays open beneath the notice. CloseAll then dismisses both.
        Assert.Equal(2, StackUI.Instance!.GetFrames().Count);
        Assert.Equal(10_000, (double)LevelKit.Data.coin);
        CloseAll();

        // The automatic buyer skips without a word.
        Finger.Frames(120);
        Assert.Empty(StackUI.Instance.GetFrames());
        Assert.Equal(10_000, (double)LevelKit.Data.coin);
    }

    [Fact]
    public void TheAutomaticBuyerBuysEveryHalfSecondWhileItsSwitchIsOn()
    {
        var data = Record(1_000_000);
        data.autoBuy = true;
        Finger.Start(data);
        Assert.False(Auto.button!.activeSelf);
        Assert.True(Auto.done!.activeSelf);
        Assert.True(Auto.tick!.activeSelf);

        var frames = new List<int>();
        // Held in a variable so that the same delegate can be handed to RemoveListener at the end.
        System.Action bought = () => frames.Add(Time.frameCount);
        EventDispatcher.Instance.AddListener(EventKey.DO_BUY, bought);
        Finger.Frames(125);
        // 125 frames hold about four intervals of 30; the range leaves room for where in its
        // interval the loop stands when counting starts.
        Assert.InRange(frames.Count, 3, 5);
        for (int i = 1; i < frames.Count; i++)
            Assert.InRange(frames[i] - frames[i - 1], 30, 31);

        // Off: the loop runs on but buys nothing.
        Finger.Tap((RectTransform)Auto.done.transform);
        Assert.False(AutoBuy.AutoBuyOn);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, IPlayerPrefs.GetInt(AutoBuy.AutoBuyOnKey, -1));
        Assert.False(Auto.tick.activeSelf);
        Assert.Equal(0.6f, Auto.doneImage!.color.a, 3);
        int count = frames.Count;
        // 90 frames would bring about three purchases if the switch were still on.
        Finger.Frames(90);
        Assert.Equal(count, frames.Count);

        // On again: buying resumes within half a second.
        Finger.Tap((RectTransform)Auto.done.transform);
        // 31 frames is the longest interval accepted above, so one turn of the loop falls within
        // it wherever the loop stood when the switch was tapped.
        Finger.Frames(31);
        Assert.Equal(count + 1, frames.Count);
        EventDispatcher.Instance.RemoveListener(EventKey.DO_BUY, bought);
    }

    [Fact]
    public void TheAutomaticBuyerIsBoughtOnceAndThenStartsBuying()
    {
        // The buyer costs 100M, and the 100 left over is exactly the price of the first level 0
        // pet. The balance therefore goes from 100 to 0 with one automatic purchase, and nothing
        // remains for a second.
        Finger.Start(Record(100_000_000 + 100));
        Assert.True(Auto.button!.activeSelf);
        Assert.Equal("100M", Auto.cost!.text);

        Finger.Tap((RectTransform)Auto.button.transform);
        Assert.True(LevelKit.Data.autoBuy);
        Assert.True(Settings.GameData!.autoBuy);
        Assert.Equal(100, (double)LevelKit.Data.coin);
        Assert.False(Auto.button.activeSelf);
        Assert.True(Auto.done!.activeSelf);

        Finger.Frames(32);
        Assert.Equal(1, PetsOf(0));
        Assert.Equal(0, (double)LevelKit.Data.coin);
    }

    public static IEnumerable<object[]> Boards()
    {
        // Best pet, top pets on the board, highest unlocked entry, the free entry (-1: none shown), the discount entry.
        yield return new object[] { new[] { 4 }, 0, -1, -1 };
        // With a best pet of 8, entries 0 to 4 are unlocked; entry 1 shows the free button and
        // entry 4, the highest unlocked, the discount button.
        yield return new object[] { new[] { 8 }, 4, 1, 4 };
        // Here the highest unlocked entry is only two below the best pet, not four as in the rows
        // above.
        yield return new object[] { new[] { 23, 23 }, 21, 16, 21 };
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void ShopEntriesUnlockAndOfferAsTheBoardAllows(int[] pets, int unlocked, int free, int discount)
    {
        var data = Record(0);
        for (int i = 0; i < pets.Length; i++)
            data.board.data[i].Set(pets[i], Square.Type.Active);
        Finger.Start(data);
        var view = OpenShop();
        Assert.Equal(LevelKit.Levels, view.Items.Count);

        // Relies on each row of Boards listing its best pet first.
        int best = pets[0];
        for (int i = 0; i < LevelKit.Levels; i++)
        {
            var entry = Entry(view, i);
            Assert.Equal(i, entry.Index);
            Assert.Equal(i <= unlocked, entry.active!.activeSelf);
            Assert.Equal(i > unlocked, entry.disable!.activeSelf);
            Assert.Equal(i == free, entry.freeButton!.activeSelf);
            Assert.Equal(i == discount, entry.discountButton!.activeSelf);
            Assert.False(entry.discountIcon!.activeSelf);
            // The icon colour follows the best pet, not the unlock: with a best pet of 8, entries
            // 5 to 8 are locked yet have the active icon colour.
            Assert.Equal(i <= best ? entry.activeIconColor : entry.disableIconColor, entry.icon!.color);
            Assert.Equal(Logic.GetCostTower(i).FormattedString, entry.cost!.text);
        }
    }

    [Fact]
    public void AShopPurchasePlacesThatLevelAndIsReported()
    {
        // A best pet of 7 puts the boundary between entries 3 and 4, so one save serves both the
        // allowed and the refused purchase.
        Finger.Start(Record(1_000_000, (0, 7)));
        var view = OpenShop();

        Finger.Tap(Entry(view, 3).button!.rectTransform);
        Assert.Equal(1, PetsOf(3));
        Assert.Equal(1_000_000 - (double)Logic.GetCostTower(3), (double)LevelKit.Data.coin);
        Assert.Equal(new[] { "Buy_pet_3" }, custom.Names);

        // Locked entries cannot be bought.
        Assert.False(Entry(view, 4).button!.gameObject.GetComponentInParent<RippleButton>()!.interactable);
        Finger.Tap(Entry(view, 4).button!.rectTransform);
        Assert.Equal(0, PetsOf(4));
        Assert.Equal(new[] { "Buy_pet_3" }, custom.Names);
    }

    [Fact]
    public void EntriesOffTheScreenWaitForALaterRefresh()
    {
        Finger.Start(Record(0, (0, 14)));
        var view = OpenShop();
        var near = Entry(view, 0);
        var far = Entry(view, 10);
        var nearRect = (RectTransform)near.transform;
        var farRect = (RectTransform)far.transform;
        Assert.Equal(4, nearRect.CountCornersVisibleFrom(Camera.main));
        // Fewer than four visible corners counts as off the screen, so an entry that is partly cut
        // off is included.
        Assert.True(farRect.CountCornersVisibleFrom(Camera.main) < 4);
        Assert.Same(far.disableS, far.button!.sprite);

        // No frame is ticked before the asserts, so they see what AddCoin itself refreshed: the
        // visible entry changes its sprite, the other keeps the disabled one although the coins
        // have arrived.
        LevelKit.Data.AddCoin(1_000_000_000);
        Assert.Same(near.activeS, near.button!.sprite);
        Assert.Same(far.disableS, far.button.sprite);
    }

    [Theory]
    [InlineData(500, 0, true, true)]
    [InlineData(500, 3, true, false)]
    [InlineData(50, 0, false, false)]
    public void TheMainButtonGreysOutWhenThePetIsTooDearAndHintsOnlyToNewPlayers(double coins, int best, bool affordable, bool hand)
    {
        Finger.Start(Record(coins, (0, best)));
        var ripple = Main.button!.gameObject.GetComponentInParent<RippleButton>()!;
        Assert.Equal(affordable, ripple.interactable);
        Assert.Same(affordable ? Main.buttonActive : Main.buttonDisable, Main.button.sprite);
        Assert.Equal(affordable ? Main.ActiveColor : Main.DisableColor, Main.coin!.color);
        Assert.Equal(hand, Main.hand!.activeSelf);

        // A tap on a greyed button buys nothing.
        Finger.Tap(MainButton);
        // The starting pet is itself of level 0 when best is 0, so it is taken off the count. With
        // 500 coins and best 0, two pets minus one gives 1; with 50 coins, one minus one gives 0.
        Assert.Equal(affordable ? 1 : 0, PetsOf(0) - (best == 0 ? 1 : 0));
    }

    [Fact]
    public void TheShopButtonAppearsWithTheShopAndShakesForANewPetUntilTapped()
    {
        // Two level 4 pets leave the shop button hidden at the start, and merging them gives the
        // level 5 pet that brings it up.
        var record = Record(1000, (0, 4), (1, 4));
        // Level 2, so the merge does not also raise the player's level (and open the level reward).
        record.level = 2;
        Finger.Start(record);
        var control = EngineObject.FindObjectOfType<ButtonControl>()!;
        Assert.False(control.shopButton!.activeSelf);

        Finger.Drag(Finger.OnCell(1), Finger.OnCell(0));
        Finger.Frames(30);
        Assert.Equal(5, Finger.Cell(0).Value);
        Assert.True(control.shopButton.activeSelf);
        Assert.True(control.notification!.activeSelf);
        Assert.True(control.Shaking);

        // The celebration is in the way; once it is closed the shop button can be tapped.
        Finger.Current<NewPetPopup>()!.OnCloseButtonClicked();
        // Lets the popup finish closing, as it would otherwise still cover the shop button when
        // the tap comes.
        Finger.Frames(20);
        Finger.Tap((RectTransform)control.shopButton.transform);
        Finger.Frames(15);
        Assert.False(control.notification.activeSelf);
        Assert.False(control.Shaking);
        Assert.IsType<ShopPet>(StackUI.Instance!.Current);
        Assert.Equal(LevelKit.Levels, EngineObject.FindObjectOfType<PetsView>()!.Items.Count);
    }
}
