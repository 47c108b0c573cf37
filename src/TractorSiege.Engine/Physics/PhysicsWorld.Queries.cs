using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Physics;

// Casts and overlap queries. The filters are delegates made once; the mask and trigger choice of the
// running query sit in fields (queries run on the frame's thread only), so a cast allocates nothing.
public sealed partial class PhysicsWorld
{
    /// <summary>How far back a sphere cast starts, so that a sphere already touching a surface still sees it.</summary>
    private const float SweepSkin = 0.02f;

    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly SphereShape querySphere = new(1f);
    private readonly List<Collider> explosionScratch = new(TriggerRoom);
    private uint queryMask;
    private bool queryTriggers;
    private int explosionStamp;

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length) up to
    /// <paramref name="maxDistance"/>. A ray that starts inside a collider hits it at distance 0, with the
    /// normal facing back along the ray.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out CastHit hit, float maxDistance, LayerMask mask, bool includeTriggers = false)
    {
        hit = default;
        if (!Normalise(direction, out var dir) || !(maxDistance > 0f) || disposed || tree is null) return false;
        queryMask = mask.Bits;
        queryTriggers = includeTriggers;
        var max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!tree.RayCast(origin, dir, max, rayPre, null, out var proxy, out var n, out var lambda)) return false;
        if (proxy is not IColliderShape owned) return false;
        Vector3 normal = n;
        if (normal.LengthSquared() < 1e-12f) normal = -dir;
        hit = new CastHit(origin + dir * lambda, Vector3.Normalize(normal), lambda, owned.Owner);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out CastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, out hit, maxDistance, LayerMask.Everything);

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along
    /// <paramref name="direction"/> up to <paramref name="maxDistance"/>. The distance is how far the centre
    /// travels until the sphere touches; a sphere that starts touching reports 0, one that starts
    /// overlapping reports minus the depth, always with the normal of the surface it touches.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out CastHit hit, float maxDistance, LayerMask mask, bool includeTriggers = false)
    {
        hit = default;
        if (!Normalise(direction, out var dir) || !(maxDistance >= 0f) || !(radius > 0f) || disposed || tree is null) return false;
        queryMask = mask.Bits;
        queryTriggers = includeTriggers;
        var max = float.IsFinite(maxDistance) ? maxDistance + SweepSkin : float.MaxValue;
        var start = (JVector)(origin - dir * SweepSkin);
        var jdir = (JVector)dir;
        if (!tree.SweepCastSphere(radius, start, jdir, max, sweepPre, null, out var proxy, out _, out var pointB, out var n, out var lambda))
            return false;
        if (lambda > 1e-6f && proxy is IColliderShape owned)
        {
            Vector3 normal = n;
            normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(-normal) : -dir;
            hit = new CastHit(pointB, normal, lambda - SweepSkin, owned.Owner);
            return true;
        }
        // Overlapping by more than the skin: the sweep cannot say how deep, the contact test can.
        return DeepestOverlap(origin, radius, dir, out hit);
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out CastHit hit, float maxDistance = float.PositiveInfinity) =>
        SphereCast(origin, radius, direction, out hit, maxDistance, LayerMask.Everything);

    /// <summary>Adds every collider touching the sphere to <paramref name="results"/> (cleared first); returns the count.</summary>
    public int CollidersInSphere(Vector3 centre, float radius, List<Collider> results, LayerMask mask, bool includeTriggers = false)
    {
        results.Clear();
        if (!(radius > 0f) || disposed) return 0;
        queryMask = mask.Bits;
        queryTriggers = includeTriggers;
        GatherSphereCandidates(centre, radius);
        var identity = JQuaternion.Identity;
        var position = (JVector)centre;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not IColliderShape owned || candidates[i] is not RigidBodyShape shape) continue;
            var c = owned.Owner;
            if (!Accepts(c) || shape.RigidBody is not { } rb) continue;
            var orientation = rb.Orientation;
            var at = rb.Position;
            if (NarrowPhase.Overlap(querySphere, shape, identity, orientation, position, at)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>
    /// Gives every dynamic body with a collider in <paramref name="mask"/> within <paramref name="radius"/>
    /// one explosion impulse (see <see cref="Body.AddExplosionForce"/>); returns how many bodies it pushed.
    /// </summary>
    public int Explode(Vector3 centre, float radius, float force, float upwardsModifier, LayerMask mask)
    {
        CollidersInSphere(centre, radius, explosionScratch, mask, includeTriggers: true);
        var stamp = ++explosionStamp;
        var pushed = 0;
        for (var i = 0; i < explosionScratch.Count; i++)
        {
            var body = explosionScratch[i].Host;
            if (body is null || body.IsKinematic || body.Stamp == stamp) continue;
            body.Stamp = stamp;
            var before = body.Velocity;
            body.AddExplosionForce(force, centre, radius, upwardsModifier);
            if (body.Velocity != before) pushed++;
        }
        explosionScratch.Clear();
        return pushed;
    }

    /// <summary>Sizes the query sphere and collects the shapes whose bounds touch it into <c>candidates</c>.</summary>
    private void GatherSphereCandidates(Vector3 centre, float radius)
    {
        querySphere.Radius = radius;
        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        candidates.Clear();
        if (tree is null) return;
        var sink = new ProxySink(candidates);
        tree.Query(ref sink, in box);
    }

    private bool DeepestOverlap(Vector3 origin, float radius, Vector3 dir, out CastHit hit)
    {
        hit = default;
        GatherSphereCandidates(origin, radius);
        var identity = JQuaternion.Identity;
        var position = (JVector)origin;
        var best = float.NegativeInfinity;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not IColliderShape owned || candidates[i] is not RigidBodyShape shape) continue;
            var c = owned.Owner;
            if (!Accepts(c) || shape.RigidBody is not { } rb) continue;
            var orientation = rb.Orientation;
            var at = rb.Position;
            if (!NarrowPhase.Collision(querySphere, shape, identity, orientation, position, at,
                    out _, out var pointB, out var n, out var penetration)) continue;
            if (penetration <= best) continue;
            best = penetration;
            Vector3 normal = n;
            normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(-normal) : -dir;
            hit = new CastHit(pointB, normal, -float.Max(penetration, 0f), c);
        }
        return hit.Collider is not null;
    }

    private bool AcceptRayProxy(IDynamicTreeProxy proxy) => proxy is IColliderShape owned && Accepts(owned.Owner);

    private bool AcceptSweepProxy(IDynamicTreeProxy proxy) => proxy is IColliderShape owned && Accepts(owned.Owner);

    private bool Accepts(Collider c) =>
        c.Id != 0 && (queryMask & (1u << c.CachedLayer)) != 0 && (queryTriggers || !c.IsTrigger) && !c.Node.Destroyed;

    private static bool Normalise(Vector3 v, out Vector3 unit)
    {
        var length = v.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length))
        {
            unit = default;
            return false;
        }
        unit = v / length;
        return true;
    }
}
