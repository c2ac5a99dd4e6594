using System.Numerics;
using PetBastion.Engine;

namespace PetBastion.Game;

/// <summary>The particles of the decorative effects.</summary>
public static class EffectLooks
{
    public static readonly Color Gold = Color.Hex("#FFD23F");
    public static readonly Color PaleGold = Color.Hex("#FFF3B0");

    /// <summary>Gold stars and confetti of three colour pairs, thrown up and drifting down.</summary>
    public static ParticleSystem MergeBurst(Transform parent)
    {
        var stars = Emitter(parent, "Stars", ParticleShape.Star, EmitterShape.Sphere);
        stars.duration = 0.2f;
        stars.burstCount = 18;
        stars.lifetimeMin = 0.6f;
        stars.lifetimeMax = 1.0f;
        stars.speedMin = 3f;
        stars.speedMax = 6f;
        stars.drag = 3.5f;
        stars.gravity = 2f;
        stars.sizeMin = 0.3f;
        stars.sizeMax = 0.55f;
        stars.endSizeFactor = 0.4f;
        stars.startColor = Gold;
        stars.startColor2 = Color.white;
        stars.maxParticles = 40;

        Confetti(stars.transform, "Pink", Color.Hex("#FF5FA2"), Color.Hex("#B25BFF"));
        Confetti(stars.transform, "Blue", Color.Hex("#3FD0FF"), Color.Hex("#5BE37A"));
        Confetti(stars.transform, "Warm", Color.Hex("#FFB23F"), Color.Hex("#FF6B4F"));
        return stars;
    }

    /// <summary>Small white-gold sparks thrown up from the surface.</summary>
    public static ParticleSystem TouchSparks(Transform parent)
    {
        var sparks = Emitter(parent, "Sparks", ParticleShape.Spark, EmitterShape.Hemisphere);
        sparks.duration = 0.1f;
        sparks.burstCount = 16;
        sparks.lifetimeMin = 0.35f;
        sparks.lifetimeMax = 0.6f;
        sparks.speedMin = 2.5f;
        sparks.speedMax = 5f;
        sparks.drag = 3f;
        sparks.gravity = 5f;
        sparks.sizeMin = 0.16f;
        sparks.sizeMax = 0.28f;
        sparks.startColor = Color.white;
        sparks.startColor2 = Gold;
        sparks.maxParticles = 64;

        var glint = Emitter(sparks.transform, "Glint", ParticleShape.Ring, EmitterShape.Sphere);
        glint.duration = 0.1f;
        glint.burstCount = 1;
        glint.lifetimeMin = glint.lifetimeMax = 0.4f;
        glint.speedMin = glint.speedMax = 0f;
        glint.sizeMin = glint.sizeMax = 0.4f;
        glint.endSizeFactor = 3.5f;
        glint.startColor = glint.startColor2 = PaleGold;
        glint.maxParticles = 4;
        return sparks;
    }

    /// <summary>
    /// Gold motes round the fallen boss that corkscrew about the effect's forward axis and are drawn in to the
    /// orbit centre (set when it plays).
    /// </summary>
    public static ParticleSystem CoinSwirl(Transform parent)
    {
        var motes = Emitter(parent, "Motes", ParticleShape.Star, EmitterShape.Sphere);
        motes.radius = 0.9f;
        motes.duration = 0.5f;
        motes.burstCount = 30;
        motes.rateOverTime = 50f;
        motes.lifetimeMin = 1.3f;
        motes.lifetimeMax = 1.6f;
        motes.speedMin = 1f;
        motes.speedMax = 2.5f;
        motes.drag = 2.5f;
        motes.sizeMin = 0.3f;
        motes.sizeMax = 0.5f;
        motes.startColor = Gold;
        motes.startColor2 = PaleGold;
        motes.endColor = new Color(1f, 0.9f, 0.5f, 0.2f);
        motes.orbital = new Vector3(0f, 0f, 7f);
        motes.radial = -13f;
        motes.maxParticles = 80;
        return motes;
    }

    private static void Confetti(Transform parent, string name, Color a, Color b)
    {
        var c = Emitter(parent, name, ParticleShape.Confetti, EmitterShape.Sphere);
        c.duration = 0.2f;
        c.burstCount = 8;
        c.lifetimeMin = 0.8f;
        c.lifetimeMax = 1.3f;
        c.speedMin = 3f;
        c.speedMax = 6.5f;
        c.drag = 3f;
        c.gravity = 3f;
        c.sizeMin = 0.2f;
        c.sizeMax = 0.32f;
        c.spinMax = 540f;
        c.startColor = a;
        c.startColor2 = b;
        c.maxParticles = 24;
    }

    private static ParticleSystem Emitter(Transform parent, string name, ParticleShape shape, EmitterShape emitter) =>
        Emitters.OneShot(parent, name, shape, emitter);
}
