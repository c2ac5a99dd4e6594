using Raylib_cs;
using Color = PetBastion.Engine.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace PetBastion.Desktop.Rendering;

/// <summary>
/// Draws the engine's meshes with one shader: diffuse light from the sun, ambient, and a rim term; or the
/// plain colour; or a fill bar cut along the mesh's x.
/// </summary>
internal sealed class MeshDrawer : IDisposable
{
    private const string VertexSource = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
out vec3 fragWorld;
out vec3 fragNormal;
out vec3 fragLocal;
void main()
{
    fragLocal = vertexPosition;
    fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
    fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    // The light shared by single draws and batches: base colour, rim light, and whether back faces are lit as front ones.
    private const string LightSource = @"
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform vec3 viewPos;
uniform vec3 viewDir;
uniform int orthoView;
uniform float exposure;
out vec4 finalColor;
// Keeps the darks as they are and rolls the brightest light off softly instead of clipping it flat.
vec3 shoulder(vec3 c)
{
    // Most of the frame stays under the knee; only light above it pays for the exponentials.
    if (all(lessThanEqual(c, vec3(0.82)))) return c;
    vec3 over = max(c - 0.82, 0.0);
    return min(c, 0.82) + 0.18 * (1.0 - exp(-over / 0.18));
}
vec4 shade(vec4 baseColor, vec3 rim, bool twoSided)
{
    vec3 n = normalize(fragNormal);
    vec3 v = orthoView == 1 ? -viewDir : normalize(viewPos - fragWorld);
    if (twoSided && dot(n, v) < 0.0) n = -n;
    float diffuse = max(dot(n, -lightDir), 0.0);
    vec3 lit = baseColor.rgb * (ambient + lightColor * diffuse) * exposure;
    float facing = max(dot(n, v), 0.0);
    float edge = 1.0 - facing;
    lit += rim * (edge * edge * edge);
    return vec4(shoulder(lit), baseColor.a);
}
";

    // shadeMode: 0 lit, 1 unlit, 2 fill bar. params: x = fill (0..1), y = two-sided.
    private const string FragmentSource = @"#version 330
in vec3 fragWorld;
in vec3 fragNormal;
in vec3 fragLocal;
uniform vec4 baseColor;
uniform vec4 backColor;
uniform vec3 rim;
uniform vec4 params;
uniform int shadeMode;
" + LightSource + @"
void main()
{
    if (shadeMode == 1) { finalColor = baseColor; return; }
    if (shadeMode == 2) { finalColor = (fragLocal.x + 0.5 <= params.x) ? baseColor : backColor; return; }
    finalColor = shade(baseColor, rim, params.y > 0.5);
}
";

    // Batched parts come in world space with their colour, rim and flags on every corner.
    private const string BatchVertexSource = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec4 vertexTangent;
uniform mat4 mvp;
out vec3 fragWorld;
out vec3 fragNormal;
flat out vec4 fragColor;
flat out vec4 fragRim;
void main()
{
    fragWorld = vertexPosition;
    fragNormal = vertexNormal;
    fragColor = vertexColor;
    fragRim = vertexTangent;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    // Flags in fragRim.w: 1 unlit, 2 two-sided.
    private const string BatchFragmentSource = @"#version 330
in vec3 fragWorld;
in vec3 fragNormal;
flat in vec4 fragColor;
flat in vec4 fragRim;
" + LightSource + @"
void main()
{
    float flags = fragRim.w;
    bool twoSided = flags >= 1.5;
    if (flags - (twoSided ? 2.0 : 0.0) >= 0.5) { finalColor = fragColor; return; }
    finalColor = shade(fragColor, fragRim.xyz, twoSided);
}
";

    private readonly Shader shader;
    private readonly Shader batchShader;
    private RMaterial material;
    private readonly int locBase, locBack, locRim, locParams, locMode, locBatchMvp;
    private readonly SceneUniforms single, batched;
    private readonly MeshBatch batch = new();
    private readonly MeshBatchBuffer batchBuffer = new();

    public MeshDrawer()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            Log.Error("the scene shader did not compile; shapes will look flat");
        batchShader = Raylib.LoadShaderFromMemory(BatchVertexSource, BatchFragmentSource);
        BatchReady = Raylib.IsShaderValid(batchShader) && batchShader.Id != Rlgl.GetShaderIdDefault();
        if (!BatchReady)
            Log.Warning("the batched scene shader did not compile; parts are drawn one by one");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        locBase = Raylib.GetShaderLocation(shader, "baseColor");
        locBack = Raylib.GetShaderLocation(shader, "backColor");
        locRim = Raylib.GetShaderLocation(shader, "rim");
        locParams = Raylib.GetShaderLocation(shader, "params");
        locMode = Raylib.GetShaderLocation(shader, "shadeMode");
        locBatchMvp = Raylib.GetShaderLocation(batchShader, "mvp");
        single = new SceneUniforms(shader);
        batched = new SceneUniforms(batchShader);
    }

    public MeshLibrary Meshes { get; } = new();

    /// <summary>False when the batched shader failed to build: every part is then drawn on its own.</summary>
    public bool BatchReady { get; }

    /// <summary>Light and view for the draws that follow.</summary>
    public void SetScene(Vector3 lightDirection, Color lightColor, float intensity, Color ambient, Vector3 viewPosition, Vector3 viewDirection, bool orthographic)
    {
        var dir = lightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(lightDirection) : new Vector3(0f, -1f, 0f);
        float exposure = Exposure(dir, lightColor, intensity, ambient);
        single.Set(dir, lightColor, intensity, ambient, viewPosition, viewDirection, orthographic, exposure);
        batched.Set(dir, lightColor, intensity, ambient, viewPosition, viewDirection, orthographic, exposure);
    }

    /// <summary>
    /// Draws the frame's opaque parts in the list's order: runs of batched parts, and fill bars (which cut
    /// along their own x) one by one in between. Call with the scene's view and projection current; the
    /// eye and axes are the camera's, for leaving out the back faces before GL sees them.
    /// </summary>
    public void DrawOpaque(DrawList list, Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, bool orthographic)
    {
        if (!BatchReady)
        {
            for (int i = 0; i < list.OpaqueCount; i++)
            {
                ref var d = ref list.Opaque(i);
                Draw(d.Renderer, d.World, d.Scale, d.Level);
            }
            return;
        }
        batch.Clear();
        batch.SetView(list.ViewProjection, eye, forward, right, up, orthographic);
        for (int i = 0; i < list.OpaqueCount; i++)
        {
            ref var d = ref list.Opaque(i);
            if (!AddToBatch(d.Renderer, d.World, d.Scale, d.Level))
                batch.AddSingle(i);
        }
        batch.EndRun();
        if (batch.Vertices.Length > 0)
            batchBuffer.Upload(batch.Vertices, batch.Indices);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        var runs = batch.Runs;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (run.Single >= 0)
            {
                ref var d = ref list.Opaque(run.Single);
                Draw(d.Renderer, d.World, d.Scale, d.Level);
                continue;
            }
            Rlgl.EnableShader(batchShader.Id);
            Rlgl.SetUniformMatrix(locBatchMvp, mvp);
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
            // Every batched part is opaque: without blending the rasteriser neither reads the target back nor
            // keeps what a later part covers whole.
            Rlgl.DisableColorBlend();
            batchBuffer.Draw(run.VertexStart, run.IndexStart, run.IndexCount);
            Rlgl.EnableColorBlend();
            Rlgl.DisableShader();
        }
    }

