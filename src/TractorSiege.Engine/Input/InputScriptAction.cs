using System.Numerics;

namespace TractorSiege.Engine.Input;

/// <summary>
/// One action of an <see cref="InputScript"/>: at <see cref="Seconds"/> of unscaled time from the
/// first frame, <see cref="Verb"/> with its arguments. <see cref="Point"/> is a pointer position
/// (window pixels from the top left) or the stick (x right, y up, each −1 to 1).
/// </summary>
public readonly record struct InputScriptAction(double Seconds, InputScriptVerb Verb, Key Key, GamepadButton Button, bool Down, Vector2 Point, int Line);
