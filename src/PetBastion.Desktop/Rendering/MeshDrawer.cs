using Raylib_cs;
using Color = PetBastion.Engine.Color;
using RMaterial = Raylib_cs.Material;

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
    vec3 over = max(c - 0.82, 0.0);
    return min(c, 0.82) + 0.18 * (1.0 - exp(-over / 0.18));
}
void main()
{
    if (shadeMode == 1) { finalColor = baseColor; return; }
    if (shadeMode == 2) { finalColor = (fragLocal.x + 0.5 <= params.x) ? baseColor : backColor; return; }
    vec3 n = normalize(fragNormal);
    vec3 v = orthoView == 1 ? -viewDir : normalize(viewPos - fragWorld);
    if (params.y > 0.5 && dot(n, v) < 0.0) n = -n;
    float diffuse = max(dot(n, -lightDir), 0.0);
    vec3 lit = baseColor.rgb * (ambient + lightColor * diffuse) * exposure;
    float facing = max(dot(n, v), 0.0);
    lit += rim * pow(1.0 - facing, 3.0);
    finalColor = vec4(shoulder(lit), baseColor.a);
}
";

    private readonly Shader shader;
    private RMaterial material;
    private readonly int locBase, locBack, locRim, locParams, locMode, locLightDir, locLightColor, locAmbient, locViewPos, locViewDir, locOrtho, locExposure;

    public MeshDrawer()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            Log.Error("the scene shader did not compile; shapes will look flat");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        locBase = Raylib.GetShaderLocation(shader, "baseColor");
        locBack = Raylib.GetShaderLocation(shader, "backColor");
        locRim = Raylib.GetShaderLocation(shader, "rim");
        locParams = Raylib.GetShaderLocation(shader, "params");
        locMode = Raylib.GetShaderLocation(shader, "shadeMode");
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        locViewDir = Raylib.GetShaderLocation(shader, "viewDir");
        locOrtho = Raylib.GetShaderLocation(shader, "orthoView");
        locExposure = Raylib.GetShaderLocation(shader, "exposure");
    }

    public MeshLibrary Meshes { get; } = new();

    /// <summary>Light and view for the draws that follow.</summary>
    public void SetScene(Vector3 lightDirection, Color lightColor, float intensity, Color ambient, Vector3 viewPosition, Vector3 viewDirection, bool orthographic)
    {
        var dir = lightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(lightDirection) : new Vector3(0f, -1f, 0f);
        Raylib.SetShaderValue(shader, locLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locLightColor, new Vector3(lightColor.r, lightColor.g, lightColor.b) * intensity, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbient, new Vector3(ambient.r, ambient.g, ambient.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locViewPos, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locViewDir, Vector3.Normalize(viewDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locOrtho, orthographic ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, locExposure, Exposure(dir, lightColor, intensity, ambient), ShaderUniformDataType.Float);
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
        int mode = mat.shader switch
        {
            ShaderKind.Unlit or ShaderKind.Additive => 1,
            ShaderKind.Bar => 2,
            _ => 0,
        };
        var color = mat.color;
        color.a *= alphaScale;
        Raylib.SetShaderValue(shader, locBase, Gfx.ToVector(color), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locMode, mode, ShaderUniformDataType.Int);
        bool flat = MeshLibrary.IsFlat(kind);
        if (mode == 2)
        {
            float p = mat.GetFloat(ShaderProperty.Process);
            float fill = Gfx.Clamp01(float.IsNaN(p) ? 0f : p);
            var back = mat.TryGetColor(ShaderProperty.BackColor, out var bc) ? bc : new Color(0f, 0f, 0f, color.a);
            Raylib.SetShaderValue(shader, locParams, new Vector4(fill, flat ? 1f : 0f, 0f, 0f), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, locBack, Gfx.ToVector(back), ShaderUniformDataType.Vec4);
        }
        else
        {
            Raylib.SetShaderValue(shader, locParams, new Vector4(1f, flat ? 1f : 0f, 0f, 0f), ShaderUniformDataType.Vec4);
        }
        if (mode == 0)
        {
            var rim = Vector3.Zero;
            if (mat.TryGetColor(ShaderProperty.RimColor, out var rc) && mat.TryGetFloat(ShaderProperty.RimFactor, out float rf))
                rim = new Vector3(rc.r, rc.g, rc.b) * rf;
            Raylib.SetShaderValue(shader, locRim, rim, ShaderUniformDataType.Vec3);
        }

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
        DrawDump.Current?.Draw(mesh, model, Gfx.ToVector(color), mode, flat, !flat && world.GetDeterminant() < 0f);
        FrameStats.Draws++;
        FrameStats.Vertices += mesh.VertexCount;
        FrameStats.Triangles += mesh.TriangleCount;
    }

    /// <summary>Back to GL's defaults after a pass of mesh draws.</summary>
    public static void ResetCulling()
    {
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        Meshes.Dispose();
        // The material's maps were allocated by Raylib; the shader is ours and unloaded with it.
        Raylib.UnloadMaterial(material);
    }
}
