namespace PetBastion.Game.Reporting;

/// <summary>The stand-in for the engine's custom events: each one is appended at once to &lt;data folder&gt;/analytics/custom.jsonl.</summary>
public sealed class FileCustomEventAnalytics : ICustomEventAnalytics
{
    public const string FileName = "custom.jsonl";

    public void CustomEvent(string name, IReadOnlyDictionary<string, object>? eventData)
    {
        string eventName = name ?? "";
        double time = Time.timeAsDouble;
        var parameters = AnalyticsFile.Copy(eventData);
        AnalyticsFile.Append(FileName, (w, bytes) =>
        {
            AnalyticsFile.WriteLine(w, eventName, time, parameters);
            AnalyticsFile.EndLine(w, bytes);
        });
    }
}
