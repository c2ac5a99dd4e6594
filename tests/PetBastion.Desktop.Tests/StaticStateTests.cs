/*
 * Guards the reset of static state from two sides. The first test walks the static fields of the
 * program's assemblies by reflection and lets a field pass if it cannot change, if ProcessContext
 * knows its owner, or if SafeToShare lists it; anything else fails, and so does a list entry that
 * no field needed. The second test changes state in many layers, calls ProcessContext.Reset once
 * and checks that the fresh values are back. Both work on the world of the test process itself, so
 * the class belongs to the collection that does not run in parallel with others.
 */
using System;
using System.Collections.Generic;
using System.Reflection;
using System.Runtime.CompilerServices;
using PetBastion.Engine;
using PetBastion.Game.Bot;
using PetBastion.Game.Data;
using PetBastion.Game.Economy;
using PetBastion.Game.Platform;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Desktop.Tests;

/// <summary>
/// Every piece of mutable process-wide state is known to the process context, so one reset gives a
/// fresh process. What is left out is listed here with the reason it is safe to share.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class StaticStateTests
{
    /// <summary>
    /// The assemblies whose static fields are checked. They are loaded by name, so a new assembly
    /// is not covered until it is added here.
    /// </summary>
    private static readonly string[] AssemblyNames =
        { "PetBastion.Engine", "PetBastion.Kitbase", "PetBastion.Game", "PetBastion.Desktop" };

    // Type-wide entries name a type; field entries name "Type.field". Each says why sharing is safe.
    private static readonly Dictionary<string, string> SafeToShare = new()
    {
        ["PetBastion.Engine.ProcessContext"] = "the context itself",
        // Settings and tables fixed at type load.
        ["PetBastion.Engine.PrefsJson.WriterOptions"] = "writer settings, never changed",
        ["PetBastion.Game.Reporting.AnalyticsFile.Options"] = "writer settings, never changed",
        ["PetBastion.Kitbase.Unit0"] = "the big-number unit table",
        ["PetBastion.Kitbase.Unit1"] = "the big-number unit table",
        ["PetBastion.Game.UiKit.ButtonStyle"] = "the buttons' colour sets",
        ["PetBastion.Game.Battle.Zombie.StrikeWait"] = "a wait that holds no state",
        ["PetBastion.Game.Battle.Zombie.DeathWait"] = "a wait that holds no state",
        // Identity counters: ids need only be unique within the process, so they never go back.
        ["PetBastion.Engine.Collider.nextId"] = "identity counter",
        ["PetBastion.Engine.Material.nextId"] = "identity counter; the host caches by material id",
        ["PetBastion.Game.Data.IdleWatch.changes"] = "change counter: readers only compare it with a value they read before",
        // Engine wiring made once when a module loads; part of the engine, not of a world.
        ["PetBastion.Engine.EngineHooks"] = "module hooks installed once by the canvas module",
        ["PetBastion.Engine.CanvasModule"] = "installs the canvas module's hooks once",
        ["PetBastion.Engine.ShaderProperty"] = "interned property names; the same name always gets the same id",
        ["PetBastion.Engine.Sprite.ArtNames"] = "names of art asked for: one asked for once stays one the host must paint",
        ["PetBastion.Engine.Mesh"] = "primitive meshes built once and never changed",
        ["PetBastion.Engine.Layers"] = "layer names are reset through Physics, which owns them",
        ["PetBastion.Engine.SilentAudioOutput"] = "the stateless silent output",
        ["PetBastion.Engine.Wait"] = "waits that hold no state",
        ["PetBastion.Engine.Routine"] = "the finished-routine sentinel",
        // Scratch buffers: filled and read within one call, never holding state between calls.
        ["PetBastion.Engine.RectTransformUtility"] = "scratch corners",
        ["PetBastion.Kitbase.PoolManager.tempList"] = "scratch list of one call",
        ["PetBastion.Kitbase.RecordJson"] = "per-thread write buffers and a cache of record shapes by type",
        ["PetBastion.Game.Level.SquareView"] = "scratch lists of one look change",
        ["PetBastion.Game.Shop.BuyPetMain.TextScratch"] = "scratch list of one refresh",
        ["PetBastion.Game.Bot.BotScreen.Buttons"] = "scratch list of one search",
        ["PetBastion.Game.Screens.WinCoinFlight"] = "scratch corners",
        ["PetBastion.Game.Shop.RendererExtensions"] = "scratch corners",
        // Caches of values that depend only on their key: sharing them changes nothing but speed.
        ["PetBastion.Game.Sound.GameSounds"] = "clips synthesised on first use; the same every time",
        ["PetBastion.Game.Sound.Synth"] = "a sine table",
        ["PetBastion.Game.Sound.SoundEffects"] = "tables of a bell's partials",
        ["PetBastion.Game.Sound.MusicTracks"] = "a bass line table",
        ["PetBastion.Game.Advertising.AdCard"] = "countdown texts made once",
        ["PetBastion.Game.Economy.CoinUpButton"] = "countdown texts made once",
        ["PetBastion.Game.Level.PetBadge.Numbers"] = "level badge texts made once",
        ["PetBastion.Game.Screens.KeyboardShortcuts.KeyTap"] = "the pointer event a key press hands to a button, filled before each use",
        ["PetBastion.Game.Battle.ProjectileMover.Wrapped"] = "projectile templates by shot template; weakly held",
        ["PetBastion.Game.Screens.GameSettings.Known"] = "the names of the settings file's members",
        ["PetBastion.Game.Content.ContentLoader"] = "the keys of the content files' colour objects, each with the field it sets",
        ["PetBastion.Game.Advertising.AdCreative"] = "the made-up sponsors",
        ["PetBastion.Game.Advertising.AdArt"] = "vector art made once",
        ["PetBastion.Game.Advertising.LoadAdError"] = "a standard error value",
        // Art and templates authored in code: built once, never changed, shared by every scene.
        ["PetBastion.Game.Scenes.BattleSetup"] = "sprites and templates built once",
        ["PetBastion.Game.Scenes.BoardControls"] = "a sprite built once",
        ["PetBastion.Game.Scenes.GameplayScene"] = "a template built once",
        ["PetBastion.Game.Screens.HudLayout"] = "sprites and a template built once",
        ["PetBastion.Game.UiKit.PopupKit"] = "sprites built once",
        ["PetBastion.Game.Economy.RewardPopup"] = "a sprite and a template built once",
        ["PetBastion.Game.Scenes.ShopPetLayout"] = "sprites and a template built once",
        ["PetBastion.Game.Economy.SlotReward"] = "a sprite built once",
        ["PetBastion.Game.Screens.TutorialPopup"] = "a sprite built once",
        ["PetBastion.Game.UiKit.UiSprites"] = "sprites built once",
        ["PetBastion.Game.Economy.UpgradePopupLayout"] = "sprites built once",
        // The window's drawing state: one window per process, made when it opens and set before each use.
        ["PetBastion.Desktop.Rendering.ArtPainter"] = "drawing transform and scratch, set before each shape",
        ["PetBastion.Desktop.Rendering.ShapeFill"] = "scratch rings of one shape",
        ["PetBastion.Desktop.Rendering.TextLayout"] = "scratch lines of one text and outline offsets",
        ["PetBastion.Desktop.Rendering.Fonts"] = "the window's fonts, loaded when it opens",
        ["PetBastion.Desktop.Rendering.Offscreen"] = "the window's render target",
        ["PetBastion.Desktop.Rendering.Paint"] = "the window's white texture and pixel scale",
        ["PetBastion.Desktop.Rendering.Gfx"] = "the GL library's flush entry, the same for every window",
        ["PetBastion.Desktop.Rendering.AlphaAtlas"] = "the GL library's texture entries, the same for every window",
        ["PetBastion.Desktop.Rendering.EffectAtlas"] = "the effect pictures painted ahead while the window opens, taken by its renderer",
        ["PetBastion.Desktop.RecordingWriter"] = "the key names of the recording format",
        ["PetBastion.Desktop.Replayer.Unanswered"] = "the stateless answer of a time request that was never answered",
        ["PetBastion.Desktop.FrameStats"] = "the window's frame figures for the readout: one window per process, counted from its first frame",
        ["PetBastion.Desktop.Rendering.DrawDump"] = "the window's draw dump, opened once by the host",
        ["PetBastion.Desktop.Rendering.MeshLibrary"] = "level-of-detail tables",
        ["PetBastion.Engine.Transform.writesAnywhere"] = "a version counter that only grows; cached matrices compare against it",
        ["PetBastion.Game.Battle.Zombie.Parts"] = "scratch list of one zombie's loose parts",
        ["PetBastion.Desktop.LogicTimes"] = "the run's logic timings, kept only when the environment asks for them at exit",
        ["PetBastion.Desktop.WindowLoop"] = "the window's key table",
    };

    /// <summary>
    /// When this fails for a new static field, either register its owner with the process context,
    /// so that a reset covers it, or list it above with a reason. The list is for state that may
    /// outlive a reset without changing how the next game runs.
    /// </summary>
    [Fact]
    public void EveryMutableStaticIsKnownToTheContextOrSafeToShare()
    {
        // Problems are collected and reported together at the end, so one run shows all the
        // unknown fields.
        var unknown = new List<string>();
        // The entries that excused at least one field; what remains unused is stale.
        var used = new HashSet<string>();
        foreach (var name in AssemblyNames)
        {
            var asm = Assembly.Load(name);
            // Loading an assembly by reflection does not run its module initialiser. It is run
            // here so that anything it sets up is in place before the context is asked what it
            // knows; running it again has no effect.
            RuntimeHelpers.RunModuleConstructor(asm.ManifestModule.ModuleHandle);
            // Includes nested and non-public types, so a private helper class is checked as well.
            foreach (var type in asm.GetTypes())
            {
                // Closure classes and cached lambdas hold static fields that nobody declared by
                // hand, and those are passed over.
                if (IsCompilerMade(type))
                    continue;
                // Private fields count too, and so does the hidden field behind a static
                // auto-property. DeclaredOnly keeps a field with the type that declares it.
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Constants pass, and so do read-only fields whose type cannot change. A
                    // static readonly int is skipped; a static readonly list or array is not,
                    // since its contents can change, and neither is a plain static string, which
                    // can be assigned anew.
                    if (field.IsLiteral || (field.IsInitOnly && IsImmutable(field.FieldType)))
                        continue;
                    // This comes before the look into SafeToShare, so an entry for a type the
                    // context already knows is never marked as used and is reported as stale
                    // below.
                    if (KnownOwner(type))
                        continue;
                    // Reflection writes a nested type as Outer+Inner; the list uses dots
                    // throughout, so the name becomes Outer.Inner.
                    string typeName = (type.FullName ?? type.Name).Replace('+', '.');
                    string fieldKey = typeName + "." + field.Name;
                    // The entry for the field itself goes first. An entry for the whole type
                    // excuses every field without one of its own, including fields added later, so
                    // a field entry is the stricter choice.
                    if (SafeToShare.ContainsKey(fieldKey))
                        used.Add(fieldKey);
                    else if (SafeToShare.ContainsKey(typeName))
                        used.Add(typeName);
                    else
                        unknown.Add(fieldKey + " (" + field.FieldType.Name + ")");
                }
            }
        }
        // The message names each field with its type, in the form a key of SafeToShare takes.
        Assert.True(unknown.Count == 0,
            "mutable statics the process context does not know (register the owner or say why it is safe):\n  " +
            string.Join("\n  ", unknown));
        // The list is also checked the other way round. An entry left behind after its field was
        // renamed, removed or made immutable could otherwise excuse a later field of the same
        // name.
        var stale = new List<string>();
        foreach (var key in SafeToShare.Keys)
            if (!used.Contains(key))
                stale.Add(key);
        Assert.True(stale.Count == 0, "entries that match no mutable static any more:\n  " + string.Join("\n  ", stale));
    }

    /// <summary>
    /// Every value below is first moved away from its fresh state, because a check on a value that
    /// was never changed would pass even if the reset did nothing. State added to a layer needs
    /// both a change before the reset and a check after it.
    /// </summary>
    [Fact]
    public void OneResetPutsEveryLayerBackToAFreshStart()
    {
        Screen.SetSize(100, 200);
        Application.persistentDataPath = "/somewhere";
        Application.isHeadless = false;
        Application.UrlOpener = static _ => { };
        // The reference is kept so that the check after the reset can tell a new store from this
        // one.
        var store = new PrefsStore(new MemoryPrefsBackend());
        PrefsStore.Current = store;
        GameManager.SetState(GameState.Playing);
        // Fetched before the reset for the same purpose: the check is about identity, not content.
        var dispatcher = EventDispatcher.Instance;
        SecuredDouble.SetUnit(1);
        // The text of 1e16 under the changed unit setting. The same number is formatted again
        // after the reset and must read differently, which shows through public behaviour that the
        // setting went back.
        string withOtherUnits = new SecuredDouble(1e16).FormattedString;
        AutoPlayer.UseShop = true;
        InternetTime.Address = "https://time.example.org/";
        // A clock fixed in a year that the real one will not show, so its removal can be
        // recognised.
        GameClock.Source = static () => new DateTime(2001, 1, 1);
        Settings.StoreIdentifier = "changed";

        // The one call under test. The seed differs from nothing above but must arrive in the
        // random generator, as the last check shows.
        ProcessContext.Reset(seed: 5);

        // A fresh process has a screen of 540 by 960, not the 100 by 200 set above.
        Assert.Equal((540, 960), (Screen.width, Screen.height));
        Assert.Equal("", Application.persistentDataPath);
        Assert.True(Application.isHeadless);
        Assert.Null(Application.UrlOpener);
        Assert.NotSame(store, PrefsStore.Current);
        Assert.True(GameManager.IsState(GameState.None));
        Assert.NotSame(dispatcher, EventDispatcher.Instance);
        Assert.NotEqual(withOtherUnits, new SecuredDouble(1e16).FormattedString);
        Assert.False(AutoPlayer.UseShop);
        Assert.Null(InternetTime.Address);
        // The current year varies, so the check is merely that the fixed clock no longer answers.
        Assert.NotEqual(2001, GameClock.Now.Year);
        Assert.Null(Settings.StoreIdentifier);
        Assert.Equal(5, Rng.LastSeed);
    }

    /// <summary>
    /// Asks the context about the type and then about each type around it, so registering an outer
    /// class covers the static fields of the classes nested in it. Base classes are not looked at.
    /// </summary>
    private static bool KnownOwner(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (ProcessContext.Knows(t))
                return true;
        return false;
    }

    /// <summary>
    /// Looks outwards through the enclosing types as well, because a type nested in a generated one
    /// need not carry the attribute itself.
    /// </summary>
    private static bool IsCompilerMade(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false))
                return true;
        return false;
    }

    /// <summary>
    /// Judges a field by its declared type, not by the value it holds, and starts the recursion at
    /// depth 0.
    /// </summary>
    private static bool IsImmutable(Type t) => IsImmutable(t, 0);

    private static bool IsImmutable(Type t, int depth)
    {
        // The types taken as unchangeable without looking inside. A delegate's target cannot be
        // replaced once it is made, and a bare object, as used for a lock, has no fields of its
        // own.
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(object)
            || t == typeof(Type) || typeof(Delegate).IsAssignableFrom(t))
            return true;
        // Other classes, interfaces and arrays count as changeable, even if a given class happens
        // to have no setters. Structs nested deeper than the limit get the same answer, so a
        // doubtful field is reported and not silently passed.
        if (!t.IsValueType || depth > 8)
            return false;
        // A struct held in a read-only field is copied on every write; it is immutable when all it holds is.
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!IsImmutable(f.FieldType, depth + 1))
                return false;
        // Reached when no field objected: a Vector2 holds two floats and passes, while a struct
        // with a list inside has already been turned down. A struct without instance fields passes
        // too.
        return true;
    }
}
