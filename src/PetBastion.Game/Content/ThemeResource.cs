namespace PetBastion.Game.Content;

/// <summary>The pet catalogue: its themes in order. The game always plays the first theme.</summary>
public sealed class ThemeResource
{
    public const string ResourceName = "ThemeResource";

    private static readonly CachedResource<ThemeResource> Loaded = new(ResourceName);

    internal static void ResetState() => Loaded.Forget();

    private readonly List<Theme> themes;

    public ThemeResource(List<Theme> themes)
    {
        this.themes = themes ?? throw new ArgumentNullException(nameof(themes));
    }

    /// <summary>The loaded catalogue, loaded from the resources at first use.</summary>
    public static ThemeResource Instance => Loaded.Require("pet catalogue");

    public List<Theme> Themes => themes;

    public int ThemeCount => themes.Count;

    /// <summary>The theme at <paramref name="index"/>, clamped into the list.</summary>
    public Theme this[int index] => themes[Math.Clamp(index, 0, themes.Count - 1)];

    /// <summary>The first theme with this id, or null.</summary>
    public Theme? this[string id]
    {
        get
        {
            for (int i = 0; i < themes.Count; i++)
                if (string.Equals(themes[i].id, id, StringComparison.Ordinal))
                    return themes[i];
            return null;
        }
    }

    public Theme CurrentTheme => this[0];

    /// <summary>The number of pet levels: the length of the first theme's list.</summary>
    public int AnimalCount => this[0].sprites.Count;

    public int GetIndex(Theme theme) => themes.IndexOf(theme);

    public void Initialize()
    {
        if (!this[0].unlock)
            this[0].Unlock();
        for (int i = 0; i < themes.Count; i++)
            themes[i].Index = i;
    }
}
