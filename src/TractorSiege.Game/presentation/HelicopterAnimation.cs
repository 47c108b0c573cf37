using System.Collections;
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Game.Presentation;

/// <summary>
/// A helicopter's entrance: when the player comes near, it flies toward a target marker along
/// keyframed curves over <see cref="FlyDuration"/> with its flight effect, then raises
/// <see cref="OnHelicopterArrive"/> and starts its endless drift.
/// </summary>
/// <remarks>
/// X and Y blend from the start marker to the target by their curves; Z is the target's plus the
/// sideways curve × <see cref="offsetMultiplier"/> (the start marker's Z is not used); the pitch is
/// the target's plus the rotation curve × <see cref="rotationMultiplier"/> degrees. No final snap;
/// the effect is not stopped. The distance trigger fires once; <see cref="CarIntro"/> may start the
/// flight again at any time.
/// </remarks>
public sealed class HelicopterAnimation : Component
{
    public readonly OnHelicopterArrive OnHelicopterArrive = new();
    public FloatingAnimation? helicopterFloatingAnimation;
    public float distanceThreshold;
    public Transform? playerTransfrom;
    public Transform? helicopterTransform;
    public Transform? startTransfrom;
    public Transform? targetTransfrom;
    public Curve? xCurve;
    public Curve? yCurve;
    public Curve? zCurve;
    public Curve? rotationCurve;
    /// <summary>Linear progress (0 to 1) to eased progress; absent means linear.</summary>
    public Curve? easing;
    public ParticleSystem? flyingEffect;
    public float offsetMultiplier = 6f;
    public float rotationMultiplier = 6f;
    public float FlyDuration;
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

    /// <summary>Starts the flight at once, without marking the distance trigger as fired.</summary>
    public void CarIntro() => StartRoutine(C_AnimateHelicopter());

    public IEnumerator C_AnimateHelicopter()
    {
        flyingEffect?.Play(withChildren: true);
        var start = GameClock.Now;
        while (GameClock.Now < start + FlyDuration)
        {
            var e = easing?.Evaluate((GameClock.Now - start) / FlyDuration) ?? (GameClock.Now - start) / FlyDuration;
            if (helicopterTransform is not null && startTransfrom is not null && targetTransfrom is not null)
            {
                var s = startTransfrom.Position;
                var t = targetTransfrom.Position;
                var wx = xCurve?.Evaluate(e) ?? 0f;
                var wy = yCurve?.Evaluate(e) ?? 0f;
                var side = zCurve?.Evaluate(e) ?? 0f;
                helicopterTransform.Position = new Vector3(s.X * (1f - wx) + t.X * wx, s.Y * (1f - wy) + t.Y * wy, t.Z + side * offsetMultiplier);
                var own = helicopterTransform.EulerAngles;
                var pitch = targetTransfrom.EulerAngles.X + (rotationCurve?.Evaluate(e) ?? 0f) * rotationMultiplier;
                helicopterTransform.EulerAngles = new Vector3(pitch, own.Y, own.Z);
            }
            yield return null;
        }
        OnHelicopterArrive.Raise();
        helicopterFloatingAnimation?.Play();
    }
}
