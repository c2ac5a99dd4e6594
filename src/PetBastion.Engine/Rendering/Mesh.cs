namespace PetBastion.Engine;

/// <summary>The primitive shapes models are composed of. All are centred on the origin and one unit across.</summary>
public enum PrimitiveType
{
    /// <summary>A cube with edges of 1.</summary>
    Cube = 0,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere = 1,
    /// <summary>A dome of diameter 1: flat face at y = 0, top at y = 0.5.</summary>
    Hemisphere = 2,
    /// <summary>A cylinder of diameter 1 and height 1 along y.</summary>
    Cylinder = 3,
    /// <summary>A cone of base diameter 1 at y = -0.5 with its tip at y = 0.5.</summary>
    Cone = 4,
    /// <summary>A capsule of diameter 1 and height 1 along y (caps included).</summary>
    Capsule = 5,
    /// <summary>A torus in the xz plane of outer diameter 1; <see cref="Mesh.Thickness"/> is the tube's share of the radius.</summary>
    Torus = 6,
    /// <summary>A square of 1 × 1 in the xz plane facing +y.</summary>
    Plane = 7,
    /// <summary>A square of 1 × 1 in the xy plane facing -z (towards a camera that looks along +z).</summary>
    Quad = 8,
    /// <summary>A cube with rounded edges; <see cref="Mesh.Thickness"/> is the rounding radius.</summary>
    RoundedCube = 9,
    /// <summary>A flat disc of diameter 1 in the xz plane facing +y.</summary>
    Disc = 10,
    /// <summary>A pyramid with a square base of 1 at y = -0.5 and its tip at y = 0.5.</summary>
    Pyramid = 11,
    /// <summary>A wedge: a cube cut along its diagonal, sloping down towards +z.</summary>
    Wedge = 12,
}

/// <summary>A shape to draw. Shapes are shared: <see cref="Get(PrimitiveType, float)"/> returns one instance per kind.</summary>
public sealed class Mesh
{
    private static readonly Dictionary<(PrimitiveType, float), Mesh> Shared = new();

    private Mesh(PrimitiveType kind, float thickness)
    {
        Kind = kind;
        Thickness = thickness;
    }

    public PrimitiveType Kind { get; }

    /// <summary>A shape parameter: the tube of a torus, the rounding of a rounded cube (0..0.5).</summary>
    public float Thickness { get; }

    public static Mesh Cube => Get(PrimitiveType.Cube);
    public static Mesh Sphere => Get(PrimitiveType.Sphere);
    public static Mesh Hemisphere => Get(PrimitiveType.Hemisphere);
    public static Mesh Cylinder => Get(PrimitiveType.Cylinder);
    public static Mesh Cone => Get(PrimitiveType.Cone);
    public static Mesh Capsule => Get(PrimitiveType.Capsule);
    public static Mesh Plane => Get(PrimitiveType.Plane);
    public static Mesh Quad => Get(PrimitiveType.Quad);
    public static Mesh Disc => Get(PrimitiveType.Disc);
    public static Mesh Pyramid => Get(PrimitiveType.Pyramid);
    public static Mesh Wedge => Get(PrimitiveType.Wedge);

    public static Mesh Torus(float thickness = 0.3f) => Get(PrimitiveType.Torus, thickness);

    public static Mesh RoundedCube(float radius = 0.15f) => Get(PrimitiveType.RoundedCube, radius);

    public static Mesh Get(PrimitiveType kind, float thickness = 0f)
    {
        thickness = MathF.Round(Math.Clamp(thickness, 0f, 0.5f), 3);
        lock (Shared)
        {
            if (!Shared.TryGetValue((kind, thickness), out var m))
            {
                m = new Mesh(kind, thickness);
                Shared[(kind, thickness)] = m;
            }
            return m;
        }
    }

    public override string ToString() => Thickness > 0f ? $"{Kind}({Thickness})" : Kind.ToString();
}
