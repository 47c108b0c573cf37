using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Vehicles;

// Probing, speed, running state and turning every frame, before the frame's physics steps so they
// drive at this frame's stick; driving and hovering every physics step.
public sealed partial class RigidPlayerController
{
    protected override TickStage Stage => TickStage.BeforePhysics;

    protected override int TickOrder => SteeringOrder.Move;

    public override void OnFrame()
    {
        var dt = Engine.Clock.Delta;
        Probe();
        UpdateSpeed(dt);
        UpdateRunning();
        Turn(dt);
    }

    public override void OnPhysicsStep()
    {
        if (rb is null) return;
        if (isControlled && canMove && (futureGround || BacksAway()))
            HoverDrive.Drive(rb, new Vector3(moveInput.X, 0f, moveInput.Y), curMovementSpeed, Engine.Clock.Delta);
        else
            rb.Velocity = Vector3.Zero; // halts at an edge, and holds a held or released vehicle
        if (isControlled)
            Hover(rb);
    }

    /// <summary>
    /// True while it halts at an edge: in charge, allowed to move and steered, but with no ground
    /// ahead. It turns meanwhile, and drives on once the turned probe finds ground, or backs away.
    /// </summary>
    public bool IsHalted => isControlled && canMove && !futureGround && moveInput.LengthSquared() > 0.01f;

    /// <summary>
    /// The stick points away from where the body faces. With no ground ahead the tractor still
    /// backs off the edge: deep against an edge whose ground goes on only to the side, no turn of
    /// at most 45° brings the probe back over ground, and nothing else would ever move it again.
    /// </summary>
    private bool BacksAway()
    {
        if (playerTransform is null) return false;
        var facing = Vector3.Transform(Vector3.UnitZ, playerTransform.Rotation);
        return moveInput.X * facing.X + moveInput.Y * facing.Z < 0f;
    }

    /// <summary>
    /// Neither canMove nor futureGround is consulted, so a held or edge-halted vehicle with the
    /// stick pushed still builds up speed and can enter the running state.
    /// </summary>
    private void UpdateSpeed(float dt)
    {
        if (isControlled)
        {
            moveInput = moveInputSource();
            // The squared length softens small deflections: with a maximum of 5, half stick asks
            // for 1.25, and reaching a threshold of 4 takes a deflection of about 0.9.
            var target = maxMovementSpeed * moveInput.LengthSquared();
            curMovementSpeed = SpeedSmoothing.Step(curMovementSpeed, target, ref velocitySmoothing, accelerationSpeed, dt);
        }
        else
        {
            moveInput = Vector2.Zero;
            // Dropping to 0 without smoothing lets UpdateRunning end a run in this same frame.
            curMovementSpeed = 0f;
        }
    }

    private void UpdateRunning()
    {
        if (isRunning && curMovementSpeed < runningThreshold)
        {
            // Listeners are called while isRunning is still true; OnRunBegin likewise comes after
            // it is set.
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

    /// <summary>
    /// Full right stick gives the heading (1, 0, 1), 45 degrees off +Z.
    /// </summary>
    private void Turn(float dt)
    {
        // A deflection of 0.1 or less leaves the body as it is.
        if (!(moveInput.LengthSquared() > 0.01f) || playerTransform is null) return;
        // Only x enters the heading: the body never faces backward, it reverses facing forward.
        var target = HoverDrive.TurnTarget(new Vector3(moveInput.X, 0f, 1f), futureGroundNormal);
        playerTransform.Rotation = HoverDrive.TurnStep(playerTransform.Rotation, target, rotationSpeed * dt);
    }
}
