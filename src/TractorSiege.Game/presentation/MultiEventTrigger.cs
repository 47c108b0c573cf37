using TractorSiege.Engine.Core;
using TractorSiege.Engine.Events;

namespace TractorSiege.Game.Presentation;

/// <summary>Fires each listed event at most once, and the main event once all of them have fired.</summary>
public sealed class MultiEventTrigger : Component
{
    public Signal mainEvent = new();
    public List<Signal> events = new();
    public List<Signal> triggeredEvents = new();

    public void TriggerEvent(int index)
    {
        if (index < 0 || index >= events.Count) return;
        var chosen = events[index];
        if (triggeredEvents.Contains(chosen)) return;
        chosen.Raise();
        triggeredEvents.Add(chosen);
        if (triggeredEvents.Count == events.Count) mainEvent.Raise();
    }
}
