namespace PetBastion.Game.Battle;

/// <summary>The battle's sound effects, played through the scene's sound controller when there is one.</summary>
internal static class BattleAudio
{
    private static readonly SceneSearch<SoundController> Controller = new();

    internal static void ResetState() => Controller.Reset();

    public static void Play(AudioClip? clip, float volume)
    {
        if (clip is null)
            return;
        // PERF: a scene without a controller (tests) is searched at most once a frame, and quietly.
        Controller.Find()?.PlaySFXClip(clip, volume);
    }
}
