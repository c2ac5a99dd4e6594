namespace PetBastion.Engine;

/// <summary>What a looping tween does at the end of each cycle.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart = 0,

    /// <summary>Play forwards, then backwards, and so on.</summary>
    Yoyo = 1,

    /// <summary>Each cycle starts where the last one ended and moves on by the same change.</summary>
    Incremental = 2,
}
