namespace PetBastion.Engine;

/// <summary>Draws a primitive <see cref="Mesh"/> with the object's transform.</summary>
public class MeshRenderer : Renderer
{
    public Mesh mesh = Mesh.Cube;
}
