using TractorSiege.Engine.Events;

namespace TractorSiege.Game.Shared;

/// <summary>The outcome of a level: true won, false lost.</summary>
public sealed class OnLevelEndEvent : Signal<bool>
{
}
