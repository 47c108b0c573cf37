using System.Numerics;

namespace TractorSiege.Engine.Input;

/// <summary>
/// What the player did this frame: the primary pointer (left mouse button or first touch) and keys.
/// Positions are in window pixels from the top-left. Sources queue raw events; the engine applies
/// at most one press or release per frame, so a click shorter than a frame still shows as a press
/// in one frame and a release in the next.
/// </summary>
public sealed class InputState
{
    private enum EventKind : byte { Press, Release, Move }

    private readonly Queue<(EventKind Kind, Vector2 Position)> pointerEvents = new();
    private readonly bool[] keysHeld = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] keysDown = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] keysUp = new bool[Enum.GetValues<Key>().Length];
    private readonly Queue<(Key Key, bool Down)> keyEvents = new();
    private Vector2 lastPosition;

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

    public bool IsKeyDown(Key key) => keysDown[(int)key];

    public bool IsKeyHeld(Key key) => keysHeld[(int)key];

    public bool IsKeyUp(Key key) => keysUp[(int)key];

    public void QueuePress(Vector2 position) => pointerEvents.Enqueue((EventKind.Press, position));

    public void QueueRelease(Vector2 position) => pointerEvents.Enqueue((EventKind.Release, position));

    public void QueueMove(Vector2 position) => pointerEvents.Enqueue((EventKind.Move, position));

    public void QueueKey(Key key, bool down) => keyEvents.Enqueue((key, down));

    internal void BeginFrame()
    {
        PointerDown = false;
        PointerUp = false;
        PressTakenByInterface = false;
        Array.Clear(keysDown);
        Array.Clear(keysUp);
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
            var i = (int)key;
            // A key that goes down and up within one frame shows down now and up next frame.
            if (!down && keysDown[i]) break;
            keyEvents.Dequeue();
            seen++;
            if (down && !keysHeld[i]) { keysDown[i] = true; keysHeld[i] = true; }
            else if (!down && keysHeld[i]) { keysUp[i] = true; keysHeld[i] = false; }
        }
    }
}
