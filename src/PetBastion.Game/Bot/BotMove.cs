namespace PetBastion.Game.Bot;

/// <summary>One gesture the autoplayer means to make on the board: from a cell to a cell (or to the bin).</summary>
/// <param name="Kind">What the gesture does.</param>
/// <param name="From">The cell pressed (the box for <see cref="BotMoveKind.OpenBox"/>).</param>
/// <param name="To">The cell released over; -1 for a tap or the bin.</param>
public readonly record struct BotMove(BotMoveKind Kind, int From, int To)
{
    public static readonly BotMove None = new(BotMoveKind.None, -1, -1);

    public bool IsNone => Kind == BotMoveKind.None;

    public override string ToString() => Kind + " " + From + (To >= 0 ? " -> " + To : "");
}
