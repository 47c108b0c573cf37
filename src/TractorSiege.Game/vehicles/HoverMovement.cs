using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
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
/// already smooths toward <see cref="maxMovementSpeed"/>, so the run starts at nearly full speed.
/// Moving (for the rest of its life): every physics step the velocity is set to the direction ×
/// the speed (the ahead probe does not gate it: these run off edges and fall), plus hover or fall;
/// every frame the visible body leans with the ground ahead (its roll only).
/// </remarks>
public abstract class HoverMovement : Component
{
    public float maxMovementSpeed = 5f;
    public float accelerationSpeed = 0.1f;
    public float rotationSpeed = 15f;
    public float gravityForce = -700f;
    public float playerHeight = 0.78f;
    public float springStrength = 1000f;
    public float springDamper = 10f;
    public float groundCheckRadius = 0.3f;
    public float groundCheckRange = 2f;
    public LayerMask groundLayers;
    public Transform? groundRaycasterTransform;
    public Transform? futureGroundRaycasterTransform;
    public float futureGroundCheckRadius = 0.3f;
    public float futureGroundCheckRange = 2f;
    /// <summary>The object's own visible body, whose roll follows the ground.</summary>
    public Transform? playerTransform;
    public ParticleSystem[] smokeParticles = [];
    public float runningThreshold = 4f;
    public float debuSphereRadius;

    /// <summary>The drive has started; never reset.</summary>
    public bool move;
    public Body? rb;
    public float curMovementSpeed;
    public float velocitySmoothing;
    public bool isGrounded;
    public CastHit rayHit;
    public bool futureGround;
    public Vector3 futGroundPos;
    public Vector3 lastGroundPosition;
    /// <summary>Stored by the setters; no behaviour reads them.</summary>
    public bool canMove;
    public bool isControlled;

    private Vector3 futureGroundNormal;
    private GroundProbe groundProbe;
    private GroundProbe aheadProbe;

    /// <summary>The driving direction, not normalized (its length scales the ground speed).</summary>
    protected abstract Vector3 DriveDirection { get; }

    public override void OnStart()
    {
        if (InputManager.Instance is { } input && InputManager.RigCamera?.Invoke() is { } cam) input.InitializeCam(cam);
        canMove = true;
        isControlled = true;
        rb = GetComponent<Body>();
    }

    public override void OnFrame()
    {
        var dt = GameClock.Delta;
        isGrounded = groundProbe.Cast(groundRaycasterTransform, groundCheckRadius, groundCheckRange, groundLayers, out rayHit);
        if (isGrounded) lastGroundPosition = Transform.Position;
        futureGround = aheadProbe.Cast(futureGroundRaycasterTransform, futureGroundCheckRadius, futureGroundCheckRange, groundLayers, out var ahead);
        if (futureGround) futGroundPos = ahead.Point;
        futureGroundNormal = ahead.Normal;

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
        if (move) HoverDrive.Drive(rb, DriveDirection, curMovementSpeed);
        else rb.Velocity = Vector3.Zero;
        if (move) HoverDrive.HoverOrFall(rb, isGrounded, rayHit.Distance, playerHeight, springStrength, springDamper, gravityForce);
    }

    public void SetKinematic(bool value)
    {
        if (rb is not null) rb.IsKinematic = value;
    }

    /// <summary>Stops the body and puts the object on the last ground point found ahead.</summary>
    public void ResetPlayerToLastKnowPosition()
    {
        if (rb is not null) rb.Velocity = Vector3.Zero;
        Transform.Position = futGroundPos;
    }

    /// <summary>A mask value whose number is this object's layer index.</summary>
    public LayerMask GetPlayerLayer() => HoverDrive.LayerIndexMask(Node);

    public void SetCanMove(bool value) => canMove = value;

    public void SetControlled(bool value) => isControlled = value;
}
