using TractorSiege.Engine.Events;

namespace TractorSiege.Game.Shared;

/// <summary>The sound effects' new muted state: true muted, false audible.</summary>
public sealed class SFXChangedEvent : Signal<bool>
{
}
