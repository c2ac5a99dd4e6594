/*
 * Builds scene objects in code: Group makes an empty node, and Part makes a child with its own
 * mesh renderer, so a model grows by passing a group's transform as the parent of its parts.
 */
namespace PetBastion.Game.Scenes;

/// <summary>Small helpers for composing scenery and models from primitive parts.</summary>
public static class SceneParts
{
    public static GameObject Group(Transform? parent, string name, Vector3 localPosition, Vector3? euler = null)
    {
        var go = new GameObject(name);
        // With no parent the object stays unparented, and localPosition is then not relative to
        // any other object.
        if (parent is not null)
            go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        if (euler is { } e)
            go.transform.localRotation = Rotation.Euler(e);
        return go;
    }

    /// <summary>Adds one lit primitive part under <paramref name="parent"/>.</summary>
    public static MeshRenderer Part(Transform parent, string name, Mesh mesh, Color color, Vector3 localPosition,
        Vector3 localScale, Vector3? euler = null, ShaderKind shader = ShaderKind.Lit, bool shadow = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.transform.localScale = localScale;
        // A null euler leaves the new object's rotation untouched.
        if (euler is { } e)
            go.transform.localRotation = Rotation.Euler(e);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        // Each call makes its own material, so changing one part's material later leaves the other
        // parts as they were.
        r.material = new Material(shader, color);
        r.castShadows = shadow;
        return r;
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
