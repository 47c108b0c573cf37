using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Vehicles;

/// <summary>
/// The tractor's hover-and-drive scheme for objects that drive themselves along a fixed direction
/// once a start signal comes: runners and cars.
/// </summary>
/// <remarks>
/// Waiting (<see cref="move"/> false): the body is held still with no hover or fall, while the speed
/// already smooths toward <see cref="HoverVehicle.maxMovementSpeed"/>, so the run starts at nearly full speed.
/// Moving (for the rest of its life): every physics step the velocity is set to the direction ×
/// the speed (the ahead probe does not gate it: these run off edges and fall), plus hover or fall;
/// every frame the visible body leans with the ground ahead (its roll only).
/// </remarks>
public abstract class HoverMovement : HoverVehicle
{
    public ParticleSystem[] smokeParticles = [];

    /// <summary>The drive has started; never reset.</summary>
    public bool move;

    /// <summary>The driving direction, not normalized (its length scales the ground speed).</summary>
    protected abstract Vector3 DriveDirection { get; }

    public override void OnStart() => StartHover();

    public override void OnFrame()
    {
        var dt = Engine.Clock.Delta;
        Probe();

        curMovementSpeed = SpeedSmoothing.Step(curMovementSpeed, maxMovementSpeed, ref velocitySmoothing, accelerationSpeed, dt);

        if (move && playerTransform is not null)
        {
            var heading = DriveDirection;
            if (heading.LengthSquared() < 1e-12f) return;
            var target = HoverDrive.TurnTarget(heading, futureGroundNormal);
            var turned = HoverDrive.TurnStep(playerTransform.Rotation, target, rotationSpeed * dt);
            // Only the lean is taken: the facing stays as level design set it.
            var own = playerTransform.EulerAngles;
            playerTransform.EulerAngles = new Vector3(own.X, own.Y, Rotations.ToEuler(turned).Z);
        }
    }

    public override void OnPhysicsStep()
    {
        if (rb is null) return;
        if (move) HoverDrive.Drive(rb, DriveDirection, curMovementSpeed, Engine.Clock.Delta);
        else rb.Velocity = Vector3.Zero;
        if (move) Hover(rb);
    }

    /// <summary>Stored; no behaviour of these vehicles reads it.</summary>
    public void SetCanMove(bool value) => canMove = value;

    /// <summary>Stored; no behaviour of these vehicles reads it.</summary>
    public void SetControlled(bool value) => isControlled = value;
}
