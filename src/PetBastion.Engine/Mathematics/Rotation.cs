namespace PetBastion.Engine;

/// <summary>
/// Rotation helpers in the engine's convention: y is up, z is forward, angles are degrees, and Euler
/// angles apply z, then x, then y (roll, pitch, yaw), so that a yaw of 90 turns forward (+z) to +x.
/// </summary>
public static class Rotation
{
    public static readonly Vector3 Forward = new(0f, 0f, 1f);
    public static readonly Vector3 Up = new(0f, 1f, 0f);
    public static readonly Vector3 Right = new(1f, 0f, 0f);

    public static Quaternion Euler(float x, float y, float z)
    {
        // PERF: animated joints turn about one or two axes; a zero angle's factor is the identity, so
        // leaving it out gives the same quaternion for a third or two thirds of the sines.
        var q = x == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Right, x * Mathf.Deg2Rad);
        if (y != 0f)
            q = Quaternion.CreateFromAxisAngle(Up, y * Mathf.Deg2Rad) * q;
        if (z != 0f)
            q *= Quaternion.CreateFromAxisAngle(Forward, z * Mathf.Deg2Rad);
        return q;
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>The Euler angles of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float m12 = 2f * (y * z - w * x);
        float sx = Math.Clamp(-m12, -1f, 1f);
        float ax, ay, az;
        if (MathF.Abs(sx) < 0.99999f)
        {
            ax = MathF.Asin(sx);
            float m02 = 2f * (x * z + w * y);
            float m22 = 1f - 2f * (x * x + y * y);
            float m10 = 2f * (x * y + w * z);
            float m11 = 1f - 2f * (x * x + z * z);
            ay = MathF.Atan2(m02, m22);
            az = MathF.Atan2(m10, m11);
        }
        else
        {
            // Looking straight up or down: roll and yaw share one axis, so put it all in yaw.
            ax = MathF.Sign(sx) * MathF.PI * 0.5f;
            float m00 = 1f - 2f * (y * y + z * z);
            float m20 = 2f * (x * z - w * y);
            ay = MathF.Atan2(-m20, m00);
            az = 0f;
        }
        return new Vector3(Normalize(ax * Mathf.Rad2Deg), Normalize(ay * Mathf.Rad2Deg), Normalize(az * Mathf.Rad2Deg));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Normalize(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f)
            d += 360f;
        if (d >= 360f)
            d -= 360f;
        return d;
    }

    /// <summary>The rotation whose forward axis points along <paramref name="forward"/> with the given up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Forward parallel to up: pick any right axis perpendicular to forward.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Right : Forward, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns are the rotated basis (right, up, forward); System.Numerics matrices are row-vector,
        // so those columns go into the rows.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Up);

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
