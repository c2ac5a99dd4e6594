namespace PetBastion.Game.Level;

/// <summary>How a modifier changes a stat.</summary>
public enum StatModType
{
    /// <summary>Added to the base value before any multiplier.</summary>
    Flat = 100,

    /// <summary>Multiplies the value by (1 + modifier value).</summary>
    PercentMult = 300,
}

/// <summary>One change of a <see cref="Stat"/>, remembered with the object that applied it.</summary>
public sealed class StatModifier
{
    public readonly double Value;
    public readonly StatModType Type;
    public readonly object? Source;

    public StatModifier(double value, StatModType type, object? source = null)
    {
        Value = value;
        Type = type;
        Source = source;
    }
}
