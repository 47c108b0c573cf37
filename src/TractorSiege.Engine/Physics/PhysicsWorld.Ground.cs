using System.Numerics;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Physics;

// Straight-down casts against the static ground, answered from a grid where the answer is plain.
public sealed partial class PhysicsWorld
{
    // One grid per layer mask asked for: a game asks with two or three masks.
    private readonly List<StaticGround> grounds = new();

    /// <summary>Downward casts the ground grid answered without the tree (tests and the benchmark).</summary>
    internal long GroundGridAnswers { get; private set; }

    /// <summary>
    /// Casts a sphere of <paramref name="radius"/> (a ray when 0) straight down from
    /// <paramref name="origin"/> up to <paramref name="maxDistance"/>, leaving triggers out, as
    /// <see cref="SphereCast(Vector3, float, Vector3, out CastHit, float, LayerMask, bool)"/> and
    /// <see cref="Raycast(Vector3, Vector3, out CastHit, float, LayerMask, bool)"/> do. Where only
    /// static colliders are in <paramref name="mask"/>, the answer over the inside of a flat box's
    /// top with nothing else near comes from a grid of the ground instead of the tree; everywhere
    /// else the cast runs as usual.
    /// </summary>
    public bool CastDown(Vector3 origin, float radius, float maxDistance, LayerMask mask, out CastHit hit)
    {
        if (!disposed && radius >= 0f && maxDistance > 0f && OnlyStaticIn(mask)
            && GroundFor(mask.Bits).TryCastDown(origin, radius, maxDistance, out var answered, out hit))
        {
            GroundGridAnswers++;
            return answered;
        }
        return radius > 0f
            ? SphereCast(origin, radius, -Axes.Up, out hit, maxDistance, mask)
            : Raycast(origin, -Axes.Up, out hit, maxDistance, mask);
    }

    private StaticGround GroundFor(uint mask)
    {
        StaticGround? ground = null;
        for (var i = 0; i < grounds.Count; i++)
            if (grounds[i].Mask == mask) { ground = grounds[i]; break; }
        if (ground is null) grounds.Add(ground = new StaticGround(mask));
        if (ground.CheckedVersion != StaticVersion) ground.Refresh(staticColliders, StaticVersion);
        return ground;
    }
}
