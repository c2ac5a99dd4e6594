namespace PetBastion.Game.Reporting;

/// <summary>
/// The game's one door to its two analytics back ends. Analytics never changes the game: every call
/// swallows whatever goes wrong behind it.
/// </summary>
/// <remarks>
/// Callers that report level ("stage_…") and wave ("level_…") events call <see cref="SendBuffer"/>
/// right after the report; other SDK events wait in the buffer.
/// </remarks>
public static class Analytics
{
    private static IAnalyticsSdk sdk = new FileAnalyticsSdk();
    private static ICustomEventAnalytics customEvents = new FileCustomEventAnalytics();

    internal static void ResetState()
    {
        sdk = new FileAnalyticsSdk();
        customEvents = new FileCustomEventAnalytics();
    }

    /// <summary>The analytics SDK (buffered events with parameters). Tests put their own in.</summary>
    public static IAnalyticsSdk Sdk
    {
        get => sdk;
        set => sdk = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The engine's custom-event analytics.</summary>
    public static ICustomEventAnalytics CustomEvents
    {
        get => customEvents;
        set => customEvents = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>An engine custom event without parameters.</summary>
    public static void LogEvent(string name)
    {
        try
        {
            customEvents.CustomEvent(name, null);
        }
        catch (Exception)
        {
            // Analytics must never reach the game.
        }
    }

    /// <summary>Reports <paramref name="message"/> with its parameters to the analytics SDK (buffered).</summary>
    public static void LogEvent(string message, Dictionary<string, object>? eventdata)
    {
        try
        {
            sdk.LogEvent(message, eventdata);
        }
        catch (Exception)
        {
            // Analytics must never reach the game.
        }
    }

    /// <summary>An engine custom event with the one parameter {parameterName: data}.</summary>
    public static void LogEventString(string name, string parameterName, string data)
    {
        try
        {
            customEvents.CustomEvent(name, new Dictionary<string, object>(1) { [parameterName] = data });
        }
        catch (Exception)
        {
            // Analytics must never reach the game.
        }
    }

    /// <summary>Asks the SDK to send its buffered events now (the SDK's send-buffer call).</summary>
    public static void SendBuffer()
    {
        try
        {
            sdk.SendBuffer();
        }
        catch (Exception)
        {
            // Analytics must never reach the game.
        }
    }
}
