namespace PetBastion.Kitbase;

/// <summary>
/// Owns the scene's two audio sources (music and effects) and the player's two switches kept in the
/// preference store. Must be in the scene; the first request for <see cref="SingletonBind{T}.Instance"/>
/// finds and registers it.
/// </summary>
public sealed class SoundController : SingletonBind<SoundController>
{
    public const string SFX_KEY = "sfxmode";
    public const string SOUND_KEY = "soundmode";

    // The event's data, boxed once.
    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;

    public AudioSource? music;
    public AudioSource? sfx;

    private Action? onChange;

    /// <summary>The effects switch: on exactly when "sfxmode" holds 1; on when absent.</summary>
    public static bool SfxEnable
    {
        get => IPlayerPrefs.GetInt(SFX_KEY, 1) == 1;
        set
        {
            IPlayerPrefs.SetInt(SFX_KEY, value ? 1 : 0);
            EventDispatcher.Instance.Dispatch(EventKey.SFX_CHANGE, value ? BoxedTrue : BoxedFalse);
        }
    }

    /// <summary>The music switch: on exactly when "soundmode" holds 1; off when absent.</summary>
    public static bool SoundEnable
    {
        get => IPlayerPrefs.GetInt(SOUND_KEY, 0) == 1;
        set
        {
            IPlayerPrefs.SetInt(SOUND_KEY, value ? 1 : 0);
            EventDispatcher.Instance.Dispatch(EventKey.SOUND_CHANGE, value ? BoxedTrue : BoxedFalse);
        }
    }

    // Deliberately not the single-instance creation step: the controller only sets its mutes here and is
    // registered by the first request for Instance.
    protected override void Awake()
    {
        if (music is null || sfx is null)
            Log.Warning("SoundController: the music or effects source is not set; that part stays silent");
        ApplyMutes();
    }

    protected override void OnEnable()
    {
        onChange ??= OnChange;
        EventDispatcher.Instance.AddListener(EventKey.SFX_CHANGE, onChange);
        EventDispatcher.Instance.AddListener(EventKey.SOUND_CHANGE, onChange);
    }

    protected override void OnDisable()
    {
        if (onChange is null)
            return;
        EventDispatcher.Instance.RemoveListener(EventKey.SFX_CHANGE, onChange);
        EventDispatcher.Instance.RemoveListener(EventKey.SOUND_CHANGE, onChange);
    }

    /// <summary>Re-reads both switches from the store (the event's data is not needed).</summary>
    private void OnChange() => ApplyMutes();

    private void ApplyMutes()
    {
        if (music is not null)
            music.mute = !SoundEnable;
        if (sfx is not null)
            sfx.mute = !SfxEnable;
    }

    /// <summary>Plays the clip once on the effects source, over whatever it already plays.</summary>
    public void PlaySFXClip(AudioClip? clip, float vol)
    {
        if (sfx is not null)
            sfx.PlayOneShot(clip, vol);
    }

    /// <summary>Makes the clip the music and starts it from the beginning; the source keeps its own volume.</summary>
    public void PlayMusicClip(AudioClip? clip, float vol)
    {
        if (music is null)
            return;
        music.clip = clip;
        music.Play();
    }

    public void SetMusicVolume(float volume)
    {
        if (music is not null)
            music.volume = volume;
    }

    public void SetSfxVolume(float volume)
    {
        if (sfx is not null)
            sfx.volume = volume;
    }
}
