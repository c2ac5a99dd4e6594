namespace PetBastion.Game.Level;

/// <summary>Scene tool: point lists of circles and ellipses in the horizontal plane.</summary>
public static class Drawer
{
    public const int CirclePoints = 360;

    /// <summary>360 points on a circle, at angles of one step to 360 steps of 6.28 / 360 radians.</summary>
    public static Vector3[] Circle(float radius, Vector3 center)
    {
        var points = new Vector3[CirclePoints];
        const float step = 6.28f / CirclePoints;
        float theta = 0f;
        for (int k = 0; k < CirclePoints; k++)
        {
            theta += step;
            points[k] = new Vector3(center.X + radius * MathF.Cos(theta), center.Y, center.Z + radius * MathF.Sin(theta));
        }
        return points;
    }

    /// <summary>
    /// resolution + 1 points on an ellipse with half-axes <paramref name="b"/> along x and
    /// <paramref name="a"/> along z, turned by <paramref name="theta"/> degrees about the vertical axis and
    /// moved to (h, 0, k). The first and last points coincide.
    /// </summary>
    public static Vector3[] Ellipse(float a, float b, float h, float k, float theta, int resolution)
    {
        if (resolution < 1)
            return Array.Empty<Vector3>();
        var points = new Vector3[resolution + 1];
        var turn = Rotation.Euler(0f, theta, 0f);
        for (int i = 0; i <= resolution; i++)
        {
            float t = (float)i / resolution * 2f * MathF.PI;
            var p = new Vector3(b * MathF.Sin(t), 0f, a * MathF.Cos(t));
            points[i] = Vector3.Transform(p, turn) + new Vector3(h, 0f, k);
        }
        return points;
    }

    /// <summary>
    /// numPts + 1 points on a super-ellipse: rx and ry are the exponents (1 an ellipse, 2 a diamond,
    /// below 1 a squarer outline), a and b the half-axes along x and z.
    /// </summary>
    public static Vector3[] SuperEllipse(int numPts, float rx, float ry, float a, float b, Vector3 center)
    {
        if (numPts < 1)
            return Array.Empty<Vector3>();
        var points = new Vector3[numPts + 1];
        float step = 6.2831854820251465f / numPts;
        for (int i = 0; i <= numPts; i++)
        {
            float t = step * i;
            float cos = MathF.Cos(t);
            float sin = MathF.Sin(t);
            float sx = cos >= 0f ? 1f : -1f;
            float sz = sin >= 0f ? 1f : -1f;
            points[i] = new Vector3(center.X + sx * a * MathF.Pow(MathF.Abs(cos), rx), center.Y,
                center.Z + sz * b * MathF.Pow(MathF.Abs(sin), ry));
        }
        return points;
    }
}
