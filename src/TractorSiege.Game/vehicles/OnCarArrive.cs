using TractorSiege.Engine.Events;

namespace TractorSiege.Game.Vehicles;

/// <summary>Raised when a car's drift-in ends.</summary>
public sealed class OnCarArrive : Signal
{
}
