namespace PetBastion.Engine;

/// <summary>Scene-wide look: ambient light and the colour behind everything.</summary>
public static class RenderSettings
{
    public static Color ambientLight = new(0.45f, 0.45f, 0.5f, 1f);
    public static Color skyColor = new(0.55f, 0.75f, 0.95f, 1f);

    /// <summary>Colour of the soft contact shadows.</summary>
    public static Color shadowColor = new(0f, 0f, 0f, 0.28f);

    internal static void Reset()
    {
        ambientLight = new Color(0.45f, 0.45f, 0.5f, 1f);
        skyColor = new Color(0.55f, 0.75f, 0.95f, 1f);
        shadowColor = new Color(0f, 0f, 0f, 0.28f);
    }
}
