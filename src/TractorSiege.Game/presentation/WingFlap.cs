using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;

namespace TractorSiege.Game.Presentation;

/// <summary>
/// Flaps a pair of wings hinged at the body: each frame the left wing turns up and down about the
/// body's forward axis and the right wing mirrors it, and the body bobs a little with each beat.
/// </summary>
/// <remarks>Runs on game time, so the slow motion of a blast slows the wings too. Allocation-free.</remarks>
public sealed class WingFlap : Component
{
    public Transform? leftWing;
    public Transform? rightWing;

    /// <summary>Beats per second.</summary>
    public float rate = 5f;

    /// <summary>Largest angle of a wing from level, in degrees.</summary>
    public float amplitude = 55f;

    /// <summary>Where in its beat this flapper starts (0 to 1), so a pair does not beat as one.</summary>
    public float phase;

    /// <summary>How far the body rises and falls with each beat.</summary>
    public float bob = 0.06f;

    private Vector3 restPosition;

    /// <summary>The current angle of the left wing, in degrees (the right one is its mirror).</summary>
    public float Angle { get; private set; }

    public override void OnStart() => restPosition = Transform.LocalPosition;

    public override void OnFrame()
    {
        var beat = (Engine.Clock.Now * rate + phase) * float.Tau;
        Angle = amplitude * float.Sin(beat);
        var radians = Angle * (float.Pi / 180f);
        if (leftWing is not null) leftWing.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Forward, -radians);
        if (rightWing is not null) rightWing.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Forward, radians);
        Transform.LocalPosition = restPosition + new Vector3(0f, bob * float.Cos(beat), 0f);
    }
}
