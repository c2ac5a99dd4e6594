using PetBastion.Game.Economy;

namespace PetBastion.Game.Screens;

/// <summary>The gameplay screen's buttons: the upgrades, the pause popup and leaving the stage.</summary>
public class GamePlayUI : Component
{
    /// <summary>Leaves the stage: the scene starts again from the saved record.</summary>
    public void Back()
    {
        var manager = GameManager.Instance;
        if (manager is null)
        {
            Log.Warning("GamePlayUI: the scene has no GameManager; nothing to reload");
            return;
        }
        manager.Reload();
    }

    public void OpenShop() => Show<UpgradePopup>();

    public void OpenSettings() => Show<PausePopup>();

    private static void Show<T>() where T : MonoFrame
    {
        var stack = StackUI.Instance;
        if (stack is null)
        {
            Log.Warning("GamePlayUI: no popup stack to show " + typeof(T).Name + " in");
            return;
        }
        stack.Show<T>(null, false, true);
    }
}
