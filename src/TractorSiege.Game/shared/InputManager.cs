using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.Rendering;
using TractorSiege.Engine.UI;

namespace TractorSiege.Game.Shared;

/// <summary>
/// The gate between the joystick and the game: input goes on and off with the level's phases
/// (loading, playing, level ended, application paused), and <see cref="GetMoveInput"/> hands the
/// joystick's axes to the vehicle and the body animation.
/// </summary>
/// <remarks>
/// Lifecycle: created (becomes <see cref="Instance"/>, hands the dead zone to the joystick, installs
/// the pointer's world ray) → first active (<see cref="roundRunning"/> true, listens to the level
/// manager's load and level-end events) → Loading (round not running, input off) → Playing (input
/// on) → Ended (round not running, input off until the next load ends) → destroyed (stops
/// listening). While the round is not running input cannot be switched on, so resuming the
/// application after a level end leaves it off. Main thread only.
/// </remarks>
public sealed class InputManager : Component
{
    private static readonly PerEngine<InputManager> instance = new();

    /// <summary>The live input manager, or null. A newer input manager takes the field over.</summary>
    public static InputManager? Instance => Live(instance.Value) ? instance.Value : null;

    /// <summary>Answers the camera rig's camera of the calling engine, or null; the rig sets it when its type is first used.</summary>
    public static Func<Camera?>? RigCamera { get; set; }

    /// <summary>The joystick that <see cref="GetMoveInput"/> reads. Its node is what input on and off switches.</summary>
    public JoystickBase? joystick;

    /// <summary>Dead zone handed to the joystick when the manager is created (0 to 1).</summary>
    public float joystickDeadZone = 0.05f;

    /// <summary>Whether a level is being played; while false, input cannot be switched on.</summary>
    public bool roundRunning;

    /// <summary>Whether input is on; mirrors the joystick node's active flag.</summary>
    public bool inputEnabled;

    private readonly Action onLoadStart;
    private readonly Action onLoadEnd;
    private readonly Action<bool> onLevelEnd;
    private ILevelSignals? subscribedTo;
    private bool worldHeld;

    public InputManager()
    {
        onLoadStart = OnLoadStart;
        onLoadEnd = OnLoadEnd;
        onLevelEnd = OnLevelEnd;
    }

    protected override TickStage Stage => TickStage.BeforePhysics;

    protected override int TickOrder => SteeringOrder.Keys;

    public override void OnCreated()
    {
        instance.Value = this;
        if (joystick is not null) joystick.deadZone = float.Abs(joystickDeadZone);
        CameraPointerCast.InstallInto(Engine.Service<UiSystem>());
    }

    public override void OnStart()
    {
        roundRunning = true;
        subscribedTo = ILevelSignals.Current?.Invoke();
        if (subscribedTo is null) return;
        subscribedTo.OnLoadStart.AddListener(onLoadStart);
        subscribedTo.OnLoadEnd.AddListener(onLoadEnd);
        subscribedTo.OnLevelEnd.AddListener(onLevelEnd);
    }

    public override void OnDestroyed()
    {
        if (subscribedTo is null) return;
        subscribedTo.OnLoadStart.RemoveListener(onLoadStart);
        subscribedTo.OnLoadEnd.RemoveListener(onLoadEnd);
        subscribedTo.OnLevelEnd.RemoveListener(onLevelEnd);
        subscribedTo = null;
    }

    public override void OnApplicationPaused(bool paused)
    {
        // Coming back to a window whose pause menu is open leaves the game paused.
        if (!paused && Engine.IsWorldHeld) return;
        SetInput(!paused);
    }

    /// <summary>
    /// Keys and the gamepad drive the joystick whenever the pointer does not: arrow keys and WASD,
    /// the left stick and the D-pad, summed and shaped like a drag (dead zone, unit length, axis
    /// options). Holding the world (the pause menu, the settings panel) switches input off, and
    /// letting it go switches it back on where the round allows.
    /// </summary>
    public override void OnFrame()
    {
        var held = Engine.IsWorldHeld;
        if (held != worldHeld)
        {
            worldHeld = held;
            SetInput(!held && !Engine.IsPaused);
        }
        if (!inputEnabled || joystick is null || joystick.IsHeld) return;
        joystick.SetDirectInput(DirectMoveInput(Engine.Input, GameSettings.Current?.Keys));
    }

