namespace PetBastion.Engine;

/// <summary>A mesh renderer of an animated character's body (flashed on hits, hidden while dragged).</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
}
