namespace PetBastion.Engine;

/// <summary>Base of everything the canvas draws.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;

    /// <summary>Whether the pointer can hit this graphic (and so reach handlers on it and its parents).</summary>
    public bool raycastTarget = true;

    public RectTransform rectTransform => (RectTransform)transform;
}
