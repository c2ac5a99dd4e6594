namespace PetBastion.Engine;

/// <summary>Text in the 3D scene (floating damage numbers, coin amounts), drawn facing the camera.</summary>
public sealed class TextMesh : Renderer
{
    public string text = "";
    public Color color = Color.white;

    /// <summary>Height of a line in world units.</summary>
    public float characterSize = 0.5f;

    public TextAnchor anchor = TextAnchor.MiddleCenter;
    public bool bold = true;
    public Color outlineColor = new(0f, 0f, 0f, 0.85f);

    /// <summary>Outline width as a share of the line height; 0 for none.</summary>
    public float outlineWidth = 0.08f;

    /// <summary>Face the camera (the default) instead of following the object's rotation.</summary>
    public bool billboard = true;
}
