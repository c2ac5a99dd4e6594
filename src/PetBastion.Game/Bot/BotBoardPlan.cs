using PetBastion.Game.Data;
using PetBastion.Game.Level;

namespace PetBastion.Game.Bot;

/// <summary>
/// What a sensible player does next on the board, decided from the cells alone: open a gift box, merge
/// a pair, put the best pets on the attack cells, and, on a full board that can no longer merge, throw
/// away a pet too weak to ever pair with what the buy button sells.
/// </summary>
/// <remarks>Pure: no scene, no input. The autoplayer turns the answer into a gesture.</remarks>
public static class BotBoardPlan
{
    /// <summary>Cells 0 to 4 (the row nearest the gate) fire; the rest only hold pets.</summary>
    public const int AttackCells = BoardLayout.Columns;

    /// <param name="cells">The board in board order.</param>
    /// <param name="topLevel">The highest pet level; pets of it cannot merge.</param>
    /// <param name="buyLevel">The pet level the buy button sells (the turret level).</param>
    /// <param name="wantRoom">True when the player could buy now if a cell were free.</param>
    public static BotMove Next(IReadOnlyList<Square> cells, int topLevel, int buyLevel, bool wantRoom)
    {
        int n = cells.Count;

        // Boxes first: a closed box is a pet that neither fires nor merges.
        for (int i = 0; i < n; i++)
        {
            if (cells[i].IsBox)
                return new BotMove(BotMoveKind.OpenBox, i, -1);
        }

        var merge = BestMerge(cells, topLevel);
        if (!merge.IsNone)
            return merge;

        var place = BestPlacement(cells);
        if (!place.IsNone)
            return place;

        if (wantRoom && IsFull(cells))
            return Discard(cells, buyLevel);
        return BotMove.None;
    }

    public static bool IsAttack(int cell) => cell >= 0 && cell < AttackCells;

    /// <summary>
    /// The pair of the highest level first (it raises the attack row soonest). The pet of a merge cell goes
    /// onto the one of an attack cell, so the stronger pet fires at once; otherwise the rear pet goes forward.
    /// </summary>
    private static BotMove BestMerge(IReadOnlyList<Square> cells, int topLevel)
    {
        int n = cells.Count;
        int bestLevel = -1, bestFrom = -1, bestTo = -1;
        for (int i = 0; i < n; i++)
        {
            var a = cells[i];
            if (!a.IsActive || a.Value >= topLevel || a.Value <= bestLevel)
                continue;
            for (int j = i + 1; j < n; j++)
            {
                var b = cells[j];
                if (!b.IsActive || b.Value != a.Value)
                    continue;
                // i < j: i is nearer the front (or both are attack cells).
                bestLevel = a.Value;
                bestTo = i;
                bestFrom = j;
                break;
            }
        }
        return bestLevel < 0 ? BotMove.None : new BotMove(BotMoveKind.Merge, bestFrom, bestTo);
    }

    /// <summary>An empty attack cell takes the best pet from behind; else the best pet behind swaps with a weaker attacker.</summary>
    private static BotMove BestPlacement(IReadOnlyList<Square> cells)
    {
        int n = cells.Count;
        int best = -1;
        for (int i = AttackCells; i < n; i++)
        {
            if (cells[i].IsActive && (best < 0 || cells[i].Value > cells[best].Value))
                best = i;
        }
        if (best < 0)
            return BotMove.None;

        int empty = -1, weakest = -1;
        for (int i = 0; i < AttackCells && i < n; i++)
        {
            var c = cells[i];
            if (c.IsEmpty && empty < 0)
                empty = i;
            else if (c.IsActive && (weakest < 0 || c.Value < cells[weakest].Value))
                weakest = i;
        }
        if (empty >= 0)
            return new BotMove(BotMoveKind.Place, best, empty);
        if (weakest >= 0 && cells[best].Value > cells[weakest].Value)
            return new BotMove(BotMoveKind.Swap, best, weakest);
        return BotMove.None;
    }

    /// <summary>
    /// On a full board with no pair left, the weakest pet below the buy level can never merge with a bought
    /// pet or a box; it goes into the bin (from a merge cell when there is one) so that buying goes on.
    /// </summary>
    private static BotMove Discard(IReadOnlyList<Square> cells, int buyLevel)
    {
        int n = cells.Count;
        int weakest = -1;
        for (int i = n - 1; i >= 0; i--)
        {
            var c = cells[i];
            if (!c.IsActive || c.Value >= buyLevel)
                continue;
            if (weakest < 0 || c.Value < cells[weakest].Value)
                weakest = i;
        }
        return weakest < 0 ? BotMove.None : new BotMove(BotMoveKind.Discard, weakest, -1);
    }

    private static bool IsFull(IReadOnlyList<Square> cells)
    {
        for (int i = 0; i < cells.Count; i++)
        {
            if (cells[i].IsEmpty)
                return false;
        }
        return true;
    }
}
