namespace PetBastion.Kitbase;

/// <summary>
/// The game's clip catalogue: a data asset loaded from the resources under "SoundManager", with one
/// operation per game sound. Each operation hands its clip to the scene's <see cref="SoundController"/>.
/// </summary>
public sealed class SoundManager
{
    public const string ResourceName = "SoundManager";

    private static readonly CachedResource<SoundManager> Asset = new(ResourceName);

    internal static void ResetState() => Asset.Forget();

    public AudioClip? buttonClick;
    public AudioClip? collect;
    public AudioClip? bonus;
    public AudioClip? move;
    public AudioClip? merge;
    public AudioClip? run;
    public AudioClip? openBox;
    public AudioClip? backgroundMusicNormal;
    public AudioClip? backgroundMusicRun;

    /// <summary>
    /// The loaded asset; loaded again when the resources changed since (the asset may be gone or replaced).
    /// Null, with one error per change of the resources, when there is no such asset.
    /// </summary>
    public static SoundManager? Instance
    {
        get
        {
            var asset = Asset.Get(out bool loaded);
            if (loaded && asset is null)
                Log.Error("SoundManager: the clip asset \"" + ResourceName + "\" is not among the resources; the game stays silent");
            return asset;
        }
    }

    public static void PlaySoundButtonClick() => PlaySfx(Instance?.buttonClick, 1f);

    public static void PlayCollectSound() => PlaySfx(Instance?.collect, 1f);

    public static void PlayBonus() => PlaySfx(Instance?.bonus, 1f);

    public static void PlayMoveSound() => PlaySfx(Instance?.move, 1f);

    public static void PlayMergeSound() => PlaySfx(Instance?.merge, 0.3f);

    public static void PlayRunSound() => PlaySfx(Instance?.run, 0.3f);

    public static void PlayOpenBoxSound() => PlaySfx(Instance?.openBox, 1f);

    public static void PlayBackgroundNormal() => PlayMusic(Instance?.backgroundMusicNormal, 0.5f);

    public static void PlayBackgroundRun() => PlayMusic(Instance?.backgroundMusicRun, 0.5f);

    private static void PlaySfx(AudioClip? clip, float vol)
    {
        // A missing controller has already been reported by its Instance.
        var controller = SoundController.Instance;
        if (controller is not null)
            controller.PlaySFXClip(clip, vol);
    }

    private static void PlayMusic(AudioClip? clip, float vol)
    {
        var controller = SoundController.Instance;
        if (controller is not null)
            controller.PlayMusicClip(clip, vol);
    }
}
