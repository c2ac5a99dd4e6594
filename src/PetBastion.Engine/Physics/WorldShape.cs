namespace PetBastion.Engine;

/// <summary>A collider's shape in world space for one query or one physics step.</summary>
internal struct WorldShape
{
    public bool isSphere;
    public Vector3 center;

    // Box: unit axes and half extents along them.
    public Vector3 axisX;
    public Vector3 axisY;
    public Vector3 axisZ;
    public Vector3 half;

    // Sphere.
    public float radius;

    // World-aligned bounds; for a swept sphere they cover the whole sweep.
    public Vector3 min;
    public Vector3 max;

    // Swept sphere: the centre at the start of the step's motion.
    public bool swept;
    public Vector3 sweepFrom;

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape { isSphere = true, center = center, radius = radius, min = center - r, max = center + r };
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        var e = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        return new WorldShape
        {
            center = center,
            axisX = ax,
            axisY = ay,
            axisZ = az,
            half = half,
            min = center - e,
            max = center + e,
        };
    }

    /// <summary>Grows the bounds of a sphere so that they cover its sweep from <paramref name="from"/>.</summary>
    public void SweepFrom(Vector3 from)
    {
        swept = true;
        sweepFrom = from;
        var r = new Vector3(radius);
        min = Vector3.Min(min, from - r);
        max = Vector3.Max(max, from + r);
    }
}
