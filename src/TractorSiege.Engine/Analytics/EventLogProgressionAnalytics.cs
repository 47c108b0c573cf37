/*
 * Turns each call into one log line under the service "game", with the kind telling the calls
 * apart; the writer queues the line and its own thread appends it to the file.
 */
namespace TractorSiege.Engine.Analytics;

/// <summary>The local game-analytics client: events go to the event log.</summary>
public sealed class EventLogProgressionAnalytics(EventLogWriter writer) : IProgressionAnalyticsClient
{
    public void Initialize() => writer.Write("game", "initialize", static _ => { });

    public void ProgressionEvent(ProgressionStatus status, string progression) =>
        writer.Write("game", "progression", json =>
        {
            // Logs the enum member's name, not its number, so renaming a member changes the logged
            // text.
            json.WriteString("status", status.ToString());
            json.WriteString("progression", progression);
        });

    public void DesignEvent(string eventName) =>
        writer.Write("game", "design", json => json.WriteString("event", eventName));
}
