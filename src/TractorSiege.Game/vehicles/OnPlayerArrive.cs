using TractorSiege.Engine.Events;

namespace TractorSiege.Game.Vehicles;

/// <summary>Raised once by a runner sensor when the player first comes within its range.</summary>
public sealed class OnPlayerArrive : Signal
{
}
