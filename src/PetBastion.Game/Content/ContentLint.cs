using System.IO;
using PetBastion.Game.Economy;

namespace PetBastion.Game.Content;

/// <summary>
/// Checks that span several content files, or content against what the code and the scene expect. Each
/// file's reader checks the file alone; these passes run over the loaded whole, at start-up and over the
/// shipped content in the tests.
/// </summary>
public static class ContentLint
{
    /// <summary>A problem and the file where it is mended.</summary>
    public readonly record struct Problem(string File, string Text);

    /// <summary>Every problem the passes find.</summary>
    public static List<Problem> Problems(LoadedContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var problems = new List<Problem>();
        LevelsHaveTheirZombies(content, problems);
        RewardsFitTheBoard(content, problems);
        PresetsTheCodeAsksFor(content, problems);
        return problems;
    }

    /// <summary>Throws a <see cref="ContentException"/> with the first problem, if any.</summary>
    public static void Check(LoadedContent content, string directory)
    {
        var problems = Problems(content);
        if (problems.Count > 0)
            throw new ContentException(Path.Combine(directory, problems[0].File), problems[0].Text);
    }

    /// <summary>
    /// Art names the game asked for that the host cannot paint (<paramref name="painted"/> answers for a
    /// name). The game names its art in code, so this runs where the painter is known: in the host.
    /// </summary>
    public static List<string> UnpaintedArt(Func<string, bool> painted)
    {
        ArgumentNullException.ThrowIfNull(painted);
        var names = new List<string>();
        Sprite.GetArtNames(names);
        var missing = new List<string>();
        foreach (var name in names)
            if (!painted(name))
                missing.Add(name);
        missing.Sort(StringComparer.Ordinal);
        return missing;
    }

    // A level that sends bosses needs a boss model, one that sends zombies a zombie model.
    private static void LevelsHaveTheirZombies(LoadedContent content, List<Problem> problems)
    {
        var game = content.Game;
        for (int i = 0; i < game.levels.Count; i++)
        {
            var waves = game.levels[i].waves;
            for (int w = 0; w < waves.Count; w++)
            {
                if (waves[w].enemyCount == 0)
                    continue;
                bool boss = waves[w].type == WaveData.Type.Boss;
                if ((boss ? game.bossZombies : game.normalZombies).Count > 0)
                    continue;
                problems.Add(new Problem(ContentLoader.ZombiesFile, "there is no " + (boss ? "\"boss\"" : "\"normal\"") +
                    " model, but " + ContentLoader.LevelsFile + " sends " + (boss ? "bosses" : "zombies") +
                    " in levels[" + Num(i) + "].waves[" + Num(w) + "]"));
                return;
            }
        }
    }

    // The scene has anchors for a few cells beyond a new board; the rewards may not promise more.
    private static void RewardsFitTheBoard(LoadedContent content, List<Problem> problems)
    {
        var bundles = content.Rewards;
        if (bundles.Count == 0)
            return;
        if (RewardsContent.Slots(bundles[^1]) > 0)
            problems.Add(new Problem(RewardsContent.FileName, "bundles[" + Num(bundles.Count - 1) +
                "]: the last bundle repeats for every higher level, so it must not hold a slot reward"));
        int slots = 0;
        foreach (var bundle in bundles)
            slots += RewardsContent.Slots(bundle);
        if (slots > RewardsContent.ExtraCells)
            problems.Add(new Problem(RewardsContent.FileName, "the bundles add " + Num(slots) +
                " board cells, but the scene has room for only " + Num(RewardsContent.ExtraCells) + " more"));
    }

    // The code asks for presets by the names in EffectPresetName; each must be in the file.
    private static void PresetsTheCodeAsksFor(LoadedContent content, List<Problem> problems)
    {
        foreach (var field in typeof(EffectPresetName).GetFields())
        {
            if (field.IsLiteral && field.GetRawConstantValue() is string name && !content.Effects.ContainsKey(name))
                problems.Add(new Problem(EffectPresets.FileName, "there is no preset \"" + name + "\", which the code asks for"));
        }
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
