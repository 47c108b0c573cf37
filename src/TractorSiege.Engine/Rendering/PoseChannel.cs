using System.Numerics;
using TractorSiege.Engine.Math;

namespace TractorSiege.Engine.Rendering;

/// <summary>
/// One moving part of an <see cref="AnimatorState"/>: a child transform (by path below the
/// animator's node) offset from its rest pose by <see cref="PositionOffset"/> and
/// <see cref="RotationOffset"/>, scaled by <see cref="Shape"/> at the state's normalised time and,
/// when <see cref="Parameter"/> is set, by that float parameter.
/// </summary>
public sealed class PoseChannel
{
    public PoseChannel(string childPath) => ChildPath = childPath;

    /// <summary>Path from the animator's node, child names joined by '/'; empty for the node itself.</summary>
    public string ChildPath { get; }

    /// <summary>Added to the local position at weight 1.</summary>
    public Vector3 PositionOffset { get; set; }

    /// <summary>Euler degrees turned on top of the local rotation at weight 1.</summary>
    public Vector3 RotationOffset { get; set; }

    /// <summary>Weight over normalised time 0 to 1; absent means a steady weight of 1.</summary>
    public Curve? Shape { get; set; }

    /// <summary>A float parameter of the animator that scales the weight (for example "Blend").</summary>
    public string? Parameter { get; set; }

    public float WeightAt(float normalizedTime) => Shape?.Evaluate(normalizedTime) ?? 1f;
}
