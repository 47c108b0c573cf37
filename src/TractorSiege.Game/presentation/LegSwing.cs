using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Presentation;

/// <summary>
/// Swings a pair of legs (and arms, if given, the other way) as the node moves: the stride follows
/// the ground speed measured from the node's own motion, so a runner standing still stands, and
/// one charging runs.
/// </summary>
/// <remarks>Allocation-free; game time. The legs turn about their hips' X axis.</remarks>
public sealed class LegSwing : Component
{
    public Transform? leftLeg;
    public Transform? rightLeg;
    public Transform? leftArm;
    public Transform? rightArm;

    /// <summary>Strides (full swings) per metre travelled.</summary>
    public float stridesPerMetre = 0.7f;

    /// <summary>Largest angle of a leg from straight down at full speed, in degrees.</summary>
    public float amplitude = 40f;

    /// <summary>Ground speed, in metres per second, at which the stride reaches its full angle.</summary>
    public float fullSpeed = 3f;

    /// <summary>How far above each limb's centre its hinge lies (the hip, the shoulder).</summary>
    public float hingeOffset = 0.22f;

    private Vector3 leftLegRest, rightLegRest, leftArmRest, rightArmRest;

    private Vector3 lastPosition;
    private bool started;
    private float cycle;
    private float reach;

    /// <summary>The left leg's current angle, in degrees (the right one swings opposite).</summary>
    public float Angle { get; private set; }

    public override void OnFrame()
    {
        var position = Transform.Position;
        if (!started)
        {
            started = true;
            lastPosition = position;
            leftLegRest = leftLeg?.LocalPosition ?? default;
            rightLegRest = rightLeg?.LocalPosition ?? default;
            leftArmRest = leftArm?.LocalPosition ?? default;
            rightArmRest = rightArm?.LocalPosition ?? default;
            return;
        }
        var delta = position - lastPosition;
        lastPosition = position;
        var distance = float.Sqrt(delta.X * delta.X + delta.Z * delta.Z);
        var dt = Engine.Clock.Delta;
        var speed = dt > 0f ? distance / dt : 0f;
        cycle = (cycle + distance * stridesPerMetre) % 1f;
        // Ease the reach so a start or a stop does not snap the legs.
        var target = System.Math.Clamp(speed / float.Max(fullSpeed, 1e-3f), 0f, 1f);
        reach += (target - reach) * System.Math.Clamp(dt * 8f, 0f, 1f);
        Angle = amplitude * reach * float.Sin(cycle * float.Tau);
        Set(leftLeg, leftLegRest, Angle);
        Set(rightLeg, rightLegRest, -Angle);
        Set(leftArm, leftArmRest, -Angle * 0.8f);
        Set(rightArm, rightArmRest, Angle * 0.8f);
    }

    // Turns the limb about its hinge above its centre: the limb's own pivot is its middle.
    private void Set(Transform? limb, Vector3 rest, float degrees)
    {
        if (limb is null) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * (float.Pi / 180f));
        var hinge = new Vector3(0f, hingeOffset, 0f);
        limb.LocalRotation = turn;
        limb.LocalPosition = rest + hinge - Vector3.Transform(hinge, turn);
    }
}
