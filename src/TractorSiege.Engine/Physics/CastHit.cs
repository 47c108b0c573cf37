using System.Numerics;

namespace TractorSiege.Engine.Physics;

/// <summary>
/// What a ray or sphere cast hit. <see cref="Normal"/> points out of the surface that was hit.
/// <see cref="Distance"/> is how far the ray, or the sphere's centre, travelled before touching; a
/// sphere that started out overlapping reports minus the depth of the overlap.
/// </summary>
/// <remarks>A plain copy: keep it as long as you like, but the collider may be destroyed later.</remarks>
public readonly record struct CastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The body the hit collider moves with, or null for a static collider.</summary>
    public Body? Body => Collider?.Body;
}
