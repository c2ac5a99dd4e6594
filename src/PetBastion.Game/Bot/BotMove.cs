namespace PetBastion.Game.Bot;

/// <summary>One gesture the autoplayer means to make on the board: from a cell to a cell (or to the bin).</summary>
public readonly struct BotMove
{
    public static readonly BotMove None = new(BotMoveKind.None, -1, -1);

    public BotMove(BotMoveKind kind, int from, int to)
    {
        Kind = kind;
        From = from;
        To = to;
    }

    public BotMoveKind Kind { get; }

    /// <summary>The cell pressed (the box for <see cref="BotMoveKind.OpenBox"/>).</summary>
    public int From { get; }

    /// <summary>The cell released over; -1 for a tap or the bin.</summary>
    public int To { get; }

    public bool IsNone => Kind == BotMoveKind.None;

    public override string ToString() => Kind + " " + From + (To >= 0 ? " -> " + To : "");
}
