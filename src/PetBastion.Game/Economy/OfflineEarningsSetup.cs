using PetBastion.Engine;
using PetBastion.Kitbase;

namespace PetBastion.Game;

/// <summary>Places offline earnings (the time check and its popup) in the gameplay scene.</summary>
public static class OfflineEarningsSetup
{
    /// <summary>Registers popup templates; called once when the game boots.</summary>
    public static void RegisterTemplates()
    {
        Resources.Register(StackUI.TemplatePath<OfflineCoinPopup>(), OfflineCoinPopup.CreateTemplate());
    }

    /// <summary>Adds the scene objects; called by every build of the gameplay scene, after the battle is set up.</summary>
    public static void AddToScene(Transform world, Canvas canvas)
    {
        System.ArgumentNullException.ThrowIfNull(world);
        System.ArgumentNullException.ThrowIfNull(canvas);
        // Its start runs the time check, so every build of the scene (each new level too) checks once.
        var go = new GameObject(nameof(OfflineCoin));
        go.transform.SetParent(world, false);
        go.AddComponent<OfflineCoin>();
    }
}
