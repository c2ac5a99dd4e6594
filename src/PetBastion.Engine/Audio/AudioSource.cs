/*
 * Plays one restartable clip on a voice and fires one-shots whose handles it does not keep. Play
 * stops the old voice before storing the new handle, and later volume or mute changes reach that
 * voice through Apply. A handle of 0 means the output gave no voice, so playback is then judged by
 * the clock.
 */
namespace PetBastion.Engine;

/// <summary>A sound source: one clip of its own (music) and one-shots on top (effects).</summary>
public sealed class AudioSource : Component
{
    private int voice;
    private bool playing;
    private double startedAt;
    private float volume_ = 1f;
    private bool mute_;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;

    public float volume
    {
        get => volume_;
        set
        {
            volume_ = Mathf.Clamp01(value);
            Apply();
        }
    }

    public bool mute
    {
        get => mute_;
        set
        {
            mute_ = value;
            Apply();
        }
    }

    private float Effective => mute_ ? 0f : volume_;

    /// <summary>Whether this source's own clip is playing (one-shots do not count).</summary>
    public bool isPlaying
    {
        get
        {
            if (!playing || clip is null)
                return false;
            if (voice != 0)
                return Audio.Output.IsPlaying(voice);
            // With no voice, a 2 s clip started at 10 counts as playing until 12, and a looping
            // one until Stop.
            return loop || Time.unscaledTimeAsDouble - startedAt < clip.length;
        }
    }

    /// <summary>Starts the source's clip from its beginning (also when it is already playing).</summary>
    public void Play()
    {
        Stop();
        if (clip is null)
            return;
        playing = true;
        startedAt = Time.unscaledTimeAsDouble;
        voice = Audio.Output.Start(clip, Effective, loop);
        Audio.NotifyPlayed(clip, Effective);
    }

    public void Stop()
    {
        if (voice != 0)
            Audio.Output.Stop(voice);
        voice = 0;
        playing = false;
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
            return;
        // Volume 0.5 with scale 0.5 gives 0.25; a muted source still sends and announces the
        // request, at 0.
        float v = Effective * Mathf.Clamp01(volumeScale);
        Audio.Output.PlayOneShot(oneShot, v);
        Audio.NotifyPlayed(oneShot, v);
    }

    private void Apply()
    {
        if (voice != 0)
            Audio.Output.SetVolume(voice, Effective);
    }

    protected internal override void Start()
    {
        // A Play call made before Start is kept, not restarted from the beginning.
        if (playOnAwake && !playing)
            Play();
    }

    protected internal override void OnDisable() => Stop();
}