    private bool AddToBatch(MeshRenderer renderer, in Matrix4x4 world, Vector3 lossyScale, int level)
    {
        var mat = renderer.material;
        int mode = ModeOf(mat.shader);
        var kind = renderer.mesh?.Kind ?? PrimitiveType.Cube;
        if (mode == 2)
            return kind == PrimitiveType.Quad && AddBar(renderer, world, lossyScale);
        var mesh = Meshes.Get(renderer.mesh ?? PetBastion.Engine.Mesh.Cube, lossyScale, level);
        bool flat = MeshLibrary.IsFlat(kind);
        var color = Gfx.ToVector(mat.color);
        var rim = mode == 0 ? MeshBatch.RimOf(mat) : Vector3.Zero;
        batch.Add(mesh.VerticesAs<Vector3>(), mesh.NormalsAs<Vector3>(), mesh.IndicesAs<ushort>(), world, color, rim, mode == 1, flat);
        Count(mesh, world, color, mode, flat);
        return true;
    }

    /// <summary>
    /// A flat fill bar as two plain pieces cut where the fill ends, which is what its shader shows pixel by
    /// pixel. Only a solid one: the batch does not blend.
    /// </summary>
    private bool AddBar(MeshRenderer renderer, in Matrix4x4 world, Vector3 lossyScale)
    {
        var mat = renderer.material;
        var back = BarBack(mat, mat.color.a);
        if (back.a < 0.999f)
            return false;
        var mesh = Meshes.Get(PetBastion.Engine.Mesh.Quad, lossyScale);
        batch.AddBar(mesh.VerticesAs<Vector3>(), mesh.NormalsAs<Vector3>(), mesh.IndicesAs<ushort>(), world, BarFill(mat),
            Gfx.ToVector(mat.color), Gfx.ToVector(back));
        Count(mesh, world, Gfx.ToVector(mat.color), 2, true);
        return true;
    }

    private static float BarFill(PetBastion.Engine.Material mat)
    {
        float p = mat.GetFloat(ShaderProperty.Process);
        return Gfx.Clamp01(float.IsNaN(p) ? 0f : p);
    }

    private static Color BarBack(PetBastion.Engine.Material mat, float alpha) =>
        mat.TryGetColor(ShaderProperty.BackColor, out var bc) ? bc : new Color(0f, 0f, 0f, alpha);

