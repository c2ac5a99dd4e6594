namespace PetBastion.Engine;

public static partial class Physics
{
    internal static void Step(float dt)
    {
    }

    internal static void Reset()
    {
    }
}

public abstract class Collider : Component
{
}
