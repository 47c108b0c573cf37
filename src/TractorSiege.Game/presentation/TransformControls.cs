/*
 * Each call acts once, attaching the node to a parent or copying a target's world pose without any
 * lasting link.
 */
using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Presentation;

/// <summary>One-call re-parenting and snapping of its own node, for designer-bound events.</summary>
public sealed class TransformControls : Component
{
    public void SetParent(Transform parent) => Transform.SetParent(parent, keepWorld: true);

    public void SetParentAndResetTransform(Transform parent)
    {
        Transform.SetParent(parent, keepWorld: true);
        // Must follow the attach: local zero then means the new parent's origin, replacing the
        // world pose kept above.
        Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    public void SetPositionToTarget(Transform target) => Transform.Position = target.Position;

    public void SetPositionAndRotationToTarget(Transform target) =>
        Transform.SetPositionAndRotation(target.Position, target.Rotation);
}
