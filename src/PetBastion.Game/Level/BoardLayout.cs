namespace PetBastion.Game.Level;

/// <summary>
/// The board's shape in the world: five columns; row 0 (nearest the gate) attacks, rows 1 and 2 merge,
/// row 3 is room to grow. The scene lays its anchors out by it; the board's rules and the bot read it too.
/// </summary>
public static class BoardLayout
{
    public const int Columns = 5;
    public const int Rows = 4;
    public const float CellSpacing = 1.75f;
    public const float AttackRowZ = 0f;

    /// <summary>Where the bin stands, right of the merge rows.</summary>
    public static readonly Vector3 BinPosition = new(4.95f, 0f, -2.6f);

    /// <summary>The centre of cell <paramref name="index"/> (row by row from the attack row, left to right).</summary>
    public static Vector3 CellPosition(int index)
    {
        int row = index / Columns;
        int column = index % Columns;
        return new Vector3((column - (Columns - 1) * 0.5f) * CellSpacing, 0f, AttackRowZ - row * CellSpacing);
    }
}
