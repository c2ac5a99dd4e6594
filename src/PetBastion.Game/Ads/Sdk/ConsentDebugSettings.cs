namespace PetBastion.Game.Advertising;

/// <summary>Test settings of a consent request: the (hashed) identifiers of test devices.</summary>
public sealed class ConsentDebugSettings
{
    public List<string> TestDeviceHashedIds { get; } = new();
}
