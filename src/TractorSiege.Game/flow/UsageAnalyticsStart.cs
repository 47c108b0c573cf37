using TractorSiege.Engine.Analytics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Flow;

/// <summary>
/// Configures and starts the usage-analytics client once, when it first becomes active: crash
/// reporting, the most verbose client logging, push messages (only written to the log) and
/// performance metrics, with the application's key.
/// </summary>
/// <remarks>
/// The key comes from <see cref="USAGE_ANALYTICS_API_KEY"/>, or else from the environment variable
/// <see cref="KeyVariable"/>. It is a secret: it is handed to the client and never written to a log,
/// report or event line. The key only matters for sending events off the machine, which this
/// build never does: without one the client still starts and records to the local event log, and
/// one info line says that nothing can be sent.
/// </remarks>
public sealed class UsageAnalyticsStart : Component
{
    /// <summary>The environment variable that holds the key when the setting is empty.</summary>
    public const string KeyVariable = "TRACTOR_SIEGE_USAGE_ANALYTICS_KEY";

    /// <summary>The application's key with the usage-analytics service; empty by default.</summary>
    public string USAGE_ANALYTICS_API_KEY = "";

    private static readonly Action<string> LogPushMessage = message => Log.Info("Usage analytics push message: " + message);

    public override void OnStart()
    {
        var key = string.IsNullOrEmpty(USAGE_ANALYTICS_API_KEY) ? Environment.GetEnvironmentVariable(KeyVariable) ?? "" : USAGE_ANALYTICS_API_KEY;
        if (key.Length == 0) Log.Info("Usage analytics records to the local event log only: no application key is set.");
        var options = new UsageAnalyticsOptions
        {
            CrashReporting = true,
            LogVerbosity = UsageAnalyticsOptions.MostVerbose,
            Messaging = true,
            MessageListener = LogPushMessage,
            PerformanceMetrics = true,
        };
        Engine.Service<AnalyticsClients>().Usage.Start(options, key);
    }
}
