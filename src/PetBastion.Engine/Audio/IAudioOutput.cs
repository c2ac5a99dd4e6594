namespace PetBastion.Engine;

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
