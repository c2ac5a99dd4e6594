using System.Runtime.InteropServices;
using Raylib_cs;

namespace PetBastion.Desktop.Rendering;

/// <summary>One corner of a batched part, already in world space, with its part's look.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct BatchVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Color;

    /// <summary>xyz the rim light, w the part's flags (<see cref="MeshBatch.UnlitFlag"/>, <see cref="MeshBatch.TwoSidedFlag"/>).</summary>
    public Vector4 Rim;
}

/// <summary>
/// The opaque parts of a frame as a few large draws instead of one draw each: every part's corners are
/// moved into world space here and the lot goes out in one buffer. A software renderer pays far more for
/// each draw (state, uniforms, set-up) than for the corners, and a battle has hundreds of small parts.
/// Order is kept: a run ends where a part that cannot join (a fill bar) has to be drawn on its own.
/// </summary>
internal sealed class MeshBatch
{
    public const float UnlitFlag = 1f;
    public const float TwoSidedFlag = 2f;

    // Indices are 16-bit, so a run holds at most this many corners.
    private const int MaxRunVertices = 65535;

    private BatchVertex[] vertices = new BatchVertex[16384];
    private ushort[] indices = new ushort[32768];
    private int vertexCount, indexCount;
    private readonly List<Run> runs = new(16);
    private Vector3[] barCorners = new Vector3[4];
    private int runStart, runIndexStart;

    // The view that back faces are left out for; off (everything kept) until SetView finds it.
    private bool cullBack;
    private bool orthoView;
    private Vector3 eye, towardsEye;
    private float frontSign;

    /// <summary>A stretch of the frame's parts: batched corners, or one part (<see cref="Single"/> ≥ 0) drawn alone.</summary>
    public readonly record struct Run(int VertexStart, int IndexStart, int IndexCount, int Single);

    public IReadOnlyList<Run> Runs => runs;
    public ReadOnlySpan<BatchVertex> Vertices => vertices.AsSpan(0, vertexCount);
    public ReadOnlySpan<ushort> Indices => indices.AsSpan(0, indexCount);

    public void Clear()
    {
        vertexCount = indexCount = 0;
        runStart = runIndexStart = 0;
        runs.Clear();
    }

    /// <summary>
    /// Leaves out triangles that plainly face away from this view: GL would cull them anyway, but only after
    /// the software renderer has shaded their corners and set them up. A triangle seen nearly edge-on is
    /// kept and left to GL, so what is drawn stays the same. Front faces are wound counter-clockwise on screen.
    /// </summary>
    public void SetView(in Matrix4x4 viewProjection, Vector3 eyePosition, Vector3 forward, Vector3 right, Vector3 up, bool orthographic)
    {
        cullBack = false;
        eye = eyePosition;
        orthoView = orthographic;
        towardsEye = -forward;
        // Which sign of (face normal · towards the eye) is counter-clockwise under this projection, found from
        // one small triangle straight ahead.
        var a = eyePosition + forward;
        var b = a + right * 0.1f;
        var c = a + up * 0.1f;
        var ca = Vector4.Transform(new Vector4(a, 1f), viewProjection);
        var cb = Vector4.Transform(new Vector4(b, 1f), viewProjection);
        var cc = Vector4.Transform(new Vector4(c, 1f), viewProjection);
        if (!(ca.W > 1e-6f && cb.W > 1e-6f && cc.W > 1e-6f))
            return;
        var sa = new Vector2(ca.X, ca.Y) / ca.W;
        var sb = new Vector2(cb.X, cb.Y) / cb.W;
        var sc = new Vector2(cc.X, cc.Y) / cc.W;
        float area = (sb.X - sa.X) * (sc.Y - sa.Y) - (sb.Y - sa.Y) * (sc.X - sa.X);
        float facing = Vector3.Dot(Vector3.Cross(b - a, c - a), orthographic ? towardsEye : eyePosition - a);
        if (!float.IsFinite(area) || !float.IsFinite(facing) || MathF.Abs(area) < 1e-9f || MathF.Abs(facing) < 1e-9f)
            return;
        frontSign = MathF.Sign(area) * MathF.Sign(facing);
        cullBack = true;
    }

