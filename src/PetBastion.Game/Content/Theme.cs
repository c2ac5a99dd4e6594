namespace PetBastion.Game.Content;

/// <summary>One theme of the catalogue: its pet levels in ascending order and its gift box.</summary>
public sealed class Theme
{
    public string id = "";

    /// <summary>The pet levels: entry i is pet level i.</summary>
    public List<SquareExpression> sprites = new();

    /// <summary>The gift-box model a box cell shows.</summary>
    public Template? box;

    /// <summary>Authored with the theme; nothing reads it.</summary>
    public Template? carReward;

    /// <summary>The theme's position in the catalogue (set by <see cref="ThemeResource.Initialize"/>).</summary>
    public int Index { get; set; }

    /// <summary>The pet level at <paramref name="index"/>, clamped into the list; null when the list is empty.</summary>
    public SquareExpression? SquareExpression(int index)
    {
        if (sprites.Count == 0)
            return null;
        return sprites[Math.Clamp(index, 0, sprites.Count - 1)];
    }

    /// <summary>The theme's unlock flag, stored under its id followed by "unlock".</summary>
    public bool unlock
    {
        get => IPlayerPrefs.GetBool(id + "unlock", false);
        set => IPlayerPrefs.SetBool(id + "unlock", value);
    }

    public void Unlock() => unlock = true;

    public void Initialize()
    {
    }
}
