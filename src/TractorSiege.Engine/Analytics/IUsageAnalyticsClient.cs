namespace TractorSiege.Engine.Analytics;

/// <summary>A usage-analytics service: started once with options and an application key, then predefined events.</summary>
public interface IUsageAnalyticsClient
{
    /// <summary>Starts the client. The key is the caller's secret: implementations never log or store it in the clear.</summary>
    void Start(UsageAnalyticsOptions options, string applicationKey);

    bool IsStarted { get; }

    void LogPredefinedEvent(string eventName, IReadOnlyDictionary<string, int> parameters);
}
