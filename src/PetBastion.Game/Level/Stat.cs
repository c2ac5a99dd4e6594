/*
 * Caches a lazily computed total: changing the base or the modifier list only sets a dirty flag,
 * and the next read of Value recalculates once and keeps the result for later reads.
 */
namespace PetBastion.Game.Level;

/// <summary>
/// A number with modifiers: (base + flat modifiers) × Π(1 + percent modifiers). Modifiers carry their
/// source so a power-up can take back exactly what it gave.
/// </summary>
public sealed class Stat
{
    private readonly List<StatModifier> modifiers = new();
    private double baseValue;
    private double value;
    /// <summary>
    /// Starts true so that the first read calculates instead of returning the default 0.
    /// </summary>
    private bool dirty = true;

    public Stat(double baseValue = 1)
    {
        this.baseValue = baseValue;
    }

    public double BaseValue
    {
        get => baseValue;
        set
        {
            baseValue = value;
            dirty = true;
        }
    }

    public double Value
    {
        get
        {
            if (dirty)
            {
                value = Calculate();
                dirty = false;
            }
            return value;
        }
    }

    public int ModifierCount => modifiers.Count;

    public void AddModifier(StatModifier modifier)
    {
        if (modifier is null)
            return;
        modifiers.Add(modifier);
        dirty = true;
    }

    public bool RemoveModifier(StatModifier modifier)
    {
        // Matches by instance, as StatModifier defines no equality; one added twice loses a single
        // entry per call.
        if (!modifiers.Remove(modifier))
            return false;
        dirty = true;
        return true;
    }

    /// <summary>Removes every modifier whose source is <paramref name="source"/>; true when any was removed.</summary>
    public bool RemoveAllModifiersFromSource(object? source)
    {
        bool removed = false;
        // Runs backwards because RemoveAt shifts later entries down, which a forward loop would
        // skip.
        for (int i = modifiers.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(modifiers[i].Source, source))
            {
                modifiers.RemoveAt(i);
                removed = true;
            }
        }
        if (removed)
            dirty = true;
        return removed;
    }

    /// <summary>
    /// Two passes apply flats before percents whatever the order of adding: base 1, flat 2,
    /// percents 1 and 0.5 give (1 + 2) × 2 × 1.5 = 9.
    /// </summary>
    private double Calculate()
    {
        double sum = baseValue;
        for (int i = 0; i < modifiers.Count; i++)
            if (modifiers[i].Type == StatModType.Flat)
                sum += modifiers[i].Value;
        for (int i = 0; i < modifiers.Count; i++)
            if (modifiers[i].Type == StatModType.PercentMult)
                sum *= 1 + modifiers[i].Value;
        return sum;
    }
}
