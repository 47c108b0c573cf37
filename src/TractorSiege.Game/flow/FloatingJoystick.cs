using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Flow;

/// <summary>
/// A joystick that waits hidden until the finger goes down on free screen, then shows itself
/// centred under the finger and reports how far, and which way, the finger has moved from there.
/// </summary>
/// <remarks>
/// States: idle (background hidden, input zero) → a press on free screen → active (input follows
/// the finger) → release, or input switched off → idle. A press over the interface or over an object
/// of <see cref="JoystickBase.ignoreLayers"/> leaves it idle until the next press. Its own graphics
/// must not be raycast targets, or every press would count as a press on the interface. Nothing
/// happens until the game camera has been handed over. Reads the pointer in its frame hook, after
/// the interface has decided what the pointer is over.
/// </remarks>
public sealed class FloatingJoystick : JoystickBase
{
    /// <summary>Whether the current touch started the joystick.</summary>
    public bool joystickEnabled;

    /// <summary>Window position where the current touch went down: the centre of the stick.</summary>
    public Vector2 clickPos;

    /// <summary>Whether the joystick reacts to touches; set when it first becomes active.</summary>
    public bool running;

    protected override TickStage Stage => TickStage.BeforePhysics;

    protected override int TickOrder => SteeringOrder.Drag;

    public override void OnStart()
    {
        StartBase();
        if (background is not null) background.Node.Active = false;
        running = true;
    }

    public override void OnFrame()
    {
        if (mainCam is null) return;
        if (!running)
        {
            ResetJoystick();
            return;
        }
        var input = Engine.Input;
        var pointer = input.PointerPosition;
        if (input.PointerDown)
        {
            if (input.PointerOverInterface || PointerHitsIgnoredLayers(pointer))
            {
                joystickEnabled = false;
                return;
            }
            joystickEnabled = true;
            clickPos = pointer;
            if (background is not null)
            {
                background.AnchoredPosition = ScreenPointToAnchoredPosition(pointer);
                background.Node.Active = true;
            }
            if (handle is not null) handle.AnchoredPosition = Vector2.Zero;
        }
        if (joystickEnabled && input.PointerHeld) DragFrom(clickPos, pointer);
        if (joystickEnabled && input.PointerUp) ResetJoystick();
    }

    public override bool IsHeld => joystickEnabled && DragInCharge;

    /// <summary>Back to idle: a finger still down no longer steers until it is lifted and pressed again.</summary>
    public override void ResetJoystick()
    {
        base.ResetJoystick();
        joystickEnabled = false;
    }
}
