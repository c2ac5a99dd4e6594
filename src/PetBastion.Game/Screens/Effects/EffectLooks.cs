using PetBastion.Game.Content;

namespace PetBastion.Game.Screens;

/// <summary>The particles of the decorative effects.</summary>
public static class EffectLooks
{
    /// <summary>Gold stars and confetti of three colour pairs, thrown up and drifting down.</summary>
    public static ParticleSystem MergeBurst(Transform parent) =>
        EffectPresets.Child(parent, "Stars", EffectPresetName.MergeStars);

    /// <summary>Small white-gold sparks thrown up from the surface, with a growing glint.</summary>
    public static ParticleSystem TouchSparks(Transform parent) =>
        EffectPresets.Child(parent, "Sparks", EffectPresetName.TouchSparks);

    /// <summary>
    /// Gold motes round the fallen boss that corkscrew about the effect's forward axis and are drawn in to the
    /// orbit centre (set when it plays).
    /// </summary>
    public static ParticleSystem CoinSwirl(Transform parent) =>
        EffectPresets.Child(parent, "Motes", EffectPresetName.CoinSwirl);
}
