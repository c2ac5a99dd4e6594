namespace PetBastion.Game.Advertising;

/// <summary>Settings every ad request carries: the devices that are served test ads.</summary>
public sealed class RequestConfiguration
{
    public List<string> TestDeviceIds { get; } = new();
}
