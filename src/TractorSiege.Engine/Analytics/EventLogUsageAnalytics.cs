namespace TractorSiege.Engine.Analytics;

/// <summary>
/// The local usage-analytics client: events go to the event log. The application key is kept only
/// in memory and never written anywhere; the log says only whether one was given.
/// </summary>
public sealed class EventLogUsageAnalytics(EventLogWriter writer) : IUsageAnalyticsClient
{
    public bool IsStarted { get; private set; }

    public void Start(UsageAnalyticsOptions options, string applicationKey)
    {
        IsStarted = true;
        writer.Write("usage", "start", json =>
        {
            json.WriteBoolean("crashReporting", options.CrashReporting);
            json.WriteNumber("logVerbosity", options.LogVerbosity);
            json.WriteBoolean("messaging", options.Messaging);
            json.WriteBoolean("performanceMetrics", options.PerformanceMetrics);
            json.WriteBoolean("hasKey", !string.IsNullOrEmpty(applicationKey));
        });
    }

    public void LogPredefinedEvent(string eventName, IReadOnlyDictionary<string, int> parameters)
    {
        if (!IsStarted) return;
        writer.Write("usage", "predefined", json =>
        {
            json.WriteString("event", eventName);
            json.WriteStartObject("parameters");
            foreach (var (key, value) in parameters) json.WriteNumber(key, value);
            json.WriteEndObject();
        });
    }
}
