/*
 * Replays a recorded stream of meshes and draw calls through raylib and prints timing, CPU and
 * memory figures. Main parses the options, opens the window, shows one cleared frame and, given a
 * replay path, calls Replay before it closes the window and prints. Replay reads tagged records in
 * one pass: meshes are uploaded as they arrive, draws collect in a list, and a frame is drawn only
 * once the next frame record or the end record shows that its list is complete. Results come back
 * through the drawMs list, the ref totals and two static fields. The GPU work has to stay between
 * InitWindow and CloseWindow, because it needs the window's GL context.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Numerics;
using Raylib_cs;

namespace PetBastion.BareDraw;

/// <summary>
/// The yardstick for the game's window: a bare Raylib-cs program that opens the same window, shows a first
/// frame, and (with --replay FILE) draws the mesh draws the game wrote with --dump-draws, frame by frame,
/// with a plain lit shader. It prints its figures in the game's --perf-summary format, so the two can be
/// run one after the other and compared: start-up, peak memory, and what the same geometry costs to draw.
/// </summary>
internal static unsafe class Program
{
    /// <summary>
    /// The attribute names and the two matrix uniforms are raylib's default names, so raylib binds
    /// them itself and DrawMesh fills them for each draw. Renaming one here would break that link
    /// without a compile error.
    /// </summary>
    private const string VertexSource = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matNormal;
out vec3 fragNormal;
void main()
{
    fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    /// <summary>
    /// Brightness runs from 0.45 for a face turned away from the light to 0.45 + 0.55 = 1.0 for one
    /// facing it. lightDir points the way the light travels, hence the minus sign, and must have
    /// unit length.
    /// </summary>
    private const string FragmentSource = @"#version 330
in vec3 fragNormal;
uniform vec4 baseColor;
uniform vec3 lightDir;
uniform int unlit;
out vec4 finalColor;
void main()
{
    if (unlit == 1) { finalColor = baseColor; return; }
    float d = max(dot(normalize(fragNormal), -lightDir), 0.0);
    finalColor = vec4(baseColor.rgb * (0.45 + 0.55 * d), baseColor.a);
}
";

    private struct Draw
    {
        public uint Mesh;
        public Matrix4x4 Model;
        public Vector4 Color;
        /// <summary>
        /// 0 draws lit; any other value draws the plain colour.
        /// </summary>
        public int Mode;
        /// <summary>
        /// TwoSided wins: Mirrored is looked at only when back faces are culled.
        /// </summary>
        public bool TwoSided, Mirrored;
    }

    /// <summary>
    /// Set at the end of Replay; stays 0 without a replay.
    /// </summary>
    private static double CpuMsPerFrame;

    // Seconds from the process's start to the first replayed frame on screen (0: no replay).
    private static double FirstReplayedFrame;

    public static int Main(string[] args)
    {
        string? replay = null;
        int width = 540, height = 960, maxFrames = int.MaxValue;
        float supersample = 1f;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index forward, so the value taken is not parsed again as an
            // option. A missing value throws.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(a + " needs a value");
            switch (a)
            {
                case "--replay": replay = Next(); break;
                case "--frames": maxFrames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--width": width = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--height": height = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--supersample": supersample = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("usage: PetBastion.BareDraw [--replay FILE] [--frames N] [--width W] [--height H] [--supersample S]");
                    return 2;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's window flags.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "bare");
        if (!Raylib.IsWindowReady())
            return 1;
        // 0 turns off raylib's frame limiter, which would otherwise wait inside EndDrawing and end
        // up in the draw times; Replay does its own pacing.
        Raylib.SetTargetFPS(0);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkGray);
        Raylib.EndDrawing();
        double firstFrame;
        using (var p = Process.GetCurrentProcess())
            firstFrame = (DateTime.Now - p.StartTime).TotalSeconds;

        var drawMs = new List<float>();
        long sumDraws = 0, sumVertices = 0, sumTriangles = 0;
        if (replay is not null)
            Replay(replay, width, height, supersample, maxFrames, drawMs, ref sumDraws, ref sumVertices, ref sumTriangles);
        // Closing first does not lower the memory figure below, as the peak working set is a
        // high-water mark.
        Raylib.CloseWindow();

        long peak;
        using (var p = Process.GetCurrentProcess())
            peak = p.PeakWorkingSet64;
        // At least 1, so that a run without replayed frames prints zeros instead of dividing by
        // zero.
        int n = Math.Max(1, drawMs.Count);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "perf: {0} frames", drawMs.Count));
        Console.WriteLine(string.Format(inv, "perf: draw ms   median {0:0.00}  mean {1:0.00}  p95 {2:0.00}", Percentile(drawMs, 0.5), Mean(drawMs), Percentile(drawMs, 0.95)));
        Console.WriteLine(string.Format(inv, "perf: cpu ms a frame, all threads {0:0.00}", CpuMsPerFrame));
        Console.WriteLine(string.Format(inv, "perf: per frame  draws {0:0}  vertices {1:0}  triangles {2:0}", sumDraws / (double)n, sumVertices / (double)n, sumTriangles / (double)n));
        Console.WriteLine(string.Format(inv, "perf: first frame {0:0} ms after the process started", firstFrame * 1000.0));
        if (FirstReplayedFrame > 0)
            Console.WriteLine(string.Format(inv, "perf: first replayed frame {0:0} ms after the process started", FirstReplayedFrame * 1000.0));
        Console.WriteLine(string.Format(inv, "perf: peak memory {0:0.0} MB", peak / (1024.0 * 1024.0)));
        return 0;
    }

    private static void Replay(string path, int width, int height, float supersample, int maxFrames, List<float> drawMs,
        ref long sumDraws, ref long sumVertices, ref long sumTriangles)
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        int locColor = Raylib.GetShaderLocation(shader, "baseColor");
        int locLight = Raylib.GetShaderLocation(shader, "lightDir");
        int locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        // Only the off-screen target is scaled: 540 x 960 at a supersample of 2 gives 1080 x 1920,
        // shrunk to the window size when shown.
        var target = Raylib.LoadRenderTexture((int)(width * supersample), (int)(height * supersample));
        var meshes = new Dictionary<uint, Mesh>();
        var draws = new List<Draw>(2048);

        using var reader = new BinaryReader(new BufferedStream(File.OpenRead(path), 1 << 16));
        if (reader.ReadUInt32() != 0x4C444250u || reader.ReadInt32() != 1)
            throw new InvalidDataException(path + " is no draw dump of this version");
        Matrix4x4 proj = default, view = default;
        Vector3 light = default;
        // False until the first frame record has supplied the matrices and light, so nothing is
        // drawn before then.
        bool haveFrame = false;
        long nextFrame = Stopwatch.GetTimestamp();
        TimeSpan cpuStart;
        using (var p = Process.GetCurrentProcess())
            cpuStart = p.TotalProcessorTime;
        // The number of timed frames is also the frame counter. The stream needs a closing record
        // unless this limit ends the loop first, because ReadByte throws at the end of the file.
        while (drawMs.Count < maxFrames)
        {
            byte kind = reader.ReadByte();
            if (kind == 'M')
            {
                uint id = reader.ReadUInt32();
                // A later mesh with the same id replaces the entry. Reading and uploading happen
                // here, outside the timed span of a frame.
                meshes[id] = ReadMesh(reader);
                continue;
            }
            if (kind == 'D')
            {
                // The reads must follow the file's field order: mesh id, matrix, colour, mode,
                // then the two flags. Initializers run in the order written, so swapping them
                // would misread the record.
                var d = new Draw { Mesh = reader.ReadUInt32(), Model = ReadMatrix(reader) };
                d.Color = new Vector4(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
                d.Mode = reader.ReadInt32();
                d.TwoSided = reader.ReadBoolean();
                d.Mirrored = reader.ReadBoolean();
                draws.Add(d);
                continue;
            }
            // A new frame or the end: the frame read so far is drawn and timed.
            if (haveFrame)
            {
                long t0 = Stopwatch.GetTimestamp();
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(Color.SkyBlue);
                // Flushes what is queued before the matrices change. They are set after
                // BeginTextureMode because that call installs its own 2D projection.
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetMatrixProjection(proj);
                Rlgl.SetMatrixModelView(view);
                Rlgl.EnableDepthTest();
                Raylib.SetShaderValue(shader, locLight, Vector3.Normalize(light), ShaderUniformDataType.Vec3);
                foreach (var d in draws)
                {
                    // A draw whose mesh has not been read is skipped and left out of the totals.
                    if (!meshes.TryGetValue(d.Mesh, out var mesh))
                        continue;
                    if (d.TwoSided)
                        Rlgl.DisableBackfaceCulling();
                    else
                    {
                        Rlgl.EnableBackfaceCulling();
                        // 0 culls front faces and 1 back faces. A mirrored model matrix reverses
                        // the triangle winding, so its visible side counts as the front-culled
                        // one's opposite.
                        Rlgl.SetCullFace(d.Mirrored ? 0 : 1);
                    }
                    Raylib.SetShaderValue(shader, locColor, d.Color, ShaderUniformDataType.Vec4);
                    Raylib.SetShaderValue(shader, locUnlit, d.Mode == 0 ? 0 : 1, ShaderUniformDataType.Int);
                    Raylib.DrawMesh(mesh, material, d.Model);
                    sumDraws++;
                    sumVertices += mesh.VertexCount;
                    sumTriangles += mesh.TriangleCount;
                }
                // Flushes, then puts culling and depth testing back for the 2D copy to the window.
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(1);
                Rlgl.DisableDepthTest();
                Raylib.EndTextureMode();
                Raylib.BeginDrawing();
                // The negative source height flips the picture, since OpenGL render textures are
                // stored bottom row first.
                Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height),
                    new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
                Raylib.EndDrawing();
                // Spans drawing, the copy and EndDrawing, but not reading records or the pacing
                // wait below.
                drawMs.Add((float)Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                // Like the game's first frame, this one paid for reading and uploading its meshes, the shader and the target.
                if (FirstReplayedFrame == 0)
                {
                    using var p = Process.GetCurrentProcess();
                    FirstReplayedFrame = (DateTime.Now - p.StartTime).TotalSeconds;
                }
                // The game's pace: one frame every 1/60 s.
                nextFrame += Stopwatch.Frequency / 60;
                // A frame that finishes early waits for its deadline. A late one restarts the
                // schedule from now, so the following frames do not rush to catch up.
                long now = Stopwatch.GetTimestamp();
                if (nextFrame > now)
                    Raylib.WaitTime((double)(nextFrame - now) / Stopwatch.Frequency);
                else
                    nextFrame = now;
            }
            draws.Clear();
            // Any kind other than M, D or F ends the replay, after the last pending frame has been
            // drawn above.
            if (kind != 'F')
                break;
            // A frame record comes before its draws, so these values serve the draws read next.
            proj = ReadMatrix(reader);
            view = ReadMatrix(reader);
            light = new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
            // Two integers are read and dropped to keep the stream aligned with the next record.
            reader.ReadInt32();
            reader.ReadInt32();
            haveFrame = true;
        }
        // Covers the whole loop, with record reading, uploads and pacing, unlike the draw times.
        using (var p = Process.GetCurrentProcess())
            CpuMsPerFrame = (p.TotalProcessorTime - cpuStart).TotalMilliseconds / Math.Max(1, drawMs.Count);
        foreach (var m in meshes.Values)
            Raylib.UnloadMesh(m);
        Raylib.UnloadRenderTexture(target);
        // Also unloads the custom shader the material holds, so the shader needs no unload of its
        // own.
        Raylib.UnloadMaterial(material);
    }

    private static Mesh ReadMesh(BinaryReader reader)
    {
        int n = reader.ReadInt32();
        int k = reader.ReadInt32();
        // With indices there are k / 3 triangles, otherwise n / 3: 24 vertices and 36 indices make
        // 12. The counts must be set before the Alloc calls, which size their buffers from them,
        // so k has to be a multiple of three.
        var mesh = new Mesh { VertexCount = n, TriangleCount = k > 0 ? k / 3 : n / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        // Twelve bytes a vertex are three floats; indices below take two bytes each.
        reader.Read(new Span<byte>(mesh.Vertices, n * 12));
        reader.Read(new Span<byte>(mesh.Normals, n * 12));
        if (k > 0)
        {
            mesh.AllocIndices();
            reader.Read(new Span<byte>(mesh.Indices, k * 2));
        }
        // Passed by ref so the GPU buffer ids land in the struct before it is returned; false asks
        // for static buffers. The caller releases it with UnloadMesh.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Arguments are evaluated left to right, so the sixteen floats fill the matrix row by row, M11
    /// to M44.
    /// </summary>
    private static Matrix4x4 ReadMatrix(BinaryReader r) => new(
        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static double Mean(List<float> v)
    {
        double s = 0;
        foreach (float x in v)
            s += x;
        return v.Count == 0 ? 0 : s / v.Count;
    }

    private static double Percentile(List<float> v, double q)
    {
        if (v.Count == 0)
            return 0;
        var a = v.ToArray();
        Array.Sort(a);
        // Picks the nearest rank without interpolating: for 101 values and q = 0.95 that is index
        // 95. Sorting a copy leaves the caller's list in frame order.
        return a[Math.Clamp((int)Math.Round(q * (a.Length - 1)), 0, a.Length - 1)];
    }
}
