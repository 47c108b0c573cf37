/*
 * Checks the joystick from its single calculations up to real pointer input. Tests of axis
 * filtering, dead zone and snapping use a bare component and set its input directly. Tests that
 * need layout call Build, which places the joystick on a canvas, steps one frame so that start-up
 * has run, and returns the world with it for the test to dispose. Dragging turns a window offset
 * into input, and input into the handle's position, so most expected numbers follow from the
 * ring's size and the canvas scale.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Tests.Support;
using TractorSiege.Engine.UI;

namespace TractorSiege.Engine.Tests.UI;

public class JoystickBaseTests
{
    /// <summary>A joystick filling a 540 x 960 window (canvas scale 0.5) with a 200-unit ring at the centre.</summary>
    private static (TestWorld World, JoystickBase Stick) Build(bool withCanvas = true)
    {
        var world = new TestWorld();
        Node parent;
        if (withCanvas) parent = world.AddCanvas(540, 960).Node;
        else parent = world.Spawn("NoCanvas");
        var area = parent.AddRect("Joystick", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var background = area.Node.AddBox("Background", new(200f, 200f));
        background.Pivot = new Vector2(0f, 0f); // start-up must centre it
        background.AddImage();
        // Anchors, pivot and position all start off centre, so the start-up test can tell that
        // each of them was really set.
        var handle = background.Node.AddRect("Handle", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(80f, 80f), new(30f, 30f));
        // Ring and handle are assigned before the component joins the node, so that they are there
        // when start-up wants to centre them.
        var stick = new JoystickBase { background = background, handle = handle };
        area.Node.AddComponent(stick);
        world.Frame();
        return (world, stick);
    }

    [Fact]
    public void StartUp_FindsTheCanvas_AndCentresPivotsAndHandle()
    {
        var (world, stick) = Build();
        // The world arrives inside a tuple, which a using declaration cannot take, so a second
        // variable takes on its disposal.
        using var _ = world;
        Assert.NotNull(stick.canvas);
        Assert.Equal(new Vector2(0.5f), stick.background!.Pivot);
        Assert.Equal(new Vector2(0.5f), stick.handle!.AnchorMin);
        Assert.Equal(new Vector2(0.5f), stick.handle.AnchorMax);
        Assert.Equal(new Vector2(0.5f), stick.handle.Pivot);
        Assert.Equal(Vector2.Zero, stick.handle.AnchoredPosition);
    }

    [Fact]
    public void StartUp_WithoutCanvas_LogsTheError()
    {
        var (world, stick) = Build(withCanvas: false);
        using var _ = world;
        Assert.Null(stick.canvas);
        Assert.Contains("The Joystick is not placed inside a canvas", world.LogLines.Of(LogLevel.Error));
    }

    /// <summary>
    /// Dropping an axis leaves the other value as it was: (0.3, -0.4) becomes (0.3, 0), not a
    /// vector stretched back to its old length.
    /// </summary>
    [Theory]
    [InlineData(AxisOptions.Both, 0.3f, -0.4f, 0.3f, -0.4f)]
    [InlineData(AxisOptions.Horizontal, 0.3f, -0.4f, 0.3f, 0f)]
    [InlineData(AxisOptions.Vertical, 0.3f, -0.4f, 0f, -0.4f)]
    public void FormatInput_ZeroesTheUnusedAxis(AxisOptions axes, float x, float y, float expectedX, float expectedY)
    {
        var stick = new JoystickBase { axisOptions = axes, input = new Vector2(x, y) };
        stick.FormatInput();
        Assert.Equal(new Vector2(expectedX, expectedY), stick.input);
    }

    /// <summary>
    /// A magnitude equal to the dead zone still gives zero. Between the dead zone and 1 the input
    /// stays as it is, without rescaling: (0.3, 0.4) is unchanged. Above 1 the normalised vector
    /// replaces it, so (1.2, 1.6) becomes (0.6, 0.8).
    /// </summary>
    [Theory]
    // dead zone, input, magnitude passed, normalised passed → input after
    [InlineData(0.1f, 0.05f, 0f, 0.05f, 1f, 0f, 0f, 0f)]
    [InlineData(0.1f, 0.1f, 0f, 0.1f, 1f, 0f, 0f, 0f)]
    [InlineData(0.1f, 0.3f, 0.4f, 0.5f, 0.6f, 0.8f, 0.3f, 0.4f)]
    [InlineData(0.1f, 1.2f, 1.6f, 2f, 0.6f, 0.8f, 0.6f, 0.8f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void HandleInput_AppliesDeadZoneAndUnitLimit(float deadZone, float x, float y, float magnitude, float nx, float ny, float expectedX, float expectedY)
    {
        var stick = new JoystickBase { deadZone = deadZone, input = new Vector2(x, y) };
        stick.HandleInput(magnitude, new Vector2(nx, ny));
        Assert.Equal(expectedX, stick.input.X, 5);
        Assert.Equal(expectedY, stick.input.Y, 5);
    }

    [Fact]
    public void DeadZone_IsStoredAsItsAbsoluteValue()
    {
        var stick = new JoystickBase { deadZone = -0.2f };
        Assert.Equal(0.2f, stick.deadZone);
    }

    /// <summary>
    /// With both axes in use the angle from straight up decides. Near vertical, as at 22.4° or
    /// 163°, the horizontal part drops to 0; near horizontal, as at 84° or 107°, the vertical part
    /// does; in between both become 1 or -1 by sign. With a single axis only the sign counts, so
    /// even -0.01 snaps to -1.
    /// </summary>
    [Theory]
    // axis options, input → snapped horizontal, snapped vertical
    [InlineData(AxisOptions.Both, 0.1f, 1f, 0f, 1f)]       // about 6° from up
    [InlineData(AxisOptions.Both, 1f, 0.1f, 1f, 0f)]       // about 84°
    [InlineData(AxisOptions.Both, 0.7f, 0.7f, 1f, 1f)]     // 45°
    [InlineData(AxisOptions.Both, -0.5f, -0.5f, -1f, -1f)] // 135°
    [InlineData(AxisOptions.Both, 0.3f, -1f, 0f, -1f)]     // about 163°
    [InlineData(AxisOptions.Both, 0.42f, 0.91f, 1f, 1f)]   // about 24.8°: just past the cut
    [InlineData(AxisOptions.Both, -1f, -0.3f, -1f, 0f)]    // about 107°
    [InlineData(AxisOptions.Both, 0.38f, 0.92f, 0f, 1f)]   // about 22.4°: just inside the cut
    [InlineData(AxisOptions.Horizontal, 0.2f, 0f, 1f, 0f)]
    [InlineData(AxisOptions.Vertical, 0f, -0.01f, 0f, -1f)]
    [InlineData(AxisOptions.Both, 0f, 0f, 0f, 0f)]
    public void SnapFloat_SnapsByAngleOrSign(AxisOptions axes, float x, float y, float expectedX, float expectedY)
    {
        var stick = new JoystickBase { axisOptions = axes, input = new Vector2(x, y), snapX = true, snapY = true };
        Assert.Equal(expectedX, stick.SnapFloat(x, AxisOptions.Horizontal));
        Assert.Equal(expectedY, stick.SnapFloat(y, AxisOptions.Vertical));
        // Direction must give the same pair as the two separate calls, since both snap flags are
        // set.
        Assert.Equal(new Vector2(expectedX, expectedY), stick.Direction);
    }

    /// <summary>
    /// The ring is 100 pixels wide, so input is the offset divided by its 50-pixel radius, with y
    /// turned over because window y grows downwards. (25, 0) gives 0.5. (-300, 300) gives (-6, -6),
    /// which is cut to unit length, and 2 pixels give 0.04, below the dead zone of 0.05.
    /// </summary>
    [Theory]
    // window offset of the finger from the press point → input (y up)
    [InlineData(25f, 0f, 0.5f, 0f)]     // a quarter of the ring's 100-pixel width to the right
    [InlineData(0f, -50f, 0f, 1f)]      // half its height up the screen
    [InlineData(300f, 0f, 1f, 0f)]      // beyond the edge: clamped
    [InlineData(-300f, 300f, -0.70711f, -0.70711f)]
    [InlineData(2f, 0f, 0f, 0f)]        // inside the dead zone
    public void DragFrom_GivesInputFromTheOffset(float dx, float dy, float x, float y)
    {
        var (world, stick) = Build();
        using var _ = world;
        stick.deadZone = 0.05f;
        stick.handleRange = 0.5f;
        // This point is not the ring's centre: only the offset between the two points may affect
        // the result.
        var origin = new Vector2(200f, 300f);
        stick.DragFrom(origin, origin + new Vector2(dx, dy));
        Assert.Equal(x, stick.input.X, 4);
        Assert.Equal(y, stick.input.Y, 4);
        // The handle travels handleRange × half the ring's size × input.
        Assert.Equal(stick.input.X * 100f * 0.5f, stick.handle!.AnchoredPosition.X, 3);
        Assert.Equal(stick.input.Y * 100f * 0.5f, stick.handle.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// Goes there and back: the point becomes an anchored position, the ring is moved to it, and
    /// the ring's window rectangle must then be centred on the point. An error in scale, pivot or y
    /// direction would show at the points away from the middle.
    /// </summary>
    [Theory]
    [InlineData(100f, 200f)]
    [InlineData(270f, 480f)]
    [InlineData(500f, 900f)]
    public void ScreenPointToAnchoredPosition_PutsTheRingCentreUnderThePoint(float px, float py)
    {
        var (world, stick) = Build();
        using var _ = world;
        var point = new Vector2(px, py);
        stick.background!.AnchoredPosition = stick.ScreenPointToAnchoredPosition(point);
        var centre = stick.background.GetScreenRect().Center;
        Assert.Equal(px, centre.X, 2);
        Assert.Equal(py, centre.Y, 2);
    }

    [Fact]
    public void ScreenPointToAnchoredPosition_IsZero_WhenTheFrameIsScaledAway()
    {
        var (world, stick) = Build();
        using var _ = world;
        // With a scale of zero no local position corresponds to a window point, and dividing by it
        // would give infinity or NaN. The method has to return zero instead.
        stick.GetComponent<RectTransform>()!.LocalScale = Vector2.Zero;
        Assert.Equal(Vector2.Zero, stick.ScreenPointToAnchoredPosition(new Vector2(10f, 10f)));
    }

    [Fact]
    public void ResetJoystick_HidesTheRing_ZeroesInput_CentresHandle()
    {
        var (world, stick) = Build();
        using var _ = world;
        // Drags first, so that input and handle are away from zero and the reset has something to
        // clear: 40 pixels give an input of 0.8.
        stick.DragFrom(Vector2.Zero, new Vector2(40f, 0f));
        stick.ResetJoystick();
        Assert.False(stick.background!.Node.Active);
        Assert.Equal(Vector2.Zero, stick.input);
        Assert.Equal(Vector2.Zero, stick.handle!.AnchoredPosition);
    }

    [Fact]
    public void PointerHandlers_PressDragRelease_DriveAFixedJoystick()
    {
        var (world, stick) = Build();
        using var _ = world;
        var pointer = world.Host.Pointer;
        var centre = new Vector2(270f, 480f); // the ring's centre in the window
        pointer.Press(centre + new Vector2(25f, 0f));
        world.Frame();
        Assert.True(world.Engine.Input.PressTakenByInterface);
        // The press alone already gives input, measured from the ring's centre and not from the
        // point of the press: 25 of 50 pixels is 0.5.
        Assert.Equal(0.5f, stick.input.X, 4);

        pointer.MoveTo(centre + new Vector2(0f, -25f));
        world.Frame();
        Assert.Equal(0f, stick.input.X, 4);
        Assert.Equal(0.5f, stick.input.Y, 4);
        // Half input moves the handle 50 units, half of the ring's 100-unit radius, so the handle
        // range is 1 when it is not set.
        Assert.Equal(50f, stick.handle!.AnchoredPosition.Y, 3);

        pointer.Release();
        world.Frame();
        Assert.Equal(Vector2.Zero, stick.input);
        Assert.Equal(Vector2.Zero, stick.handle.AnchoredPosition);
    }

    [Fact]
    public void PointerHitsIgnoredLayers_GoesThroughTheGameSuppliedCast()
    {
        var (world, stick) = Build();
        using var _ = world;
        var probe = world.Spawn("Camera").AddComponent<UiElement>();
        // The check needs both a camera and a cast supplied by the game, and answers false while
        // either is missing. They are added one at a time to show each case.
        stick.ignoreLayers = LayerMask.Of(5);
        Assert.False(stick.PointerHitsIgnoredLayers(Vector2.Zero)); // no camera yet
        stick.mainCam = probe;
        Assert.False(stick.PointerHitsIgnoredLayers(Vector2.Zero)); // no cast supplied
        (float Distance, uint Mask, bool Triggers) seen = default;
        world.Engine.Service<UiSystem>().WorldPointerCast = (cam, p, distance, mask, triggers) =>
        {
            seen = (distance, mask.Bits, triggers);
            return true;
        };
        Assert.True(stick.PointerHitsIgnoredLayers(new Vector2(5f, 5f)));
        // The cast must receive a distance of 100, a mask with only bit 5 set, and triggers
        // included. Its own answer of true is passed back as the result.
        Assert.Equal((100f, 1u << 5, true), seen);
    }
}
