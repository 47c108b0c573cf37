using System.Collections;
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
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
/// The distance trigger fires once; <see cref="CarIntro"/> may start the drift again at any time.
/// </remarks>
public sealed class CarAnimation : Component
{
    public readonly OnCarArrive OnCarArrive = new();
    public float distanceThreshold;
    public Transform? playerTransfrom;
    public Transform? carTransform;
    public Transform? startTransfrom;
    public Transform? targetTransfrom;
    public Curve? xCurve;
    public Curve? zCurve;
    public Curve? rotationCurve;
    /// <summary>Linear progress (0 to 1) to eased progress; absent means linear.</summary>
    public Curve? easing;
    public float DriftDuration;
    public bool isPlayed;

    public override void OnFrame()
    {
        if (isPlayed || playerTransfrom is null) return;
        if (Vector3.Distance(playerTransfrom.Position, Transform.Position) < distanceThreshold)
        {
            CarIntro();
            isPlayed = true;
        }
    }

    /// <summary>Starts the drift at once, without marking the distance trigger as fired.</summary>
    public void CarIntro() => StartRoutine(C_AnimateCar());

    public IEnumerator C_AnimateCar()
    {
        var start = GameClock.Now;
        while (GameClock.Now < start + DriftDuration)
        {
            var e = easing?.Evaluate((GameClock.Now - start) / DriftDuration) ?? (GameClock.Now - start) / DriftDuration;
            if (carTransform is not null && startTransfrom is not null && targetTransfrom is not null)
            {
                var s = startTransfrom.Position;
                var t = targetTransfrom.Position;
                var wx = xCurve?.Evaluate(e) ?? 0f;
                var wz = zCurve?.Evaluate(e) ?? 0f;
                var wr = rotationCurve?.Evaluate(e) ?? 0f;
                carTransform.Position = new Vector3(s.X * (1f - wx) + t.X * wx, carTransform.Position.Y, s.Z * (1f - wz) + t.Z * wz);
                var own = carTransform.EulerAngles;
                var yaw = startTransfrom.EulerAngles.Y * (1f - wr) + targetTransfrom.EulerAngles.Y * wr;
                carTransform.EulerAngles = new Vector3(own.X, yaw, own.Z);
            }
            yield return null;
        }
        OnCarArrive.Raise();
    }
}
