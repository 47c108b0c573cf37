using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;

namespace TractorSiege.Game.Vehicles;

/// <summary>Keeps its node facing a target, every physics step.</summary>
public sealed class LookAtTarget : Component
{
    public Transform? target;

    public override void OnPhysicsStep()
    {
        if (target is null || !target.Node.IsAlive) return;
        Transform.LookAt(target.Position, Axes.Up);
    }
}
