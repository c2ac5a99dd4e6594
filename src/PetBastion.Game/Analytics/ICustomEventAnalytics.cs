namespace PetBastion.Game.Reporting;

/// <summary>The engine's own custom-event analytics: each event goes out at once.</summary>
public interface ICustomEventAnalytics
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object>? eventData);
}
