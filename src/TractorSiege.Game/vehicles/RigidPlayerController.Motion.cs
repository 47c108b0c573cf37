using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;

namespace TractorSiege.Game.Vehicles;

// Probing, speed, running state and turning every frame; driving and hovering every physics step.
public sealed partial class RigidPlayerController
{
    public override void OnFrame()
    {
        var dt = GameClock.Delta;
        Probe();
        UpdateSpeed(dt);
        UpdateRunning();
        Turn(dt);
    }

    public override void OnPhysicsStep()
    {
        if (rb is null) return;
        if (isControlled && canMove && futureGround)
            HoverDrive.Drive(rb, new Vector3(moveInput.X, 0f, moveInput.Y), curMovementSpeed);
        else
            rb.Velocity = Vector3.Zero; // halts at an edge, and holds a held or released vehicle
        if (isControlled)
            HoverDrive.HoverOrFall(rb, isGrounded, rayHit.Distance, playerHeight, springStrength, springDamper, gravityForce);
    }

    private void Probe()
    {
        isGrounded = groundProbe.Cast(groundRaycasterTransform, groundCheckRadius, groundCheckRange, groundLayers, out rayHit);
        if (isGrounded) lastGroundPosition = Transform.Position;

        futureGround = aheadProbe.Cast(futureGroundRaycasterTransform, futureGroundCheckRadius, futureGroundCheckRange, groundLayers, out var ahead);
        if (futureGround) futGroundPos = ahead.Point;
        futureGroundNormal = ahead.Normal;
    }

    private void UpdateSpeed(float dt)
    {
        if (isControlled)
        {
            moveInput = moveInputSource();
            var target = maxMovementSpeed * moveInput.LengthSquared();
            curMovementSpeed = SpeedSmoothing.Step(curMovementSpeed, target, ref velocitySmoothing, accelerationSpeed, dt);
        }
        else
        {
            moveInput = Vector2.Zero;
            curMovementSpeed = 0f;
        }
    }

    private void UpdateRunning()
    {
        if (isRunning && curMovementSpeed < runningThreshold)
        {
            OnRunEnd.Raise();
            RestartIdleFade(lerpIn: true);
            RestartMoveFade(lerpIn: false);
            isRunning = false;
        }
        else if (!isRunning && curMovementSpeed >= runningThreshold)
        {
            isRunning = true;
            RestartMoveFade(lerpIn: true);
            RestartIdleFade(lerpIn: false);
            OnRunBegin.Raise();
        }
    }

    private void Turn(float dt)
    {
        // A deflection of 0.1 or less leaves the body as it is.
        if (!(moveInput.LengthSquared() > 0.01f) || playerTransform is null) return;
        // Only x enters the heading: the body never faces backward, it reverses facing forward.
        var target = HoverDrive.TurnTarget(new Vector3(moveInput.X, 0f, 1f), futureGroundNormal);
        playerTransform.Rotation = HoverDrive.TurnStep(playerTransform.Rotation, target, rotationSpeed * dt);
    }
}
