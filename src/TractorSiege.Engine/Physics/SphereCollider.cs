using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TractorSiege.Engine.Physics;

/// <summary>A sphere collider, scaled by the largest axis of its node's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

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

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new OwnedSphereShape(this, float.Max(float.Abs(radius) * Largest(scale), 1e-4f));
}
