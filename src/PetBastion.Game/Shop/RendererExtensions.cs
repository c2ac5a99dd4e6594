namespace PetBastion.Game.Shop;

public static class RendererExtensions
{
    // PERF: one set of corners for every caller; the test runs on coin events for every shop entry.
    private static readonly System.Numerics.Vector3[] Corners = new System.Numerics.Vector3[4];

    /// <summary>
    /// How many of the four corners of <paramref name="rect"/> are on screen (0 ≤ x &lt; width, 0 ≤ y &lt; height).
    /// An element of our interface canvas is drawn over the screen itself, so its corners reach the screen
    /// through the canvas's scale; only an element on no canvas is projected through <paramref name="camera"/>.
    /// </summary>
    public static int CountCornersVisibleFrom(this RectTransform rect, Camera? camera)
    {
        if (rect is null)
            return 0;
        if (Canvas.Of(rect) is not null)
        {
            Canvas.GetScreenCorners(rect, Corners);
        }
        else
        {
            if (camera is null)
                return 0;
            rect.GetWorldCorners(Corners);
            for (int i = 0; i < 4; i++)
                Corners[i] = camera.WorldToScreenPoint(Corners[i]);
        }
        int visible = 0;
        for (int i = 0; i < 4; i++)
        {
            var c = Corners[i];
            if (c.X >= 0f && c.X < Screen.width && c.Y >= 0f && c.Y < Screen.height)
                visible++;
        }
        return visible;
    }
}
