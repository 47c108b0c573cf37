using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Content;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

/// <summary>
/// The persistent root's floating joystick driven through the real pointer path: scripted presses
/// feed the input state, the interface decides what the pointer is over, and the joystick reads it.
/// </summary>
public sealed class FloatingJoystickTests : IDisposable
{
    // The headless screen is 540 × 960 against a 1080 × 1920 layout: the 320-unit ring is 160 pixels wide.
    private const float RingPixels = 160f;
    private static readonly Vector2 Press = new(270f, 700f);

    private readonly GameWorld world = new(scenes: GameScenes.AddStandIns, startIndex: 2);

    public FloatingJoystickTests()
    {
        world.Frame();
        var cam = world.Spawn("Camera").AddComponent<Camera>();
        Input.InitializeCam(cam);
    }

    public void Dispose() => world.Dispose();

    private static InputManager Input => InputManager.Instance!;

    private static FloatingJoystick Stick => (FloatingJoystick)Input.joystick!;

    private void Drag(Vector2 offset)
    {
        world.Host.Pointer.Press(Press);
        world.Frame();
        world.Host.Pointer.MoveTo(Press + offset);
        world.Frame();
    }

    private static void AssertMove(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }

    public static TheoryData<float, float, float, float> Offsets => new()
    {
        // A quarter of the ring's on-screen width to the right: half deflection sideways.
        { RingPixels / 4f, 0f, 0f, 0.5f },
        // Half its height up the screen: full deflection forward.
        { 0f, -RingPixels / 2f, 1f, 0f },
        // Far past the edge: clamped to length 1.
        { 0f, 3f * RingPixels, -1f, 0f },
        { 400f, -400f, 0.70710677f, 0.70710677f },
        // Inside the dead zone (0.05 of the half size): nothing.
        { 3f, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void GetMoveInput_FingerMovedFromPressPoint_GivesVerticalThenHorizontal(float dx, float dy, float vertical, float horizontal)
    {
        Drag(new Vector2(dx, dy));
        Assert.True(Stick.joystickEnabled);
        AssertMove(new Vector2(vertical, horizontal), Input.GetMoveInput());
    }

    [Fact]
    public void Press_OnFreeScreen_CentresTheRingUnderTheFingerAndRelease_Resets()
    {
        world.Host.Pointer.Press(Press);
        world.Frame();
        Assert.True(Stick.background!.Node.Active);
        var centre = Stick.background.GetScreenPivot();
        Assert.Equal(Press.X, centre.X, 3);
        Assert.Equal(Press.Y, centre.Y, 3);
        Assert.Equal(Vector2.Zero, Input.GetMoveInput());

        world.Host.Pointer.MoveTo(Press + new Vector2(40f, 0f));
        world.Frame();
        // The knob follows: half the ring's half size to the right.
        Assert.Equal(new Vector2(80f, 0f), Stick.handle!.AnchoredPosition);

        world.Host.Pointer.Release();
        world.Frame();
        Assert.False(Stick.background.Node.Active);
        Assert.Equal(Vector2.Zero, Input.GetMoveInput());
        Assert.Equal(Vector2.Zero, Stick.handle.AnchoredPosition);
    }

    [Fact]
    public void AxisOptionsHorizontal_DiagonalDrag_HasNoForwardComponent()
    {
        Stick.axisOptions = AxisOptions.Horizontal;
        Drag(new Vector2(40f, -60f));
        var move = Input.GetMoveInput();
        Assert.Equal(0f, move.X);
        Assert.Equal(0.5f, move.Y, 4);
    }

    [Theory]
    // Mostly up: forward snaps to 1, sideways (within 22.5° of up) to 0.
    [InlineData(10f, -60f, 1f, 0f)]
    // Diagonal: both snap by their sign.
    [InlineData(-40f, 40f, -1f, -1f)]
    // Mostly sideways: forward (within 22.5° of level) snaps to 0.
    [InlineData(60f, -10f, 0f, 1f)]
    public void Snapping_BothAxes_SnapsByDirection(float dx, float dy, float vertical, float horizontal)
    {
        Stick.snapX = true;
        Stick.snapY = true;
        Drag(new Vector2(dx, dy));
        AssertMove(new Vector2(vertical, horizontal), Input.GetMoveInput());
    }

    [Fact]
    public void Press_OverAnInterfaceButton_StartsNothingAndDraggingGivesNoInput()
    {
        var canvas = world.Spawn("Canvas").AddComponent<Canvas>();
        var node = new Node("Button", canvas.Node);
        var rect = node.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(400f, 400f); // 200 × 200 pixels around the screen's centre
        node.AddComponent<Image>();
        var clicks = 0;
        node.AddComponent<Button>().Clicked.AddListener(() => clicks++);
        world.Frame();

        var centre = new Vector2(270f, 480f);
        world.Host.Pointer.Press(centre);
        world.Frame();
        world.Host.Pointer.MoveTo(centre + new Vector2(150f, -150f));
        world.Frame();

        Assert.False(Stick.joystickEnabled);
        Assert.False(Stick.background!.Node.Active);
        Assert.Equal(Vector2.Zero, Input.GetMoveInput());

        // The same press on free screen does steer.
        world.Host.Pointer.Release();
        world.Frame();
        Assert.Equal(0, clicks); // released off the button
        Drag(new Vector2(40f, 0f));
        Assert.Equal(0.5f, Input.GetMoveInput().Y, 4);
    }

    [Fact]
    public void Press_OnAnObjectOfTheIgnoredLayers_StartsNothing()
    {
        var box = new Node("Crate") { Layer = GameLayers.Enemy }.At(new Vector3(0f, 0f, 10f));
        box.AddComponent(new BoxCollider { Size = new Vector3(4f, 4f, 4f) });
        world.Engine.Spawn(box);
        Stick.ignoreLayers = LayerMask.Of(GameLayers.Enemy);
        world.Frame();

        // The camera looks along +Z from the origin: the screen's centre is on the crate.
        world.Host.Pointer.Press(new Vector2(270f, 480f));
        world.Frame();
        Assert.False(Stick.joystickEnabled);
        world.Host.Pointer.Release();
        world.Frame();

        // A layer that is not ignored does not stop it.
        Stick.ignoreLayers = LayerMask.Of(GameLayers.Tower);
        world.Host.Pointer.Press(new Vector2(270f, 480f));
        world.Frame();
        Assert.True(Stick.joystickEnabled);
    }

    [Fact]
    public void SetInputOff_WhileAFingerIsDown_HidesAndZeroesAtOnce_AndTheSameFingerNoLongerSteers()
    {
        Drag(new Vector2(40f, 0f));
        Assert.NotEqual(Vector2.Zero, Input.GetMoveInput());

        Input.SetInput(false);
        Assert.False(Input.inputEnabled);
        Assert.False(Stick.Node.Active);
        Assert.False(Stick.background!.Node.Active);
        Assert.Equal(Vector2.Zero, Input.GetMoveInput());

        Input.SetInput(true);
        world.Host.Pointer.MoveTo(Press + new Vector2(60f, 0f));
        world.Frame();
        Assert.Equal(Vector2.Zero, Input.GetMoveInput());
    }

    [Fact]
    public void WithoutCamera_PressesDoNothing()
    {
        Stick.mainCam = null;
        Drag(new Vector2(40f, 0f));
        Assert.False(Stick.joystickEnabled);
        Assert.Equal(Vector2.Zero, Input.GetMoveInput());
    }

    [Fact]
    public void JoystickGraphics_AreNoRaycastTargets()
    {
        world.Host.Pointer.Press(Press);
        world.Frame();
        Assert.True(Stick.background!.Node.Active);
        Assert.False(world.Engine.Input.PointerOverInterface);
    }
}
