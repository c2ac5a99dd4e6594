namespace PetBastion.Game.Level;

/// <summary>
/// The board's shape in the world: five columns; row 0 (nearest the gate) attacks, rows 1 and 2 merge,
/// row 3 is room to grow. The scene lays its anchors out by it; the board's rules read it too.
/// </summary>
public static class BoardLayout
{
    public const int Columns = 5;
    public const int Rows = 4;
    public const float CellSpacing = 1.75f;
}
