namespace PetBastion.Game.Content;

public enum EyeStyle
{
    /// <summary>Big round dark eyes with a sparkle.</summary>
    Round,
    /// <summary>Even bigger, for the youngest pets and the owl.</summary>
    Big,
    /// <summary>Half-closed and content.</summary>
    Sleepy,
    /// <summary>Slanted and brave, for the great beasts.</summary>
    Fierce,
    /// <summary>Two sparkles and a coloured shine.</summary>
    Sparkly,
}
