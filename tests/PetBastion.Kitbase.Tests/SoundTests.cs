/*
 * Checks sound playback and the two sound switches through the SoundManager play calls, the
 * SoundController properties and the toggle buttons. The constructor installs a recording output,
 * collects what Audio reports as played, and registers a set of test clips under the name
 * SoundManager loads. A test then usually builds a controller with separate music and effects
 * sources, acts, and compares mute flags, stored integers, dispatched events or recorded calls.
 * Output and clip registration are global, so they must be in place before the first play call,
 * and Dispose puts the silent output back before the base class cleans up.
 */
using System;
using System.Collections.Generic;
using PetBastion.Engine;
using Xunit;

namespace PetBastion.Kitbase.Tests;

public sealed class SoundTests : KitbaseTest
{
    /// <summary>
    /// Two records of the same playback: the output notes starts, shots, stops and volume changes
    /// as text in call order, while the list below keeps clip and volume for exact comparison.
    /// </summary>
    private readonly RecordingOutput output = new();
    private readonly List<(AudioClip Clip, float Volume)> played = new();
    private readonly SoundManager clips = new()
    {
        buttonClick = Clip("click"),
        collect = Clip("collect"),
        bonus = Clip("bonus"),
        move = Clip("move"),
        merge = Clip("merge"),
        run = Clip("run"),
        openBox = Clip("open"),
        backgroundMusicNormal = Clip("normal", 2f),
        backgroundMusicRun = Clip("fast", 2f),
    };

    public SoundTests()
    {
        Audio.Output = output;
        Audio.Played += (clip, volume) => played.Add((clip, volume));
        Resources.Register(SoundManager.ResourceName, clips);
    }

    public override void Dispose()
    {
        Audio.Output = SilentAudioOutput.Instance;
        base.Dispose();
    }

