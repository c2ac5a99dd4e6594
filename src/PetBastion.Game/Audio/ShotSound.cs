namespace PetBastion.Game.Sound;

/// <summary>The turret shot variants.</summary>
public enum ShotSound
{
    /// <summary>A soft "pew".</summary>
    Pew = 0,

    /// <summary>A magic zap.</summary>
    Zap = 1,

    /// <summary>A cannon thump.</summary>
    Cannon = 2,
}
