namespace PetBastion.Game.Content;

/// <summary>
/// The look of the shared effect templates: floating damage and coin numbers, the splat a zombie leaves
/// and the upgrade sparkle. Their behaviour (rising, fading, pooling) is added where they are used.
/// </summary>
public static class EffectTemplates
{
    public static readonly Color DamageColor = Color.Hex("#FF5A4F");
    public static readonly Color CoinColor = Color.Hex("#FFD23F");

    public static Template HpText() => FloatingNumber("HpText", DamageColor, 0.42f, Color.Hex("#3A0E12").WithAlpha(0.9f), 0.1f, 20);

    public static Template CoinText() => FloatingNumber("CoinText", CoinColor, 0.5f, Color.Hex("#6B3E00").WithAlpha(0.95f), 0.12f, 21);

    /// <summary>An outlined number drawn over the battle, in front of everything drawn with a lower order.</summary>
    private static Template FloatingNumber(string name, Color color, float size, Color outline, float outlineWidth, int order) => new(name, root =>
    {
        var text = root.AddComponent<TextMesh>();
        text.color = color;
        text.characterSize = size;
        text.outlineColor = outline;
        text.outlineWidth = outlineWidth;
        text.sortingOrder = order;
    });

    /// <summary>
    /// Made one unit above the ground where a zombie fell: a burst of goo from there and a flat splat on the
    /// ground beneath.
    /// </summary>
    public static Template Blood() => new("Blood", root =>
    {
        var parts = new ModelParts();
        var t = root.transform;
        var splat = ModelParts.Pivot(t, "Splat", new Vector3(0f, -0.985f, 0f));
        parts.Add(splat, "Pool", Mesh.Disc, Color.Hex("#4F7D2A"), Vector3.Zero, new Vector3(0.95f, 0.01f, 0.8f), shader: ShaderKind.Unlit);
        parts.Add(splat, "Drop", Mesh.Disc, Color.Hex("#6E2430"), new Vector3(0.42f, 0.002f, 0.25f), new Vector3(0.26f, 0.01f, 0.22f), shader: ShaderKind.Unlit);
        parts.Add(splat, "Drop", Mesh.Disc, Color.Hex("#3F6A20"), new Vector3(-0.38f, 0.002f, -0.3f), new Vector3(0.2f, 0.01f, 0.18f), shader: ShaderKind.Unlit);
        EffectPresets.Apply(parts.AddParticles(t, "Burst", Vector3.Zero), EffectPresetName.BloodBurst);
    });

    public static Template UpgradeEffect() => new("UpgradeEffect", root =>
    {
        EffectPresets.Add(root, EffectPresetName.UpgradeStars);
    });
}
