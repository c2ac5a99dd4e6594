using PetBastion.Engine;

namespace PetBastion.Game;

/// <summary>The starting point of the scene's one-shot effects.</summary>
public static class Emitters
{
    /// <summary>A child emitter that plays only when told to, once, its particles fading to clear.</summary>
    public static ParticleSystem OneShot(Transform parent, string name, ParticleShape shape, EmitterShape emitter)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.shape = shape;
        ps.emitter = emitter;
        ps.playOnAwake = false;
        ps.looping = false;
        ps.endColor = new Color(1f, 1f, 1f, 0f);
        return ps;
    }
}
