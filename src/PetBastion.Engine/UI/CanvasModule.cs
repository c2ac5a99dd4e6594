namespace PetBastion.Engine;

/// <summary>Hooks the interface's pointer handling into the frame's input phase.</summary>
internal static class CanvasModule
{
    private static bool registered;

    internal static void EnsureRegistered()
    {
        if (registered)
            return;
        registered = true;
        EngineHooks.Input += EventSystem.Process;
    }
}
