namespace PetBastion.Engine;

/// <summary>Clips its children (drawing and pointer hits) to its own rectangle.</summary>
public sealed class RectMask2D : Component
{
}
