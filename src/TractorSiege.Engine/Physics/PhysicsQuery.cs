/*
 * Lets game code query the physics world without holding a reference to it. Each method finds the
 * world through the running engine and forwards its arguments, so results, hit details and counts
 * come straight from the world. No state is kept here between calls.
 */
using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Physics;

/// <summary>Casts and overlap queries on the running engine's physics world, for game code.</summary>
public static class PhysicsQuery
{
    /// <summary>
    /// Looked up on every use, not cached in a static field, which would go on pointing at the old
    /// world if the running engine were replaced.
    /// </summary>
    private static PhysicsWorld World => EngineCore.Require.Service<PhysicsWorld>();

    /// <inheritdoc cref="PhysicsWorld.Raycast(Vector3, Vector3, out CastHit, float, LayerMask, bool)"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out CastHit hit, float maxDistance, LayerMask mask, bool includeTriggers = false) =>
        World.Raycast(origin, direction, out hit, maxDistance, mask, includeTriggers);

    /// <summary>
    /// Chosen when no mask is given: `Raycast(o, d, out hit, 50f)` tests all layers up to 50. To
    /// filter by layer, pass a distance too, as the masked overload has no default for it.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out CastHit hit, float maxDistance = float.PositiveInfinity) =>
        World.Raycast(origin, direction, out hit, maxDistance, LayerMask.Everything);

    /// <inheritdoc cref="PhysicsWorld.SphereCast(Vector3, float, Vector3, out CastHit, float, LayerMask, bool)"/>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out CastHit hit, float maxDistance, LayerMask mask, bool includeTriggers = false) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, mask, includeTriggers);

    /// <summary>
    /// Omitting the distance sweeps without limit; the trigger setting is left to the world's own
    /// default.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out CastHit hit, float maxDistance = float.PositiveInfinity) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, LayerMask.Everything);

    /// <inheritdoc cref="PhysicsWorld.CollidersInSphere"/>
    public static int CollidersInSphere(Vector3 centre, float radius, List<Collider> results, LayerMask mask, bool includeTriggers = false) =>
        World.CollidersInSphere(centre, radius, results, mask, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.Explode"/>
    public static int Explode(Vector3 centre, float radius, float force, float upwardsModifier, LayerMask mask) =>
        World.Explode(centre, radius, force, upwardsModifier, mask);
}
