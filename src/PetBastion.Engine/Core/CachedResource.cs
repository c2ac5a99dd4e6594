namespace PetBastion.Engine;

/// <summary>
/// An asset of the <see cref="Resources"/> kept by the type that uses it: loaded at first use and again
/// whenever the resources changed since (a reset, a loader added or removed), as the asset may be gone or replaced.
/// </summary>
public sealed class CachedResource<T> where T : class
{
    private T? asset;
    private int generation = -1;

    public CachedResource(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>The asset, or null when the resources have none under <see cref="Name"/>.</summary>
    /// <param name="loaded">True when this call looked the asset up (the first, or the first since a change).</param>
    public T? Get(out bool loaded)
    {
        loaded = generation != Resources.Generation;
        if (loaded)
        {
            asset = Resources.Load<T>(Name);
            generation = Resources.Generation;
        }
        return asset;
    }

    /// <summary>The asset; a missing one fails, naming <paramref name="what"/> it is.</summary>
    public T Require(string what) =>
        Get(out _) ?? throw new InvalidOperationException("The " + what + " \"" + Name + "\" is not among the resources");

    /// <summary>Drops the asset; the next <see cref="Get"/> loads it again.</summary>
    public void Forget()
    {
        asset = null;
        generation = -1;
    }
}
