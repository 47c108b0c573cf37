namespace TractorSiege.Engine.Analytics;

/// <summary>
/// The three analytics clients of the running engine (an engine service). All default to a
/// client that drops everything; the executable installs the event-log clients unless analytics
/// are switched off, and tests install recording ones.
/// </summary>
public sealed class AnalyticsClients : IDisposable
{
    public IProgressionAnalyticsClient Game { get; set; } = NullAnalytics.Instance;

    public IAttributionClient Attribution { get; set; } = NullAnalytics.Instance;

    public IUsageAnalyticsClient Usage { get; set; } = NullAnalytics.Instance;

    /// <summary>Installs the local event-log clients writing to <paramref name="path"/>.</summary>
    public void UseEventLog(string path)
    {
        var writer = new EventLogWriter(path);
        ownedWriter?.Dispose();
        ownedWriter = writer;
        Game = new EventLogProgressionAnalytics(writer);
        Attribution = new EventLogAttribution(writer);
        Usage = new EventLogUsageAnalytics(writer);
    }

    private EventLogWriter? ownedWriter;

    public void Dispose()
    {
        ownedWriter?.Dispose();
        ownedWriter = null;
    }
}
