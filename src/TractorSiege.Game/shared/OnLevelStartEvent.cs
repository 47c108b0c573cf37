using TractorSiege.Engine.Events;

namespace TractorSiege.Game.Shared;

/// <summary>Raised when a level starts, with its level number.</summary>
public sealed class OnLevelStartEvent : Signal<int>
{
}
