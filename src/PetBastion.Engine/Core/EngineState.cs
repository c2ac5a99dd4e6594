/*
 * Hooks the engine's static state into ProcessContext: a module initializer hands over one reset
 * action per type, before other code of this assembly can touch that state. Nothing is reset here;
 * ProcessContext.Reset later runs the stored actions in the order they were added. A further
 * engine type with mutable statics needs its own line, placed where its reset belongs in that
 * order.
 */
using System.Runtime.CompilerServices;

namespace PetBastion.Engine;

/// <summary>Registers the engine's process-wide state with <see cref="ProcessContext"/> as the engine loads.</summary>
internal static class EngineState
{
#pragma warning disable CA2255 // the engine's state must be known to the context before any of it is used
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        // The order is the order of a reset: objects go first, so nothing they own outlives them.
        ProcessContext.Register(typeof(World), World.ResetState);
        ProcessContext.Register(typeof(Routines), Routines.Clear);
        ProcessContext.Register(typeof(Time), Time.Reset);
        ProcessContext.Register(typeof(Input), Input.Reset);
        ProcessContext.Register(typeof(Application), Application.Reset);
        ProcessContext.Register(typeof(Screen), Screen.Reset);
        ProcessContext.Register(typeof(SceneManager), SceneManager.Reset);
        // Clearing raises Resources.Generation instead of zeroing it, so a CachedResource filled
        // before the reset sees a different number and loads again.
        ProcessContext.Register(typeof(Resources), Resources.Clear);
        ProcessContext.Register(typeof(Tweens), Tweens.Clear);
        ProcessContext.Register(typeof(Physics), Physics.Reset);
        ProcessContext.Register(typeof(RenderRegistry), RenderRegistry.Reset);
        ProcessContext.Register(typeof(RenderSettings), RenderSettings.Reset);
        ProcessContext.Register(typeof(ParticleSystem), ParticleSystem.ResetAll);
        ProcessContext.Register(typeof(Canvas), Canvas.ResetAll);
        ProcessContext.Register(typeof(EventSystem), EventSystem.Reset);
        ProcessContext.Register(typeof(LayoutRebuilder), LayoutRebuilder.Reset);
        ProcessContext.Register(typeof(Text), Text.ResetMeasure);
        ProcessContext.Register(typeof(Camera), Camera.ResetState);
        ProcessContext.Register(typeof(Audio), Audio.Reset);
        ProcessContext.Register(typeof(PrefsStore), PrefsStore.ResetState);
        ProcessContext.Register(typeof(Log), Log.Reset);
        // The lambda reads the seed when it runs, not at registration: ProcessContext.Reset(7)
        // stores 7 first, so Rng.Seed gets 7.
        ProcessContext.Register(typeof(Rng), static () => Rng.Seed(ProcessContext.Seed));
    }
}
