using TractorSiege.Engine.Events;

namespace TractorSiege.Game.Combat;

/// <summary>Raised by <see cref="PlayerHealth"/> after each hit has lowered the health.</summary>
public sealed class DamageTakenEvent : Signal<DamageTaken>
{
}
