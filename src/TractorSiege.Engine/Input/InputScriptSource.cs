using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Input;

/// <summary>
/// Plays an <see cref="InputScript"/> into the engine's input as a player's hands would: keys,
/// the pointer and the gamepad reach <see cref="InputState"/> as queued events, so the joystick, the
/// interface and a recording see nothing that tells them apart from a person.
/// </summary>
/// <remarks>
/// Each frame, before the clock moves, every action whose time has come applies: those at or
/// before the frame's start in unscaled time (the engine's <see cref="Time.Clock.UnscaledNow"/>, which
/// headless is the frame number / 60). Once the script has touched the stick or a button, it holds
/// the gamepad (connected, with its stick and buttons) on every frame after. The run goes on after
/// the last action, to its own limits. Main thread; allocation-free per frame.
/// </remarks>
public sealed class InputScriptSource(InputScript script) : IInputSource
{
    // The clock sums float frame times; this keeps an action at a frame's exact start on that frame.
    private const double Tolerance = 1e-6;

    private int next;
    private bool holdsGamepad;
    private Vector2 stick;
    private uint buttonsHeld;
    private Vector2 pointer;

    public InputScript Script { get; } = script;

    /// <summary>Every action has been applied.</summary>
    public bool IsFinished => next >= Script.Actions.Count;

    public void Poll(EngineCore engine, InputState input)
    {
        var now = engine.Clock.UnscaledNow + Tolerance;
        var actions = Script.Actions;
        var pressedNow = 0u;
        while (next < actions.Count && actions[next].Seconds <= now)
        {
            var action = actions[next];
            // A button is sampled once a frame: a press let go in the same frame would never show, so its release waits a frame.
            if (action.Verb == InputScriptVerb.Button && !action.Down && (pressedNow & (1u << (int)action.Button)) != 0) break;
            next++;
            switch (action.Verb)
            {
                case InputScriptVerb.Key: input.QueueKey(action.Key, action.Down); break;
                case InputScriptVerb.PointerDown:
                    pointer = action.Point;
                    input.QueuePress(pointer);
                    break;
                case InputScriptVerb.PointerMove:
                    pointer = action.Point;
                    input.QueueMove(pointer);
                    break;
                case InputScriptVerb.PointerUp: input.QueueRelease(pointer); break;
                case InputScriptVerb.Stick:
                    holdsGamepad = true;
                    stick = action.Point;
                    break;
                case InputScriptVerb.Button:
                    holdsGamepad = true;
                    var bit = 1u << (int)action.Button;
                    if (action.Down) pressedNow |= bit;
                    buttonsHeld = action.Down ? buttonsHeld | bit : buttonsHeld & ~bit;
                    break;
            }
        }
        if (holdsGamepad) input.SetGamepad(true, stick, buttonsHeld);
    }
}
