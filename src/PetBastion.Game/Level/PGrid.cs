namespace PetBastion.Game.Level;

/// <summary>Scene tool: lays its children out on a grid one world unit apart, centred on the origin.</summary>
public class PGrid : Component
{
    [SerializeField]
    private bool flipY;

    public int Flip => flipY ? -1 : 1;

    /// <summary>Places the children row by row, <paramref name="column"/> to a row; a partial last row is centred.</summary>
    public void SortColumn(int column, bool flipY)
    {
        this.flipY = flipY;
        if (column < 1)
        {
            Log.Warning("PGrid.SortColumn: a grid needs at least one column; nothing is moved");
            return;
        }
        int n = transform.childCount;
        int rows = n / column;
        int rem = n - rows * column;
        int rowsCeil = rows + (rem > 0 ? 1 : 0);
        int f = flipY ? -1 : 1;
        for (int i = 0; i < n; i++)
        {
            int c = i - i / column * column;
            int r = i / column;
            float x = c - (column * 0.5f - 0.5f);
            if (i >= rows * column)
                x += (column - rem) * 0.5f;
            float z = f * r - f * (rowsCeil * 0.5f - 0.5f);
            transform.GetChild(i).position = new Vector3(x, 0f, z);
        }
    }
}
