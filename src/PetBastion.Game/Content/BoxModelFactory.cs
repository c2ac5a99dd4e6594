/*
 * Assembles a gift box from primitive meshes in the description's colours, under two nested
 * pivots: the lid hangs from the box, so moving the box carries both. CreateTemplate wraps Build,
 * which also hands the pivots to a BoxWobble on the root.
 */
namespace PetBastion.Game.Content;

/// <summary>The theme's gift box: a wrapped present with ribbon, bow and dots, rocking gently.</summary>
public static class BoxModelFactory
{
    /// <summary>
    /// The lambda holds the description itself, so colours changed before it runs show up in the
    /// model.
    /// </summary>
    public static Template CreateTemplate(BoxDescription d) => new("GiftBox", root => Build(root, d));

    public static int Build(GameObject root, BoxDescription d)
    {
        var parts = new ModelParts();
        var wobble = root.AddComponent<BoxWobble>();
        var box = ModelParts.Pivot(root.transform, "Box", Vector3.Zero);
        // Centred at half its 0.56 height, so the paper stands on the root's y = 0.
        parts.Add(box, "Paper", Mesh.RoundedCube(0.1f), d.paper, V(0f, 0.28f, 0f), V(0.72f, 0.56f, 0.72f), shadow: true);
        // Slightly larger than the paper (0.735 against 0.72), so the ribbon stands proud instead
        // of sharing its faces.
        parts.Add(box, "RibbonX", Mesh.Cube, d.ribbon, V(0f, 0.28f, 0f), V(0.735f, 0.565f, 0.13f));
        parts.Add(box, "RibbonZ", Mesh.Cube, d.ribbon, V(0f, 0.28f, 0f), V(0.13f, 0.565f, 0.735f));
        for (int i = 0; i < 4; i++)
        {
            // Dots on the front face, clear of the ribbon.
            float x = i % 2 == 0 ? -0.21f : 0.21f;
            float y = i < 2 ? 0.16f : 0.4f;
            // The row shift staggers the dots: x is -0.19 and 0.23 below, -0.24 and 0.18 above.
            parts.Add(box, "Dot", Mesh.Sphere, d.dots, V(x + (i < 2 ? 0.02f : -0.03f), y, -0.362f), V(0.09f, 0.09f, 0.02f));
        }
        var lid = ModelParts.Pivot(box, "Lid", V(0f, 0.6f, 0f));
        parts.Add(lid, "Lid", Mesh.RoundedCube(0.12f), ModelParts.Shade(d.paper, 0.06f), Vector3.Zero, V(0.8f, 0.15f, 0.8f), shadow: true);
        parts.Add(lid, "LidRibbonX", Mesh.Cube, d.ribbon, Vector3.Zero, V(0.815f, 0.155f, 0.13f));
        parts.Add(lid, "LidRibbonZ", Mesh.Cube, d.ribbon, Vector3.Zero, V(0.13f, 0.155f, 0.815f));
        parts.Add(lid, "Loop", Mesh.Torus(0.32f), d.ribbon, V(-0.12f, 0.14f, 0f), V(0.24f, 0.24f, 0.24f), V(90f, 0f, 30f));
        parts.Add(lid, "Loop", Mesh.Torus(0.32f), d.ribbon, V(0.12f, 0.14f, 0f), V(0.24f, 0.24f, 0.24f), V(90f, 0f, -30f));
        parts.Add(lid, "Knot", Mesh.Sphere, ModelParts.Shade(d.ribbon, -0.12f), V(0f, 0.1f, 0f), V(0.12f, 0.11f, 0.12f));
        wobble.box = box;
        wobble.lid = lid;
        return parts.Count;
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);
}
