using TractorSiege.Engine.Core;
using TractorSiege.Engine.Events;

namespace TractorSiege.Game.Presentation;

/// <summary>Turns a call carrying an index or an id (as animation clips make) into one of a list of events.</summary>
public sealed class AnimatorEventTrigger : Component
{
    public sealed class CustomAnimationEvent
    {
        public string id = "";
        public Signal customEvent = new();
    }

    public List<CustomAnimationEvent> events = new();
    public Dictionary<string, CustomAnimationEvent> eventsDictionary = new(StringComparer.Ordinal);

    public override void OnStart()
    {
        foreach (var entry in events)
        {
            // A repeated id keeps its first entry; later ones still fire by index.
            if (!eventsDictionary.TryAdd(entry.id, entry))
                Log.Warning($"AnimatorEventTrigger on {Node.Name}: the id '{entry.id}' is listed twice; the first entry answers to it.");
        }
    }

    public void FireEventIndex(int eventIndex)
    {
        if (eventIndex >= 0 && eventIndex < events.Count) events[eventIndex].customEvent.Raise();
    }

    public void FireEventId(string eventId)
    {
        if (eventsDictionary.TryGetValue(eventId, out var entry)) entry.customEvent.Raise();
    }
}
