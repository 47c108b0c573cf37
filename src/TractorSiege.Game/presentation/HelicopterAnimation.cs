using System.Numerics;
using TractorSiege.Engine.Core;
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
/// the effect is not stopped. The distance trigger fires once; <see cref="EntranceAnimation.CarIntro"/>
/// may start the flight again at any time.
/// </remarks>
public sealed class HelicopterAnimation : EntranceAnimation
{
    public readonly OnHelicopterArrive OnHelicopterArrive = new();
    public FloatingAnimation? helicopterFloatingAnimation;
    public Transform? helicopterTransform;
    public Curve? xCurve;
    public Curve? yCurve;
    public Curve? zCurve;
    public Curve? rotationCurve;
    public ParticleSystem? flyingEffect;
    public float offsetMultiplier = 6f;
    public float rotationMultiplier = 6f;
    public float FlyDuration;

    protected override float EntranceDuration => FlyDuration;

    protected override void BeginEntrance() => flyingEffect?.Play(withChildren: true);

    protected override void Pose(float eased, Transform start, Transform target)
    {
        if (helicopterTransform is null) return;
        var s = start.Position;
        var t = target.Position;
        var wx = xCurve?.Evaluate(eased) ?? 0f;
        var wy = yCurve?.Evaluate(eased) ?? 0f;
        var side = zCurve?.Evaluate(eased) ?? 0f;
        helicopterTransform.Position = new Vector3(s.X * (1f - wx) + t.X * wx, s.Y * (1f - wy) + t.Y * wy, t.Z + side * offsetMultiplier);
        var own = helicopterTransform.EulerAngles;
        var pitch = target.EulerAngles.X + (rotationCurve?.Evaluate(eased) ?? 0f) * rotationMultiplier;
        helicopterTransform.EulerAngles = new Vector3(pitch, own.Y, own.Z);
    }

    protected override void Arrive()
    {
        OnHelicopterArrive.Raise();
        helicopterFloatingAnimation?.Play();
    }
}
