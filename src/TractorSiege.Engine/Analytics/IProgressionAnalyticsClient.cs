namespace TractorSiege.Engine.Analytics;

/// <summary>A game-analytics service: progression and design events. Fire and forget; main thread.</summary>
public interface IProgressionAnalyticsClient
{
    void Initialize();

    void ProgressionEvent(ProgressionStatus status, string progression);

    /// <summary>One event name whose parts are separated by colons.</summary>
    void DesignEvent(string eventName);
}
