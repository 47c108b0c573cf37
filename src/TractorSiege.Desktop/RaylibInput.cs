using System.Numerics;
using Raylib_cs;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Input;

namespace TractorSiege.Desktop;

/// <summary>
/// Maps the window's mouse and keyboard into the engine's <see cref="InputState"/>: the left mouse
/// button (or the first touch) is the primary pointer, keys go by name.
/// </summary>
/// <remarks>
/// The window library keeps only the state at each poll, so the host polls several times while a
/// frame waits for its turn and this source turns every change it sees into queued events. A click
/// shorter than a frame therefore still reaches the game as a press in one frame and a release in the next.
/// </remarks>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Native)[] KeyMap = BuildKeyMap();
    private readonly bool[] held = new bool[KeyMap.Length];
    private readonly Dictionary<int, int> nativeToIndex = new();
    private bool pointerHeld;
    private Vector2 lastPosition = new(float.NaN);
    private InputState? target;

    /// <summary>Whether the mouse and touch feed the pointer (keys always pass).</summary>
    public bool ReadsPointer { get; init; } = true;

    public RaylibInput()
    {
        for (var i = 0; i < KeyMap.Length; i++) nativeToIndex[(int)KeyMap[i].Native] = i;
    }

    public void Poll(GameEngine engine, InputState input)
    {
        target = input;
        Sample();
    }

    /// <summary>Reads the window's input state after a poll and queues whatever changed.</summary>
    public void Sample()
    {
        if (target is not { } input) return;
        if (ReadsPointer) SamplePointer(input);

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
        var down = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
        if (down && !pointerHeld) { input.QueuePress(position); pointerHeld = true; }
        else if (!down && pointerHeld) { input.QueueRelease(position); pointerHeld = false; }
    }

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
