namespace PetBastion.Engine;

/// <summary>
/// The one home of process-wide state. Every type that keeps mutable statics registers here with the
/// action that puts them back as a fresh process has them; <see cref="Reset"/> runs those actions in
/// the order they were registered (the engine's first, then each layer as it loads).
/// </summary>
/// <remarks>
/// Each assembly registers its owners when it loads; a generic owner registers each of its closed
/// types when that type first holds state. A type that never loaded has nothing to reset.
/// </remarks>
public static class ProcessContext
{
    private static readonly object Gate = new();
    private static readonly List<Action> Resets = new();
    private static readonly HashSet<Type> Owners = new();

    /// <summary>The seed of the latest reset; the random sources start from it.</summary>
    public static int Seed { get; private set; }

    /// <summary>Adds an owner of process-wide state; a second registration of the same owner is ignored.</summary>
    public static void Register(Type owner, Action reset)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            if (Owners.Add(owner))
                Resets.Add(reset);
        }
    }

    /// <summary>
    /// Names a generic owner whose closed types register themselves on first use, so the definition
    /// is known before any closed type is.
    /// </summary>
    public static void Declare(Type genericDefinition)
    {
        ArgumentNullException.ThrowIfNull(genericDefinition);
        lock (Gate)
            Owners.Add(genericDefinition);
    }

    /// <summary>True when <paramref name="type"/> (or, for a closed generic, its definition) is a known owner.</summary>
    public static bool Knows(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (Gate)
            return Owners.Contains(type) || (type.IsGenericType && Owners.Contains(type.GetGenericTypeDefinition()));
    }

    /// <summary>Puts the whole process back to a fresh start, with the random sources seeded by <paramref name="seed"/>.</summary>
    public static void Reset(int seed = 0)
    {
        Action[] resets;
        lock (Gate)
        {
            Seed = seed;
            resets = Resets.ToArray();
        }
        foreach (var reset in resets)
            reset();
    }
}
