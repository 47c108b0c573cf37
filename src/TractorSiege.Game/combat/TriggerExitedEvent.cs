using TractorSiege.Engine.Events;
using TractorSiege.Engine.Physics;

namespace TractorSiege.Game.Combat;

/// <summary>Raised by a trigger relay with the other collider.</summary>
public sealed class TriggerExitedEvent : Signal<Collider>
{
}
