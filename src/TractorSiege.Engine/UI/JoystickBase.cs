using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.UI;

/// <summary>
/// An on-screen joystick: a <see cref="background"/> ring with a <see cref="handle"/> knob, giving an
/// <see cref="input"/> vector (x right, y up, each −1 to 1, length at most 1).
/// </summary>
/// <remarks>
/// Lifecycle: <see cref="OnStart"/> runs the base start-up (finds the canvas, centres the pivots and
/// the handle); variants override it and call the base first. As an <see cref="IPointerHandler"/>
/// the base follows a press on its own raycast-target graphics (a fixed joystick); a floating
/// variant instead reads the pointer itself each frame and calls <see cref="DragFrom"/> and
/// <see cref="ResetJoystick"/>, with its graphics left as non-targets so that they do not count as
/// interface. Pointer positions are window pixels from the top-left, so a move up the screen gives a
/// positive y. The world check for <see cref="ignoreLayers"/> goes through
/// <see cref="UiSystem.WorldPointerCast"/>, which the game supplies.
/// </remarks>
public class JoystickBase : Component, IPointerHandler
{
    private float deadZoneValue;
    private bool pointerHeld;
    private bool dragInCharge;

    /// <summary>How far the handle travels, as a fraction of the background's half size.</summary>
    public float handleRange = 1f;

    /// <summary>Input magnitudes at or below it count as no input; always stored as its absolute value.</summary>
    public float deadZone
    {
        get => deadZoneValue;
        set => deadZoneValue = float.Abs(value);
    }

    public AxisOptions axisOptions = AxisOptions.Both;

    /// <summary>Snap the horizontal axis to −1, 0 or 1 when read.</summary>
    public bool snapX;

    /// <summary>Snap the vertical axis to −1, 0 or 1 when read.</summary>
    public bool snapY;

    /// <summary>The ring.</summary>
    public RectTransform? background;

    /// <summary>The knob inside the ring.</summary>
    public RectTransform? handle;

    /// <summary>Scene layers on which a touch does not start a floating joystick.</summary>
    public LayerMask ignoreLayers;

    /// <summary>The canvas holding the joystick, found at start-up.</summary>
    public Canvas? canvas;

    /// <summary>The game camera used to test where a touch lands (any camera component).</summary>
    public Component? mainCam;

    /// <summary>The current input.</summary>
    public Vector2 input;

    /// <summary>The horizontal axis, snapped when <see cref="snapX"/> is set.</summary>
    public float Horizontal => snapX ? SnapFloat(input.X, AxisOptions.Horizontal) : input.X;

    /// <summary>The vertical axis, snapped when <see cref="snapY"/> is set.</summary>
    public float Vertical => snapY ? SnapFloat(input.Y, AxisOptions.Vertical) : input.Y;

    public Vector2 Direction => new(Horizontal, Vertical);

    public override void OnStart() => StartBase();

