using System.Numerics;
using Raylib_cs;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Input;
using GamepadButton = TractorSiege.Engine.Input.GamepadButton;

namespace TractorSiege.Desktop;

/// <summary>
/// Maps the window's mouse and keyboard into the engine's <see cref="InputState"/>: the left mouse
/// button (or the first touch) is the primary pointer, keys go by name.
/// </summary>
/// <remarks>
/// The window library keeps only the state at each poll, so the host polls several times while a
/// frame waits for its turn and this source turns every change it sees into queued events. Under X
/// the left button's edges come from the server's raw events instead (<see cref="X11ButtonWatcher"/>),
/// so even a press and release that fall between two polls both arrive. Either way the engine applies
/// one edge per frame: a click shorter than a frame reaches the game as a press in one frame and a
/// release in the next. The gamepad is the first one in the standard layout.
/// </remarks>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    private readonly X11ButtonWatcher? buttons;
    private static readonly (Key Key, KeyboardKey Native)[] KeyMap = BuildKeyMap();
    private readonly bool[] held = new bool[KeyMap.Length];
    private readonly Dictionary<int, int> nativeToIndex = new();
    private bool pointerHeld;
    private Vector2 lastPosition = new(float.NaN);
    private InputState? target;

    /// <summary>Whether the mouse and touch feed the pointer (keys always pass).</summary>
    public bool ReadsPointer { get; init; } = true;

    /// <summary>Whether the first gamepad feeds the engine's gamepad; off, another source sets it.</summary>
    public bool ReadsGamepad { get; init; } = true;

    /// <param name="rawButtons">Take the left button's edges from the X server's raw events where it offers them.</param>
    public RaylibInput(bool rawButtons = true)
    {
        buttons = rawButtons ? X11ButtonWatcher.TryOpen() : null;
        for (var i = 0; i < KeyMap.Length; i++) nativeToIndex[(int)KeyMap[i].Native] = i;
    }

    public void Poll(EngineCore engine, InputState input)
    {
        target = input;
        Sample();
    }

    /// <summary>Reads the window's input state after a poll and queues whatever changed.</summary>
    public void Sample()
    {
        if (target is not { } input) return;
        if (ReadsPointer) SamplePointer(input);
        if (ReadsGamepad) SampleGamepad(input);

        // The key queue holds every press since the last poll, even one already released.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (!nativeToIndex.TryGetValue(k, out var i) || held[i]) continue;
            input.QueueKey(KeyMap[i].Key, true);
            held[i] = true;
        }
        for (var i = 0; i < KeyMap.Length; i++)
        {
            if (held[i] && !Raylib.IsKeyDown(KeyMap[i].Native))
            {
                input.QueueKey(KeyMap[i].Key, false);
                held[i] = false;
            }
        }
    }

    private void SamplePointer(InputState input)
    {
        var position = Raylib.GetMousePosition();
        if (Raylib.GetTouchPointCount() > 0) position = Raylib.GetTouchPosition(0);
        if (position != lastPosition)
        {
            input.QueueMove(position);
            lastPosition = position;
        }
        if (buttons is not null)
        {
            // Every edge the X server saw, in order: a click between two polls keeps both halves.
            while (buttons.TryNextEdge(out var press))
            {
                if (press && !pointerHeld && PressInsideWindow()) { input.QueuePress(position); pointerHeld = true; }
                else if (!press && pointerHeld) { input.QueueRelease(position); pointerHeld = false; }
            }
            return;
        }
        var down = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
        if (down && !pointerHeld) { input.QueuePress(position); pointerHeld = true; }
        else if (!down && pointerHeld) { input.QueueRelease(position); pointerHeld = false; }
    }

    // Under X the window library hands out a pointer to the X window id, not the id itself.
    private unsafe bool PressInsideWindow()
    {
        var handle = (uint*)Raylib.GetWindowHandle();
        return handle is null || buttons!.PointerInside((IntPtr)(*handle), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Reads the gamepad in the standard layout (others read as resting and are ignored).</summary>
    private static void SampleGamepad(InputState input)
    {
        if (!Raylib.IsGamepadAvailable(0) || Raylib.GetGamepadAxisCount(0) < 2)
        {
            input.SetGamepad(false, Vector2.Zero, 0u);
            return;
        }
        // The pad's y runs down; the engine's stick runs up.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        var held = 0u;
        for (var i = 0; i < PadMap.Length; i++)
            if (Raylib.IsGamepadButtonDown(0, PadMap[i].Native)) held |= 1u << (int)PadMap[i].Button;
        input.SetGamepad(true, stick, held);
    }

    private static readonly (GamepadButton Button, Raylib_cs.GamepadButton Native)[] PadMap =
    [
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
    ];

    public void Dispose() => buttons?.Dispose();

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        return list.ToArray();
    }
}
