namespace PetBastion.Game.Screens;

/// <summary>Where the screen's corners are in the world, seen by the main camera (on its near plane).</summary>
public static class Constants
{
    public static Vector3 BottomLeft => Corner(0f, 0f);

    public static Vector3 UpRight => Corner(1f, 1f);

    private static Vector3 Corner(float x, float y)
    {
        var cam = Camera.main;
        return cam is null ? Vector3.Zero : cam.ViewportToWorldPoint(new Vector3(x, y, 0f));
    }
}
