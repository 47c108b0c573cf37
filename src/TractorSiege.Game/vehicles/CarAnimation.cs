using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;

namespace TractorSiege.Game.Vehicles;

/// <summary>
/// A car's entrance: when the player comes near, the car drifts from a start marker toward a target
/// marker along keyframed curves over <see cref="DriftDuration"/>, then <see cref="OnCarArrive"/> is raised.
/// </summary>
/// <remarks>
/// World X, world Z and yaw each blend from the start marker to the target by their own curve of the
/// eased progress; the height is left alone. Yaws blend as plain numbers of degrees (350 to 10 turns
/// the long way). The last pose is the last frame's inside the duration: no final snap.
/// The distance trigger fires once; <see cref="EntranceAnimation.CarIntro"/> may start the drift again at any time.
/// </remarks>
public sealed class CarAnimation : EntranceAnimation
{
    public readonly OnCarArrive OnCarArrive = new();
    public Transform? carTransform;
    public Curve? xCurve;
    public Curve? zCurve;
    public Curve? rotationCurve;
    public float DriftDuration;

    protected override float EntranceDuration => DriftDuration;

    protected override void Pose(float eased, Transform start, Transform target)
    {
        if (carTransform is null) return;
        var s = start.Position;
        var t = target.Position;
        var wx = xCurve?.Evaluate(eased) ?? 0f;
        var wz = zCurve?.Evaluate(eased) ?? 0f;
        var wr = rotationCurve?.Evaluate(eased) ?? 0f;
        carTransform.Position = new Vector3(s.X * (1f - wx) + t.X * wx, carTransform.Position.Y, s.Z * (1f - wz) + t.Z * wz);
        var own = carTransform.EulerAngles;
        var yaw = start.EulerAngles.Y * (1f - wr) + target.EulerAngles.Y * wr;
        carTransform.EulerAngles = new Vector3(own.X, yaw, own.Z);
    }

    protected override void Arrive() => OnCarArrive.Raise();
}
