namespace PetBastion.Engine;

/// <summary>A picture in the 3D scene: a quad of <see cref="size"/> world units in the object's xy plane.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public Vector2 size = Vector2.One;
    public bool flipX;

    /// <summary>Turn to face the camera instead of following the object's rotation.</summary>
    public bool billboard;
}
