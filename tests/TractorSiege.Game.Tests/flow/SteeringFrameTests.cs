/*
 * Checks that a drag or an arrow key moves the tractor the same way on the screen whatever the
 * camera's angle, and which input steers when several are in use. Arena builds the ground, the
 * tractor and a camera for one view and hands the camera to the input manager. A test then feeds
 * the pointer or the key queue, lets time pass, and AssertMovedOnScreen compares the start and end
 * positions as that camera sees them. In screen coordinates y grows downwards, while in the move
 * input X is positive up the screen and Y positive to the right.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Content;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

/// <summary>
/// What points up the screen moves the tractor up the screen: the real tractor driven through the
/// real input path (the scripted pointer on the floating joystick, and keys), watched through a
/// camera, with the shipped gameplay camera and with others.
/// </summary>
public sealed class SteeringFrameTests : IDisposable
{
    private static readonly Vector3 Start = new(0f, 0.6f, 0f);
    /// <summary>
    /// The floating joystick takes the point of the press as its centre, so drags are given as
    /// offsets from here.
    /// </summary>
    private static readonly Vector2 Press = new(270f, 700f);

    private readonly GameWorld world = new(scenes: GameScenes.AddStandIns, startIndex: 2);

    public void Dispose() => world.Dispose();

    public enum View { Shipped, TopDown, FromTheSide }

    public enum Way { Up, Down, Left, Right }

    /// <summary>
    /// The shipped view looks from the camera's offset back to the tractor. Looking straight down
    /// needs an up direction of its own, since the world's up lies along the line of sight; here
    /// world +X becomes up on the screen.
    /// </summary>
    private static Quaternion CameraRotation(View view) => view switch
    {
        View.Shipped => Rotations.LookRotation(-CameraRigFactory.GameplayOffset),
        View.TopDown => Rotations.LookRotation(-Axes.Up, new Vector3(1f, 0f, 0f)),
        _ => Rotations.LookRotation(new Vector3(-1f, -0.6f, 0f)),
    };

    /// <summary>
    /// Each offset must lie opposite the look direction above to keep the tractor in the middle:
    /// (14, 8.4, 0) is -14 times (-1, -0.6, 0).
    /// </summary>
    private static Vector3 CameraOffset(View view) => view switch
    {
        View.Shipped => CameraRigFactory.GameplayOffset,
        View.TopDown => new Vector3(0f, 22f, 0f),
        _ => new Vector3(14f, 8.4f, 0f),
    };

    private static Vector2 ScreenDirection(Way way) => way switch
    {
        Way.Up => new Vector2(0f, -1f),
        Way.Down => new Vector2(0f, 1f),
        Way.Left => new Vector2(-1f, 0f),
        _ => new Vector2(1f, 0f),
    };

    private static Key ArrowKey(Way way) => way switch
    {
        Way.Up => Key.Up,
        Way.Down => Key.Down,
        Way.Left => Key.Left,
        _ => Key.Right,
    };

    private (Camera Camera, Node Tractor) Arena(View view)
    {
        world.Frame();
        var ground = new Node("Ground") { Layer = GameLayers.Ground };
        // The box is 1 high, so its top lies at height 0 and the tractor starts 0.6 above it.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(80f, 1f, 80f) });
        world.Engine.Spawn(ground);
        var tractor = TractorFactory.Build(Start);
        world.Engine.Spawn(tractor.Root);
        var camera = new Node("Camera");
        // This camera stands still and does not follow the tractor, so a move in the world shows
        // as a move on the screen.
        camera.Transform.SetPositionAndRotation(Start + CameraOffset(view), CameraRotation(view));
        var cam = world.Engine.Spawn(camera).AddComponent<Camera>();
        InputManager.Instance!.InitializeCam(cam);
        world.Host.StepSeconds(0.5f); // settle on the hover spring
        return (cam, tractor.Root);
    }

    private static void AssertMovedOnScreen(Camera cam, Vector3 before, Vector3 after, Way way)
    {
        // Both points are projected after the drive, which is right only because the camera has
        // not moved.
        var a = cam.WorldToScreenPoint(before);
        var b = cam.WorldToScreenPoint(after);
        var moved = new Vector2(b.X - a.X, b.Y - a.Y);
        var wanted = ScreenDirection(way);
        // The length is checked first, because a vector of nearly no length has no useful
        // direction to normalise below.
        Assert.True(moved.Length() > 20f, $"the tractor barely moved on screen: {moved}");
        // Within about 25 degrees of the way it was pointed.
        Assert.True(Vector2.Dot(Vector2.Normalize(moved), wanted) > 0.9f, $"pointed {way}, moved {moved} on screen");
    }

    public static TheoryData<View, Way> Cases()
    {
        var data = new TheoryData<View, Way>();
        // Three views times four ways give 12 cases. A new enum value joins by itself, but without
        // an arm of its own in the switches above it is treated as FromTheSide or Right.
        foreach (var view in Enum.GetValues<View>())
            foreach (var way in Enum.GetValues<Way>()) data.Add(view, way);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Drag_MovesTheTractorTheWayItPointsOnScreen(View view, Way way)
    {
        var (cam, tractor) = Arena(view);
        var before = tractor.Transform.Position;
        world.Host.Pointer.Press(Press);
        // The press gets a frame of its own, so the joystick has its centre before the finger
        // moves.
        world.Frame();
        world.Host.Pointer.MoveTo(Press + ScreenDirection(way) * 120f);
        world.Host.StepSeconds(0.8f);
        AssertMovedOnScreen(cam, before, tractor.Transform.Position, way);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ArrowKey_MovesTheTractorTheWayItPointsOnScreen(View view, Way way)
    {
        var (cam, tractor) = Arena(view);
        var before = tractor.Transform.Position;
        // A key stays held until the matching false is queued, so one event drives the whole 0.8
        // s.
        world.Engine.Input.QueueKey(ArrowKey(way), true);
        world.Host.StepSeconds(0.8f);
        world.Engine.Input.QueueKey(ArrowKey(way), false);
        world.Frame();
        AssertMovedOnScreen(cam, before, tractor.Transform.Position, way);
        Assert.False(((FloatingJoystick)InputManager.Instance!.joystick!).background!.Node.Active, "the ring showed for keys");
    }

    [Fact]
    public void KeysAndStick_PassTheSameGateAsTheJoystick_AndADragTakesOver()
    {
        Arena(View.Shipped);
        var input = InputManager.Instance!;
        var stick = (FloatingJoystick)input.joystick!;
        world.Engine.Input.QueueKey(Key.Up, true);
        // Up and right together would add up to (1, 1), with a length of about 1.41, which has to
        // be brought back to 1.
        world.Engine.Input.QueueKey(Key.Right, true);
        world.Frame();
        // A diagonal is no longer than a straight push.
        Assert.Equal(1f, input.GetMoveInput().Length(), 4);

        // A drag down takes over from the keys at once.
        world.Host.Pointer.Press(Press);
        world.Frame();
        world.Host.Pointer.MoveTo(Press + new Vector2(0f, 120f));
        world.Frame();
        // Both keys are still held. A full pull down the screen shows that the drag replaces them
        // and is not added to them.
        Assert.True(input.GetMoveInput().X < -0.9f);
        world.Host.Pointer.Release();
        world.Frame();

        // With input off (a level ended), keys and the stick drive nothing.
        input.SetInput(false);
        // The stick is pushed fully while the two keys are still down, so a zero result shows that
        // both are shut out.
        world.Engine.Input.SetGamepad(true, new Vector2(0f, 1f), 0u);
        world.Frames(3);
        Assert.Equal(Vector2.Zero, input.GetMoveInput());
        Assert.Equal(Vector2.Zero, stick.input);
    }

    [Fact]
    public void APressWhileAKeyDrives_TakesOverOnlyOnceTheDragLeavesTheDeadZone()
    {
        Arena(View.Shipped);
        var input = InputManager.Instance!;
        world.Engine.Input.QueueKey(Key.Up, true);
        world.Frame();
        // Kept as the mark for who is steering: as long as the input equals this value, it is the
        // key.
        var byKey = input.GetMoveInput();
        Assert.Equal(1f, byKey.X, 4);

        // The press, and a wobble of the finger inside the dead zone, leave the key driving.
        world.Host.Pointer.Press(Press);
        world.Frame();
        Assert.Equal(byKey, input.GetMoveInput());
        world.Host.Pointer.MoveTo(Press + new Vector2(1f, 1f));
        world.Frames(2);
        Assert.Equal(byKey, input.GetMoveInput());

        // Past it, the drag steers, and keeps steering back inside it until the finger lifts.
        world.Host.Pointer.MoveTo(Press + new Vector2(120f, 0f));
        world.Frame();
        Assert.True(input.GetMoveInput().Y > 0.9f, $"{input.GetMoveInput()}");
        world.Host.Pointer.MoveTo(Press);
        world.Frame();
        // The finger is back at the centre with the key still held: zero, and not the key's value,
        // shows that the drag still owns the steering.
        Assert.Equal(Vector2.Zero, input.GetMoveInput());
        world.Host.Pointer.Release();
        world.Frame();
        // The key was never let go, so it takes over again without a new key event.
        Assert.Equal(byKey, input.GetMoveInput());
    }

    [Fact]
    public void Frame_KeepsTheInputsLength_AndMapsBackToTheSameInput()
    {
        var frame = SteeringFrame.FromCameraRotation(CameraRotation(View.FromTheSide));
        // Two unequal parts with opposite signs, so swapped axes or a lost sign would show up.
        var move = new Vector2(0.3f, -0.8f);
        // This local hides the world field: here it is the move turned into world axes, and
        // turning must not change its length.
        var world = frame.ToWorld(move);
        Assert.Equal(move.Length(), world.Length(), 4);
        var back = frame.ToMoveInput(world);
        Assert.Equal(move.X, back.X, 4);
        Assert.Equal(move.Y, back.Y, 4);
        // Without a camera the joystick's axes read straight as world axes.
        Assert.Equal(new Vector2(0.3f, -0.8f), SteeringFrame.Unturned.ToWorld(move));
    }
}
