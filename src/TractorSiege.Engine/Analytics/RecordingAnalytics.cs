/*
 * Stores the arguments of analytics calls in memory so that a test can read them back. Each kind
 * of event has its own list in call order, so the order between events of different kinds is not
 * kept. Nothing clears the lists; use a new instance for a clean start.
 */
namespace TractorSiege.Engine.Analytics;

/// <summary>Clients that remember every call, for tests.</summary>
public sealed class RecordingAnalytics : IProgressionAnalyticsClient, IAttributionClient, IUsageAnalyticsClient
{
    public int InitializeCount { get; private set; }

    public List<(ProgressionStatus Status, string Progression)> Progressions { get; } = new();

    public List<string> DesignEvents { get; } = new();

    public List<(string Name, Dictionary<string, string> Parameters)> AttributionEvents { get; } = new();

    public List<(string Name, Dictionary<string, int> Parameters)> UsageEvents { get; } = new();

    public UsageAnalyticsOptions? StartOptions { get; private set; }

    public string? StartKey { get; private set; }

    public bool IsStarted { get; private set; }

    /// <summary>Installs this recorder as all three clients.</summary>
    public void InstallInto(AnalyticsClients clients)
    {
        clients.Game = this;
        clients.Attribution = this;
        clients.Usage = this;
    }

    public void Initialize() => InitializeCount++;

    public void ProgressionEvent(ProgressionStatus status, string progression) => Progressions.Add((status, progression));

    public void DesignEvent(string eventName) => DesignEvents.Add(eventName);

    /// <summary>
    /// Copies the dictionary, so a caller that reuses or changes its own afterwards does not alter
    /// the record.
    /// </summary>
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> parameters) =>
        AttributionEvents.Add((eventName, new Dictionary<string, string>(parameters)));

    public void Start(UsageAnalyticsOptions options, string applicationKey)
    {
        IsStarted = true;
        // Kept by reference, so later changes to the options show here; a second Start replaces
        // both options and key.
        StartOptions = options;
        StartKey = applicationKey;
    }

    /// <summary>
    /// Records even before Start, whereas the event-log client drops such events.
    /// </summary>
    public void LogPredefinedEvent(string eventName, IReadOnlyDictionary<string, int> parameters) =>
        UsageEvents.Add((eventName, new Dictionary<string, int>(parameters)));
}
