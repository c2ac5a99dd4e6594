/*
 * Proves that ContentLoader turns the JSON content folder into usable catalogues, or stops with
 * one readable ContentException that names the file at fault. Each test gets its own copy of the
 * shipped files, which the broken cases damage before loading. The remaining tests load small
 * hand-written lists or the untouched shipped folder and check the catalogue's size, the theme and
 * level lookups, and the random choice of zombie models. Load only returns the content, while
 * LoadAndRegister and GameApp.Boot also make it reachable through ThemeResource.Instance and
 * GameResource.Instance.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json.Nodes;
using PetBastion.Engine;
using PetBastion.Game.Content;
using PetBastion.Game.Data;
using Xunit;

namespace PetBastion.Game.Tests;

public sealed class ContentTests : GameTest
{
    /// <summary>
    /// Read as the source of the copies and loaded directly by tests that change nothing; writing
    /// here would spoil the content for the tests that follow.
    /// </summary>
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");

    private readonly string folder;

    /// <summary>
    /// Copies the JSON files into this test's data folder, so a case can delete or rewrite them
    /// without touching the shipped ones.
    /// </summary>
    public ContentTests()
    {
        folder = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(Shipped, "*.json"))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
    }

    /// <summary>A broken copy of the shipped content: which file, what is done to it, what the message must say.</summary>
    public static IEnumerable<object[]> BrokenFiles()
    {
        // Only packs the three values in the order of the theory's parameters. The damage is done
        // later, when the test calls breakIt with its own folder.
        object[] Case(string file, string fragment, Action<string> breakIt) => new object[] { file, fragment, breakIt };
        // Returns an action that parses the file, changes one node and writes it back, so the rest
        // of the content stays valid and the one change must cause the error. Comments are skipped
        // because JsonNode.Parse rejects them by default; the rewritten file has none.
        Action<string> Edit(string file, Action<JsonNode> edit) => dir =>
        {
            string path = Path.Combine(dir, file);
            var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
            edit(root);
            File.WriteAllText(path, root.ToJsonString());
        };
        JsonNode Pet(JsonNode root, int i) => root["themes"]![0]!["pets"]![i]!;
        JsonNode Level(JsonNode root, int i) => root["levels"]![i]!;

        yield return Case("pets.json", "missing", dir => File.Delete(Path.Combine(dir, "pets.json")));
        yield return Case("levels.json", "missing", dir => File.Delete(Path.Combine(dir, "levels.json")));
        // The text breaks off inside the first object, so the parser runs out of input on the only
        // line there is, and the message must give that position.
        yield return Case("pets.json", "not valid JSON at line 1", dir => File.WriteAllText(Path.Combine(dir, "pets.json"), "{ \"themes\": [ { \"id\": \"pets\", "));
        // Here the original document is complete and the fault is what follows it, so the loader
        // must also refuse trailing text.
        yield return Case("zombies.json", "not valid JSON", dir => File.AppendAllText(Path.Combine(dir, "zombies.json"), "\n}}"));
        // An empty file counts as bad JSON, unlike a well-formed file with an empty list, which
        // has its own message further down.
        yield return Case("levels.json", "not valid JSON", dir => File.WriteAllText(Path.Combine(dir, "levels.json"), ""));
        yield return Case("pets.json", "expected a number", Edit("pets.json", r => Pet(r, 2)["size"] = "big"));
        yield return Case("pets.json", "expected a list", Edit("pets.json", r => r["themes"]![0]!["pets"] = "all of them"));
        yield return Case("pets.json", "\"species\" is missing", Edit("pets.json", r => Pet(r, 4).AsObject().Remove("species")));
        yield return Case("pets.json", "\"weapon\" is missing", Edit("pets.json", r => Pet(r, 0).AsObject().Remove("weapon")));
        yield return Case("pets.json", "pet list is empty", Edit("pets.json", r => r["themes"]![0]!["pets"] = new JsonArray()));
        yield return Case("pets.json", "at least one theme", Edit("pets.json", r => r["themes"] = new JsonArray()));
        yield return Case("pets.json", "unknown species \"dinosaur\"", Edit("pets.json", r => Pet(r, 5)["species"] = "dinosaur"));
        yield return Case("pets.json", "unknown accessory \"monocle\"", Edit("pets.json", r => Pet(r, 1)["accessories"] = new JsonArray("bow", "monocle")));
        // Names match without regard to case, so \"bow\" and \"Bow\" are the same accessory and
        // count as a repeat.
        yield return Case("pets.json", "the accessory \"bow\" is listed twice", Edit("pets.json", r => Pet(r, 1)["accessories"] = new JsonArray("bow", "Bow")));
        yield return Case("pets.json", "unknown weapon", Edit("pets.json", r => Pet(r, 1)["weapon"]!["kind"] = "laser"));
        yield return Case("pets.json", "expected a colour", Edit("pets.json", r => Pet(r, 3)["colors"]!["body"] = "red"));
        // Unknown members are errors and not ignored, so a misspelt name in a content file cannot
        // silently lose its value.
        yield return Case("pets.json", "unknown member \"colour\"", Edit("pets.json", r => Pet(r, 3)["colour"] = "#FF0000"));
        yield return Case("zombies.json", "there is no \"boss\" model", Edit("zombies.json", r => r["boss"] = new JsonArray()));
        yield return Case("zombies.json", "there is no \"normal\" model", Edit("zombies.json", r => r["normal"] = new JsonArray()));
        yield return Case("zombies.json", "unknown zombie gear \"sombrero\"", Edit("zombies.json", r => r["normal"]![1]!["gear"] = new JsonArray("sombrero")));
        // The repeat differs in case and has another item in between, so comparing neighbours or
        // exact spelling would miss it.
        yield return Case("zombies.json", "the gear \"pirateHat\" is listed twice", Edit("zombies.json", r => r["boss"]![0]!["gear"] = new JsonArray("pirateHat", "cone", "piratehat")));
        yield return Case("zombies.json", "\"height\" is missing", Edit("zombies.json", r => r["boss"]![0]!.AsObject().Remove("height")));
        yield return Case("levels.json", "level list is empty", Edit("levels.json", r => r["levels"] = new JsonArray()));
        yield return Case("levels.json", "negative number of zombies", Edit("levels.json", r => Level(r, 3)["waves"]![1]!["enemyCount"] = -2));
        yield return Case("levels.json", "unknown wave type \"elite\"", Edit("levels.json", r => Level(r, 0)["waves"]![0]!["type"] = "elite"));
        // A fraction must be refused, not rounded: 2.5 may become neither 2 nor 3 enemies.
        yield return Case("levels.json", "expected a whole number", Edit("levels.json", r => Level(r, 0)["waves"]![2]!["enemyCount"] = 2.5));
        yield return Case("levels.json", "\"waves\" is missing", Edit("levels.json", r => Level(r, 7).AsObject().Remove("waves")));
        yield return Case("effects.json", "missing", dir => File.Delete(Path.Combine(dir, "effects.json")));
        // The file is still consistent in itself; the error comes from checking it against the
        // preset names the code uses.
        yield return Case("effects.json", "there is no preset \"hitRing\", which the code asks for", Edit("effects.json", r => r["presets"]!.AsObject().Remove("hitRing")));
        yield return Case("effects.json", "names the preset \"sparkles\"", Edit("effects.json", r => r["presets"]!["touchSparks"]!["children"]![0]!["preset"] = "sparkles"));
        // The loop is indirect: touchGlint gets touchSparks as its child, and touchSparks already
        // leads back to touchGlint. A check for a preset that names itself directly would not find
        // it.
        yield return Case("effects.json", "holds itself", Edit("effects.json", r => r["presets"]!["touchGlint"]!["children"] = new JsonArray(new JsonObject { ["name"] = "Again", ["preset"] = "touchSparks" })));
        yield return Case("effects.json", "unknown member \"sped\"", Edit("effects.json", r => r["presets"]!["hitSparks"]!["sped"] = 3));
        yield return Case("effects.json", "unknown particle shape", Edit("effects.json", r => r["presets"]!["hitSparks"]!["shape"] = "heart"));
        // A range is written as smallest, then largest; 0.5 followed by 0.1 must be refused and
        // not swapped.
        yield return Case("effects.json", "the second number is the larger", Edit("effects.json", r => r["presets"]!["hitSparks"]!["lifetime"] = new JsonArray(0.5, 0.1)));
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenContentStopsWithOneMessageNamingTheFile(string file, string fragment, Action<string> breakIt)
    {
        breakIt(folder);
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(folder));
        Assert.Contains(file, e.Message, StringComparison.Ordinal);
        // File may carry the whole path, so only its end is compared.
        Assert.EndsWith(file, e.File, StringComparison.Ordinal);
        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
        // One line for the player, no stack trace.
        Assert.DoesNotContain('\n', e.Message);
        Assert.DoesNotContain("   at ", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingFolderIsNamed()
    {
        string missing = Path.Combine(DataDir, "nowhere");
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(missing));
        Assert.Contains(missing, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void BootStopsOnBrokenContentAndRegistersGoodContent()
    {
        File.WriteAllText(Path.Combine(folder, "levels.json"), "{ \"levels\": [] }");
        Assert.Throws<ContentException>(() => GameApp.Boot(new GameOptions { ContentDirectory = folder }));

        // Booting again in the same process must work, so the failed attempt may leave nothing
        // behind that blocks good content.
        GameApp.Boot(new GameOptions { ContentDirectory = Shipped });
        Assert.Equal(24, ThemeResource.Instance.AnimalCount);
        Assert.True(GameResource.Instance.levels.Count >= 30);
    }

    [Fact]
    public void AnEmptyWaveListIsALevelOfItsOwn()
    {
        var path = Path.Combine(folder, "levels.json");
        // An empty wave list is accepted although a missing one is an error, and an enemyCount of
        // 0 is accepted although a negative one is not.
        File.WriteAllText(path, "{ \"levels\": [ { \"waves\": [] }, { \"waves\": [ { \"type\": \"Boss\", \"enemyCount\": 0 } ] } ] }");
        var game = ContentLoader.Load(folder).Game;
        Assert.Equal(2, game.levels.Count);
        Assert.Empty(game.levels[0].waves);
        Assert.Equal(WaveData.Type.Boss, game.levels[1].waves[0].type);
        Assert.Equal(0, game.levels[1].EnemyCount);
    }

    [Fact]
    public void TheShippedContentHasTheWholeCatalogue()
    {
        var content = ContentLoader.Load(Shipped);
        var theme = content.Themes.CurrentTheme;
        Assert.Equal("pets", theme.id);
        Assert.Equal(24, content.Themes.AnimalCount);
        Assert.NotNull(theme.box);
        var names = new HashSet<string>();
        var species = new HashSet<Species>();
        foreach (var e in theme.sprites)
        {
            Assert.NotNull(e.prefab);
            Assert.True(names.Add(e.name), "two pets are called " + e.name);
        }
        foreach (var d in content.Pets)
            Assert.True(species.Add(d.species), "two pets are " + d.species);

        var game = content.Game;
        Assert.True(game.levels.Count >= 30);
        Assert.True(game.normalZombies.Count >= 5);
        Assert.True(game.bossZombies.Count >= 3);
        Assert.NotNull(game.hpText);
        Assert.NotNull(game.coinText);
        Assert.NotNull(game.blood);
        Assert.NotNull(game.upgradeEffect);

        // The intent of the first cut: short early levels without bosses, bosses in many later ones, longer waves later.
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(3, game.levels[i].waves.Count);
            Assert.All(game.levels[i].waves, w => Assert.Equal(WaveData.Type.Normal, w.type));
        }
        int withBoss = 0;
        foreach (var level in game.levels)
            if (level.waves.Exists(w => w.type == WaveData.Type.Boss))
                withBoss++;
        // Whole-number division rounds the limit down: 30 levels need 10 with a boss, and so do
        // 32.
        Assert.True(withBoss >= game.levels.Count / 3);
        Assert.True(game.levels[^1].EnemyCount > 3 * game.levels[0].EnemyCount);
    }

    [Fact]
    public void ThemeLookupsClampAndMissIdsGiveNothing()
    {
        var a = new Theme { id = "a" };
        var b = new Theme { id = "b" };
        var c = new Theme { id = "c" };
        for (int i = 0; i < 4; i++)
            b.sprites.Add(new SquareExpression { name = "pet" + i });
        var themes = new ThemeResource(new List<Theme> { a, b, c });

        // Numeric indexes are clamped to the ends, while the id lookups below are exact, respect
        // case and give null on a miss.
        Assert.Same(a, themes[-5]);
        Assert.Same(c, themes[99]);
        Assert.Same(b, themes[1]);
        Assert.Same(b, themes["b"]);
        Assert.Null(themes["B"]);
        Assert.Null(themes["nope"]);
        // GetIndex goes by the object and not by its id, so a new theme that is also called \"a\"
        // is not found.
        Assert.Equal(-1, themes.GetIndex(new Theme { id = "a" }));
        Assert.Equal(2, themes.GetIndex(c));

        Assert.Same(b.sprites[0], b.SquareExpression(-1));
        // Index 7 in a list of four clamps to the last entry, 3. An empty list has nothing to
        // clamp to and gives null, as the last check shows.
        Assert.Same(b.sprites[3], b.SquareExpression(4 + 3));
        Assert.Same(b.sprites[2], b.SquareExpression(2));
        Assert.Null(a.SquareExpression(0));
    }

    [Fact]
    public void CurrentLevelFollowsTheStoredRecordClampedIntoTheList()
    {
        var game = ContentLoader.LoadAndRegister(Shipped).Game;
        // No record has been set yet, and the level must then be the first one.
        Assert.Same(game.levels[0], GameResource.Instance.CurrentLevel);

        var record = new GameData { levelIndex = 5 };
        Settings.GameData = record;
        Assert.Same(game.levels[5], GameResource.Instance.CurrentLevel);

        record.levelIndex = game.levels.Count + 40;
        // The record is assigned again after each change, so the check does not depend on whether
        // the property keeps the object or a copy.
        Settings.GameData = record;
        Assert.Same(game.levels[^1], GameResource.Instance.CurrentLevel);

        record.levelIndex = -3;
        Settings.GameData = record;
        Assert.Same(game.levels[0], GameResource.Instance.CurrentLevel);
    }

    [Fact]
    public void LevelZeroDrawsOnlyTheFirstZombieModels()
    {
        var game = ContentLoader.Load(Shipped).Game;
        // The draw is random, so one call proves little; 200 repeats make it very unlikely that a
        // second model within reach would go unseen.
        for (int i = 0; i < 200; i++)
        {
            Assert.Same(game.normalZombies[0], GameResource.DrawTemplate(game.normalZombies, 0));
            Assert.Same(game.bossZombies[0], GameResource.DrawTemplate(game.bossZombies, 0));
        }
        // Level 1 opens the second model; a level beyond the list draws from all of them.
        var seen = new HashSet<Template>();
        for (int i = 0; i < 400; i++)
            seen.Add(GameResource.DrawTemplate(game.normalZombies, 1));
        Assert.Equal(2, seen.Count);
        Assert.Contains(game.normalZombies[1], seen);
        seen.Clear();
        // Level 50 lies past the end of the boss list, so the choice is capped at the whole list.
        // The many draws let each model turn up at least once.
        for (int i = 0; i < 2000; i++)
            seen.Add(GameResource.DrawTemplate(game.bossZombies, 50));
        Assert.Equal(game.bossZombies.Count, seen.Count);
    }
}
