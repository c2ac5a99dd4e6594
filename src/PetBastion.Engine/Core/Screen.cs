namespace PetBastion.Engine;

/// <summary>The size in pixels of the area the game draws into (the letterboxed portrait view).</summary>
public static class Screen
{
    private const int DefaultWidth = 540;
    private const int DefaultHeight = 960;

    public static int width { get; private set; } = DefaultWidth;
    public static int height { get; private set; } = DefaultHeight;
    public static bool fullScreen { get; set; }

    internal static void Reset()
    {
        width = DefaultWidth;
        height = DefaultHeight;
        fullScreen = false;
    }

    public static void SetSize(int w, int h)
    {
        width = w < 1 ? 1 : w;
        height = h < 1 ? 1 : h;
    }
}
