using System.Numerics;
using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Events;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Time;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Vehicles;

/// <summary>Drives the tractor the player steers: hover, drive, edge halt, turning and engine sounds.</summary>
/// <remarks>
/// Lifecycle: created (<see cref="Instance"/> set, not yet in charge) → started (in charge and
/// allowed to move; engine sound silent, idle sound full) → each frame probes the ground, reads the
/// stick, smooths the speed, updates the running state and turns the visible body → each physics
/// step drives and hovers on the latest frame's probes. Held (<see cref="SetCanMove"/> false): no
/// driving, velocity zeroed, hover on. Released (<see cref="SetControlled"/> false): no input, no
/// hover or fall, velocity zeroed. Disabled: nothing at all; fades already under way finish.
/// The stick's x drives world X and its y world Z; the camera is never consulted.
/// </remarks>
public sealed partial class RigidPlayerController : Component
{
    private static readonly PerEngine<RigidPlayerController> instance = new();

    /// <summary>The controller created last.</summary>
    public static RigidPlayerController? Instance => Live(instance.Value) ? instance.Value : null;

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
    public AudioSource? tractorMoveSFX;
    public AudioSource? tractorIdleSFX;
    public float lerpInDuration;
    public float lerpOutDuration;
    /// <summary>The visible body that turns; the rigid body itself is never turned.</summary>
    public Transform? playerTransform;
    public float debuSphereRadius;

    /// <summary>Where the stick is read; the input manager unless a test or tool puts another source here.</summary>
    public Func<Vector2> moveInputSource = VehicleInput.FromInputManager;

    /// <summary>Raised on the frame the smoothed speed reaches <see cref="runningThreshold"/>.</summary>
    public readonly Signal OnRunBegin = new();

    /// <summary>Raised on the frame the smoothed speed falls below <see cref="runningThreshold"/>.</summary>
    public readonly Signal OnRunEnd = new();

    public Body? rb;
    public InputManager? inputManager;
    public Vector2 moveInput;
    public bool canMove;
    public bool isControlled;
    public float curMovementSpeed;
    public float velocitySmoothing;
    public bool isRunning;
    public bool isGrounded;
    /// <summary>The ground probe's last result; all zero after a miss.</summary>
    public CastHit rayHit;
    public bool futureGround;
    /// <summary>Where the ahead probe last found ground; kept through misses.</summary>
    public Vector3 futGroundPos;
    public Vector3 lastGroundPosition;
    public RoutineHandle? lerpingSFXEnumerator;
    public RoutineHandle? lerpingIdleSFXEnumerator;

    /// <summary>The ahead probe's surface normal of this frame (zero after a miss), for the turn.</summary>
    private Vector3 futureGroundNormal;
    private GroundProbe groundProbe;
    private GroundProbe aheadProbe;

    public override void OnCreated() => instance.Value = this;

    public override void OnStart()
    {
        inputManager = InputManager.Instance;
        // The joystick needs the game camera; a scene without a rig or input manager simply has no stick.
        if (inputManager is not null && InputManager.RigCamera?.Invoke() is { } cam) inputManager.InitializeCam(cam);
        canMove = true;
        isControlled = true;
        rb = GetComponent<Body>();
        if (tractorMoveSFX is not null) tractorMoveSFX.Volume = 0f;
        if (tractorIdleSFX is not null) tractorIdleSFX.Volume = 1f;
    }

    /// <summary>While false the driving force is withheld and the body is held still; hover still acts.</summary>
    public void SetCanMove(bool value) => canMove = value;

    /// <summary>While false the stick is ignored, the body is held still and neither hover nor fall acts.</summary>
    public void SetControlled(bool value) => isControlled = value;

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
