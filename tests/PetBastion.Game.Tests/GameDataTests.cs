/*
 * Pins down the rules of the player's record: its cells and board, the exact saved text, derived
 * levels and prices, merging, buying, wallets, upgrades and the Settings front to it. Tests build
 * a record, often with Board, call one operation, then compare cells, the events caught by
 * EventLog and whether the record was stored. For the last point MarkUnsaved first puts a marker
 * text in the store, so StoredText still reading "unsaved" proves that nothing was written, while
 * Saved checks the stored record. Order matters in several places, because listeners may read the
 * store while an event is being announced.
 */
using System;
using System.Collections.Generic;
using System.Text;
using System.Text.RegularExpressions;
using PetBastion.Engine;
using PetBastion.Game.Data;
using PetBastion.Game.Rules;
using PetBastion.Kitbase;
using Xunit;
using static PetBastion.Game.Tests.DataTestKit;
using T = PetBastion.Game.Data.Square.Type;

namespace PetBastion.Game.Tests;

public sealed class GameDataTests : GameTest
{
    /// <summary>
    /// Levels count from 0, so the highest is one less than their number. A pet at this level
    /// cannot be merged any further.
    /// </summary>
    private const int Top = PetLevels - 1;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the theme is registered again before
    /// every one.
    /// </summary>
    public GameDataTests()
    {
        RegisterTheme();
    }

    // ---- cells and board ----

    [Fact]
    public void Cell_callbacks_run_on_every_write_and_Set_announces_the_board_after_both()
    {
        var square = new Square(2, T.Active);
        var calls = new List<string>();
        square.OnValueChange.AddListener(() => calls.Add("value"));
        square.OnTypeChange.AddListener(() => calls.Add("type"));
        using var events = new EventLog(EventKey.BOARD_CHANGED);
        // Writes into the same list as the cell's own callbacks, which makes the order between
        // them and the global event visible.
        EventDispatcher.Instance.AddListener(EventKey.BOARD_CHANGED, OnBoard);
        try
        {
            square.Value = 2; // same value: still a call
            square.SquareType = T.Active;
            square.Upgrade();
            square.Set(5, T.Box);
        }
        finally
        {
            // The dispatcher outlives the test, so the listener is removed even when a step
            // throws; later tests would otherwise call into this list.
            EventDispatcher.Instance.RemoveListener(EventKey.BOARD_CHANGED, OnBoard);
        }

        // In order: one call for each of the two plain writes, one for Upgrade, then three for
        // Set. Only Set reaches the board event, so code that writes a cell through its properties
        // must not count on BOARD_CHANGED.
        Assert.Equal(new[] { "value", "type", "value", "value", "type", "board" }, calls);
        Assert.Equal(5, square.Value);
        Assert.True(square.IsBox);
        Assert.False(square.CanShowModel);

        // Equality looks at level and type, not at subscribers: the clone equals its source
        // although it has no listeners, while the same level with another type does not.
        var clone = square.Clone();
        Assert.True(clone.Equal(square));
        Assert.Equal(0, clone.OnValueChange.Count);
        Assert.False(clone.Equal(new Square(5, T.Active)));

        void OnBoard() => calls.Add("board");
    }

    [Fact]
    public void New_board_cells_count_up_and_reload_refreshes_only_empty_cells()
    {
        // A cell's starting value is its index, and Set with a type alone keeps it. Cells added
        // later count from 0 again, which gives 0, 1, 2, 0, 1.
        var board = new IArray(3);
        board.data[1].Set(T.Active);
        board.AddSquare(2);
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, Values(board));
        Assert.Equal(4, board.GetSquareCount(T.None));
        Assert.Equal(1, board.GetSquareCount(T.Active));

