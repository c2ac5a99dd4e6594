/*
 * Gives the process context one reset callback per non-generic type and only the open definition
 * of the generic ones, from a method the runtime itself runs once, before other code in this
 * assembly.
 */
using System.Runtime.CompilerServices;

namespace PetBastion.Kitbase;

/// <summary>Registers the kit's process-wide state with <see cref="ProcessContext"/> as the kit loads.</summary>
internal static class KitbaseState
{
#pragma warning disable CA2255 // the kit's state must be known to the context before any of it is used
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        // Statics belong to closed types such as Singleton<EventDispatcher>, so the open
        // definition has no single state that a callback here could reset.
        ProcessContext.Declare(typeof(Singleton<>));
        ProcessContext.Declare(typeof(SingletonMono<>));
        ProcessContext.Declare(typeof(QueuedDispatcher<>));
        // When invoked, this forgets the registered instance and returns the game state to None.
        ProcessContext.Register(typeof(GameManager), GameManager.ResetState);
        ProcessContext.Register(typeof(MainThreadDispatcher), MainThreadDispatcher.ResetState);
        ProcessContext.Register(typeof(CommandProcess), CommandProcess.ResetState);
        ProcessContext.Register(typeof(StackUI), StackUI.ResetState);
        ProcessContext.Register(typeof(SoundManager), SoundManager.ResetState);
        // SetUnit takes an argument, so a non-capturing lambda supplies the 0.
        ProcessContext.Register(typeof(SecuredDouble), static () => SecuredDouble.SetUnit(0));
        ProcessContext.Register(typeof(MaskKeys), MaskKeys.Reset);
    }
}