    /// <summary>Keeps every triangle again, as for a view not set.</summary>
    public void ClearView() => cullBack = false;

    /// <summary>
    /// Adds a part's triangles. Mirrored parts are wound the other way and two-sided ones get both windings,
    /// so the whole batch is drawn with back faces culled.
    /// </summary>
    public void Add(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<ushort> tris,
        in Matrix4x4 world, Vector4 color, Vector3 rim, bool unlit, bool twoSided)
    {
        int n = positions.Length;
        if (vertexCount - runStart + n > MaxRunVertices)
            EndRun();
        EnsureVertices(vertexCount + n);
        EnsureIndices(indexCount + tris.Length * (twoSided ? 2 : 1));

        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        float flags = (unlit ? UnlitFlag : 0f) + (twoSided ? TwoSidedFlag : 0f);
        var rimFlags = new Vector4(rim, flags);
        var dst = vertices.AsSpan(vertexCount, n);
        for (int i = 0; i < n; i++)
        {
            ref var v = ref dst[i];
            v.Position = Vector3.Transform(positions[i], world);
            v.Normal = Vector3.TransformNormal(normals[i], normalMatrix);
            v.Color = color;
            v.Rim = rimFlags;
        }

        int baseIndex = vertexCount - runStart;
        bool mirrored = world.GetDeterminant() < 0f;
        var ix = indices.AsSpan(indexCount);
        int k = 0;
        if (!mirrored || twoSided)
            k = CopyTriangles(tris, ix, dst, baseIndex, reverse: false);
        if (mirrored || twoSided)
            k += CopyTriangles(tris, ix[k..], dst, baseIndex, reverse: true);
        vertexCount += n;
        indexCount += k;
    }

    /// <summary>
    /// A flat fill bar (local x from −0.5 to 0.5) as two unlit pieces cut where the fill ends: what its shader
    /// shows pixel by pixel, the filled side left of the cut.
    /// </summary>
    public void AddBar(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<ushort> tris,
        in Matrix4x4 world, float fill, Vector4 fillColor, Vector4 backColor)
    {
        if (barCorners.Length < positions.Length)
            barCorners = new Vector3[positions.Length];
        var corners = barCorners.AsSpan(0, positions.Length);
        float cut = fill - 0.5f;
        for (int side = 0; side < 2; side++)
        {
            bool filled = side == 0;
            if (filled ? cut <= -0.5f : cut >= 0.5f)
                continue;
            for (int i = 0; i < positions.Length; i++)
            {
                var p = positions[i];
                p.X = filled ? MathF.Min(p.X, cut) : MathF.Max(p.X, cut);
                corners[i] = p;
            }
            Add(corners, normals, tris, world, filled ? fillColor : backColor, Vector3.Zero, unlit: true, twoSided: true);
        }
    }

    /// <summary>A part that is drawn on its own, between the runs before and after it.</summary>
    public void AddSingle(int drawIndex)
    {
        EndRun();
        runs.Add(new Run(vertexCount, indexCount, 0, drawIndex));
    }

    /// <summary>Closes the open run; call once after the last part.</summary>
    public void EndRun()
    {
        if (indexCount > runIndexStart)
            runs.Add(new Run(runStart, runIndexStart, indexCount - runIndexStart, -1));
        runStart = vertexCount;
        runIndexStart = indexCount;
    }

