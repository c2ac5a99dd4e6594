using System.Runtime.CompilerServices;

namespace PetBastion.Desktop;

/// <summary>Registers the host's process-wide state with <see cref="ProcessContext"/> as the host loads.</summary>
internal static class DesktopState
{
#pragma warning disable CA2255 // the host's state must be known to the context before any of it is used
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ProcessContext.Register(typeof(GameHost), GameHost.ResetState);
        ProcessContext.Register(typeof(HostTape), HostTape.ResetState);
    }
}
