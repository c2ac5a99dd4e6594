/*
 * Ties each popup type to the template its own CreateTemplate returns, under a path derived from
 * that type, so callers such as UIManager and LevelView can open a popup through StackUI by naming
 * only its type.
 */
using PetBastion.Game.Economy;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Screens;

/// <summary>Registers the small popups' templates where the popup stack looks for them ("YesNoPopup/YesNoPopup").</summary>
public static class PopupTemplates
{
    /// <summary>
    /// Run this before the first Show of these popups. Each line must name the same type twice:
    /// CreateTemplate returns a plain Template, so a mismatched pair still compiles and files one
    /// popup's template under another's path.
    /// </summary>
    public static void Register()
    {
        Resources.Register(StackUI.TemplatePath<NewPetPopup>(), NewPetPopup.CreateTemplate());
        Resources.Register(StackUI.TemplatePath<TutorialPopup>(), TutorialPopup.CreateTemplate());
        Resources.Register(StackUI.TemplatePath<YesNoPopup>(), YesNoPopup.CreateTemplate());
        Resources.Register(StackUI.TemplatePath<NotificationPopup>(), NotificationPopup.CreateTemplate());
        Resources.Register(StackUI.TemplatePath<SettingUI>(), SettingUI.CreateTemplate());
        Resources.Register(StackUI.TemplatePath<RateMePopup>(), RateMePopup.CreateTemplate());
        Resources.Register(StackUI.TemplatePath<UpgradePopup>(), UpgradePopup.CreateTemplate());
        Resources.Register(StackUI.TemplatePath<WinUI>(), WinUI.CreateTemplate());
        Resources.Register(StackUI.TemplatePath<LoseUI>(), LoseUI.CreateTemplate());
        Resources.Register(StackUI.TemplatePath<PausePopup>(), PausePopup.CreateTemplate());
        OfflineEarningsSetup.RegisterTemplates();
        RewardsSetup.RegisterTemplates();
        EffectsSetup.RegisterTemplates();
    }
}
