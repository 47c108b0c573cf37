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
public sealed partial class RigidPlayerController : HoverVehicle
{
    private static readonly PerEngine<RigidPlayerController> instance = new();

    /// <summary>The controller created last.</summary>
    public static RigidPlayerController? Instance => Live(instance.Value) ? instance.Value : null;

    public AudioSource? tractorMoveSFX;
    public AudioSource? tractorIdleSFX;
    public float lerpInDuration;
    public float lerpOutDuration;

    /// <summary>Where the stick is read; the input manager unless a test or tool puts another source here.</summary>
    public Func<Vector2> moveInputSource = VehicleInput.FromInputManager;

    /// <summary>Raised on the frame the smoothed speed reaches <see cref="HoverVehicle.runningThreshold"/>.</summary>
    public readonly Signal OnRunBegin = new();

    /// <summary>Raised on the frame the smoothed speed falls below <see cref="HoverVehicle.runningThreshold"/>.</summary>
    public readonly Signal OnRunEnd = new();

    public InputManager? inputManager;
    public Vector2 moveInput;
    public bool isRunning;
    public RoutineHandle? lerpingSFXEnumerator;
    public RoutineHandle? lerpingIdleSFXEnumerator;

    public override void OnCreated() => instance.Value = this;

    public override void OnStart()
    {
        inputManager = InputManager.Instance;
        StartHover();
        if (tractorMoveSFX is not null) tractorMoveSFX.Volume = 0f;
        if (tractorIdleSFX is not null) tractorIdleSFX.Volume = SFXManager.VolumeScale;
    }

    /// <summary>While false the driving force is withheld and the body is held still; hover still acts.</summary>
    public void SetCanMove(bool value) => canMove = value;

    /// <summary>While false the stick is ignored, the body is held still and neither hover nor fall acts.</summary>
    public void SetControlled(bool value) => isControlled = value;
}
