using TractorSiege.Engine.Events;

namespace TractorSiege.Game.Combat;

/// <summary>Raised once by a tower whose health first reaches zero.</summary>
public sealed class OnTowerDestroy : Signal
{
}
