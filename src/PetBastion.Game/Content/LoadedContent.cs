using PetBastion.Game.Economy;

namespace PetBastion.Game.Content;

/// <summary>What <see cref="ContentLoader.Load"/> read: the assets, the descriptions their models came from and the level rewards.</summary>
public sealed class LoadedContent(ThemeResource themes, GameResource game)
{
    public ThemeResource Themes { get; } = themes;
    public GameResource Game { get; } = game;

    /// <summary>The first theme's pets, in level order.</summary>
    public List<PetDescription> Pets { get; } = new();
    public List<ZombieDescription> NormalZombies { get; } = new();
    public List<ZombieDescription> BossZombies { get; } = new();

    /// <summary>The level-reward bundles.</summary>
    public List<ComboReward> Rewards { get; } = new();

    /// <summary>The emitter looks by preset name.</summary>
    public Dictionary<string, EffectPreset> Effects { get; } = new(System.StringComparer.Ordinal);
}
