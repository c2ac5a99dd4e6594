using System.Reflection;

namespace PetBastion.Desktop;

/// <summary>The build's version as a recording names it: the informational version, which carries the source revision when it is known.</summary>
internal static class ProgramVersion
{
    public static string Current
    {
        get
        {
            var info = typeof(ProgramVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            return string.IsNullOrEmpty(info) ? Application.version : info;
        }
    }
}
