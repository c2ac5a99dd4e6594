namespace PetBastion.Game.Advertising;

/// <summary>One ask for an ad; keywords are passed along as a real network would take them.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();
}
