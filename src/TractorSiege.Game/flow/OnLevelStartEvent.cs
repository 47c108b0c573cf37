using TractorSiege.Engine.Events;

namespace TractorSiege.Game.Flow;

/// <summary>Raised when a level starts, with its level number.</summary>
public sealed class OnLevelStartEvent : Signal<int>
{
}
