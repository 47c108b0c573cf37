/*
 * Forwards attribution events to an event-log writer it does not own: whoever created the writer
 * disposes it.
 */
namespace TractorSiege.Engine.Analytics;

/// <summary>The local attribution client: events go to the event log.</summary>
public sealed class EventLogAttribution(EventLogWriter writer) : IAttributionClient
{
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> parameters) =>
        writer.Write("attribution", "event", json =>
        {
            json.WriteString("event", eventName);
            // Nested, so a parameter called "event" cannot collide with the event's name above.
            json.WriteStartObject("parameters");
            foreach (var (key, value) in parameters) json.WriteString(key, value);
            json.WriteEndObject();
        });
}
