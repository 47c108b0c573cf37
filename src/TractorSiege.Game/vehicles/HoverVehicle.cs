using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Physics;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Vehicles;

/// <summary>
/// What every hovering vehicle shares: the tractor the player steers and the ones that drive
/// themselves (runners, cars). Its settings, the two ground probes of each frame, the hover step
/// of each physics step, and the calls the level makes on any of them.
/// </summary>
/// <remarks>
/// Started: in charge and allowed to move, the body found, the game camera handed to the joystick.
/// Each frame the subtype calls <see cref="Probe"/>; each physics step it drives and then calls
/// <see cref="Hover"/> while the hover acts. Main thread only.
/// </remarks>
public abstract class HoverVehicle : Component
{
    public float maxMovementSpeed = 5f;
    public float accelerationSpeed = 0.1f;
    public float rotationSpeed = 15f;
    public float gravityForce = -700f;
    public float playerHeight = 0.78f;
    public float springStrength = 1000f;
    public float springDamper = 10f;
    public float runningThreshold = 4f;
    public float groundCheckRadius = 0.3f;
    public float groundCheckRange = 2f;
    public LayerMask groundLayers;
    public Transform? groundRaycasterTransform;
    public Transform? futureGroundRaycasterTransform;
    public float futureGroundCheckRadius = 0.3f;
    public float futureGroundCheckRange = 2f;
    /// <summary>The visible body that turns or leans; the rigid body itself is never turned.</summary>
    public Transform? playerTransform;
    public float debuSphereRadius;

    public Body? rb;
    public bool canMove;
    public bool isControlled;
    public float curMovementSpeed;
    public float velocitySmoothing;
    public bool isGrounded;
    /// <summary>The ground probe's last result; all zero after a miss.</summary>
    public CastHit rayHit;
    public bool futureGround;
    /// <summary>Where the ahead probe last found ground; kept through misses.</summary>
    public Vector3 futGroundPos;
    public Vector3 lastGroundPosition;

    /// <summary>The ahead probe's surface normal of this frame (zero after a miss), for the turn or lean.</summary>
    protected Vector3 futureGroundNormal;
    private GroundProbe groundProbe;
    private GroundProbe aheadProbe;

    /// <summary>Hands the game camera to the joystick (a scene without a rig or input manager has no stick), then takes charge.</summary>
    protected void StartHover()
    {
        if (InputManager.Instance is { } input && InputManager.RigCamera?.Invoke() is { } cam) input.InitializeCam(cam);
        canMove = true;
        isControlled = true;
        rb = GetComponent<Body>();
    }

    /// <summary>This frame's ground below and ground ahead.</summary>
    protected void Probe()
    {
        isGrounded = groundProbe.Cast(Engine.Physics, groundRaycasterTransform, groundCheckRadius, groundCheckRange, groundLayers, out rayHit);
        if (isGrounded) lastGroundPosition = Transform.Position;

        futureGround = aheadProbe.Cast(Engine.Physics, futureGroundRaycasterTransform, futureGroundCheckRadius, futureGroundCheckRange, groundLayers, out var ahead);
        if (futureGround) futGroundPos = ahead.Point;
        futureGroundNormal = ahead.Normal;
    }

    /// <summary>The hover spring over the latest frame's ground probe, or the fall while it found none.</summary>
    protected void Hover(Body body) =>
        HoverDrive.HoverOrFall(body, isGrounded, rayHit.Distance, playerHeight, springStrength, springDamper, gravityForce);

    public void SetKinematic(bool value)
    {
        if (rb is not null) rb.IsKinematic = value;
    }

    /// <summary>
    /// Stops the body and puts the object on the last ground point the ahead probe found (the world
    /// origin before it ever found one); the hover lifts it back up in the following steps.
    /// </summary>
    public void ResetPlayerToLastKnowPosition()
    {
        if (rb is not null) rb.Velocity = Vector3.Zero;
        Transform.Position = futGroundPos;
    }

    /// <summary>A mask value whose number is this object's layer index.</summary>
    public LayerMask GetPlayerLayer() => HoverDrive.LayerIndexMask(Node);
}
