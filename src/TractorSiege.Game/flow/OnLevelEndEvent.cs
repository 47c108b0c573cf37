using TractorSiege.Engine.Events;

namespace TractorSiege.Game.Flow;

/// <summary>The outcome of a level: true won, false lost.</summary>
public sealed class OnLevelEndEvent : Signal<bool>
{
}
