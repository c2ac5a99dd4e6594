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
