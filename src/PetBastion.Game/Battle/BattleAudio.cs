namespace PetBastion.Game.Battle;

/// <summary>The battle's sound effects, played through the scene's sound controller when there is one.</summary>
internal static class BattleAudio
{
    private static SoundController? controller;
    private static int searchedFrame = -1;

    internal static void ResetState()
    {
        controller = null;
        searchedFrame = -1;
    }

    public static void Play(AudioClip? clip, float volume)
    {
        if (clip is null)
            return;
        var sc = controller;
        if (!EngineObject.Exists(sc))
        {
            // PERF: a scene without a controller (tests) is searched at most once a frame, and quietly.
            if (searchedFrame == Time.frameCount)
                return;
            searchedFrame = Time.frameCount;
            sc = controller = EngineObject.FindObjectOfType<SoundController>();
            if (sc is null)
                return;
        }
        sc!.PlaySFXClip(clip, volume);
    }
}
