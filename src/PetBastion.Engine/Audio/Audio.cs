using System;

namespace PetBastion.Engine;

/// <summary>Sound data: mono or interleaved stereo samples in -1..1.</summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> data;
    private readonly int knownFrames;
    private int loading;

    public AudioClip(string name, float[] samples, int channels, int frequency)
        : this(name, channels, frequency, -1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        data = new Lazy<float[]>(samples);
    }

    /// <summary>
    /// A clip whose samples are made by <paramref name="render"/> when they are first needed (a device plays
    /// it, or <see cref="LoadInBackground"/> asks), so that a run without sound never makes them. With
    /// <paramref name="frames"/> known up front, its length is known without rendering it.
    /// </summary>
    public AudioClip(string name, Func<float[]> render, int channels, int frequency, int frames = -1)
        : this(name, channels, frequency, frames)
    {
        ArgumentNullException.ThrowIfNull(render);
        data = new Lazy<float[]>(render, System.Threading.LazyThreadSafetyMode.ExecutionAndPublication);
    }

    private AudioClip(string name, int channels, int frequency, int frames)
    {
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        knownFrames = frames;
        data = null!;
    }

    public string name { get; }

    /// <summary>The interleaved samples; rendered here, on the caller's thread, if they are not made yet.</summary>
    public float[] samples => data.Value;

    public int channels { get; }
    public int frequency { get; }

    /// <summary>Whether the samples are made (always, for a clip built from samples).</summary>
    public bool isLoaded => data.IsValueCreated;

    /// <summary>Frames, i.e. samples per channel.</summary>
    public int frames => knownFrames >= 0 && !data.IsValueCreated ? knownFrames : samples.Length / channels;

    public float length => (float)frames / frequency;

    /// <summary>Starts making the samples on a worker thread, once; <see cref="isLoaded"/> tells when they are there.</summary>
    public void LoadInBackground()
    {
        if (data.IsValueCreated || System.Threading.Interlocked.Exchange(ref loading, 1) != 0)
            return;
        System.Threading.Tasks.Task.Run(() =>
        {
            try
            {
                _ = data.Value;
            }
            catch (Exception e)
            {
                Log.Exception(e, "sound " + name + " could not be made");
            }
        });
    }

    public override string ToString() => name;
}

/// <summary>What actually makes sound. The host supplies a device; without one every call is silent.</summary>
public interface IAudioOutput
{
    /// <summary>Plays a clip once, overlapping whatever else plays.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Starts a clip on a voice of its own; returns the voice's handle.</summary>
    int Start(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    bool IsPlaying(int voice);
}

public sealed class SilentAudioOutput : IAudioOutput
{
    public static readonly SilentAudioOutput Instance = new();

    public void PlayOneShot(AudioClip clip, float volume)
    {
    }

    public int Start(AudioClip clip, float volume, bool loop) => 0;

    public void Stop(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public bool IsPlaying(int voice) => false;
}

public static class Audio
{
    private static IAudioOutput output = SilentAudioOutput.Instance;

    public static IAudioOutput Output
    {
        get => output;
        set => output = value ?? SilentAudioOutput.Instance;
    }

    /// <summary>Every one-shot and start request, for tests: (clip, volume).</summary>
    public static event Action<AudioClip, float>? Played;

    internal static void NotifyPlayed(AudioClip clip, float volume) => Played?.Invoke(clip, volume);

    internal static void Reset() => Played = null;
}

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
        if (playOnAwake && !playing)
            Play();
    }

    protected internal override void OnDisable() => Stop();
}
