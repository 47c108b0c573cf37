using System.Numerics;

namespace TractorSiege.Engine.Input;

/// <summary>
/// What the player did this frame: the primary pointer (left mouse button or first touch), keys and
/// the first gamepad. Positions are in window pixels from the top-left. Sources queue raw events;
/// the engine applies at most one press or release per frame, so a click shorter than a frame still
/// shows as a press in one frame and a release in the next.
/// </summary>
public sealed class InputState
{
    private enum EventKind : byte { Press, Release, Move }

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly Queue<(EventKind Kind, Vector2 Position)> pointerEvents = new();
    private readonly Queue<(Key Key, bool Down)> keyEvents = new();
    private ulong keysHeld;
    private ulong keysDown;
    private ulong keysUp;
    private uint padHeld;
    private uint padDown;
    private uint padUp;
    private uint padSampled;
    private Vector2 padStickSampled;
    private bool padConnectedSampled;
    private Vector2 lastPosition;

    static InputState()
    {
        if (KeyCount > 64) throw new InvalidOperationException("Key sets are 64 bits wide.");
    }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer is down (it went down this frame or earlier and is not up yet).</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerUp { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>The pointer is over an interface element that takes pointer input (set by the interface each frame).</summary>
    public bool PointerOverInterface { get; set; }

    /// <summary>A press this frame landed on the interface, so the world must not treat it as its own.</summary>
    public bool PressTakenByInterface { get; set; }

    /// <summary>A gamepad in the standard layout is connected.</summary>
    public bool GamepadConnected { get; private set; }

    /// <summary>The gamepad's left stick: x right, y up, each −1 to 1; zero without a gamepad.</summary>
    public Vector2 GamepadStick { get; private set; }

    public bool IsKeyDown(Key key) => (keysDown & Bit(key)) != 0;

    public bool IsKeyHeld(Key key) => (keysHeld & Bit(key)) != 0;

    public bool IsKeyUp(Key key) => (keysUp & Bit(key)) != 0;

    public bool IsGamepadDown(GamepadButton button) => (padDown & Bit(button)) != 0;

    public bool IsGamepadHeld(GamepadButton button) => (padHeld & Bit(button)) != 0;

    public bool IsGamepadUp(GamepadButton button) => (padUp & Bit(button)) != 0;

    public void QueuePress(Vector2 position) => pointerEvents.Enqueue((EventKind.Press, position));

    public void QueueRelease(Vector2 position) => pointerEvents.Enqueue((EventKind.Release, position));

    public void QueueMove(Vector2 position) => pointerEvents.Enqueue((EventKind.Move, position));

    public void QueueKey(Key key, bool down) => keyEvents.Enqueue((key, down));

    /// <summary>
    /// The gamepad as the source sees it now: connected or not, the left stick (x right, y up) and
    /// the buttons held, a bit per <see cref="GamepadButton"/>. The last call before a frame counts.
    /// </summary>
    public void SetGamepad(bool connected, Vector2 stick, uint buttonsHeld)
    {
        padConnectedSampled = connected;
        padStickSampled = connected ? stick : Vector2.Zero;
        padSampled = connected ? buttonsHeld : 0u;
    }

    /// <summary>Lets go of every held key, button and the pointer (the window lost the focus).</summary>
    public void ReleaseEverything()
    {
        for (var k = 0; k < KeyCount; k++)
            if ((keysHeld & (1UL << k)) != 0) keyEvents.Enqueue(((Key)k, false));
        if (PointerHeld) pointerEvents.Enqueue((EventKind.Release, PointerPosition));
        SetGamepad(padConnectedSampled, Vector2.Zero, 0u);
    }

    /// <summary>This frame's input as plain values.</summary>
    public InputFrame Capture() => new()
    {
        PointerPosition = PointerPosition,
        PointerDown = PointerDown,
        PointerHeld = PointerHeld,
        PointerUp = PointerUp,
        KeysDown = keysDown,
        KeysHeld = keysHeld,
        KeysUp = keysUp,
        GamepadConnected = GamepadConnected,
        GamepadStick = GamepadStick,
        GamepadHeld = padHeld,
    };

    /// <summary>
    /// Puts <paramref name="frame"/> in place of what the sources gave this frame (a replay);
    /// queued events are dropped. Call it after the frame's input has been applied.
    /// </summary>
    public void Restore(in InputFrame frame)
    {
        pointerEvents.Clear();
        keyEvents.Clear();
        PointerPosition = frame.PointerPosition;
        PointerDown = frame.PointerDown;
        PointerHeld = frame.PointerHeld;
        PointerUp = frame.PointerUp;
        PointerDelta = frame.PointerPosition - previousPosition;
        lastPosition = frame.PointerPosition;
        keysDown = frame.KeysDown;
        keysHeld = frame.KeysHeld;
        keysUp = frame.KeysUp;
        var before = previousPadHeld;
        GamepadConnected = frame.GamepadConnected;
        GamepadStick = frame.GamepadStick;
        padHeld = frame.GamepadHeld;
        padDown = padHeld & ~before;
        padUp = before & ~padHeld;
        padConnectedSampled = frame.GamepadConnected;
        padStickSampled = frame.GamepadStick;
        padSampled = frame.GamepadHeld;
    }

    private Vector2 previousPosition;
    private uint previousPadHeld;

    internal void BeginFrame()
    {
        PointerDown = false;
        PointerUp = false;
        PressTakenByInterface = false;
        keysDown = 0;
        keysUp = 0;
        previousPosition = lastPosition;
        previousPadHeld = padHeld;
    }

    internal void ApplyQueued()
    {
        var sawEdge = false;
        while (pointerEvents.Count > 0)
        {
            var (kind, position) = pointerEvents.Peek();
            if (kind == EventKind.Move)
            {
                pointerEvents.Dequeue();
                PointerPosition = position;
                continue;
            }
            if (sawEdge) break; // the next press or release waits for the next frame
            pointerEvents.Dequeue();
            PointerPosition = position;
            if (kind == EventKind.Press && !PointerHeld)
            {
                PointerDown = true;
                PointerHeld = true;
                sawEdge = true;
            }
            else if (kind == EventKind.Release && PointerHeld)
            {
                PointerUp = true;
                PointerHeld = false;
                sawEdge = true;
            }
        }
        PointerDelta = PointerPosition - lastPosition;
        lastPosition = PointerPosition;

        var seen = 0;
        while (keyEvents.Count > 0 && seen < 64)
        {
            var (key, down) = keyEvents.Peek();
            var bit = Bit(key);
            // A key that goes down and up within one frame shows down now and up next frame.
            if (!down && (keysDown & bit) != 0) break;
            keyEvents.Dequeue();
            seen++;
            if (down && (keysHeld & bit) == 0) { keysDown |= bit; keysHeld |= bit; }
            else if (!down && (keysHeld & bit) != 0) { keysUp |= bit; keysHeld &= ~bit; }
        }

        GamepadConnected = padConnectedSampled;
        GamepadStick = padStickSampled;
        padHeld = padSampled;
        padDown = padHeld & ~previousPadHeld;
        padUp = previousPadHeld & ~padHeld;
    }

    private static ulong Bit(Key key) => 1UL << (int)key;

    private static uint Bit(GamepadButton button) => 1u << (int)button;
}
