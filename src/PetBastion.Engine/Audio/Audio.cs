/*
 * Holds the one shared output that sources play through and announces their requests through
 * Played; assigning null falls back to the silent output, so callers need no null check.
 */
namespace PetBastion.Engine;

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

    /// <summary>
    /// Drops the Played subscribers only; the current output stays.
    /// </summary>
    internal static void Reset() => Played = null;
}
