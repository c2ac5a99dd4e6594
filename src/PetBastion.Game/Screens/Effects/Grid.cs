namespace PetBastion.Game.Screens;

/// <summary>Evenly spaced points over the screen, for placing things in a spread (an orthographic main camera).</summary>
public static class Grid
{
    /// <summary>
    /// The inner crossings of a <paramref name="row"/> × <paramref name="colume"/> grid laid over the screen, row by
    /// row from the bottom: (row − 1) × (colume − 1) points at z 0. Empty without a main camera or with fewer than two of either.
    /// </summary>
    public static List<Vector3> GetPointsToScreen(int row, int colume)
    {
        var points = new List<Vector3>();
        var cam = Camera.main;
        if (cam is null)
        {
            Log.Warning("Grid: there is no main camera to lay the points over");
            return points;
        }
        if (row < 2 || colume < 2)
            return points;
        float s = cam.orthographicSize;
        float a = cam.aspect;
        var bottomLeft = Constants.BottomLeft;
        for (int i = 1; i < row; i++)
        {
            for (int j = 1; j < colume; j++)
                points.Add(new Vector3(2f * s * a / colume * j + bottomLeft.X, 2f * s / row * i + bottomLeft.Y, 0f));
        }
        return points;
    }
}