    private static int ModeOf(ShaderKind kind) => kind switch
    {
        ShaderKind.Unlit or ShaderKind.Additive => 1,
        ShaderKind.Bar => 2,
        _ => 0,
    };

    private static void Count(in RMesh mesh, in Matrix4x4 world, Vector4 color, int mode, bool flat)
    {
        bool mirrored = !flat && world.GetDeterminant() < 0f;
        DrawDump.Current?.Draw(mesh, Gfx.ToRaylib(world), color, mode, flat, mirrored);
        FrameStats.Draws++;
        FrameStats.Vertices += mesh.VertexCount;
        FrameStats.Triangles += mesh.TriangleCount;
    }

    /// <summary>
    /// Scales the light so that ground facing straight up shows its authored colour: ambient plus a high sun
    /// easily adds up to more than white, which would wash every top face out.
    /// </summary>
    public static float Exposure(Vector3 lightDirection, Color lightColor, float intensity, Color ambient)
    {
        float up = MathF.Max(-lightDirection.Y, 0f);
        float total = Luminance(ambient) + Luminance(lightColor) * MathF.Max(intensity, 0f) * up;
        return total > 1f ? 1f / total : 1f;
    }

    private static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    /// <summary>Draws a mesh renderer with its material at a world matrix (System.Numerics convention).</summary>
    public void Draw(MeshRenderer renderer, in Matrix4x4 world, Vector3 lossyScale, int level = 0, float alphaScale = 1f)
    {
        var mat = renderer.material;
        var kind = renderer.mesh?.Kind ?? PrimitiveType.Cube;
        var mesh = Meshes.Get(renderer.mesh ?? PetBastion.Engine.Mesh.Cube, lossyScale, level);
        int mode = ModeOf(mat.shader);
        var color = mat.color;
        color.a *= alphaScale;
        Raylib.SetShaderValue(shader, locBase, Gfx.ToVector(color), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locMode, mode, ShaderUniformDataType.Int);
        bool flat = MeshLibrary.IsFlat(kind);
        if (mode == 2)
        {
            Raylib.SetShaderValue(shader, locParams, new Vector4(BarFill(mat), flat ? 1f : 0f, 0f, 0f), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, locBack, Gfx.ToVector(BarBack(mat, color.a)), ShaderUniformDataType.Vec4);
        }
        else
        {
            Raylib.SetShaderValue(shader, locParams, new Vector4(1f, flat ? 1f : 0f, 0f, 0f), ShaderUniformDataType.Vec4);
        }
        if (mode == 0)
            Raylib.SetShaderValue(shader, locRim, MeshBatch.RimOf(mat), ShaderUniformDataType.Vec3);

        // Flat shapes show both faces; closed ones cull the back, and a mirrored object's faces turn inside out.
        if (flat)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(world.GetDeterminant() < 0f ? 0 : 1);
        }
        var model = Gfx.ToRaylib(world);
        Raylib.DrawMesh(mesh, material, model);
        Count(mesh, world, Gfx.ToVector(color), mode, flat);
    }

    /// <summary>Back to GL's defaults after a pass of mesh draws.</summary>
    public static void ResetCulling()
    {
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Where one shader takes the scene's light and view.</summary>
    private readonly struct SceneUniforms
    {
        private readonly Shader shader;
        private readonly int lightDir, lightColor, ambient, viewPos, viewDir, ortho, exposure;

        public SceneUniforms(Shader shader)
        {
            this.shader = shader;
            lightDir = Raylib.GetShaderLocation(shader, "lightDir");
            lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            ambient = Raylib.GetShaderLocation(shader, "ambient");
            viewPos = Raylib.GetShaderLocation(shader, "viewPos");
            viewDir = Raylib.GetShaderLocation(shader, "viewDir");
            ortho = Raylib.GetShaderLocation(shader, "orthoView");
            exposure = Raylib.GetShaderLocation(shader, "exposure");
        }

        public void Set(Vector3 dir, Color color, float intensity, Color ambientColor, Vector3 viewPosition, Vector3 viewDirection, bool orthographic, float exposureScale)
        {
            Raylib.SetShaderValue(shader, lightDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, lightColor, new Vector3(color.r, color.g, color.b) * intensity, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, ambient, new Vector3(ambientColor.r, ambientColor.g, ambientColor.b), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, viewPos, viewPosition, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, viewDir, Vector3.Normalize(viewDirection), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, ortho, orthographic ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(shader, exposure, exposureScale, ShaderUniformDataType.Float);
        }
    }

    public void Dispose()
    {
        batchBuffer.Dispose();
        Raylib.UnloadShader(batchShader);
        Meshes.Dispose();
        // The material's maps were allocated by Raylib; the shader is ours and unloaded with it.
        Raylib.UnloadMaterial(material);
    }
}
