using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Physics;

namespace TractorSiege.Game.Vehicles;

/// <summary>
/// One downward sphere probe (through the world's ground grid, <see cref="PhysicsWorld.CastDown"/>)
/// that remembers its last answer: a probe that has not moved, over ground made only of static
/// colliders that have not changed, gets the same hit without casting again. Waiting runners and
/// parked cars probe every frame from the same spot.
/// </summary>
internal struct GroundProbe
{
    private Vector3 origin;
    private float radius;
    private float range;
    private uint mask;
    private int staticVersion;
    private bool known;
    private bool grounded;
    private CastHit hit;

    /// <summary>
    /// Casts a sphere straight down from <paramref name="from"/> in <paramref name="world"/>, ignoring
    /// triggers. A miss (or an absent origin) leaves <paramref name="result"/> all zero.
    /// </summary>
    public bool Cast(PhysicsWorld world, Transform? from, float sphereRadius, float distance, LayerMask layers, out CastHit result)
    {
        if (from is null)
        {
            result = default;
            return false;
        }
        var at = from.Position;
        if (known && at == origin && sphereRadius == radius && distance == range && layers.Bits == mask
            && staticVersion == world.StaticVersion && world.OnlyStaticIn(layers))
        {
            result = hit;
            return grounded;
        }
        grounded = world.CastDown(at, sphereRadius, distance, layers, out hit);
        if (!grounded) hit = default;
        origin = at;
        radius = sphereRadius;
        range = distance;
        mask = layers.Bits;
        staticVersion = world.StaticVersion;
        known = true;
        result = hit;
        return grounded;
    }
}
