/*
 * Builds one LoadedContent out of five JSON files and publishes it. Load parses the files into
 * ContentNode trees, reads the themes, lets the zombie and level readers fill the GameResource
 * given to LoadedContent, adds rewards and effects, and runs the cross-file lint last. The readers
 * are strict about shape: ExpectObject rejects unknown members, Member demands a value, and
 * Optional leaves the description's starting value alone when the member is absent. Colour objects
 * share one path, ReadColors, driven by tables that pair a JSON key with a reference to the field
 * it sets.
 */
using System.IO;
using System.Text.Json;
using PetBastion.Game.Economy;

namespace PetBastion.Game.Content;

/// <summary>
/// Reads the authored content (pets, zombies, levels, level rewards, effect looks) from the content folder, checks each
/// file and then the files against each other (<see cref="ContentLint"/>), builds the pet catalogue and the
/// level catalogue with their model templates, and registers them. Any problem stops the start with one
/// <see cref="ContentException"/> naming the file and what is wrong.
/// </summary>
public static class ContentLoader
{
    /// <summary>
    /// The file names are public because ContentLint also uses them, to say where a problem is to
    /// be mended.
    /// </summary>
    public const string PetsFile = "pets.json";
    public const string ZombiesFile = "zombies.json";
    public const string LevelsFile = "levels.json";

    /// <summary>The most zombies one wave may hold; more is a typo, not a level.</summary>
    public const int MaxWaveCount = 400;

    /// <summary>
    /// Lets authors leave comments and a comma after the last item; with the default options the
    /// parser rejects both.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Loads the folder and registers "ThemeResource" and "GameResource".</summary>
    public static LoadedContent LoadAndRegister(string directory)
    {
        // Load throws before any of the registrations below, so content that fails leaves the
        // registered resources, current rewards and presets as they were.
        var content = Load(directory);
        Resources.Register(ThemeResource.ResourceName, content.Themes);
        Resources.Register(GameResource.ResourceName, content.Game);
        RewardsContent.Current = content.Rewards;
        EffectPresets.Use(content.Effects);
        // The pet count covers the first theme only, since that is what Load puts in Pets.
        Log.Info("content: " + content.Pets.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " pets, " +
            content.Game.levels.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " levels, " +
            content.Game.normalZombies.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " zombies and " +
            content.Game.bossZombies.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bosses from " + directory);
        return content;
    }

    public static LoadedContent Load(string directory)
    {
        // A null, blank or nonexistent path ends in the same complaint; null is shown as an empty
        // path.
        if (string.IsNullOrWhiteSpace(directory) || !Directory.Exists(directory))
            throw new ContentException(directory ?? "", "the content folder is missing");

        // All five files are parsed before any is interpreted, so a syntax error in the last one
        // is reported ahead of a wrong value in the first.
        var pets = Read(directory, PetsFile);
        var zombies = Read(directory, ZombiesFile);
        var levels = Read(directory, LevelsFile);
        var rewards = Read(directory, RewardsContent.FileName);
        var effects = Read(directory, EffectPresets.FileName);

        var themes = ReadThemes(pets, out var firstPets);
        // The text, blood and upgrade templates come from code; the zombie and level lists are
        // filled from the files further down.
        var game = new GameResource
        {
            hpText = EffectTemplates.HpText(),
            coinText = EffectTemplates.CoinText(),
            blood = EffectTemplates.Blood(),
            upgradeEffect = EffectTemplates.UpgradeEffect(),
        };
        var content = new LoadedContent(themes, game);
        content.Pets.AddRange(firstPets);
        // Needs both objects: the model templates go to the game, the descriptions they were built
        // from to the content.
        ReadZombies(zombies, game, content);
        ReadLevels(levels, game);
        content.Rewards.AddRange(RewardsContent.ReadBundles(rewards));
        foreach (var (name, preset) in EffectPresets.Read(effects))
            content.Effects[name] = preset;
        // Must stay last. The lint compares waves with zombie models and looks up rewards and
        // presets, so run before ReadLevels, for example, it would see no waves and miss a boss
        // wave without a boss model.
        ContentLint.Check(content, directory);
        return content;
    }

    private static ContentNode Read(string directory, string name) => ReadFile(Path.Combine(directory, name));

    /// <summary>One content file as a node that names the file in every complaint; a missing or malformed file fails at once.</summary>
    internal static ContentNode ReadFile(string path)
    {
        // File.Exists is also false for a folder, so a directory with this name is reported as
        // missing.
        if (!File.Exists(path))
            throw new ContentException(path, "the file is missing");
        // A FIFO would make the read wait for a writer for ever.
        if (FileKind.Special(path) is string special)
            throw new ContentException(path, "it is " + special + ", not a regular file");
        string text;
        try
        {
            // The file can still vanish or be locked after the checks above, so read failures are
            // turned into a ContentException too.
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, "the file cannot be read (" + e.Message + ")");
        }
        return ParseText(path, text);
    }

