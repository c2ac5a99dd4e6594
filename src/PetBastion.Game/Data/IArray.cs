namespace PetBastion.Game.Data;

/// <summary>The board: its cells in board order (a cell's position is its place on the board).</summary>
[Serializable]
public sealed class IArray
{
    public List<Square> data;

    // For the record reader.
    private IArray()
    {
        data = new List<Square>();
    }

    public IArray(int count)
    {
        data = new List<Square>(count);
        AddSquare(count);
    }

    public int Length => data.Count;

    /// <summary>Appends <paramref name="count"/> empty cells; the k-th appended cell has value k.</summary>
    public void AddSquare(int count)
    {
        for (int k = 0; k < count; k++)
            data.Add(new Square(k, Square.Type.None));
    }

    public int GetSquareCount(Square.Type type)
    {
        int n = 0;
        for (int i = 0; i < data.Count; i++)
            if (data[i].SquareType == type)
                n++;
        return n;
    }

    /// <summary>Writes the empty type again to every empty cell, so the views of empty cells refresh.</summary>
    public void ReloadNone()
    {
        for (int i = 0; i < data.Count; i++)
        {
            var square = data[i];
            if (square.IsEmpty)
                square.SquareType = Square.Type.None;
        }
    }
}