        // The listeners are attached after the set-up so that only calls made by ReloadNone are
        // counted.
        int emptyCalls = 0, activeCalls = 0;
        board.data[0].OnTypeChange.AddListener(() => emptyCalls++);
        board.data[1].OnTypeChange.AddListener(() => activeCalls++);
        board.ReloadNone();
        Assert.Equal(1, emptyCalls);
        Assert.Equal(0, activeCalls);
    }

    [Fact]
    public void A_new_record_has_the_defaults_and_a_clone_shares_only_the_board()
    {
        var data = new GameData();
        Assert.Equal(15, data.board.Length);
        for (int i = 0; i < 15; i++)
        {
            // An empty cell still holds a number, so emptiness has to be read from the type and
            // not from the value.
            Assert.Equal(i, data.board.data[i].Value);
            Assert.True(data.board.data[i].IsEmpty);
        }
        Assert.Empty(data.bills);
        Assert.Equal((1, 0, false, 0), (data.level, data.currentExp, data.autoBuy, data.levelIndex));
        Assert.Equal((0, 0, 0, 0), (data.hpLevel, data.damageLevel, data.incomeLevel, data.turretLevel));
        Assert.Equal(0d, data.Gem.Value);
        Assert.Equal(0d, data.Coin.Value);

        // Changed before cloning to show that neither the level nor the coins are carried over:
        // the clone starts from the defaults. The board is the same object, so a change made
        // through either record shows in both.
        data.level = 9;
        data.AddCoin(50);
        var clone = data.Clone();
        Assert.Same(data.board, clone.board);
        Assert.Equal(1, clone.level);
        Assert.Equal(0d, clone.Coin.Value);
    }

    // ---- the saved form ----

    private static readonly Regex PairForm = new(@"^\{""key"":-?\d+,""masked"":-?[0-9.eE+-]+\}$");

    /// <summary>
    /// Builds the stored text by hand, which pins field names, their order and the lack of spaces;
    /// a renamed or moved field would fail here before it made old saves unreadable. Only the
    /// wallets go through RecordJson, since their text holds a key and a masked number, not the
    /// amount.
    /// </summary>
    private static string ExpectedText(GameData data, IEnumerable<(int value, int type)> cells, string bills)
    {
        var sb = new StringBuilder("{\"board\":{\"data\":[");
        bool first = true;
        foreach (var (value, type) in cells)
        {
            if (!first)
                sb.Append(',');
            first = false;
            sb.Append("{\"_value\":").Append(value).Append(",\"_squareType\":").Append(type).Append('}');
        }
        sb.Append("]},\"bills\":").Append(bills)
            .Append(",\"level\":").Append(data.level)
            .Append(",\"currentExp\":").Append(data.currentExp)
            .Append(",\"autoBuy\":").Append(data.autoBuy ? "true" : "false")
            .Append(",\"levelIndex\":").Append(data.levelIndex)
            .Append(",\"hpLevel\":").Append(data.hpLevel)
            .Append(",\"damageLevel\":").Append(data.damageLevel)
            .Append(",\"incomeLevel\":").Append(data.incomeLevel)
            .Append(",\"turretLevel\":").Append(data.turretLevel)
            .Append(",\"gem\":").Append(RecordJson.ToJson(data.gem))
            .Append(",\"coin\":").Append(RecordJson.ToJson(data.coin))
            .Append('}');
        return sb.ToString();
    }

    /// <summary>
    /// The cells of a new board carry their index, while those added by extending it start at 0.
    /// For 16 cells the values are 0 to 14 and then 0, each with type 0, the stored number of an
    /// empty cell.
    /// </summary>
    private static IEnumerable<(int, int)> EmptyCells(int count)
    {
        for (int i = 0; i < 15; i++)
            yield return (i, 0);
        for (int i = 15; i < count; i++)
            yield return (0, 0);
    }

    [Fact]
    public void A_new_record_is_saved_in_exactly_the_saved_form()
    {
        var data = new GameData();
        data.Save();

        Assert.Equal(ExpectedText(data, EmptyCells(15), "[]"), StoredText);
        // The wallets are stored as their masked pair, which reads back to the amount.
        Assert.Matches(PairForm, RecordJson.ToJson(data.gem));
        var gem = (SecuredDouble)RecordJson.FromJson(RecordJson.ToJson(data.gem), typeof(SecuredDouble));
        Assert.Equal(0d, gem.Value);
    }

    [Fact]
    public void Extending_the_board_saves_one_more_empty_cell_and_announces_nothing()
    {
        var data = new GameData();
        // A bill and a switched flag are set first, so that the comparison also shows the whole
        // record being written and not just the board.
        data.bills.Add(new GameData.Bill(2, 3));
        data.autoBuy = true;
        using var events = new EventLog(EventKey.BOARD_CHANGED);

        data.ExtendBoard();

        Assert.Equal(16, data.board.Length);
        Assert.Equal(ExpectedText(data, EmptyCells(16), "[{\"id\":2,\"rate\":3}]"), StoredText);
        Assert.Empty(events.Entries);
    }

    [Fact]
    public void A_saved_record_reads_back_with_its_cells_but_without_subscribers()
    {
        var data = Board((3, T.Active), (1, T.Box), (0, T.None));
        data.board.data[0].OnValueChange.AddListener(() => { });
        // Goes to the field and not to the Coin property, whose setter would announce the change.
        data.coin = 1234.5;
        data.Save();

        // Settings builds this from the stored text, so what is compared has really passed through
        // the save and not through memory.
        var read = Settings.GameData!;
        Assert.Equal(3, read.board.data[0].Value);
        Assert.Equal(T.Box, read.board.data[1].SquareType);
        Assert.Equal(0, read.board.data[0].OnValueChange.Count);
        Assert.Equal(1234.5, read.Coin.Value);
        Assert.NotSame(read, Settings.GameData); // a new record on every read
    }

    // ---- derived values ----

    [Fact]
    public void Best_pet_ignores_boxes_and_empty_cells_and_top_pets_count_every_cell()
    {
        var data = Board((5, T.Active), (9, T.Box), (12, T.None), (7, T.Disable), (Top, T.None), (Top, T.Box));
        // The candidates are 5 and the disabled 7. The 9 and one top pet are boxes and the 12 is
        // empty, so 7 wins.
        Assert.Equal(7, data.ValueMax);
        // Two cells hold the top level, one empty and one a box; this count looks at the value
        // alone.
        Assert.Equal(2, data.PetMaxCount);
        Assert.False(data.BoardFull);
        Assert.Equal(5, data.ValueUnlock); // 7 + 2 − 4
        Assert.Equal(0, data.ValueFree); // 7 − 7
        Assert.Equal(2, data.ValueMainGame); // 2 + 7/2 − 3
        // A pet two levels higher is worth four times as much here, and the boxed 9 adds nothing.
        Assert.Equal(800d + 3200d, data.BoardBonus.Value); // the pets of levels 5 and 7

        // No pet counts, so the best level is 0. The formulas would then go below zero, 0 + 0 − 4
        // and 0 − 7, and are held at 0.
        var empty = Board((3, T.None), (4, T.Box));
        Assert.Equal(0, empty.ValueMax);
        Assert.Equal(0d, empty.BoardBonus.Value);
        Assert.Equal(0, empty.ValueFree);
        Assert.Equal(0, empty.ValueUnlock);
    }

    [Fact]
    public void Unlock_and_free_levels_never_pass_the_top_pet()
    {
        // Twenty top pets would unlock Top + 20 − 4, which is cut back to Top. The free level
        // follows only the best pet, so it stays 7 below.
        var cells = new (int, T)[20];
        for (int i = 0; i < cells.Length; i++)
            cells[i] = (Top, T.Active);
        var data = Board(cells);
        Assert.Equal(Top, data.ValueUnlock);
        Assert.Equal(Top - 7, data.ValueFree);

        // An oversized level tests the upper limit of the free level too: Top + 30 − 7 is still
        // above Top.
        Assert.Equal(Top, Board((Top + 30, T.Active)).ValueFree);
    }

    [Fact]
    public void Box_level_is_drawn_below_half_the_best_pet()
    {
        for (int best = 0; best <= 3; best++)
        {
            var low = Board((best, T.Active));
            // The level is drawn anew on each read, so a single read could hit 0 by luck.
            for (int i = 0; i < 20; i++)
                Assert.Equal(0, low.ValueBox);
        }

        // best 10: half 5, drawn from 2 up to 4 with 4 excluded.
        var data = Board((10, T.Active));
        var seen = new HashSet<int>();
        // With two possible results, 200 draws make missing one of them practically impossible.
        // Comparing whole sets also catches a draw that strays to 1 or 4.
        for (int i = 0; i < 200; i++)
            seen.Add(data.ValueBox);
        Assert.Equal(new HashSet<int> { 2, 3 }, seen);
    }

    [Fact]
    public void Experience_threshold_and_turret_cap()
    {
        var data = new GameData { level = 3 };
        // The threshold fits 5 × level²: 45 here, and 5 and 20 for levels 1 and 2 in the
        // experience test further down.
        Assert.Equal(45, data.CurrentExpMax);
        data.turretLevel = Top - 1;
        Assert.False(data.CharacterMax);
        data.turretLevel = Top;
        Assert.True(data.CharacterMax);
        // The turret price is 200 even at the top level, the same as for a new record in the
        // upgrade tests.
        Assert.Equal(200d, data.CostTower.Value);
        data.damageLevel = 2;
        // The price fits 10 + 5 × level, which agrees with the 10 and 15 paid for the first two
        // damage upgrades below.
        Assert.Equal(20d, data.CostDamage.Value);
    }

    // ---- board operations ----

    [Fact]
    public void Merging_two_level_3_pets_raises_main_empties_support_and_saves()
    {
        var data = Board((3, T.Active), (3, T.Active), (0, T.None));
        var main = data.board.data[0];
        var support = data.board.data[1];
        using var events = new EventLog(EventKey.DO_MERGE, EventKey.EXP_CHANGED, EventKey.BOARD_CHANGED);
        // Without the marker, a text stored earlier could pass for a save made by the merge.
        MarkUnsaved();

        data.Merge(main, support);

        Assert.Equal((4, T.Active), (main.Value, main.SquareType));
        // The support cell is emptied by its type alone and keeps its old level 3.
        Assert.Equal((3, T.None), (support.Value, support.SquareType));
        // The experience uses the level before the merge. With the new level 4 the sum would be 5,
        // which is the threshold of level 1, and the player would have levelled up.
        Assert.Equal(4, data.currentExp); // 3 + 0 + 1
        // BOARD_CHANGED is watched but absent, so a merge does not announce the board. Listeners
        // of DO_MERGE already find the experience updated.
        Assert.Equal(new[] { EventKey.EXP_CHANGED, EventKey.DO_MERGE }, events.Keys);
        Assert.Same(main, events.Entries[1].data);
        Assert.True(Saved(data));
    }

    [Fact]
    public void Merging_at_the_top_level_or_onto_itself_changes_nothing_and_does_not_save()
    {
        var data = Board((Top, T.Active), (Top, T.Active));
        using var events = new EventLog(EventKey.DO_MERGE, EventKey.EXP_CHANGED);
        MarkUnsaved();

        data.Merge(data.board.data[0], data.board.data[1]);
        // The same cell passed twice has to be refused early: otherwise raising it and then
        // emptying it would destroy the pet.
        data.Merge(data.board.data[1], data.board.data[1]);

        Assert.Equal(Top, data.board.data[0].Value);
        Assert.True(data.board.data[1].IsActive);
        Assert.Empty(events.Entries);
        Assert.Equal("unsaved", StoredText);
    }

    [Theory]
    [InlineData(3, T.Box)]
    [InlineData(4, T.Active)]
    public void Merging_onto_a_box_or_another_level_changes_nothing_but_saves(int mainValue, T mainType)
    {
        // Unlike the top level and the same cell, which return before anything is stored, these
        // mismatches still reach the save at the end of the method.
        var data = Board((mainValue, mainType), (3, T.Active));
        using var events = new EventLog(EventKey.DO_MERGE, EventKey.EXP_CHANGED);
        MarkUnsaved();

        data.Merge(data.board.data[0], data.board.data[1]);

        Assert.Equal((mainValue, mainType), (data.board.data[0].Value, data.board.data[0].SquareType));
        Assert.True(data.board.data[1].IsActive);
        Assert.Empty(events.Entries);
        Assert.True(Saved(data));
    }

    [Fact]
    public void Move_and_convert_announce_and_save_even_when_nothing_changes()
    {
        var data = Board((2, T.Active), (5, T.Active), (2, T.Active));
        using var events = new EventLog(EventKey.DO_MOVE, EventKey.DO_CONVERT, EventKey.BOARD_CHANGED);

        MarkUnsaved();
        // The target comes first and the source second. Cell 0 is taken, so nothing moves, yet
        // DO_MOVE is still announced; a listener cannot take that event as proof of a change.
        data.Move(data.board.data[1], data.board.data[0]); // onto an occupied cell
        Assert.True(Saved(data));
        MarkUnsaved();
        data.Convert(data.board.data[0], data.board.data[2]); // same level
        Assert.True(Saved(data));

        Assert.Equal(new[] { 2, 5, 2 }, Values(data.board));
        Assert.Equal(new[] { EventKey.DO_MOVE, EventKey.DO_CONVERT }, events.Keys);

        // Here the cell is its own partner, and that leaves both methods before the save.
        MarkUnsaved();
        data.Move(data.board.data[0], data.board.data[0]);
        data.Convert(data.board.data[0], data.board.data[0]);
        Assert.Equal("unsaved", StoredText);
    }

    [Fact]
    public void Move_fills_an_empty_cell_and_convert_swaps_two_levels()
    {
        var data = Board((0, T.None), (5, T.Active), (2, T.Active));
        using var events = new EventLog(EventKey.DO_MOVE, EventKey.DO_CONVERT, EventKey.BOARD_CHANGED);

        data.Move(data.board.data[0], data.board.data[1]);
        Assert.Equal((5, T.Active), (data.board.data[0].Value, data.board.data[0].SquareType));
        Assert.True(data.board.data[1].IsEmpty);

        data.Convert(data.board.data[0], data.board.data[2]);
        // Cell 1 still shows 5 although the move emptied it, because moving away changes only the
        // type. Cells 0 and 2 have swapped their 5 and 2.
        Assert.Equal(new[] { 2, 5, 5 }, Values(data.board));
        Assert.True(data.board.data[2].IsActive);
        // One BOARD_CHANGED for the move, since only the target is written with Set, and two for
        // the swap, which sets both cells. The operation's own event follows when the cells are
        // already final.
        Assert.Equal(
            new[] { EventKey.BOARD_CHANGED, EventKey.DO_MOVE, EventKey.BOARD_CHANGED, EventKey.BOARD_CHANGED, EventKey.DO_CONVERT },
            events.Keys);
        Assert.True(Saved(data));
    }

    [Fact]
    public void Opening_a_box_activates_its_pet_and_other_cells_only_save()
    {
        var data = Board((6, T.Box), (2, T.Active));
        using var events = new EventLog(EventKey.OPEN_GIFT);

        data.OpenBox(data.board.data[0]);
        Assert.Equal((6, T.Active), (data.board.data[0].Value, data.board.data[0].SquareType));
        Assert.Same(data.board.data[0], Assert.Single(events.Entries).data);

        MarkUnsaved();
        // An ordinary pet is not a box: no second OPEN_GIFT appears, but the record is stored all
        // the same.
        data.OpenBox(data.board.data[1]);
        Assert.Single(events.Entries);
        Assert.True(Saved(data));
    }

    [Fact]
    public void A_box_lands_on_an_empty_cell_with_the_turret_level_and_a_full_board_only_saves()
    {
        var seen = new HashSet<int>();
        // The cell is picked at random from the empty ones. Over forty rounds both cells 1 and 3
        // are practically certain to turn up, while an occupied cell would spoil the set.
        for (int round = 0; round < 40; round++)
        {
            var data = Board((1, T.Active), (0, T.None), (1, T.Active), (0, T.None));
            // The box takes its level from the turret, so 4 must appear although the best pet on
            // the board is only 1.
            data.turretLevel = 4;
            data.CreateBox();
            int boxes = 0;
            for (int i = 0; i < 4; i++)
            {
                if (data.board.data[i].IsBox)
                {
                    boxes++;
                    seen.Add(i);
                    Assert.Equal(4, data.board.data[i].Value);
                }
            }
            Assert.Equal(1, boxes);
        }
        Assert.Equal(new HashSet<int> { 1, 3 }, seen);

        // A box occupies its cell as much as a pet does, so there is no free place and CreateBox
        // must not overwrite either.
        var full = Board((1, T.Active), (2, T.Box));
        MarkUnsaved();
        full.CreateBox();
        Assert.Equal(new[] { 1, 2 }, Values(full.board));
        Assert.True(full.board.data[1].IsBox);
        Assert.True(Saved(full));
    }

    [Fact]
    public void Deleting_and_activating_act_only_on_their_own_cell_type()
    {
        var data = Board((5, T.Active), (5, T.Box), (3, T.Disable));
        // Deleting sets the level back to 0 as well as the type, unlike merging or moving away,
        // which leave the old number behind. The box handed in next is refused.
        data.ResetSquare(data.board.data[0]);
        data.ResetSquare(data.board.data[1]);
        data.Active(data.board.data[2]);
        // Active works on the disabled cell only; a box has to be opened through OpenBox and stays
        // shut here.
        data.Active(data.board.data[1]);

        Assert.Equal((0, T.None), (data.board.data[0].Value, data.board.data[0].SquareType));
        Assert.Equal((5, T.Box), (data.board.data[1].Value, data.board.data[1].SquareType));
        Assert.Equal((3, T.Active), (data.board.data[2].Value, data.board.data[2].SquareType));
        Assert.True(Saved(data));
    }

    [Fact]
    public void Buying_counts_the_level_then_places_the_pet()
    {
        var data = Board((1, T.Active), (0, T.None), (0, T.None));
        Assert.True(data.Buy(new Square(2, T.Active), out var first));
        // The caller gets the board's own cell, the first empty one, and not the square that was
        // passed in.
        Assert.Same(data.board.data[1], first);
        Assert.True(data.Buy(new Square(2, T.Active), out var second));
        Assert.Same(data.board.data[2], second);

        // Both purchases share one bill: id is the pet's level and rate the number bought so far,
        // which is what GetCost uses for the next price.
        var bill = Assert.Single(data.bills);
        Assert.Equal((2, 2), (bill.id, bill.rate));
        Assert.True(data.BoardFull);
        Assert.True(Saved(data));
        // The next price of level 2 is that of two purchases.
        Assert.Equal(data.GetCost(Logic.GetCostTower(2), 2).Value, data.GetCost(Logic.GetCostTower(2), data.bills[0].rate).Value);

        MarkUnsaved();
        // A full board is noticed before the purchase is counted, so the price of the next pet
        // does not rise and nothing is stored.
        Assert.False(data.Buy(new Square(2, T.Active), out var none));
        Assert.Null(none);
        Assert.Equal(2, data.bills[0].rate);
        Assert.Equal("unsaved", StoredText);

        var full = Board((1, T.Active));
        Assert.Null(full.Add(new Square(3, T.Active)));
    }

    [Fact]
    public void Experience_is_clamped_and_a_level_up_is_announced_before_the_experience()
    {
        var data = new GameData { currentExp = 3 };
        using var events = new EventLog(EventKey.LEVEL_CHANGED, EventKey.EXP_CHANGED);
        MarkUnsaved();

        data.AddExp(new Square(2, T.Active)); // 2 + 3 + 1 = 6, clamped to 5

        // The experience starts again at 0 after the level-up; the one point above the threshold
        // is not carried over.
        Assert.Equal((2, 0), (data.level, data.currentExp));
        Assert.Equal(new[] { EventKey.LEVEL_CHANGED, EventKey.EXP_CHANGED }, events.Keys);
        // AddExp leaves saving to its caller, as Merge does after adding the experience.
        Assert.Equal("unsaved", StoredText);

        data.AddExp(new Square(4, T.Active)); // 5 of 20
        Assert.Equal((2, 5), (data.level, data.currentExp));
        Assert.Equal(EventKey.EXP_CHANGED, events.Keys[^1]);
        Assert.Equal(3, events.Entries.Count);
    }

    // ---- wallets ----

    [Fact]
    public void Spending_exactly_the_wallet_succeeds_without_saving_and_too_much_saves_and_fails()
    {
        var data = new GameData();
        data.coin = 300;
        using var events = new EventLog(EventKey.OnCoinChanged);
        MarkUnsaved();

        // The check includes equality, so a wallet can be emptied to exactly 0. A successful
        // payment only announces the new amount; the caller has to save once the thing paid for
        // has been applied.
        Assert.True(data.SpentCoin(300));
        Assert.Equal(0d, data.Coin.Value);
        Assert.Equal(0d, ((SecuredDouble)Assert.Single(events.Entries).data!).Value);
        Assert.Equal("unsaved", StoredText);

        Assert.False(data.SpentCoin(1));
        Assert.Single(events.Entries);
        // The refused payment stores the record, including the coins spent by the earlier one that
        // had not been saved.
        Assert.True(Saved(data));
        Assert.True(data.EnoughCoin(0));
        Assert.False(data.EnoughCoin(0.5));
    }

    [Fact]
    public void Adding_and_spending_announce_the_new_amount_and_save()
    {
        var data = new GameData();
        using var events = new EventLog(EventKey.OnGemChanged, EventKey.OnCoinChanged);

        data.AddGem(40);
        Assert.True(Saved(data));
        data.SpendGem(55); // no check: the wallet goes negative
        Assert.True(Saved(data));
        data.AddCoin(500);
        data.SpendCoin(120);
        Assert.True(Saved(data));

        Assert.Equal(-15d, data.Gem.Value);
        Assert.Equal(380d, data.Coin.Value);
        // One event for each change and none for the saves; the amount sent along is the balance
        // after the change, −15 for the second.
        Assert.Equal(new[] { EventKey.OnGemChanged, EventKey.OnGemChanged, EventKey.OnCoinChanged, EventKey.OnCoinChanged }, events.Keys);
        Assert.Equal(-15d, ((SecuredDouble)events.Entries[1].data!).Value);

        MarkUnsaved();
        data.Gem = 7; // the setter announces only
        Assert.Equal("unsaved", StoredText);
        Assert.True(data.EnoughGem(7));
        // SpentGem follows the same rule as its coin counterpart: it pays an amount equal to the
        // wallet and does not save on success.
        Assert.True(data.SpentGem(7));
        Assert.Equal("unsaved", StoredText);
    }

    // ---- upgrades ----

    [Fact]
    public void The_turret_upgrade_announces_before_saving_and_the_others_after()
    {
        var data = new GameData();
        data.gem = 1000;
        // Stored once beforehand, because the handlers below read the record from the store and
        // would otherwise find none.
        data.Save();
        var storedTurret = new List<int>();
        var storedIncome = new List<int>();
        var storedHp = new List<int>();
        var storedDamage = new List<int>();
        // Each handler notes the level found in the store at the moment of its event, which tells
        // whether the save came before or after the announcement.
        Action onTurret = () => storedTurret.Add(Settings.GameData!.turretLevel);
        Action onIncome = () => storedIncome.Add(Settings.GameData!.incomeLevel);
        Action onHp = () => storedHp.Add(Settings.GameData!.hpLevel);
        Action onDamage = () => storedDamage.Add(Settings.GameData!.damageLevel);
        var d = EventDispatcher.Instance;
        d.AddListener(EventKey.TURRET_UPGRADE, onTurret);
        d.AddListener(EventKey.INCOME_UPGRADE, onIncome);
        d.AddListener(EventKey.HP_UPGRADE, onHp);
        d.AddListener(EventKey.DAMAGE_UPGRADE, onDamage);
        // The handlers sit on the shared dispatcher, so they are taken off again even if an
        // upgrade fails.
        try
        {
            Assert.True(data.UpgradeTurret());
            Assert.True(data.UpgradeIncome());
            Assert.True(data.UpgradeHp());
            Assert.True(data.UpgradeDamage());
            Assert.True(data.UpgradeDamage());
        }
        finally
        {
            d.RemoveListener(EventKey.TURRET_UPGRADE, onTurret);
            d.RemoveListener(EventKey.INCOME_UPGRADE, onIncome);
            d.RemoveListener(EventKey.HP_UPGRADE, onHp);
            d.RemoveListener(EventKey.DAMAGE_UPGRADE, onDamage);
        }

        Assert.Equal(new[] { 0 }, storedTurret); // not yet saved when announced
        Assert.Equal(new[] { 1 }, storedIncome);
        Assert.Equal(new[] { 1 }, storedHp);
        Assert.Equal(new[] { 1, 2 }, storedDamage);
        // Turret 200, income 10, health 10, then damage twice at 10 and 15: 245 in all, leaving
        // 755.
        Assert.Equal(1000d - 200 - 10 - 10 - 10 - 15, data.Gem.Value);
        Assert.True(Saved(data));
    }

    [Fact]
    public void Upgrades_without_enough_gems_or_at_the_top_change_nothing()
    {
        var data = new GameData();
        // One gem short of the turret's price of 200, the closest amount that must still be
        // refused.
        data.gem = 199;
        using var events = new EventLog(EventKey.TURRET_UPGRADE, EventKey.INCOME_UPGRADE);
        MarkUnsaved();

        Assert.False(data.UpgradeTurret());
        Assert.True(Saved(data)); // the failed payment saves the unchanged record

        data.turretLevel = Top;
        Assert.True(data.UpgradeIncome());
        Assert.False(data.UpgradeTurret()); // at the top pet, whatever the gems
        Assert.Equal(Top, data.turretLevel);
        // Only the income upgrade was paid for, 199 − 10. The refused turret upgrade at the top
        // took nothing.
        Assert.Equal(189d, data.Gem.Value);

        data.gem = 9;
        // Nine gems against a price of at least 10: the level stays at 1 and no second event is
        // raised.
        Assert.False(data.UpgradeIncome());
        Assert.Equal(1, data.incomeLevel);
        Assert.Equal(new[] { EventKey.INCOME_UPGRADE }, events.Keys);
    }

    // ---- settings ----

    [Fact]
    public void Flags_live_under_their_keys_and_default_to_false()
    {
        Assert.False(Settings.CoinUp);
        Assert.False(Settings.Rated);
        Assert.False(Settings.Tutorial);
        Assert.Null(Settings.GameData);

        Settings.Tutorial = true;
        Settings.Rated = true;
        // Written straight to the store and read through Settings, while the other two flags go
        // the opposite way. Together they fix both the key names and the stored form, 1 for true.
        PrefsStore.Current.SetInt("COIN_UP", 1);
        Assert.Equal(1, PrefsStore.Current.GetInt("TUTORIAL"));
        Assert.Equal(1, PrefsStore.Current.GetInt("RATED"));
        Assert.True(Settings.CoinUp);

        PrefsStore.Current.SetString(Settings.GAMEDATA, "");
        Assert.Null(Settings.GameData);
    }

    [Fact]
    public void Rating_opens_the_store_page_of_this_application()
    {
        var opened = new List<string>();
        // Collects the address in a list in place of opening it, so the test can compare it and no
        // browser starts.
        Application.UrlOpener = opened.Add;
        // These settings are static and shared by the test run, so the old identifier is kept and
        // put back in the finally block.
        var configured = Settings.StoreIdentifier;
        try
        {
            // Without a configured identifier the platform's own is used.
            Settings.StoreIdentifier = null;
            Settings.StorePagePrefix = "https://play.google.com/store/apps/details?id=";
            Application.identifier = "com.example.pets";
            Settings.Rate();
        }
        finally
        {
            Application.UrlOpener = null;
            Application.identifier = "com.petbastion.game";
            Settings.StoreIdentifier = configured;
        }
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.example.pets" }, opened);
    }

    [Fact]
    public void Coin_operations_of_settings_go_to_the_running_record()
    {
        var data = new GameData();
        using var log = Log.Capture();
        Settings.AddCoin(5);
        // With no running record even a price of 0 is not affordable, and the 5 coins just added
        // go nowhere; the log entry is the only trace.
        Assert.False(Settings.EnoughCoin(0));
        Assert.True(log.Contains("no level is running"));

        // Settings asks this delegate for the record, so calls made from here on act on data. It
        // is set back to give null afterwards, as other tests may depend on there being no running
        // level.
        Settings.RunningGameData = () => data;
        try
        {
            Settings.AddCoin(500);
            Assert.True(Settings.SpentCoin(200));
            Settings.SpendCoin(400);
            // The balance is 500 − 200 − 400 = −100, since SpendCoin does not check. It is still
            // enough for a price of −100, but not for 1.
            Assert.True(Settings.EnoughCoin(-100));
            Assert.False(Settings.SpentCoin(1));
        }
        finally
        {
            Settings.RunningGameData = static () => null;
        }
        Assert.Equal(-100d, data.Coin.Value);
        Assert.True(Saved(data));
    }

    /// <summary>
    /// Lists the levels of every cell, empty ones included, so expected arrays must also contain
    /// numbers left behind in emptied cells.
    /// </summary>
    private static int[] Values(IArray board)
    {
        var values = new int[board.Length];
        for (int i = 0; i < values.Length; i++)
            values[i] = board.data[i].Value;
        return values;
    }
}
