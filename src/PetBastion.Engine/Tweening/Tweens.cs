namespace PetBastion.Engine;

/// <summary>The running tweens, advanced once a frame after routines.</summary>
public static partial class Tweens
{
    internal static void Update()
    {
    }

    internal static void Clear()
    {
    }
}
