namespace PetBastion.Engine;

/// <summary>What a ray cast hit. Only meaningful when the cast returned true.</summary>
public struct RaycastHit
{
    public Collider collider;

    /// <summary>The world point where the ray entered the shape (the ray's origin when it started inside).</summary>
    public Vector3 point;

    /// <summary>The surface normal at <see cref="point"/> (against the ray when it started inside).</summary>
    public Vector3 normal;

    /// <summary>Distance from the ray's origin to <see cref="point"/>.</summary>
    public float distance;

    public readonly Transform transform => collider.transform;
}
