namespace PetBastion.Game.Economy;

/// <summary>Places offline earnings (the time check and its popup) in the gameplay scene.</summary>
public static class OfflineEarningsSetup
{
    /// <summary>Registers popup templates; called once when the game boots.</summary>
    public static void RegisterTemplates()
    {
        Resources.Register(StackUI.TemplatePath<OfflineCoinPopup>(), OfflineCoinPopup.CreateTemplate());
    }

    /// <summary>Adds the time check once per run; called by every build of the gameplay scene, after the battle is set up.</summary>
    public static void AddToScene(Transform world, Canvas canvas)
    {
        System.ArgumentNullException.ThrowIfNull(world);
        System.ArgumentNullException.ThrowIfNull(canvas);
        // One for the whole run: its start is the program's time check, and a new level keeps it.
        if (OfflineCoin.Instance is not null)
            return;
        var go = new GameObject(nameof(OfflineCoin));
        Component.DontDestroyOnLoad(go);
        go.AddComponent<OfflineCoin>();
    }
}
