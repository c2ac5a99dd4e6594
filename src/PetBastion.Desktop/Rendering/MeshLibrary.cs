using Raylib_cs;
using EMesh = PetBastion.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace PetBastion.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's primitive shapes, generated here in the engine's conventions (each
/// centred on the origin and one unit across) as indexed meshes, and uploaded once per kind and level of
/// detail: every part of the same shape shares one mesh. Round shapes come in <see cref="Levels"/> levels,
/// from the full tessellation for a part that fills much of the screen down to a few segments for a
/// part a few pixels across; the software renderer's cost follows the vertex count.
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    /// <summary>Levels of detail: 0 is the finest.</summary>
    public const int Levels = 5;

    // Around a round shape's widest circle at each level (spheres, capsules, cylinders, cones, discs).
    private static readonly int[] Segments = { 24, 16, 12, 8, 6 };

    // The smallest on-screen radius (target pixels) each level is still used for: the silhouette of a
    // circle of N segments is off by r(1 - cos(pi/N)), kept under about two thirds of a pixel.
    // The eyes, noses and buttons of a crowd are a few pixels across: at six segments a part under five
    // pixels keeps that bound and costs the software renderer half the corners of eight.
    private static readonly float[] MinRadius = { 55f, 22f, 10f, 5f, 0f };

    private readonly Dictionary<(PrimitiveType, float, int), RMesh> meshes = new();
    private readonly Dictionary<(int, int), RMesh> capsules = new();

    /// <summary>Shapes with one face: drawn from both sides.</summary>
    public static bool IsFlat(PrimitiveType kind) => kind is PrimitiveType.Plane or PrimitiveType.Quad or PrimitiveType.Disc;

    /// <summary>Shapes whose tessellation has levels of detail.</summary>
    public static bool IsRound(PrimitiveType kind) => kind is PrimitiveType.Sphere or PrimitiveType.Hemisphere
        or PrimitiveType.Capsule or PrimitiveType.Cylinder or PrimitiveType.Cone or PrimitiveType.Torus
        or PrimitiveType.RoundedCube or PrimitiveType.Disc;

    /// <summary>The coarsest level a round shape has: a rounded cube's corners have no step below four levels' worth.</summary>
    public static int CoarsestLevel(PrimitiveType kind) => kind == PrimitiveType.RoundedCube ? Levels - 2 : Levels - 1;

    /// <summary>The level of detail for a part whose bounding radius is <paramref name="radiusPixels"/> target pixels on screen.</summary>
    public static int LevelFor(float radiusPixels)
    {
        for (int i = 0; i < Levels - 1; i++)
        {
            if (radiusPixels >= MinRadius[i])
                return i;
        }
        return Levels - 1;
    }

    /// <summary>
    /// The mesh for a shape. A capsule keeps round caps under a stretched scale: its local cap height
    /// depends on how much taller than wide the object is.
    /// </summary>
    public RMesh Get(EMesh mesh, Vector3 lossyScale, int level = 0)
    {
        level = IsRound(mesh.Kind) ? Math.Clamp(level, 0, CoarsestLevel(mesh.Kind)) : 0;
        if (mesh.Kind == PrimitiveType.Capsule)
        {
            float across = MathF.Max(MathF.Abs(lossyScale.X), MathF.Abs(lossyScale.Z));
            float aspect = across > 1e-6f ? MathF.Abs(lossyScale.Y) / across : 1f;
            int key = Math.Clamp((int)MathF.Round(aspect * 8f), 8, 64);
            if (!capsules.TryGetValue((key, level), out var cap))
            {
                cap = Upload(BuildCapsule(key / 8f, level));
                capsules[(key, level)] = cap;
            }
            return cap;
        }
        var id = (mesh.Kind, mesh.Thickness, level);
        if (!meshes.TryGetValue(id, out var m))
        {
            m = Upload(Build(mesh.Kind, mesh.Thickness, level));
            meshes[id] = m;
        }
        return m;
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values)
            Raylib.UnloadMesh(m);
        foreach (var m in capsules.Values)
            Raylib.UnloadMesh(m);
        meshes.Clear();
        capsules.Clear();
    }

    internal static Builder Build(PrimitiveType kind, float thickness, int level)
    {
        var b = new Builder();
        int seg = Segments[level];
        switch (kind)
        {
            case PrimitiveType.Cube: b.Cube(); break;
            case PrimitiveType.Sphere: b.Sphere(seg, seg * 2 / 3, 0.5f, 0f, MathF.PI); break;
            case PrimitiveType.Hemisphere: b.Hemisphere(seg); break;
            case PrimitiveType.Cylinder: b.Cylinder(seg + seg / 6); break;
            case PrimitiveType.Cone: b.Cone(seg + seg / 6); break;
            case PrimitiveType.Torus: b.Torus(thickness > 0f ? thickness : 0.3f, seg * 4 / 3, seg * 2 / 3); break;
            case PrimitiveType.Plane: b.Plane(); break;
            case PrimitiveType.Quad: b.Quad(); break;
            case PrimitiveType.RoundedCube: b.RoundedCube(thickness, Math.Max(1, 4 - level)); break;
            case PrimitiveType.Disc: b.Disc(seg * 4 / 3); break;
            case PrimitiveType.Pyramid: b.Pyramid(); break;
            case PrimitiveType.Wedge: b.Wedge(); break;
            default: b.Cube(); break;
        }
        return b;
    }

    internal static Builder BuildCapsule(float aspect, int level)
    {
        var b = new Builder();
        int seg = Segments[level];
        b.Capsule(aspect, seg, Math.Max(2, seg / 4));
        return b;
    }

    private static unsafe RMesh Upload(Builder b)
    {
        int n = b.Positions.Count;
        int k = b.Indices.Count;
        var mesh = new RMesh { VertexCount = n, TriangleCount = k / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var nr = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var ix = mesh.IndicesAs<ushort>();
        for (int i = 0; i < n; i++)
        {
            v[i] = b.Positions[i];
            nr[i] = b.Normals[i];
            uv[i] = new Vector2(b.Positions[i].X + 0.5f, 0.5f - b.Positions[i].Y);
        }
        for (int i = 0; i < k; i++)
            ix[i] = b.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// An indexed triangle list with normals: corners with the same position and normal are one vertex.
    /// Every triangle is turned to face along its normals.
    /// </summary>
    internal sealed class Builder
    {
        public readonly List<Vector3> Positions = new(512);
        public readonly List<Vector3> Normals = new(512);
        public readonly List<ushort> Indices = new(2048);
        private readonly Dictionary<(Vector3, Vector3), ushort> known = new();

        private ushort Index(Vector3 p, Vector3 n)
        {
            // -0 and 0 are the same corner.
            p += Vector3.Zero;
            n += Vector3.Zero;
            if (!known.TryGetValue((p, n), out ushort i))
            {
                if (Positions.Count >= ushort.MaxValue)
                    throw new InvalidOperationException("a mesh has more vertices than 16-bit indices reach");
                i = (ushort)Positions.Count;
                Positions.Add(p);
                Normals.Add(n);
                known[(p, n)] = i;
            }
            return i;
        }

        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
        {
            // The engine's world is left-handed and is seen through OpenGL unflipped, so a triangle that is
            // counter-clockwise on screen (GL's front face) has its cross product pointing away from the viewer.
            var face = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(face, na + nb + nc) > 0f)
            {
                (b, c) = (c, b);
                (nb, nc) = (nc, nb);
            }
            // Slivers of no area (the rows at a sphere's poles) are skipped.
            if (face.LengthSquared() < 1e-14f)
                return;
            Indices.Add(Index(a, na));
            Indices.Add(Index(b, nb));
            Indices.Add(Index(c, nc));
        }

        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 n) => Tri(a, b, c, n, n, n);

        public void QuadFace(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            Tri(a, b, c, n);
            Tri(a, c, d, n);
        }

        public void Cube()
        {
            for (int axis = 0; axis < 3; axis++)
            {
                for (int sign = -1; sign <= 1; sign += 2)
                {
                    var n = Axis(axis) * sign;
                    var u = Axis((axis + 1) % 3) * 0.5f;
                    var w = Axis((axis + 2) % 3) * 0.5f;
                    var c = n * 0.5f;
                    QuadFace(c - u - w, c + u - w, c + u + w, c - u + w, n);
                }
            }
        }

        public void Sphere(int segments, int rings, float radius, float theta0, float theta1)
        {
            for (int i = 0; i < rings; i++)
            {
                float t0 = theta0 + (theta1 - theta0) * i / rings;
                float t1 = theta0 + (theta1 - theta0) * (i + 1) / rings;
                for (int j = 0; j < segments; j++)
                {
                    // The seam's last column is the first one again, exactly, so that its corners are shared.
                    float p0 = 2f * MathF.PI * j / segments;
                    float p1 = 2f * MathF.PI * ((j + 1) % segments) / segments;
                    var a = SpherePoint(t0, p0);
                    var b = SpherePoint(t0, p1);
                    var c = SpherePoint(t1, p1);
                    var d = SpherePoint(t1, p0);
                    if (i > 0 || theta0 > 0f)
                        Tri(a * radius, b * radius, c * radius, a, b, c);
                    Tri(a * radius, c * radius, d * radius, a, c, d);
                }
            }
        }

        private static Vector3 SpherePoint(float theta, float phi) =>
            new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));

        public void Hemisphere(int segments)
        {
            Sphere(segments, Math.Max(3, segments / 3), 0.5f, 0f, MathF.PI * 0.5f);
            DiscAt(0f, -1f, segments);
        }

        public void Cylinder(int S)
        {
            for (int j = 0; j < S; j++)
            {
                var d0 = Ring(j, S);
                var d1 = Ring(j + 1, S);
                var a = d0 * 0.5f + new Vector3(0, -0.5f, 0);
                var b = d1 * 0.5f + new Vector3(0, -0.5f, 0);
                var c = d1 * 0.5f + new Vector3(0, 0.5f, 0);
                var d = d0 * 0.5f + new Vector3(0, 0.5f, 0);
                Tri(a, b, c, d0, d1, d1);
                Tri(a, c, d, d0, d1, d0);
            }
            DiscAt(0.5f, 1f, S);
            DiscAt(-0.5f, -1f, S);
        }

        public void Cone(int S)
        {
            var tip = new Vector3(0f, 0.5f, 0f);
            for (int j = 0; j < S; j++)
            {
                var d0 = Ring(j, S);
                var d1 = Ring(j + 1, S);
                var a = d0 * 0.5f + new Vector3(0, -0.5f, 0);
                var b = d1 * 0.5f + new Vector3(0, -0.5f, 0);
                var n0 = Vector3.Normalize(new Vector3(d0.X, 0.5f, d0.Z));
                var n1 = Vector3.Normalize(new Vector3(d1.X, 0.5f, d1.Z));
                var nm = Vector3.Normalize(n0 + n1);
                Tri(a, b, tip, n0, n1, nm);
            }
            DiscAt(-0.5f, -1f, S);
        }

        public void Capsule(float aspect, int S, int R)
        {
            float ry = 0.5f / MathF.Max(1f, aspect);
            float top = 0.5f - ry, bottom = -0.5f + ry;
            for (int half = 0; half < 2; half++)
            {
                float yc = half == 0 ? top : bottom;
                float sgn = half == 0 ? 1f : -1f;
                for (int i = 0; i < R; i++)
                {
                    float t0 = MathF.PI * 0.5f * i / R, t1 = MathF.PI * 0.5f * (i + 1) / R;
                    for (int j = 0; j < S; j++)
                    {
                        float p0 = 2f * MathF.PI * j / S, p1 = 2f * MathF.PI * ((j + 1) % S) / S;
                        CapPoint(t0, p0, yc, ry, sgn, out var a, out var na);
                        CapPoint(t0, p1, yc, ry, sgn, out var b, out var nb);
                        CapPoint(t1, p1, yc, ry, sgn, out var c, out var nc);
                        CapPoint(t1, p0, yc, ry, sgn, out var d, out var nd);
                        if (i > 0)
                            Tri(a, b, c, na, nb, nc);
                        Tri(a, c, d, na, nc, nd);
                    }
                }
            }
            if (top - bottom > 1e-4f)
            {
                for (int j = 0; j < S; j++)
                {
                    var d0 = Ring(j, S);
                    var d1 = Ring(j + 1, S);
                    var a = d0 * 0.5f + new Vector3(0, bottom, 0);
                    var b = d1 * 0.5f + new Vector3(0, bottom, 0);
                    var c = d1 * 0.5f + new Vector3(0, top, 0);
                    var d = d0 * 0.5f + new Vector3(0, top, 0);
                    Tri(a, b, c, d0, d1, d1);
                    Tri(a, c, d, d0, d1, d0);
                }
            }
        }

        private static void CapPoint(float theta, float phi, float yc, float ry, float sgn, out Vector3 p, out Vector3 n)
        {
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            float x = s * MathF.Cos(phi), z = s * MathF.Sin(phi);
            p = new Vector3(0.5f * x, yc + sgn * ry * c, 0.5f * z);
            // The cap is a squashed half sphere here; the object's scale makes it round again.
            n = Vector3.Normalize(new Vector3(x / 0.5f, sgn * c / ry, z / 0.5f));
        }

        public void Torus(float thickness, int U, int V)
        {
            float tube = Math.Clamp(thickness, 0.02f, 0.5f) * 0.5f;
            float major = 0.5f - tube;
            for (int i = 0; i < U; i++)
            {
                for (int j = 0; j < V; j++)
                {
                    TorusPoint(i, j, U, V, major, tube, out var a, out var na);
                    TorusPoint(i + 1, j, U, V, major, tube, out var b, out var nb);
                    TorusPoint(i + 1, j + 1, U, V, major, tube, out var c, out var nc);
                    TorusPoint(i, j + 1, U, V, major, tube, out var d, out var nd);
                    Tri(a, b, c, na, nb, nc);
                    Tri(a, c, d, na, nc, nd);
                }
            }
        }

        private static void TorusPoint(int i, int j, int u, int v, float major, float tube, out Vector3 p, out Vector3 n)
        {
            float a = 2f * MathF.PI * (i % u) / u, b = 2f * MathF.PI * (j % v) / v;
            float ca = MathF.Cos(a), sa = MathF.Sin(a), cb = MathF.Cos(b), sb = MathF.Sin(b);
            p = new Vector3((major + tube * cb) * ca, tube * sb, (major + tube * cb) * sa);
            n = new Vector3(cb * ca, sb, cb * sa);
        }

        public void Plane()
        {
            var n = Vector3.UnitY;
            QuadFace(new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f), n);
        }

        public void Quad()
        {
            var n = -Vector3.UnitZ;
            QuadFace(new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0), n);
        }

        public void Disc(int segments) => DiscAt(0f, 1f, segments);

        private void DiscAt(float y, float facing, int segments)
        {
            var n = new Vector3(0f, facing, 0f);
            var c = new Vector3(0f, y, 0f);
            for (int j = 0; j < segments; j++)
                Tri(c, Ring(j, segments) * 0.5f + c, Ring(j + 1, segments) * 0.5f + c, n);
        }

        public void RoundedCube(float radius, int K)
        {
            float r = Math.Clamp(radius, 0f, 0.5f);
            if (r < 0.005f)
            {
                Cube();
                return;
            }
            Span<float> coords = stackalloc float[2 * (K + 1)];
            for (int i = 0; i <= K; i++)
            {
                coords[i] = -0.5f + r * i / K;
                coords[K + 1 + i] = 0.5f - r + r * i / K;
            }
            float inner = 0.5f - r;
            for (int axis = 0; axis < 3; axis++)
            {
                for (int sign = -1; sign <= 1; sign += 2)
                {
                    var n = Axis(axis) * sign;
                    var u = Axis((axis + 1) % 3);
                    var w = Axis((axis + 2) % 3);
                    for (int i = 0; i + 1 < coords.Length; i++)
                    {
                        for (int j = 0; j + 1 < coords.Length; j++)
                        {
                            var p00 = n * 0.5f + u * coords[i] + w * coords[j];
                            var p10 = n * 0.5f + u * coords[i + 1] + w * coords[j];
                            var p11 = n * 0.5f + u * coords[i + 1] + w * coords[j + 1];
                            var p01 = n * 0.5f + u * coords[i] + w * coords[j + 1];
                            Round(p00, inner, r, out var a, out var na);
                            Round(p10, inner, r, out var b, out var nb);
                            Round(p11, inner, r, out var c, out var nc);
                            Round(p01, inner, r, out var d, out var nd);
                            Tri(a, b, c, na, nb, nc);
                            Tri(a, c, d, na, nc, nd);
                        }
                    }
                }
            }
        }

        // A point of the unit cube pushed onto the rounded cube: the nearest point of the inner box plus the radius.
        private static void Round(Vector3 p, float inner, float r, out Vector3 pos, out Vector3 n)
        {
            var core = Vector3.Clamp(p, new Vector3(-inner), new Vector3(inner));
            var d = p - core;
            n = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
            pos = core + n * r;
        }

        public void Pyramid()
        {
            var apex = new Vector3(0f, 0.5f, 0f);
            var c = new[]
            {
                new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, -0.5f),
                new Vector3(0.5f, -0.5f, 0.5f), new Vector3(-0.5f, -0.5f, 0.5f),
            };
            for (int i = 0; i < 4; i++)
            {
                var a = c[i];
                var b = c[(i + 1) % 4];
                var mid = (a + b) * 0.5f;
                var outward = new Vector3(mid.X, 0f, mid.Z);
                var n = Vector3.Normalize(outward * 2f + new Vector3(0f, 0.5f, 0f));
                Tri(a, b, apex, n);
            }
            QuadFace(c[0], c[1], c[2], c[3], -Vector3.UnitY);
        }

        public void Wedge()
        {
            var b0 = new Vector3(-0.5f, -0.5f, -0.5f);
            var b1 = new Vector3(0.5f, -0.5f, -0.5f);
            var b2 = new Vector3(0.5f, -0.5f, 0.5f);
            var b3 = new Vector3(-0.5f, -0.5f, 0.5f);
            var t0 = new Vector3(-0.5f, 0.5f, -0.5f);
            var t1 = new Vector3(0.5f, 0.5f, -0.5f);
            QuadFace(b0, b1, b2, b3, -Vector3.UnitY);
            QuadFace(b0, b1, t1, t0, -Vector3.UnitZ);
            QuadFace(t0, t1, b2, b3, Vector3.Normalize(new Vector3(0f, 1f, 1f)));
            Tri(b0, t0, b3, -Vector3.UnitX);
            Tri(b1, t1, b2, Vector3.UnitX);
        }

        private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

        private static Vector3 Ring(int j, int segments)
        {
            float a = 2f * MathF.PI * (j % segments) / segments;
            return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
        }
    }
}
