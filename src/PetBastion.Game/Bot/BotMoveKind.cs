namespace PetBastion.Game.Bot;

/// <summary>The kinds of gesture the autoplayer makes on the board.</summary>
public enum BotMoveKind
{
    /// <summary>Nothing worth doing on the board.</summary>
    None = 0,

    /// <summary>Tap a gift box.</summary>
    OpenBox,

    /// <summary>Drag a pet onto a pet of the same level.</summary>
    Merge,

    /// <summary>Drag a pet from a merge cell onto an empty attack cell.</summary>
    Place,

    /// <summary>Drag a better pet from a merge cell onto a weaker attack pet (the two swap).</summary>
    Swap,

    /// <summary>Drag a pet that can never merge again into the bin to make room.</summary>
    Discard,
}