    /// <summary>
    /// The keys' and the gamepad's steering this frame: x right, y up, not yet shaped. The arrow keys
    /// always drive; beside them the player's keys (<paramref name="keys"/>), or W, A, S and D.
    /// </summary>
    public static Vector2 DirectMoveInput(InputState input, KeyBindings? keys = null)
    {
        var x = Axis(input, Key.Right, BoundKey(keys, DriveAction.Right), GamepadButton.DPadRight) - Axis(input, Key.Left, BoundKey(keys, DriveAction.Left), GamepadButton.DPadLeft);
        var y = Axis(input, Key.Up, BoundKey(keys, DriveAction.Up), GamepadButton.DPadUp) - Axis(input, Key.Down, BoundKey(keys, DriveAction.Down), GamepadButton.DPadDown);
        return new Vector2(x, y) + input.GamepadStick;
    }

    /// <summary>Whether a steering key went down this frame: an arrow, or one of the player's keys (<paramref name="keys"/>, or W, A, S and D).</summary>
    public static bool SteeringKeyPressed(InputState input, KeyBindings? keys = null) =>
        input.IsKeyDown(Key.Up) || input.IsKeyDown(Key.Down) || input.IsKeyDown(Key.Left) || input.IsKeyDown(Key.Right)
        || input.IsKeyDown(BoundKey(keys, DriveAction.Up)) || input.IsKeyDown(BoundKey(keys, DriveAction.Down))
        || input.IsKeyDown(BoundKey(keys, DriveAction.Left)) || input.IsKeyDown(BoundKey(keys, DriveAction.Right));

    private static Key BoundKey(KeyBindings? keys, DriveAction action) => keys?.KeyFor(action) ?? KeyBindings.Defaults[(int)action];

    private static float Axis(InputState input, Key arrow, Key letter, GamepadButton pad) =>
        input.IsKeyHeld(arrow) || input.IsKeyHeld(letter) || input.IsGamepadHeld(pad) ? 1f : 0f;

    /// <summary>
    /// Switches input on or off. Switching on is refused while <see cref="roundRunning"/> is false
    /// (not even <see cref="inputEnabled"/> changes); switching off also resets the joystick, so a
    /// finger still down stops steering at once.
    /// </summary>
    public void SetInput(bool enabled)
    {
        if (!roundRunning && enabled) return;
        inputEnabled = enabled;
        if (joystick is null) return;
        joystick.Node.Active = enabled;
        if (!enabled) joystick.ResetJoystick();
    }

    /// <summary>Whether input is on.</summary>
    public bool InputEnabled() => inputEnabled;

    /// <summary>
    /// The movement input: (vertical, horizontal) of the joystick, each snapped when the joystick
    /// snaps that axis. Zero without a joystick.
    /// </summary>
    public Vector2 GetMoveInput()
    {
        if (joystick is null) return Vector2.Zero;
        return new Vector2(joystick.Vertical, joystick.Horizontal);
    }

    /// <summary>
    /// The move input turned into the ground-plane frame of the camera the player looks through
    /// (the one handed over by <see cref="InitializeCam"/>, else the main camera): the world (x, z)
    /// the vehicle drives along, so that what points up the screen moves the tractor up the screen.
    /// </summary>
    public Vector2 GetSteeringInput() => SteeringFrame().ToWorld(GetMoveInput());

    /// <summary>The frame <see cref="GetSteeringInput"/> turns the move input through.</summary>
    public SteeringFrame SteeringFrame() => Shared.SteeringFrame.Of(joystick?.mainCam as Camera ?? Engine.FindService<RenderWorld>()?.MainCamera);

    /// <summary>Hands the game camera to the joystick, for its check of where a touch lands.</summary>
    public void InitializeCam(Camera cam)
    {
        if (joystick is not null) joystick.mainCam = cam;
    }

    private void OnLoadStart()
    {
        roundRunning = false;
        SetInput(false);
    }

    private void OnLoadEnd()
    {
        roundRunning = true;
        SetInput(true);
    }

    private void OnLevelEnd(bool won)
    {
        roundRunning = false;
        SetInput(false);
    }
}
