using System.IO;
using RMesh = Raylib_cs.Mesh;

namespace PetBastion.Desktop.Rendering;

/// <summary>
/// Writes every mesh draw of a window run to a file (--dump-draws), so that a bare Raylib program can replay
/// the very same draws and the two can be timed side by side. Little-endian records:
/// "PBDL" and a version, then 'M' (a mesh the first time it is drawn: id, vertex count, index count,
/// positions, normals, 16-bit indices), 'F' (a frame: projection and view in Raylib's layout, light
/// direction, target width and height) and 'D' (a draw: mesh id, model matrix in Raylib's layout, colour,
/// shade mode, two-sided, mirrored).
/// </summary>
internal sealed unsafe class DrawDump : IDisposable
{
    public const int Version = 1;

    private readonly BinaryWriter writer;
    private readonly HashSet<uint> written = new();

    public DrawDump(string path)
    {
        writer = new BinaryWriter(new BufferedStream(File.Create(path), 1 << 16));
        writer.Write("PBDL"u8);
        writer.Write(Version);
    }

    /// <summary>Where draws go this run; null when no dump was asked for.</summary>
    public static DrawDump? Current { get; set; }

    public void Frame(in Matrix4x4 projection, in Matrix4x4 view, Vector3 lightDirection, int width, int height)
    {
        writer.Write((byte)'F');
        WriteMatrix(projection);
        WriteMatrix(view);
        WriteVector(lightDirection);
        writer.Write(width);
        writer.Write(height);
    }

    /// <summary>One draw; <paramref name="model"/> is already in Raylib's layout.</summary>
    public void Draw(in RMesh mesh, in Matrix4x4 model, Vector4 color, int mode, bool twoSided, bool mirrored)
    {
        if (written.Add(mesh.VaoId))
            WriteMesh(mesh);
        writer.Write((byte)'D');
        writer.Write(mesh.VaoId);
        WriteMatrix(model);
        writer.Write(color.X);
        writer.Write(color.Y);
        writer.Write(color.Z);
        writer.Write(color.W);
        writer.Write(mode);
        writer.Write(twoSided);
        writer.Write(mirrored);
    }

    private void WriteMesh(in RMesh mesh)
    {
        int n = mesh.VertexCount;
        int k = mesh.Indices != null ? mesh.TriangleCount * 3 : 0;
        writer.Write((byte)'M');
        writer.Write(mesh.VaoId);
        writer.Write(n);
        writer.Write(k);
        writer.Write(new ReadOnlySpan<byte>(mesh.Vertices, n * 12));
        writer.Write(new ReadOnlySpan<byte>(mesh.Normals, n * 12));
        if (k > 0)
            writer.Write(new ReadOnlySpan<byte>(mesh.Indices, k * 2));
    }

    private void WriteMatrix(in Matrix4x4 m)
    {
        writer.Write(m.M11); writer.Write(m.M12); writer.Write(m.M13); writer.Write(m.M14);
        writer.Write(m.M21); writer.Write(m.M22); writer.Write(m.M23); writer.Write(m.M24);
        writer.Write(m.M31); writer.Write(m.M32); writer.Write(m.M33); writer.Write(m.M34);
        writer.Write(m.M41); writer.Write(m.M42); writer.Write(m.M43); writer.Write(m.M44);
    }

    private void WriteVector(Vector3 v)
    {
        writer.Write(v.X);
        writer.Write(v.Y);
        writer.Write(v.Z);
    }

    public void Dispose()
    {
        try
        {
            writer.Write((byte)'E');
            writer.Dispose();
        }
        catch (IOException e)
        {
            Log.Warning("the draw dump could not be finished: " + e.Message);
        }
    }
}
