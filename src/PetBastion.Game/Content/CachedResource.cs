namespace PetBastion.Game.Content;

/// <summary>
/// A registered resource looked up by name and kept until the resources change (it may be gone or
/// replaced then); a missing one fails naming what it is.
/// </summary>
internal sealed class CachedResource<T>(string name, string what) where T : class
{
    private T? value;
    private int generation = -1;

    public T Value
    {
        get
        {
            if (value is null || generation != Resources.Generation)
            {
                value = Resources.Load<T>(name)
                    ?? throw new InvalidOperationException("The " + what + " \"" + name + "\" is not among the resources");
                generation = Resources.Generation;
            }
            return value;
        }
    }

    public void Reset()
    {
        value = null;
        generation = -1;
    }
}
