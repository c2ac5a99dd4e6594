/*
 * Supplies a ray, a rectangle and a stepping helper for 3D points. Ray fixes its direction to unit
 * length when constructed, which lets GetPoint treat its argument as a true distance. Rect stores
 * a corner and a size, and works out its edges and centre from them on each read.
 */
namespace PetBastion.Engine;

public readonly struct Ray
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;

    /// <summary>
    /// A zero direction falls back to +z, because normalizing it would divide by zero and yield
    /// NaN.
    /// </summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Rotation.Forward;
    }

    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>An axis-aligned rectangle: position is its lower-left corner.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>
    /// Lower edges are inside and upper edges outside, so a point on the border of two touching
    /// rectangles hits just one. With x = 0 and width = 10, 0 is in and 10 is out; a zero size
    /// contains nothing.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;

    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
}

public static class VectorExtensions
{
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float sq = d.LengthSquared();
        // Comparing squares postpones the root until a step is needed, and the zero test prevents
        // a division by zero below. A negative maxDistance moves away from the target.
        if (sq == 0f || (maxDistance >= 0f && sq <= maxDistance * maxDistance))
            return target;
        return current + d / MathF.Sqrt(sq) * maxDistance;
    }
}
