/*
 * Hands ProcessContext one reset method for each class listed, keyed by the class's type. Register
 * runs by itself when the module is initialised, so no host has to call it before Boot. It only
 * passes the methods on as delegates; no state is cleared here. A class that gains static state
 * needs a line of its own in this list, or the context will not know of it.
 */
using System.Runtime.CompilerServices;
using PetBastion.Game.Advertising;
using PetBastion.Game.Battle;
using PetBastion.Game.Bot;
using PetBastion.Game.Content;
using PetBastion.Game.Controller;
using PetBastion.Game.Data;
using PetBastion.Game.Economy;
using PetBastion.Game.Level;
using PetBastion.Game.Platform;
using PetBastion.Game.Reporting;
using PetBastion.Game.Screens;

namespace PetBastion.Game;

/// <summary>Registers the game's process-wide state with <see cref="ProcessContext"/> as the game loads.</summary>
internal static class GameProcessState
{
#pragma warning disable CA2255 // the game's state must be known to the context before any of it is used
    /// <summary>
    /// The runtime calls this once, before any other code of the module runs, which is why the
    /// method must be static, parameterless, void and not private. An exception thrown here would
    /// surface as a failure to initialise the module, so the body stays limited to registrations.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        // Scene-level single instances.
        ProcessContext.Register(typeof(Game), Game.ResetState);
        ProcessContext.Register(typeof(PlayerManager), PlayerManager.ResetState);
        ProcessContext.Register(typeof(PlayerController), PlayerController.ResetState);
        ProcessContext.Register(typeof(ZombieController), ZombieController.ResetState);
        ProcessContext.Register(typeof(UIManager), UIManager.ResetState);
        ProcessContext.Register(typeof(Tooltip), Tooltip.ResetState);
        ProcessContext.Register(typeof(Collector), Collector.ResetState);
        ProcessContext.Register(typeof(OfflineCoin), OfflineCoin.ResetState);
        ProcessContext.Register(typeof(AdsCenter), AdsCenter.ResetState);
        ProcessContext.Register(typeof(AdsResource), AdsResource.ResetState);
        ProcessContext.Register(typeof(GameResource), GameResource.ResetState);
        ProcessContext.Register(typeof(ThemeResource), ThemeResource.ResetState);
        ProcessContext.Register(typeof(BattleAudio), BattleAudio.ResetState);
        ProcessContext.Register(typeof(BattleEffects), BattleEffects.ResetState);
        ProcessContext.Register(typeof(MergeCommand), MergeCommand.ResetState);
        ProcessContext.Register(typeof(ProjectileShelf), ProjectileShelf.ResetState);
        ProcessContext.Register(typeof(ZombieModelShelf), ZombieModelShelf.ResetState);
        ProcessContext.Register(typeof(BattleEasings), BattleEasings.ResetState);

        // The simulated services and their settings.
        ProcessContext.Register(typeof(Media), Media.ResetState);
        ProcessContext.Register(typeof(QuillMainThreadDispatcher), QuillMainThreadDispatcher.ResetState);
        // The method's name does not matter to the context, only its shape: Reset and Forget are
        // passed in the same way as ResetState.
        ProcessContext.Register(typeof(AdNetwork), AdNetwork.Reset);
        ProcessContext.Register(typeof(AdScreen), AdScreen.Forget);
        ProcessContext.Register(typeof(AdsSettings), AdsSettings.ResetState);
        ProcessContext.Register(typeof(ConsentInformation), ConsentInformation.ResetState);
        ProcessContext.Register(typeof(Analytics), Analytics.ResetState);

        // Seams for the clock, the network, the shell and the content read at boot.
        ProcessContext.Register(typeof(GameClock), GameClock.Reset);
        ProcessContext.Register(typeof(TimeCountDown), TimeCountDown.ResetState);
        ProcessContext.Register(typeof(InternetTime), InternetTime.ResetState);
        ProcessContext.Register(typeof(InternetTimeHttp), InternetTimeHttp.ResetState);
        ProcessContext.Register(typeof(UrlOpener), UrlOpener.ResetState);
        ProcessContext.Register(typeof(Settings), Settings.ResetState);
        ProcessContext.Register(typeof(PrivacyStatement), PrivacyStatement.ResetState);
        // Replaces the bundle list with a new empty one instead of clearing it, so code still
        // holding the old list keeps its bundles.
        ProcessContext.Register(typeof(RewardsContent), RewardsContent.ResetState);
        ProcessContext.Register(typeof(EffectPresets), EffectPresets.ResetState);
        // Puts back default options (headless, drawing work on, no autoplay) until Boot assigns
        // the host's own. The flags Boot copied to Application are not touched by this reset.
        ProcessContext.Register(typeof(GameApp), GameApp.ResetState);
        ProcessContext.Register(typeof(AutoPlayer), AutoPlayer.ResetState);
        ProcessContext.Register(typeof(AnimationNoise), AnimationNoise.Reset);
        ProcessContext.Register(typeof(PoseView), PoseView.ResetState);
    }
}
