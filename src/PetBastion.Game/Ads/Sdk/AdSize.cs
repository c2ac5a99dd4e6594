namespace PetBastion.Game.Advertising;

/// <summary>A banner's size in device-independent units.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner: 320 × 50.</summary>
    public static readonly AdSize Banner = new(320, 50);
}
