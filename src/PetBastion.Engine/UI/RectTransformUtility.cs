namespace PetBastion.Engine;

/// <summary>Conversions between screen pixels (origin lower-left) and interface rectangles.</summary>
public static class RectTransformUtility
{
    // PERF: one scratch set of corners; these helpers are called per element by the bot and game code.
    private static readonly Vector3[] Corners = new Vector3[4];

    /// <summary>A screen point in the element's own space (its pivot at the origin). False when the element is degenerate.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rt, Vector2 screen, out Vector2 local)
    {
        local = Vector2.Zero;
        if (rt is null)
            return false;
        var canvasPoint = screen / Canvas.ScaleFor(rt);
        if (!Matrix4x4.Invert(rt.localToWorldMatrix, out var inv))
            return false;
        var p = Vector3.Transform(new Vector3(canvasPoint, 0f), inv);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Whether a screen point lies inside the element's rectangle (rotation and scale included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rt, Vector2 screen) =>
        rt is not null && rt.ContainsCanvasPoint(screen / Canvas.ScaleFor(rt));

    /// <summary>The screen-space bounding box of the element.</summary>
    public static Rect GetScreenRect(RectTransform rt)
    {
        Canvas.GetScreenCorners(rt, Corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            x0 = MathF.Min(x0, Corners[i].X);
            y0 = MathF.Min(y0, Corners[i].Y);
            x1 = MathF.Max(x1, Corners[i].X);
            y1 = MathF.Max(y1, Corners[i].Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Where the middle of the element is on screen (where a finger would tap it).</summary>
    public static Vector2 GetScreenCenter(RectTransform rt)
    {
        Canvas.GetScreenCorners(rt, Corners);
        return new Vector2(Corners[0].X + Corners[2].X, Corners[0].Y + Corners[2].Y) * 0.5f;
    }

    /// <summary>All four corners inside the screen: 0 ≤ x &lt; Screen.width and 0 ≤ y &lt; Screen.height.</summary>
    public static bool IsFullyOnScreen(RectTransform rt)
    {
        Canvas.GetScreenCorners(rt, Corners);
        for (int i = 0; i < 4; i++)
        {
            var c = Corners[i];
            if (!(c.X >= 0f && c.X < Screen.width && c.Y >= 0f && c.Y < Screen.height))
                return false;
        }
        return true;
    }
}
