using System.Collections.Generic;

namespace PetBastion.Game;

/// <summary>What <see cref="ContentLoader.Load"/> read: the two assets and the descriptions their models came from.</summary>
public sealed class LoadedContent
{
    public LoadedContent(ThemeResource themes, GameResource game)
    {
        Themes = themes;
        Game = game;
    }

    public ThemeResource Themes { get; }
    public GameResource Game { get; }

    /// <summary>The first theme's pets, in level order.</summary>
    public List<PetDescription> Pets { get; } = new();
    public List<ZombieDescription> NormalZombies { get; } = new();
    public List<ZombieDescription> BossZombies { get; } = new();
}