    /// <summary>
    /// The base start-up: finds the canvas among the parents (an error line when there is none),
    /// centres the background's pivot and the handle's anchors and pivot, and centres the handle.
    /// </summary>
    protected void StartBase()
    {
        canvas = RectTransform.FindCanvas(Node);
        if (canvas is null) Log.Error("The Joystick is not placed inside a canvas");
        var center = new Vector2(0.5f, 0.5f);
        if (background is not null) background.Pivot = center;
        if (handle is not null)
        {
            handle.AnchorMin = center;
            handle.AnchorMax = center;
            handle.Pivot = center;
            handle.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>Zeroes the axis <see cref="axisOptions"/> rules out.</summary>
    public void FormatInput()
    {
        if (axisOptions == AxisOptions.Horizontal) input = new Vector2(input.X, 0f);
        else if (axisOptions == AxisOptions.Vertical) input = new Vector2(0f, input.Y);
    }

    /// <summary>
    /// Applies the dead zone and the unit limit: above the dead zone the input is kept, or replaced
    /// by <paramref name="normalised"/> when <paramref name="magnitude"/> is above 1; at or below it
    /// the input becomes zero.
    /// </summary>
    public virtual void HandleInput(float magnitude, Vector2 normalised)
    {
        if (magnitude > deadZone)
        {
            if (magnitude > 1f) input = normalised;
        }
        else input = Vector2.Zero;
    }

    /// <summary>
    /// Snaps <paramref name="value"/> to −1, 0 or 1. With both axes in use the direction decides:
    /// a horizontal value within 22.5° of straight up or down snaps to 0, a vertical value within
    /// 22.5° of level snaps to 0; otherwise the value's sign decides.
    /// </summary>
    public float SnapFloat(float value, AxisOptions snapAxis)
    {
        if (value == 0f) return 0f;
        if (axisOptions == AxisOptions.Both)
        {
            var angle = AngleFromUp(input);
            if (snapAxis == AxisOptions.Horizontal)
                return angle < 22.5f || angle > 157.5f ? 0f : float.Sign(value);
            if (snapAxis == AxisOptions.Vertical)
                return angle > 67.5f && angle < 112.5f ? 0f : float.Sign(value);
            return value;
        }
        return float.Sign(value);
    }

    /// <summary>
    /// The background's anchored position that puts its centre under <paramref name="screenPosition"/>
    /// (window pixels); zero when the point cannot be converted.
    /// </summary>
    public Vector2 ScreenPointToAnchoredPosition(Vector2 screenPosition)
    {
        if (background is null) return Vector2.Zero;
        return background.AnchoredPositionFor(screenPosition, out var anchored) ? anchored : Vector2.Zero;
    }

    /// <summary>Hides the background, zeroes the input and centres the handle.</summary>
    public virtual void ResetJoystick()
    {
        pointerHeld = false;
        dragInCharge = false;
        if (background is not null) background.Node.Active = false;
        input = Vector2.Zero;
        if (handle is not null) handle.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Sets the input from the pointer at <paramref name="point"/> relative to
    /// <paramref name="origin"/> (both window pixels): the offset over the background's half size
    /// times the canvas scale, formatted and handled, and moves the handle to match.
    /// </summary>
    public void DragFrom(Vector2 origin, Vector2 point)
    {
        var half = background is null ? Vector2.One : background.Size * 0.5f;
        var k = canvas?.ScaleFactor ?? 1f;
        var scaledHalf = half * k;
        // Window y runs down; the input's y runs up.
        var offset = new Vector2(point.X - origin.X, origin.Y - point.Y);
        var raw = new Vector2(
            scaledHalf.X == 0f ? 0f : offset.X / scaledHalf.X,
            scaledHalf.Y == 0f ? 0f : offset.Y / scaledHalf.Y);
        if (!dragInCharge)
        {
            // A press, or a drag still inside the dead zone, leaves the keys' steering as it is.
            var formatted = axisOptions switch
            {
                AxisOptions.Horizontal => new Vector2(raw.X, 0f),
                AxisOptions.Vertical => new Vector2(0f, raw.Y),
                _ => raw,
            };
            if (formatted.Length() <= deadZone) return;
            dragInCharge = true;
        }
        SetDirectInput(raw);
        if (handle is not null) handle.AnchoredPosition = input * half * handleRange;
    }

    /// <summary>
    /// Whether the pointer is steering the joystick now; keys and sticks drive it while it is not.
    /// A drag takes charge once it has gone past the dead zone, and keeps it until it lets go.
    /// </summary>
    public virtual bool IsHeld => pointerHeld && dragInCharge;

    /// <summary>The drag under way has gone past the dead zone since it began.</summary>
    protected bool DragInCharge => dragInCharge;

    /// <summary>
    /// Drives the joystick without the pointer (keys, a gamepad's stick): <paramref name="raw"/> (x
    /// right, y up) goes through the same formatting, dead zone and unit limit as a drag; the
    /// background and handle stay as they are.
    /// </summary>
    public void SetDirectInput(Vector2 raw)
    {
        input = raw;
        FormatInput();
        var magnitude = input.Length();
        HandleInput(magnitude, magnitude > 0f ? input / magnitude : Vector2.Zero);
    }

    /// <summary>True when a ray from <see cref="mainCam"/> through the point, 100 units long, hits <see cref="ignoreLayers"/> (triggers included).</summary>
    public bool PointerHitsIgnoredLayers(Vector2 screenPosition)
    {
        if (mainCam is null) return false;
        var cast = Engine.Service<UiSystem>().WorldPointerCast;
        return cast is not null && cast(mainCam, screenPosition, 100f, ignoreLayers, true);
    }

    /// <summary>Press on the joystick's own graphics: input follows the pointer from the background's centre.</summary>
    public virtual void OnPointerPressed(Vector2 position)
    {
        pointerHeld = true;
        OnPointerDragged(position);
    }

    public virtual void OnPointerDragged(Vector2 position)
    {
        var origin = background is null ? position : background.GetScreenPivot();
        DragFrom(origin, position);
    }

    public virtual void OnPointerReleased(Vector2 position, bool overHandler)
    {
        pointerHeld = false;
        dragInCharge = false;
        input = Vector2.Zero;
        if (handle is not null) handle.AnchoredPosition = Vector2.Zero;
    }

    private static float AngleFromUp(Vector2 v)
    {
        var length = v.Length();
        if (length == 0f) return 0f;
        var cos = System.Math.Clamp(v.Y / length, -1f, 1f);
        return float.Acos(cos) * (180f / float.Pi);
    }
}
