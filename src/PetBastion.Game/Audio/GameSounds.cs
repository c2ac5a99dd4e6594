namespace PetBastion.Game.Sound;

/// <summary>
/// The game's sounds, all synthesised in code at <see cref="SampleRate"/> Hz: the clip asset the kit's
/// <see cref="SoundManager"/> loads, and the battle's extra clips (shots, hits, groans). Each clip is made
/// once per process and shared after that; its samples are rendered only when a device first plays it (or
/// <see cref="Prewarm"/> asks), so a run with no audio device, or headless, never pays for them.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = Synth.Rate;

    private static readonly Lazy<AudioClip> buttonClick = Effect("button_click", SoundEffects.ButtonClick);
    private static readonly Lazy<AudioClip> collect = Effect("collect", SoundEffects.Collect);
    private static readonly Lazy<AudioClip> bonus = Effect("bonus", SoundEffects.Bonus);
    private static readonly Lazy<AudioClip> move = Effect("move", SoundEffects.Move);
    private static readonly Lazy<AudioClip> merge = Effect("merge", SoundEffects.Merge);
    private static readonly Lazy<AudioClip> run = Effect("run", SoundEffects.Run);
    private static readonly Lazy<AudioClip> openBox = Effect("open_box", SoundEffects.OpenBox);
    private static readonly Lazy<AudioClip> shotPew = Effect("shot_pew", SoundEffects.ShotPew);
    private static readonly Lazy<AudioClip> shotZap = Effect("shot_zap", SoundEffects.ShotZap);
    private static readonly Lazy<AudioClip> shotCannon = Effect("shot_cannon", SoundEffects.ShotCannon);
    private static readonly Lazy<AudioClip> zombieHit = Effect("zombie_hit", SoundEffects.ZombieHit);
    private static readonly Lazy<AudioClip> zombieGroan = Effect("zombie_groan", SoundEffects.ZombieGroan);
    private static readonly Lazy<AudioClip> baseHit = Effect("base_hit", SoundEffects.BaseHit);
    private static readonly Lazy<AudioClip> musicNormal = Music(MusicTracks.Normal);
    private static readonly Lazy<AudioClip> musicRun = Music(MusicTracks.Run);

    /// <summary>
    /// Makes the clip asset available to <see cref="SoundManager"/> under "SoundManager". Call once after every
    /// reset of the world (the resources are cleared with it); the clips themselves are not built again.
    /// </summary>
    public static void Register() => Resources.RegisterLoader(SoundManager.ResourceName, CreateAsset);

    /// <summary>
    /// Renders every clip on worker threads, for a host with an audio device that wants them ready before the
    /// game asks (a request that comes earlier waits for the render in progress instead of starting another).
    /// </summary>
    public static void Prewarm()
    {
        MusicNormal.LoadInBackground();
        MusicRun.LoadInBackground();
        var effects = Effects();
        for (int i = 0; i < effects.Count; i++)
            effects[i].LoadInBackground();
    }

    /// <summary>A new clip asset holding the shared clips (their samples are not rendered here).</summary>
    public static SoundManager CreateAsset()
    {
        return new SoundManager
        {
            buttonClick = ButtonClick,
            collect = Collect,
            bonus = Bonus,
            move = Move,
            merge = Merge,
            run = Run,
            openBox = OpenBox,
            backgroundMusicNormal = MusicNormal,
            backgroundMusicRun = MusicRun,
        };
    }

    public static AudioClip ButtonClick => buttonClick.Value;
    public static AudioClip Collect => collect.Value;
    public static AudioClip Bonus => bonus.Value;
    public static AudioClip Move => move.Value;
    public static AudioClip Merge => merge.Value;
    public static AudioClip Run => run.Value;
    public static AudioClip OpenBox => openBox.Value;
    public static AudioClip MusicNormal => musicNormal.Value;
    public static AudioClip MusicRun => musicRun.Value;

    /// <summary>A zombie struck by a projectile: a soft thud with a splat.</summary>
    public static AudioClip ZombieHit => zombieHit.Value;

    /// <summary>A zombie's groan.</summary>
    public static AudioClip ZombieGroan => zombieGroan.Value;

    /// <summary>A zombie striking the gate.</summary>
    public static AudioClip BaseHit => baseHit.Value;

    /// <summary>A turret's shot; an unknown variant gets the soft "pew".</summary>
    public static AudioClip Shot(ShotSound kind) => kind switch
    {
        ShotSound.Zap => shotZap.Value,
        ShotSound.Cannon => shotCannon.Value,
        _ => shotPew.Value,
    };

    /// <summary>Every short effect (menu and battle).</summary>
    public static IReadOnlyList<AudioClip> Effects() => new[]
    {
        ButtonClick, Collect, Bonus, Move, Merge, Run, OpenBox,
        Shot(ShotSound.Pew), Shot(ShotSound.Zap), Shot(ShotSound.Cannon), ZombieHit, ZombieGroan, BaseHit,
    };

    /// <summary>The two looping music tracks (stereo).</summary>
    public static IReadOnlyList<AudioClip> MusicLoops() => new[] { MusicNormal, MusicRun };

    private static Lazy<AudioClip> Effect(string name, Func<float[]> build) =>
        new(() => new AudioClip(name, build, 1, SampleRate));

    private static Lazy<AudioClip> Music(Func<Song> write) =>
        new(() =>
        {
            var song = write();
            return new AudioClip(song.Name, () =>
            {
                var samples = Sequencer.Render(song, MusicTracks.Peak);
                Log.Info("music \"" + song.Name + "\" rendered");
                return samples;
            }, 2, SampleRate, song.Frames);
        });
}
