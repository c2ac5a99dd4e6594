namespace PetBastion.Game.Reporting;

/// <summary>The mobile analytics SDK's side: events with parameters, buffered until told to send.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Buffers the event with a copy of its parameters and the game time.</summary>
    void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters);

    /// <summary>Sends the buffered events now and empties the buffer.</summary>
    void SendBuffer();
}
