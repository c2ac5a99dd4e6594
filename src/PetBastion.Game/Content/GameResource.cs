using PetBastion.Game.Data;

namespace PetBastion.Game.Content;

/// <summary>The levels with their waves and the shared templates (floating texts, effects, zombie models).</summary>
public sealed class GameResource
{
    public const string ResourceName = "GameResource";

    private static readonly CachedResource<GameResource> Loaded = new(ResourceName);

    internal static void ResetState() => Loaded.Forget();

    public Template? hpText;
    public Template? coinText;
    public Template? blood;
    public Template? upgradeEffect;
    public List<LevelData> levels = new();
    public List<Template> normalZombies = new();
    public List<Template> bossZombies = new();

    public static GameResource Instance => Loaded.Require("level catalogue");

    /// <summary>
    /// The level being played: the stored record's levelIndex clamped into the list (read from the store on
    /// every access; the running record saves on every change, so the two agree).
    /// </summary>
    public LevelData CurrentLevel
    {
        get
        {
            int levelIndex = Settings.GameData?.levelIndex ?? 0;
            return levels[Math.Clamp(levelIndex, 0, levels.Count - 1)];
        }
    }

    /// <summary>
    /// A zombie model for a level: an index uniform over 0..levelIndex; when that is beyond the list, a second
    /// draw over the whole list. Early levels see only the first models, later ones all of them.
    /// </summary>
    public static Template DrawTemplate(List<Template> templates, int levelIndex)
    {
        int i = Rng.Range(0, levelIndex + 1);
        if (i >= templates.Count)
            i = Rng.Range(0, templates.Count);
        return templates[i];
    }
}

/// <summary>One authored level: its waves in play order.</summary>
public sealed class LevelData
{
    public List<WaveData> waves = new();

    public int EnemyCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < waves.Count; i++)
                n += waves[i].enemyCount;
            return n;
        }
    }
}

/// <summary>One wave: all its zombies appear at once.</summary>
public sealed class WaveData
{
    public enum Type
    {
        Normal = 0,
        Boss = 1,
    }

    public Type type;
    public int enemyCount;
}
