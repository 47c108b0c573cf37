using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;

namespace TractorSiege.Engine.Paths;

/// <summary>
/// A chain of cubic Bézier segments. Control points (3 per segment plus 1) are in the node's local
/// space and are carried into the world by its transform. Progress t in [0, 1] is shared equally by
/// the segments, so t = k / n is the joint between segments k and k + 1; t of 1 or more is the end.
/// </summary>
public sealed class BezierSpline : Component
{
    private Vector3[] points = [Vector3.Zero, new(0, 0, 1), new(0, 0, 2), new(0, 0, 3)];

    /// <summary>The local control points; the count must be 3 × segments + 1.</summary>
    public IReadOnlyList<Vector3> ControlPoints => points;

    public int SegmentCount => (points.Length - 1) / 3;

    public void SetControlPoints(IReadOnlyList<Vector3> controlPoints)
    {
        if (controlPoints.Count < 4 || (controlPoints.Count - 1) % 3 != 0)
            throw new ArgumentException($"A Bézier chain needs 3 × segments + 1 control points, not {controlPoints.Count}.", nameof(controlPoints));
        points = controlPoints.ToArray();
    }

    /// <summary>The world position at progress <paramref name="t"/>.</summary>
    public Vector3 GetPoint(float t)
    {
        var (i, u) = Locate(t);
        return Transform.TransformPoint(Bezier.Evaluate(points[i], points[i + 1], points[i + 2], points[i + 3], u));
    }

    /// <summary>The unit tangent in world space at progress <paramref name="t"/> (zero where the curve stands still).</summary>
    public Vector3 GetTangent(float t)
    {
        var (i, u) = Locate(t);
        var local = Bezier.Derivative(points[i], points[i + 1], points[i + 2], points[i + 3], u);
        var world = Vector3.TransformNormal(local, Transform.LocalToWorld);
        var length = world.Length();
        return length > 1e-8f ? world / length : Vector3.Zero;
    }

    private (int Index, float U) Locate(float t)
    {
        var segments = SegmentCount;
        if (!(t > 0f)) return (0, 0f);
        if (t >= 1f) return ((segments - 1) * 3, 1f);
        var scaled = t * segments;
        var segment = System.Math.Min((int)scaled, segments - 1);
        return (segment * 3, scaled - segment);
    }
}
