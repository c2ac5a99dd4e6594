namespace PetBastion.Game.Advertising;

/// <summary>Puts the ad services into a scene: one call from the scene's builder, safe to repeat on every load.</summary>
public static class AdsBootstrap
{
    /// <summary>
    /// Creates, once per world, the object that survives scene loads with the ads centre, its main-thread
    /// queue and the consent manager. Later calls (a reloaded scene) find it and return it.
    /// </summary>
    public static AdsCenter AddToScene()
    {
        var existing = AdsCenter.Instance;
        if (existing is not null)
            return existing;
        // Placements left from a world that was reset would hold requests that can never answer.
        if (Media.adss.Count > 0 || AdNetwork.IsInitialized)
            ResetServices();

        var go = new GameObject("AdsCenter");
        Component.DontDestroyOnLoad(go);
        // The queue first: the ads centre's creation starts the placements, whose first requests go through it.
        go.AddComponent<QuillMainThreadDispatcher>();
        var center = go.AddComponent<AdsCenter>();
        go.AddComponent<UmpManager>();
        return center;
    }

    /// <summary>Forgets the placements, queued work and service state (a fresh world, or a test).</summary>
    internal static void ResetServices()
    {
        Media.ForgetPlacements();
        ConsentInformation.ForgetUpdate();
    }
}
