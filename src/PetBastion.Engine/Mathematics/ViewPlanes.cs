namespace PetBastion.Engine;

/// <summary>The side planes of a view: what the drawing culls with, and what may skip work for things out of sight.</summary>
public static class ViewPlanes
{
    /// <summary>
    /// Fills <paramref name="planes"/> (four) with the left, right, bottom and top planes of a view-projection
    /// (clip x and y within ±w), outward distances normalised. A plane that cannot be normalised (a degenerate
    /// view) holds every point, and the result is then false.
    /// </summary>
    public static bool TrySides(in Matrix4x4 m, Span<Vector4> planes)
    {
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        bool ok = Normalized(cw + cx, out planes[0]);
        ok &= Normalized(cw - cx, out planes[1]);
        ok &= Normalized(cw + cy, out planes[2]);
        ok &= Normalized(cw - cy, out planes[3]);
        return ok;
    }

    private static bool Normalized(Vector4 p, out Vector4 plane)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        if (len > 1e-12f && float.IsFinite(len) && float.IsFinite(p.W))
        {
            plane = p / len;
            return true;
        }
        plane = new Vector4(0f, 0f, 0f, float.MaxValue);
        return false;
    }
}
