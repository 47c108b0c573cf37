namespace TractorSiege.Engine.Analytics;

/// <summary>How a usage-analytics client is set up.</summary>
public sealed class UsageAnalyticsOptions
{
    public bool CrashReporting { get; set; }

    /// <summary>The client's own logging: 0 off, higher is more verbose.</summary>
    public int LogVerbosity { get; set; }

    public bool Messaging { get; set; }

    /// <summary>Receives push messages when <see cref="Messaging"/> is on.</summary>
    public Action<string>? MessageListener { get; set; }

    public bool PerformanceMetrics { get; set; }

    /// <summary>The most verbose client logging level.</summary>
    public const int MostVerbose = 5;
}
