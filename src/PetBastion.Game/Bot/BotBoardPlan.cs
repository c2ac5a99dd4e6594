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
        var move = Next(cells, topLevel);
        if (move.IsNone && wantRoom && IsFull(cells))
            return Discard(cells, buyLevel);
        return move;
    }

    /// <summary>
    /// The move short of throwing a pet away: what <see cref="Next(IReadOnlyList{Square}, int, int, bool)"/>
    /// gives when nothing is to be bought. A caller asks whether it could buy only when this is none and the
    /// board <see cref="IsFull"/>, and then for <see cref="Discard"/>.
    /// </summary>
    public static BotMove Next(IReadOnlyList<Square> cells, int topLevel)
    {
        // PERF: the cells are read once into a frame-local copy; the plan's passes then read plain ints.
        int n = cells.Count;
        Span<int> levels = n <= 64 ? stackalloc int[n] : new int[n];
        Span<Square.Type> kinds = n <= 64 ? stackalloc Square.Type[n] : new Square.Type[n];
        for (int i = 0; i < n; i++)
        {
            var c = cells[i];
            levels[i] = c.Value;
            kinds[i] = c.SquareType;
        }

        // Boxes first: a closed box is a pet that neither fires nor merges.
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] == Square.Type.Box)
                return new BotMove(BotMoveKind.OpenBox, i, -1);
        }

        var merge = BestMerge(levels, kinds, topLevel);
        if (!merge.IsNone)
            return merge;

        return BestPlacement(levels, kinds);
    }

    public static bool IsAttack(int cell) => cell >= 0 && cell < AttackCells;

    /// <summary>
    /// The pair of the highest level first (it raises the attack row soonest). The pet of a merge cell goes
    /// onto the one of an attack cell, so the stronger pet fires at once; otherwise the rear pet goes forward.
    /// </summary>
    private static BotMove BestMerge(ReadOnlySpan<int> levels, ReadOnlySpan<Square.Type> kinds, int topLevel)
    {
        int n = levels.Length;
        int bestLevel = -1, bestFrom = -1, bestTo = -1;
        for (int i = 0; i < n; i++)
        {
            int a = levels[i];
            if (kinds[i] != Square.Type.Active || a >= topLevel || a <= bestLevel)
                continue;
            for (int j = i + 1; j < n; j++)
            {
                if (kinds[j] != Square.Type.Active || levels[j] != a)
                    continue;
                // i < j: i is nearer the front (or both are attack cells).
                bestLevel = a;
                bestTo = i;
                bestFrom = j;
                break;
            }
        }
        return bestLevel < 0 ? BotMove.None : new BotMove(BotMoveKind.Merge, bestFrom, bestTo);
    }

    /// <summary>An empty attack cell takes the best pet from behind; else the best pet behind swaps with a weaker attacker.</summary>
    private static BotMove BestPlacement(ReadOnlySpan<int> levels, ReadOnlySpan<Square.Type> kinds)
    {
        int n = levels.Length;
        int best = -1;
        for (int i = AttackCells; i < n; i++)
        {
            if (kinds[i] == Square.Type.Active && (best < 0 || levels[i] > levels[best]))
                best = i;
        }
        if (best < 0)
            return BotMove.None;

        int empty = -1, weakest = -1;
        for (int i = 0; i < AttackCells && i < n; i++)
        {
            if (kinds[i] == Square.Type.None && empty < 0)
                empty = i;
            else if (kinds[i] == Square.Type.Active && (weakest < 0 || levels[i] < levels[weakest]))
                weakest = i;
        }
        if (empty >= 0)
            return new BotMove(BotMoveKind.Place, best, empty);
        if (weakest >= 0 && levels[best] > levels[weakest])
            return new BotMove(BotMoveKind.Swap, best, weakest);
        return BotMove.None;
    }

    /// <summary>
    /// On a full board with no pair left, the weakest pet below the buy level can never merge with a bought
    /// pet or a box; it goes into the bin (from a merge cell when there is one) so that buying goes on.
    /// </summary>
    public static BotMove Discard(IReadOnlyList<Square> cells, int buyLevel)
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

    /// <summary>No cell is empty.</summary>
    public static bool IsFull(IReadOnlyList<Square> cells)
    {
        for (int i = 0; i < cells.Count; i++)
        {
            if (cells[i].IsEmpty)
                return false;
        }
        return true;
    }
}
