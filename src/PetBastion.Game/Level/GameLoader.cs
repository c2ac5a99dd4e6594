using PetBastion.Game.Data;

namespace PetBastion.Game.Level;

/// <summary>Builds the cell views of the board at the scene's anchors.</summary>
public class GameLoader : Component
{
    /// <summary>The cell view template; carries a <see cref="SquareView"/>.</summary>
    public Template? SquarePrefab;

    /// <summary>One anchor per board cell, in cell order: the board's layout.</summary>
    public List<Transform> points = new();

    /// <summary>One view per board cell; entry i shows cell i. Cells beyond the last anchor get none.</summary>
    public List<SquareView> CreateBoard(GameData gameData)
    {
        var views = new List<SquareView>(gameData.board.Length);
        // Cells past the last anchor keep their contents but get nothing new.
        gameData.UsableCells = points.Count;
        if (SquarePrefab is null)
        {
            Log.Error("GameLoader: no cell view template is set; the board shows nothing");
            return views;
        }
        var cells = gameData.board.data;
        if (cells.Count > points.Count)
            Log.Warning("GameLoader: the board has " + cells.Count + " cells but the scene only " + points.Count + " anchors; the rest are not shown and get no boxes or purchases");
        int n = cells.Count < points.Count ? cells.Count : points.Count;
        for (int i = 0; i < n; i++)
        {
            var anchor = points[i];
            // Placed before binding, so a pet model knows its anchor (and its slot) when it is told its cell.
            var go = SquarePrefab.Instantiate(anchor);
            go.transform.localPosition = Vector3.Zero;
            LockedCells.Unlock(anchor);
            var view = go.GetComponent<SquareView>();
            if (view is null)
            {
                Log.Error("GameLoader: the cell view template has no SquareView; the board shows nothing");
                EngineObject.Destroy(go);
                break;
            }
            var slot = anchor.GetComponentInParent<Slot>();
            if (slot?.tileColor is { } tile)
            {
                view.normalBackgroundColor = tile;
                view.ResetBackground();
            }
            view.Set(cells[i]);
            views.Add(view);
        }
        return views;
    }
}