    /// <summary>
    /// The array holds 1000 floats per second of sound: the default 0.1 gives 100 samples, and the
    /// 2f of the two background clips gives 2000.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.1f) =>
        new(name, new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>The scene's controller with its two sources, wired before its creation step runs.</summary>
    private static SoundController Controller(float musicVolume = 1f)
    {
        var go = new GameObject("Sound");
        go.SetActive(false);
        var controller = go.AddComponent<SoundController>();
        controller.music = new GameObject("Music").AddComponent<AudioSource>();
        controller.music.loop = true;
        controller.music.volume = musicVolume;
        controller.sfx = new GameObject("Sfx").AddComponent<AudioSource>();
        go.SetActive(true);
        return controller;
    }

    /// <summary>
    /// The object stays inactive until its image is assigned, because the button sets that image
    /// when it becomes active. Callers can therefore check offImage straight after this returns,
    /// before any tap.
    /// </summary>
    private static T Button<T>(out GameObject offImage) where T : Toggle, new()
    {
        var go = new GameObject(typeof(T).Name, true);
        go.SetActive(false);
        var button = go.AddComponent<T>();
        offImage = new GameObject("Off", true);
        offImage.transform.SetParent(go.transform);
        button.image = offImage.AddComponent<Image>();
        go.SetActive(true);
        return button;
    }

    /// <summary>
    /// The returned list is live: the listener keeps adding to it, so a test calls this before the
    /// action and reads the list afterwards. Switch events carry the new state as a boxed bool.
    /// </summary>
    private List<object?> Listen(EventKey key)
    {
        var seen = new List<object?>();
        EventDispatcher.Instance.AddListener(key, data => seen.Add(data));
        return seen;
    }

    [Fact]
    public void AFreshStorePlaysEffectsAndNoMusic()
    {
        var controller = Controller();

        Assert.True(SoundController.SfxEnable);
        Assert.False(SoundController.SoundEnable);
        Assert.True(controller.music!.mute);
        Assert.False(controller.sfx!.mute);
    }

    /// <summary>
    /// The values 2 and -1 rule out a "non-zero means on" reading: only 1 turns a switch on.
    /// </summary>
    [Theory]
    [InlineData(SoundController.SFX_KEY, 1, true)]
    [InlineData(SoundController.SFX_KEY, 0, false)]
    [InlineData(SoundController.SFX_KEY, 2, false)]
    [InlineData(SoundController.SFX_KEY, -1, false)]
    [InlineData(SoundController.SOUND_KEY, 1, true)]
    [InlineData(SoundController.SOUND_KEY, 2, false)]
    public void ASwitchIsOnExactlyWhenItsStoredIntegerIsOne(string key, int stored, bool on)
    {
        // Stored before the controller exists, so the mute flag checked below comes from what the
        // controller reads when it is created.
        IPlayerPrefs.SetInt(key, stored);
        var controller = Controller();

        bool read = key == SoundController.SFX_KEY ? SoundController.SfxEnable : SoundController.SoundEnable;
        var source = key == SoundController.SFX_KEY ? controller.sfx! : controller.music!;
        Assert.Equal(on, read);
        Assert.Equal(!on, source.mute);
    }

    [Fact]
    public void TappingTheSoundButtonOnAFreshStoreSwitchesTheMusicOn()
    {
        var controller = Controller();
        var button = Button<SoundButton>(out var offImage);
        var soundChanges = Listen(EventKey.SOUND_CHANGE);
        var sfxChanges = Listen(EventKey.SFX_CHANGE);
        // Music is off on a fresh store, so the off image is visible before the first tap.
        Assert.True(offImage.activeSelf);

        button.OnClick();

        // The fallback of -1 tells a missing key apart from a stored 0, so this and the later
        // check for 0 both prove that the tap wrote a value.
        Assert.Equal(1, IPlayerPrefs.GetInt(SoundController.SOUND_KEY, -1));
        Assert.Equal(new object?[] { true }, soundChanges);
        Assert.Empty(sfxChanges);
        Assert.False(controller.music!.mute);
        Assert.False(controller.sfx!.mute);
        Assert.False(offImage.activeSelf);

        button.OnClick();

        Assert.Equal(0, IPlayerPrefs.GetInt(SoundController.SOUND_KEY, -1));
        Assert.Equal(new object?[] { true, false }, soundChanges);
        Assert.True(controller.music.mute);
        Assert.True(offImage.activeSelf);
    }

    [Fact]
    public void TheMusicButtonDrivesTheEffectsSwitch()
    {
        // Despite its name, MusicButton switches SFX_KEY. Effects start on, so the first tap
        // stores 0 and shows the off image; SOUND_KEY is not even created, and the music stays
        // muted only because it was off already.
        var controller = Controller();
        var button = Button<MusicButton>(out var offImage);
        var sfxChanges = Listen(EventKey.SFX_CHANGE);
        var soundChanges = Listen(EventKey.SOUND_CHANGE);
        Assert.False(offImage.activeSelf);

        button.OnClick();

        Assert.Equal(0, IPlayerPrefs.GetInt(SoundController.SFX_KEY, -1));
        Assert.False(IPlayerPrefs.HasKey(SoundController.SOUND_KEY));
        Assert.Equal(new object?[] { false }, sfxChanges);
        Assert.Empty(soundChanges);
        Assert.True(controller.sfx!.mute);
        Assert.True(controller.music!.mute);
        Assert.True(offImage.activeSelf);
    }

    [Fact]
    public void AnInactiveControllerDoesNotFollowTheSwitchesUntilTheNextChangeWhileActive()
    {
        var controller = Controller();
        controller.gameObject.SetActive(false);

        SoundController.SoundEnable = true;
        Assert.True(controller.music!.mute);

        // Becoming active again does not re-read the switches, so the change made while inactive
        // is still not applied.
        controller.gameObject.SetActive(true);
        Assert.True(controller.music.mute);

        // Effects are already on here, yet assigning the same value still makes the controller
        // refresh. It refreshes both sources, which is why an effects change finally unmutes the
        // music.
        SoundController.SfxEnable = true;
        Assert.False(controller.music.mute);
    }

    [Fact]
    public void AButtonShowsItsSwitchWhenItBecomesActive()
    {
        var button = Button<SoundButton>(out var offImage);
        button.gameObject.SetActive(false);
        // Written straight to the store while the button is inactive, so only a read on activation
        // can hide the off image.
        IPlayerPrefs.SetInt(SoundController.SOUND_KEY, 1);

        button.gameObject.SetActive(true);

        Assert.False(offImage.activeSelf);
    }

    [Fact]
    public void EachEffectPlaysOnceOnTheEffectsSourceAtItsVolumeOverWhatAlreadyPlays()
    {
        // The result is not needed, but the controller must exist: the static play calls reach
        // their sources through SoundController.Instance.
        Controller();
        var cases = new (Action Play, AudioClip? Clip, float Volume)[]
        {
            (SoundManager.PlaySoundButtonClick, clips.buttonClick, 1f),
            (SoundManager.PlayCollectSound, clips.collect, 1f),
            (SoundManager.PlayBonus, clips.bonus, 1f),
            (SoundManager.PlayMoveSound, clips.move, 1f),
            (SoundManager.PlayMergeSound, clips.merge, 0.3f),
            (SoundManager.PlayRunSound, clips.run, 0.3f),
            (SoundManager.PlayOpenBoxSound, clips.openBox, 1f),
        };

        foreach (var c in cases)
        {
            // Cleared on each pass so that Assert.Single sees the one play this call made.
            played.Clear();
            c.Play();
            var one = Assert.Single(played);
            Assert.Same(c.Clip, one.Clip);
            Assert.Equal(c.Volume, one.Volume, 5);
        }

        // Two merges in a row must give two shots and no stop, which shows that a new effect does
        // not cut off the one before it.
        SoundManager.PlayMergeSound();
        SoundManager.PlayMergeSound();
        Assert.Equal(new[] { "shot merge", "shot merge" }, output.Calls.GetRange(output.Calls.Count - 2, 2));
        Assert.DoesNotContain(output.Calls, call => call.StartsWith("stop", StringComparison.Ordinal));
    }

    [Fact]
    public void TheEffectsSourceVolumeScalesEveryEffect()
    {
        var controller = Controller();
        controller.SetSfxVolume(0.5f);

        SoundManager.PlayRunSound();

        // The run effect's own 0.3 times the source's 0.5 gives 0.15.
        Assert.Equal(0.15f, Assert.Single(played).Volume, 5);
    }

    [Fact]
    public void BackgroundMusicKeepsTheMusicSourceVolumeAndRestartsWhenPlayedAgain()
    {
        IPlayerPrefs.SetInt(SoundController.SOUND_KEY, 1);
        var controller = Controller(musicVolume: 0.8f);

        SoundManager.PlayBackgroundNormal();
        // At 1/60 s a frame this is half a second, well inside the 2-second clip, so the second
        // call arrives while the music is still playing.
        Frames(30);
        Assert.True(controller.music!.isPlaying);
        SoundManager.PlayBackgroundNormal();

        Assert.Same(clips.backgroundMusicNormal, controller.music.clip);
        // The repeated call stops voice 1 and starts the same clip from new instead of leaving it
        // running.
        Assert.Equal(new[] { "start normal loop", "stop 1", "start normal loop" }, output.Calls);
        Assert.Equal(2, played.Count);
        Assert.All(played, p => Assert.Equal(0.8f, p.Volume, 5));

        SoundManager.PlayBackgroundRun();
        Assert.Same(clips.backgroundMusicRun, controller.music.clip);
        Assert.Equal("start fast loop", output.Calls[^1]);

        controller.SetMusicVolume(0.25f);
        // The voice number is 3 because the recorder counts starts: normal, normal again, then
        // fast. The new volume has to reach the voice that is playing now, not just the next
        // start.
        Assert.Equal("volume 3 0.25", output.Calls[^1]);
    }

    [Fact]
    public void WithoutAControllerInTheSceneAPlayCallLogsAndDoesNothing()
    {
        using var log = Log.Capture();

        SoundManager.PlaySoundButtonClick();
        SoundManager.PlayBackgroundNormal();

        // Two calls give two messages, one for each call, unlike the missing clip asset, which is
        // logged once.
        Assert.Equal(2, log.Count("[Singleton] Class " + typeof(SoundController).FullName + " must be added to scene before run!"));
        Assert.Empty(played);
        Assert.Empty(output.Calls);
    }

    [Fact]
    public void WithoutTheClipAssetAPlayCallLogsOnceAndPlaysNothing()
    {
        Controller();
        // The constructor has registered the clips, so they are unloaded first; the loader
        // returning null then stands for an asset that cannot be found. The controller is present,
        // so the single log entry can only concern the asset.
        Resources.Unload(SoundManager.ResourceName);
        Resources.RegisterLoader(SoundManager.ResourceName, () => null);
        using var log = Log.Capture();

        SoundManager.PlaySoundButtonClick();
        SoundManager.PlayMergeSound();

        Assert.Null(SoundManager.Instance);
        Assert.Contains("\"SoundManager\"", Assert.Single(log.Entries).Message, StringComparison.Ordinal);
        Assert.Empty(played);
    }

    [Fact]
    public void TheControllerIsRegisteredByTheFirstRequestNotByItsCreation()
    {
        using var log = Log.Capture();
        var first = Controller();
        // Creating a second controller neither logs nor destroys it. Instance is first asked for
        // when both exist, and it settles on the first and keeps returning it.
        var second = Controller();

        Assert.True(second.IsAlive);
        Assert.Empty(log.Entries);
        Assert.Same(first, SoundController.Instance);
        Assert.Same(first, SoundController.Instance);
    }

    /// <summary>The sound device as the sources see it, one line per call.</summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        /// <summary>
        /// Raised before it is returned, so voices are numbered 1, 2, 3 and no started voice is 0.
        /// </summary>
        private int voices;

        public List<string> Calls { get; } = new();

        /// <summary>
        /// The volume is left out of the text; tests check it through the played list.
        /// </summary>
        public void PlayOneShot(AudioClip clip, float volume) => Calls.Add("shot " + clip.name);

        public int Start(AudioClip clip, float volume, bool loop)
        {
            Calls.Add("start " + clip.name + (loop ? " loop" : ""));
            return ++voices;
        }

        public void Stop(int voice) => Calls.Add("stop " + voice);

        /// <summary>
        /// Invariant culture keeps the decimal point, so 0.25 reads the same on a machine that
        /// writes decimal commas.
        /// </summary>
        public void SetVolume(int voice, float volume) =>
            Calls.Add("volume " + voice + " " + volume.ToString(System.Globalization.CultureInfo.InvariantCulture));

        /// <summary>
        /// True for any number Start has returned, even after Stop, since no voice state is kept
        /// here.
        /// </summary>
        public bool IsPlaying(int voice) => voice > 0;
    }
}
