using TractorSiege.Engine.Events;

namespace TractorSiege.Game.Vehicles;

/// <summary>Raised when a helicopter's flight-in ends.</summary>
public sealed class OnHelicopterArrive : Signal
{
}
