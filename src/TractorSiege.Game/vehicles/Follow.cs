
/*
 * Pins its node to the target on the chosen world axes, leaving it in place while the target is
 * absent or no longer alive.
 */
using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Vehicles;

/// <summary>Copies a target's world X, Y or both, every frame.</summary>
public sealed class Follow : Component
{
    public Transform? target;
    public bool horizontal;
    public bool vertical;

    public override void OnFrame()
    {
        if (target is null || !target.Node.IsAlive || (!horizontal && !vertical)) return;
        var own = Transform.Position;
        var goal = target.Position;
        // Z has no flag of its own: it follows only when both are set.
        Transform.Position = new System.Numerics.Vector3(
            horizontal ? goal.X : own.X,
            vertical ? goal.Y : own.Y,
            horizontal && vertical ? goal.Z : own.Z);
    }
}
