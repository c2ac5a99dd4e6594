using Xunit;

namespace PetBastion.Desktop.Tests;

/// <summary>
/// A fact that needs a virtual display. Without xvfb-run on the PATH it is reported as skipped,
/// so a machine without it shows the gap instead of a green pass.
/// </summary>
public sealed class NeedsXvfbFactAttribute : FactAttribute
{
    public NeedsXvfbFactAttribute()
    {
        if (ProgramRunner.FindOnPath("xvfb-run") is null)
            Skip = "xvfb-run is not on PATH: the window test needs a virtual display";
    }
}
