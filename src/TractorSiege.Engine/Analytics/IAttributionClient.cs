namespace TractorSiege.Engine.Analytics;

/// <summary>An attribution service: named events with string parameters. Fire and forget; main thread.</summary>
public interface IAttributionClient
{
    void SendEvent(string eventName, IReadOnlyDictionary<string, string> parameters);
}
