/*
 * Tells a load callback why the ad it received is null.
 */
namespace PetBastion.Game.Advertising;

/// <summary>Why an ad load failed.</summary>
public sealed class LoadAdError : AdError
{
    public const int NoFillCode = 3;

    public LoadAdError(int code, string message) : base(code, message)
    {
    }

    /// <summary>
    /// Created once and shared by its users.
    /// </summary>
    internal static readonly LoadAdError NoFill = new(NoFillCode, "No fill.");
}