    // Copies the part's triangles in order (the back faces left out where a view is set); returns the indices written.
    // PERF: every triangle is written and the count only moves on for a kept one, so the keep-or-drop
    // decision, which is a coin toss for a round part, is no branch to mispredict; the view is read into
    // locals once, the eye being a point (perspective) or a direction (orthographic) by one weight.
    private int CopyTriangles(ReadOnlySpan<ushort> tris, Span<ushort> dst, ReadOnlySpan<BatchVertex> corners, int baseIndex, bool reverse)
    {
        int count = tris.Length - tris.Length % 3;
        int o1 = reverse ? 2 : 1, o2 = reverse ? 1 : 2;
        if (!cullBack)
        {
            for (int t = 0; t < count; t += 3)
            {
                dst[t] = (ushort)(baseIndex + tris[t]);
                dst[t + 1] = (ushort)(baseIndex + tris[t + o1]);
                dst[t + 2] = (ushort)(baseIndex + tris[t + o2]);
            }
            return count;
        }
        var towards = orthoView ? towardsEye : eye;
        float pointWeight = orthoView ? 0f : 1f;
        float sign = frontSign;
        int k = 0;
        for (int t = 0; t < count; t += 3)
        {
            int i0 = tris[t], i1 = tris[t + o1], i2 = tris[t + o2];
            var a = corners[i0].Position;
            var b = corners[i1].Position;
            var c = corners[i2].Position;
            dst[k] = (ushort)(baseIndex + i0);
            dst[k + 1] = (ushort)(baseIndex + i1);
            dst[k + 2] = (ushort)(baseIndex + i2);
            // Plainly clockwise on screen: the cosine between the face and the way to the eye is below −1/1000.
            var n = Vector3.Cross(b - a, c - a);
            var e = towards - a * pointWeight;
            float d = Vector3.Dot(n, e) * sign;
            bool away = (d < 0f) & (d * d > 1e-6f * n.LengthSquared() * e.LengthSquared());
            k += away ? 0 : 3;
        }
        return k;
    }

    private void EnsureVertices(int count)
    {
        if (count > vertices.Length)
            Array.Resize(ref vertices, Math.Max(count, vertices.Length * 2));
    }

    private void EnsureIndices(int count)
    {
        if (count > indices.Length)
            Array.Resize(ref indices, Math.Max(count, indices.Length * 2));
    }

    /// <summary>The rim light a material asks for, as the lit shader adds it.</summary>
    public static Vector3 RimOf(PetBastion.Engine.Material mat) =>
        mat.TryGetColor(ShaderProperty.RimColor, out var rc) && mat.TryGetFloat(ShaderProperty.RimFactor, out float rf)
            ? new Vector3(rc.r, rc.g, rc.b) * rf
            : Vector3.Zero;

}

/// <summary>The GL side of <see cref="MeshBatch"/>: one growing vertex and index buffer, drawn run by run.</summary>
internal sealed unsafe class MeshBatchBuffer : IDisposable
{
    private const int GlFloat = 0x1406;
    private static readonly int Stride = sizeof(BatchVertex);

    private uint vao, vbo, ebo;
    private int vertexCapacity, indexCapacity;

    public void Upload(ReadOnlySpan<BatchVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        if (vertices.Length > vertexCapacity || indices.Length > indexCapacity || vao == 0)
            Recreate(Math.Max(vertices.Length, 1) * 3 / 2, Math.Max(indices.Length, 3) * 3 / 2);
        Rlgl.EnableVertexArray(vao);
        fixed (BatchVertex* v = vertices)
            Rlgl.UpdateVertexBuffer(vbo, v, vertices.Length * Stride, 0);
        fixed (ushort* i = indices)
            Rlgl.UpdateVertexBufferElements(ebo, i, indices.Length * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws the indices [indexStart, +indexCount) against corners counted from <paramref name="vertexStart"/>.</summary>
    public void Draw(int vertexStart, int indexStart, int indexCount)
    {
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(vbo);
        Point(vertexStart);
        Rlgl.DrawVertexArrayElements(indexStart, indexCount, null);
        Rlgl.DisableVertexArray();
    }

    private void Recreate(int vertexCap, int indexCap)
    {
        Release();
        vertexCapacity = vertexCap;
        indexCapacity = indexCap;
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, vertexCap * Stride, true);
        Point(0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.EnableVertexAttribute(4);
        ebo = Rlgl.LoadVertexBufferElement(null, indexCap * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
    }

    // Attribute slots as raylib binds them in every shader: position 0, normal 2, colour 3, tangent 4.
    private static void Point(int vertexStart)
    {
        int at = vertexStart * Stride;
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, Stride, at);
        Rlgl.SetVertexAttribute(2, 3, GlFloat, false, Stride, at + 12);
        Rlgl.SetVertexAttribute(3, 4, GlFloat, false, Stride, at + 24);
        Rlgl.SetVertexAttribute(4, 4, GlFloat, false, Stride, at + 40);
    }

    private void Release()
    {
        if (vao == 0)
            return;
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        vao = vbo = ebo = 0;
    }

    public void Dispose() => Release();
}