    /// <summary>Content text as a node; malformed text fails naming <paramref name="path"/> and the place.</summary>
    internal static ContentNode ParseText(string path, string text)
    {
        try
        {
            // PERF: content is read once at start-up; the document is small and kept only while building.
            using var doc = JsonDocument.Parse(text, Options);
            // The clone outlives the document, which is disposed on return; nodes over the
            // uncloned root would throw as soon as they were read. The empty path marks the top
            // level.
            return new ContentNode(path, doc.RootElement.Clone(), "");
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line
                ? " at line " + (line + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) +
                  (e.BytePositionInLine is long col ? ", column " + (col + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "")
                : "";
            throw new ContentException(path, "not valid JSON" + where + ": " + JsonProblem(e.Message));
        }
    }

    /// <summary>The parser's own words without its position suffix (we give the position ourselves).</summary>
    private static string JsonProblem(string message)
    {
        // A message such as "X is invalid. LineNumber: 3 | BytePositionInLine: 7." is cut at the
        // marker and loses its full stop, leaving "X is invalid". Without the marker the whole
        // message is kept.
        int i = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        string s = i >= 0 ? message.Substring(0, i) : message;
        return s.Trim().TrimEnd('.');
    }

    // ---- pets ----

    private static ThemeResource ReadThemes(ContentNode file, out List<PetDescription> firstPets)
    {
        // "note" is accepted as a place for the author's remarks and is not read; the same holds
        // for the other objects that allow it.
        file.ExpectObject("themes", "note");
        var list = file.Member("themes").Items();
        if (list.Count == 0)
            throw file.Member("themes").Fail("there must be at least one theme");
        var themes = new List<Theme>(list.Count);
        firstPets = new List<PetDescription>();
        // Ordinal comparison makes ids case-sensitive: "Cats" and "cats" are two themes.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var node in list)
        {
            node.ExpectObject("id", "box", "pets", "note");
            string id = node.Member("id").AsNonEmptyString();
            if (!ids.Add(id))
                throw node.Member("id").Fail("the theme id \"" + id + "\" is used twice");
            var theme = new Theme { id = id };
            // A theme without "box" still gets a box template, built from the default description.
            theme.box = BoxModelFactory.CreateTemplate(ReadBox(node.Optional("box")));
            var petNodes = node.Member("pets").Items();
            if (petNodes.Count == 0)
                throw node.Member("pets").Fail("the pet list is empty: a theme needs at least one pet level");
            // A pet's level is its index in the list, starting at 0, so reordering the file
            // changes which pet belongs to which level.
            for (int level = 0; level < petNodes.Count; level++)
            {
                var d = ReadPet(petNodes[level]);
                // The order matters: the pet template takes the finished shot template, and the
                // icon is made from the finished pet template.
                var shot = ProjectileFactory.CreateTemplate(d, level);
                var prefab = PetModelFactory.CreateTemplate(d, level, shot);
                theme.sprites.Add(new SquareExpression
                {
                    name = d.name,
                    prefab = prefab,
                    icon = PetModelFactory.CreateIcon(d, prefab),
                });
                // The theme joins the list only after its pets are read, so the count is 0
                // throughout the first theme and above 0 afterwards. Adding the theme before this
                // loop would leave firstPets empty.
                if (themes.Count == 0)
                    firstPets.Add(d);
            }
            themes.Add(theme);
        }
        return new ThemeResource(themes);
    }

    private static BoxDescription ReadBox(ContentNode? node)
    {
        var box = new BoxDescription();
        // No node means the defaults stand; a node replaces only the colours it gives.
        if (node is not { } n)
            return box;
        ReadColors(n, BoxColors, box);
        return box;
    }

    internal static PetDescription ReadPet(ContentNode n)
    {
        n.ExpectObject("name", "species", "size", "colors", "ears", "tail", "eyes", "snout", "pattern", "accessories", "weapon", "projectile", "note");
        string name = n.Member("name").AsNonEmptyString();
        // From here on, complaints carry the name, as in "themes[0].pets[2] (Rex).size". A fault
        // in the name itself is reported with the index alone.
        n = n.Labelled(name);
        var species = n.Member("species").AsName<Species>("species");
        // The description is created from the species first, and the optional members then
        // overwrite parts of it; reading them earlier would leave nothing to write to.
        var d = PetDescription.Of(species, name);
        // A size outside the range is an error, not clamped: 2.5 passes, 2.6 stops the load.
        if (n.Optional("size") is { } size)
            d.size = size.AsFloat(0.4f, 2.5f);
        if (n.Optional("ears") is { } ears)
            d.ears = ears.AsName<EarStyle>("ear style");
        if (n.Optional("tail") is { } tail)
            d.tail = tail.AsName<TailStyle>("tail style");
        if (n.Optional("eyes") is { } eyes)
            d.eyes = eyes.AsName<EyeStyle>("eye style");
        if (n.Optional("snout") is { } snout)
            d.snout = snout.AsName<SnoutStyle>("snout style");
        if (n.Optional("pattern") is { } pattern)
            d.pattern = pattern.AsName<PatternStyle>("pattern");
        if (n.Optional("colors") is { } colors)
            ReadColors(colors, PetColorKeys, d.colors);
        if (n.Optional("accessories") is { } acc)
            ReadDistinctNames(acc, d.accessories, "accessory", "accessory");
        // A pet must have a weapon with a kind; its colours and size are optional.
        var weapon = n.Member("weapon");
        weapon.ExpectObject("kind", "color", "trim", "size");
        d.weapon = weapon.Member("kind").AsName<WeaponKind>("weapon");
        ColorIf(weapon, "color", ref d.weaponColor);
        ColorIf(weapon, "trim", ref d.weaponTrim);
        if (weapon.Optional("size") is { } ws)
            d.weaponSize = ws.AsFloat(0.3f, 2.5f);
        // Both members are optional, so an empty object is valid and changes nothing.
        if (n.Optional("projectile") is { } shot)
        {
            shot.ExpectObject("style", "color");
            if (shot.Optional("style") is { } style)
                d.projectile = style.AsName<ProjectileStyle>("projectile style");
            ColorIf(shot, "color", ref d.projectileColor);
        }
        return d;
    }

    // ---- zombies ----

    private static void ReadZombies(ContentNode file, GameResource game, LoadedContent content)
    {
        // Both lists must be present, though either may be empty.
        file.ExpectObject("normal", "boss", "note");
        ReadZombieList(file.Member("normal"), false, game.normalZombies, content.NormalZombies);
        ReadZombieList(file.Member("boss"), true, game.bossZombies, content.BossZombies);
    }

    private static void ReadZombieList(ContentNode list, bool boss, List<Template> templates, List<ZombieDescription> descriptions)
    {
        // An empty list is the lint's to judge: it is wrong only if a level sends that kind of zombie.
        foreach (var node in list.Items())
        {
            // Each entry adds one description and one template, so the two lists stay in the same
            // order, index for index.
            var d = ReadZombie(node);
            descriptions.Add(d);
            templates.Add(ZombieModelFactory.CreateTemplate(d, boss));
        }
    }

    internal static ZombieDescription ReadZombie(ContentNode n)
    {
        n.ExpectObject("name", "build", "height", "colors", "gear", "weapon", "features", "stride", "note");
        var d = new ZombieDescription { name = n.Member("name").AsNonEmptyString() };
        n = n.Labelled(d.name);
        if (n.Optional("build") is { } build)
            d.build = build.AsName<ZombieBuild>("zombie build");
        // Height is required, while build, stride and the rest fall back to the description's own
        // values.
        d.height = n.Member("height").AsFloat(0.5f, 4f);
        if (n.Optional("stride") is { } stride)
            d.stride = stride.AsFloat(0.2f, 5f);
        if (n.Optional("colors") is { } colors)
            ReadColors(colors, ZombieColors, d);
        if (n.Optional("gear") is { } gear)
            ReadDistinctNames(gear, d.gearList, "zombie gear", "gear");
        if (n.Optional("weapon") is { } weapon)
            d.weapon = weapon.AsName<ZombieWeapon>("zombie weapon");
        if (n.Optional("features") is { } features)
        {
            foreach (var item in features.Items())
            {
                var f = item.AsName<ZombieFeature>("zombie feature");
                // A repeated feature is dropped silently, whereas repeated gear is an error.
                if (!d.features.Contains(f))
                    d.features.Add(f);
            }
        }
        return d;
    }

    // ---- levels ----

    private static void ReadLevels(ContentNode file, GameResource game)
    {
        file.ExpectObject("levels", "note");
        var list = file.Member("levels").Items();
        if (list.Count == 0)
            throw file.Member("levels").Fail("the level list is empty: at least one level is needed");
        foreach (var node in list)
        {
            node.ExpectObject("waves", "note");
            var level = new LevelData();
            // An empty wave list is allowed: such a level is won as soon as it starts.
            foreach (var w in node.Member("waves").Items())
            {
                w.ExpectObject("type", "enemyCount");
                var wave = new WaveData
                {
                    type = w.Member("type").AsName<WaveData.Type>("wave type"),
                    enemyCount = w.Member("enemyCount").AsInt(),
                };
                // Zero is allowed, and the lint skips such a wave. With the next check the
                // accepted range is 0 to 400, so 401 fails.
                if (wave.enemyCount < 0)
                    throw w.Member("enemyCount").Fail("a wave cannot have a negative number of zombies (" + wave.enemyCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
                if (wave.enemyCount > MaxWaveCount)
                    throw w.Member("enemyCount").Fail("more than " + MaxWaveCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " zombies in one wave");
                level.waves.Add(wave);
            }
            // Levels keep their file order, and the lint reports them by this index.
            game.levels.Add(level);
        }
    }

    /// <summary>Adds each name of <paramref name="list"/> to <paramref name="into"/>; a name given twice is an error.</summary>
    private static void ReadDistinctNames<T>(ContentNode list, List<T> into, string what, string noun) where T : struct, Enum
    {
        foreach (var item in list.Items())
        {
            var value = item.AsName<T>(what);
            // The parsed values are compared, so two spellings differing only in case are
            // duplicates. A value already in the target list before the call counts as well.
            if (into.Contains(value))
                throw item.Fail("the " + noun + " \"" + ContentNode.CamelCase(value.ToString()) + "\" is listed twice");
            into.Add(value);
        }
    }

    /// <summary>
    /// An absent or null member leaves the colour as it was.
    /// </summary>
    private static void ColorIf(ContentNode n, string name, ref Color color)
    {
        if (n.Optional(name) is { } c)
            color = c.AsColor();
    }

    // ---- colour objects ----

    private delegate ref Color ColorSlot<T>(T owner);

    /// <summary>The keys of an object that holds only colours, each with the field it sets.</summary>
    private sealed class ColorKeys<T>
    {
        public ColorKeys(params (string Name, ColorSlot<T> Slot)[] keys)
        {
            Keys = keys;
            // Taken from the same pairs, so the keys ExpectObject allows and the slots ReadColors
            // fills cannot drift apart.
            Names = Array.ConvertAll(keys, k => k.Name);
        }

        public (string Name, ColorSlot<T> Slot)[] Keys { get; }
        public string[] Names { get; }
    }

    /// <summary>
    /// Each lambda returns a reference to the owner's field, so assigning through it changes the
    /// owner directly. A new colour needs only a new pair here.
    /// </summary>
    private static readonly ColorKeys<BoxDescription> BoxColors = new(
        ("paper", b => ref b.paper), ("ribbon", b => ref b.ribbon), ("dots", b => ref b.dots));

    private static readonly ColorKeys<PetColors> PetColorKeys = new(
        ("body", c => ref c.body), ("belly", c => ref c.belly), ("accent", c => ref c.accent), ("eyes", c => ref c.eyes),
        ("cheeks", c => ref c.cheeks), ("cloth", c => ref c.cloth), ("metal", c => ref c.metal), ("armour", c => ref c.armour),
        ("wings", c => ref c.wings), ("glow", c => ref c.glow));

    /// <summary>
    /// "gear" here is the colour of the gear; the zombie's own "gear" member is the list of pieces
    /// and goes to gearList.
    /// </summary>
    private static readonly ColorKeys<ZombieDescription> ZombieColors = new(
        ("skin", z => ref z.skin), ("shirt", z => ref z.shirt), ("pants", z => ref z.pants),
        ("hair", z => ref z.hair), ("eyes", z => ref z.eyes), ("gear", z => ref z.gear));

    /// <summary>Sets each colour <paramref name="n"/> gives; a key that is not one of <paramref name="keys"/> is an error.</summary>
    private static void ReadColors<T>(ContentNode n, ColorKeys<T> keys, T owner)
    {
        // The keys are checked before any colour is set. None of the tables lists "note", so a
        // remark inside a colour object is rejected.
        n.ExpectObject(keys.Names);
        foreach (var (name, slot) in keys.Keys)
            ColorIf(n, name, ref slot(owner));
    }
}
