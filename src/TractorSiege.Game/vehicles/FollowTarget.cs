
/*
 * Snaps its node onto a target from whichever of three engine hooks matches the update mode, so a
 * mode change takes effect at the next matching hook.
 */
using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Vehicles;

/// <summary>Copies a target's position, and optionally its rotation or some of its Euler angles.</summary>
public sealed class FollowTarget : Component
{
    public enum UpdateMode
    {
        Frame = 0,
        PhysicsStep = 1,
        AfterFrame = 2,
    }

    public Transform? target;
    public UpdateMode updateMode = UpdateMode.Frame;
    /// <summary>
    /// Takes precedence over customRotation: with both set, the whole rotation is copied and the
    /// per-axis flags go unread.
    /// </summary>
    public bool followRotation;
    public bool customRotation;
    public bool followXRotation;
    public bool followYRotation;
    public bool followZRotation;

    public override void OnFrame()
    {
        if (updateMode == UpdateMode.Frame) Apply();
    }

    public override void OnPhysicsStep()
    {
        if (updateMode == UpdateMode.PhysicsStep) Apply();
    }

    public override void OnAfterFrame()
    {
        if (updateMode == UpdateMode.AfterFrame) Apply();
    }

    private void Apply()
    {
        // Without a live target the node keeps its last pose.
        if (target is null || !target.Node.IsAlive) return;
        Transform.Position = target.Position;
        if (followRotation)
        {
            Transform.Rotation = target.Rotation;
        }
        else if (customRotation)
        {
            var own = Transform.EulerAngles;
            var theirs = target.EulerAngles;
            // Unflagged angles stay its own: with only followYRotation set, own (10, 20, 30) and
            // target (40, 50, 60) give (10, 50, 30).
            Transform.EulerAngles = new System.Numerics.Vector3(
                followXRotation ? theirs.X : own.X,
                followYRotation ? theirs.Y : own.Y,
                followZRotation ? theirs.Z : own.Z);
        }
    }
}
