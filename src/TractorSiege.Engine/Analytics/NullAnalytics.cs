/*
 * Accepts the calls of three client interfaces and discards their data, so callers can report
 * events without testing whether analytics is on.
 */
namespace TractorSiege.Engine.Analytics;

/// <summary>Clients that drop every event (analytics switched off).</summary>
public sealed class NullAnalytics : IProgressionAnalyticsClient, IAttributionClient, IUsageAnalyticsClient
{
    /// <summary>
    /// Shared by its users, so one Start makes IsStarted true for them all, and nothing sets it
    /// back.
    /// </summary>
    public static readonly NullAnalytics Instance = new();

    public bool IsStarted { get; private set; }

    public void Initialize() { }

    public void ProgressionEvent(ProgressionStatus status, string progression) { }

    public void DesignEvent(string eventName) { }

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> parameters) { }

    public void Start(UsageAnalyticsOptions options, string applicationKey) => IsStarted = true;

    public void LogPredefinedEvent(string eventName, IReadOnlyDictionary<string, int> parameters) { }
}
