/*
 * Discards every request; Start returns 0, which AudioSource takes as no voice, so it times clips
 * by the clock instead of calling IsPlaying.
 */
namespace PetBastion.Engine;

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
