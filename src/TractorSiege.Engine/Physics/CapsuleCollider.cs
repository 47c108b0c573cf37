using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TractorSiege.Engine.Physics;

/// <summary>
/// A capsule collider standing along its node's local Y axis. <see cref="Height"/> is the whole
/// height, caps included; a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value) return;
            radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            if (height == value) return;
            height = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var across = float.Max(float.Abs(scale.X), float.Abs(scale.Z));
        var r = float.Max(float.Abs(radius) * across, 1e-4f);
        var h = float.Abs(height * scale.Y);
        var length = float.Max(h - 2f * r, 0f);
        if (length <= 1e-4f) return new OwnedSphereShape(this, r);
        return new OwnedCapsuleShape(this, r, length);
    }
}
