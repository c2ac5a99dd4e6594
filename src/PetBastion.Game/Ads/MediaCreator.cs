namespace PetBastion.Game.Advertising;

/// <summary>Starts the mediation when created, for a scene that has no <see cref="AdsCenter"/> doing it.</summary>
public sealed class MediaCreator : Component
{
    protected override void Awake()
    {
        // The placements are process-wide: a second start would double them.
        if (Media.adss.Count > 0)
        {
            Log.Warning("MediaCreator: the mediation is already running");
            return;
        }
        Media.Initialize();
    }
}
