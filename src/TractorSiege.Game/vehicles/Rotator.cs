using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Vehicles;

/// <summary>Spins its node at a constant rate about its own axes (degrees per second).</summary>
public sealed class Rotator : Component
{
    public Vector3 EulerAngles;

    public override void OnFrame() => Transform.Rotate(EulerAngles * Engine.Clock.Delta);
}
