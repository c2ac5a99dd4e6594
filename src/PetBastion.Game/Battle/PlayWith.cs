using PetBastion.Engine;

namespace PetBastion.Game;

/// <summary>Starts another emitter whenever the one on this object starts playing (one effect, two kinds of particle).</summary>
public sealed class PlayWith : Component
{
    public ParticleSystem? other;

    private ParticleSystem? own;
    private bool wasPlaying;

    protected override void Awake() => own = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        bool playing = own is not null && own.isPlaying;
        if (playing && !wasPlaying)
            other?.Play();
        wasPlaying = playing;
    }
}
