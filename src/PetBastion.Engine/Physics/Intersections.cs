/*
 * Answers ray, overlap and sweep questions about world shapes, keeping no state between calls.
 * RayCast and Overlap choose a routine by the kind of each shape. OverlapOrSweep, which the
 * contact step calls for pairs whose bounds meet, tests the shapes where they stand and then turns
 * a swept sphere into a ray against an enlarged target, reusing the ray routines. Directions and
 * box axes are taken to be of unit length, and limits are inclusive, so touching counts.
 */
namespace PetBastion.Engine;

/// <summary>Exact intersection and overlap tests between rays, spheres and oriented boxes.</summary>
internal static class Intersections
{
    /// <summary>Ray (unit direction) against a shape: the entry distance in [0, maxDistance], 0 when starting inside.</summary>
    public static bool RayCast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal) =>
        s.isSphere
            ? RaySphere(s.center, s.radius, origin, dir, maxDistance, out t, out normal)
            : RayBox(s, s.half, origin, dir, maxDistance, out t, out normal);

    /// <summary>
    /// Solves t² + 2bt + cc = 0 for the nearer root, which holds only for a unit direction. A unit
    /// sphere at the origin, met from (-3, 0, 0) along +x, gives b = -3, cc = 8, disc = 1 and t =
    /// 2.
    /// </summary>
    public static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = Vector3.Dot(m, m) - r * r;
        // Starting inside or on the surface is a hit at distance 0; with no entry point to take a
        // normal from, the normal faces back along the ray.
        if (cc <= 0f)
        {
            normal = -d;
            return maxDistance >= 0f;
        }
        // The origin is outside by now, so a ray heading away from the centre cannot meet the
        // sphere.
        if (b > 0f)
            return false;
        float disc = b * b - cc;
        if (disc < 0f)
            return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f)
            t = 0f;
        // Written as a negation so that a NaN distance is a miss too.
        if (!(t <= maxDistance))
            return false;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    /// <summary>Slab test in the box's own frame, with half extents given so sweeps can inflate them.</summary>
    public static bool RayBox(in WorldShape s, Vector3 half, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var p = o - s.center;
        float tEnter = float.NegativeInfinity;
        float tExit = float.PositiveInfinity;
        // Each axis gives the stretch of the ray between two opposite faces; the box is hit where
        // all three stretches overlap, from the latest entry to the earliest exit. With half
        // extents of 1 and a ray from (-3, 0, 0) along +x, the first axis gives 2 to 4, the others
        // set no limit, and t is 2.
        for (int k = 0; k < 3; k++)
        {
            var axis = k == 0 ? s.axisX : k == 1 ? s.axisY : s.axisZ;
            float h = k == 0 ? half.X : k == 1 ? half.Y : half.Z;
            float ok = Vector3.Dot(p, axis);
            float dk = Vector3.Dot(d, axis);
            // A ray parallel to these faces never crosses them, and dividing by dk would blow up;
            // it misses only if it runs outside them.
            if (MathF.Abs(dk) < 1e-12f)
            {
                if (ok > h || ok < -h)
                    return false;
                continue;
            }
            float near, far;
            Vector3 nearNormal;
            if (dk > 0f)
            {
                near = (-h - ok) / dk;
                far = (h - ok) / dk;
                nearNormal = -axis;
            }
            else
            {
                near = (h - ok) / dk;
                far = (-h - ok) / dk;
                nearNormal = axis;
            }
            // The normal belongs to the face entered last, so it changes together with tEnter.
            if (near > tEnter)
            {
                tEnter = near;
                normal = nearNormal;
            }
            if (far < tExit)
                tExit = far;
            if (tEnter > tExit)
                return false;
        }
        if (tExit < 0f)
            return false;
        // Entry at or behind the origin with the exit still ahead means the ray starts in the box,
        // answered as in RaySphere.
        if (tEnter <= 0f)
        {
            normal = -d;
            t = 0f;
            return maxDistance >= 0f;
        }
        t = tEnter;
        // Past maxDistance the result is false although t and normal are already filled, so read
        // them only after a true result.
        return t <= maxDistance;
    }

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.isSphere)
            return b.isSphere ? SphereSphere(a.center, a.radius, b.center, b.radius) : SphereBox(a.center, a.radius, b);
        return b.isSphere ? SphereBox(b.center, b.radius, a) : BoxBox(a, b);
    }

    /// <summary>Overlap now, or (for a swept sphere) anywhere along its sweep this step.</summary>
    public static bool OverlapOrSweep(in WorldShape a, in WorldShape b)
    {
        // Must come first: a sphere that hardly moved has no usable segment, and SweepHits then
        // reports nothing even for shapes that touch.
        if (Overlap(a, b))
            return true;
        if (a.swept && a.isSphere)
            return SweepHits(a, b, b.swept && b.isSphere);
        // Here a is not a swept sphere, so it is treated as standing still.
        if (b.swept && b.isSphere)
            return SweepHits(b, a, false);
        return false;
    }

    /// <summary>
    /// Tests the mover's path over this step as a ray no longer than that path. Two spheres of
    /// radius 0.5 swapping x = -5 and x = 5 become a path from -10 to 10 against radius 1, met at
    /// distance 9.
    /// </summary>
    private static bool SweepHits(in WorldShape mover, in WorldShape other, bool otherMoves)
    {
        if (other.isSphere)
        {
            // Work in the other sphere's frame so both motions become one segment.
            var from = mover.sweepFrom - (otherMoves ? other.sweepFrom : other.center);
            var to = mover.center - other.center;
            return Segment(from, to, out var dir, out float len) &&
                   RaySphere(Vector3.Zero, mover.radius + other.radius, from, dir, len, out _, out _);
        }
        {
            // The box grown by the radius holds every centre that touches it (a little generous at the corners).
            if (!Segment(mover.sweepFrom, mover.center, out var dir, out float len))
                return false;
            var grown = other.half + new Vector3(mover.radius);
            return RayBox(other, grown, mover.sweepFrom, dir, len, out _, out _);
        }
    }

    private static bool Segment(Vector3 from, Vector3 to, out Vector3 dir, out float len)
    {
        var delta = to - from;
        len = delta.Length();
        // Rejects a path too short to give a direction, and the negation rejects a NaN length as
        // well.
        if (!(len > 1e-7f))
        {
            dir = default;
            return false;
        }
        dir = delta / len;
        return true;
    }

    public static bool SphereSphere(Vector3 a, float ra, Vector3 b, float rb)
    {
        float r = ra + rb;
        return Vector3.DistanceSquared(a, b) <= r * r;
    }

    /// <summary>
    /// Measures the point along each box axis, clamps to the faces and rebuilds the world position.
    /// A point inside comes back as itself up to rounding, so SphereBox sees a distance near 0.
    /// Half extents must not be negative, since Math.Clamp throws when its minimum exceeds its
    /// maximum.
    /// </summary>
    public static Vector3 ClosestPointOnBox(Vector3 p, in WorldShape box)
    {
        var d = p - box.center;
        float x = Math.Clamp(Vector3.Dot(d, box.axisX), -box.half.X, box.half.X);
        float y = Math.Clamp(Vector3.Dot(d, box.axisY), -box.half.Y, box.half.Y);
        float z = Math.Clamp(Vector3.Dot(d, box.axisZ), -box.half.Z, box.half.Z);
        return box.center + box.axisX * x + box.axisY * y + box.axisZ * z;
    }

    public static bool SphereBox(Vector3 c, float r, in WorldShape box) =>
        Vector3.DistanceSquared(ClosestPointOnBox(c, box), c) <= r * r;

    /// <summary>Separating-axis test for two oriented boxes (the three axes of each and their nine cross products).</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        const float Eps = 1e-6f;
        Span<float> rot = stackalloc float[9];
        Span<float> abs = stackalloc float[9];
        Span<float> ea = stackalloc float[3];
        Span<float> eb = stackalloc float[3];
        Span<float> t = stackalloc float[3];
        ea[0] = a.half.X;
        ea[1] = a.half.Y;
        ea[2] = a.half.Z;
        eb[0] = b.half.X;
        eb[1] = b.half.Y;
        eb[2] = b.half.Z;
        var d = b.center - a.center;
        for (int i = 0; i < 3; i++)
        {
            var ai = Axis(a, i);
            // From here on the work is in a's frame: t is the offset between centres, and rot[i *
            // 3 + j] is the dot product of a's axis i and b's axis j.
            t[i] = Vector3.Dot(d, ai);
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ai, Axis(b, j));
                rot[i * 3 + j] = v;
                // The epsilon keeps near-parallel edge pairs from producing a zero axis that separates nothing.
                abs[i * 3 + j] = MathF.Abs(v) + Eps;
            }
        }
        // Axes of a: the boxes are apart if the centre offset exceeds a's half extent plus b's
        // reach along that axis. One such gap on any axis settles the answer.
        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * abs[i * 3] + eb[1] * abs[i * 3 + 1] + eb[2] * abs[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb)
                return false;
        }
        // Axes of b: the same test read down the columns of rot, with the offset projected onto
        // b's axis.
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * abs[j] + ea[1] * abs[3 + j] + ea[2] * abs[6 + j];
            float tj = t[0] * rot[j] + t[1] * rot[3 + j] + t[2] * rot[6 + j];
            if (MathF.Abs(tj) > ra + eb[j])
                return false;
        }
        // Cross products of a's axis i and b's axis j catch boxes that pass edge to edge. They
        // need no normalising, because offset and reaches scale alike. For i = 0 and j = 0, ra is
        // ea[1] * abs[6] + ea[2] * abs[3].
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * abs[i2 * 3 + j] + ea[i2] * abs[i1 * 3 + j];
                float rb = eb[j1] * abs[i * 3 + j2] + eb[j2] * abs[i * 3 + j1];
                float tl = t[i2] * rot[i1 * 3 + j] - t[i1] * rot[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb)
                    return false;
            }
        }
        // None of the 15 axes separates the boxes, which for two boxes means that they overlap.
        return true;
    }

    private static Vector3 Axis(in WorldShape s, int k) => k == 0 ? s.axisX : k == 1 ? s.axisY : s.axisZ;
}
