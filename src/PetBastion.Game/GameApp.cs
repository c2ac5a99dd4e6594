using System.IO;
using PetBastion.Game.Advertising;
using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.Platform;
using PetBastion.Game.Scenes;
using PetBastion.Game.Screens;
using PetBastion.Game.Sound;

namespace PetBastion.Game;

/// <summary>How a host starts the game.</summary>
public sealed class GameOptions
{
    /// <summary>The folder holding the authored content (pets, zombies, levels, settings).</summary>
    public string ContentDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Let the built-in bot play through the same pointer input a player uses.</summary>
    public bool Autoplay { get; init; }

    /// <summary>True when no window exists (tests, bots, benchmarks).</summary>
    public bool Headless { get; init; } = true;

    /// <summary>Run the work that only feeds the picture (off for a host that draws nothing).</summary>
    public bool DrawOnlyWork { get; init; } = true;
}

/// <summary>The game's entry point for every host: registers layers, resources and scenes.</summary>
public static class GameApp
{
    public const int GameplaySceneIndex = 0;

    public static GameOptions Options { get; private set; } = new();

    internal static void ResetState() => Options = new GameOptions();

    /// <summary>Call after <see cref="World.Reset"/> and after the preference store is in place.</summary>
    public static void Boot(GameOptions options)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        Application.isHeadless = options.Headless;
        Application.drawOnlyWork = options.DrawOnlyWork;
        // Content is checked here, so a broken file stops the start with one clear message (ContentException).
        ContentLoader.LoadAndRegister(options.ContentDirectory);
        GameSettings.Load(options.ContentDirectory);
        AdsSettings.Load(options.ContentDirectory);
        UrlOpener.Install(options.Headless);
        GameLayers.Define();
        GameSounds.Register();
        PopupTemplates.Register();
        SceneManager.Register(GameplaySceneIndex, "Gameplay", GameplayScene.Build);
    }

    /// <summary>Loads the gameplay scene at once (the host's first frame follows).</summary>
    public static void Start() => SceneManager.LoadNow(GameplaySceneIndex);
}
