using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Vehicles;

/// <summary>Feeds the stick to the tractor body's animator and stepping bob.</summary>
public sealed class PlayerAnimator : Component
{
}
