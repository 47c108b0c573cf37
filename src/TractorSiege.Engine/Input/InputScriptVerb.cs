namespace TractorSiege.Engine.Input;

/// <summary>What one line of an <see cref="InputScript"/> does.</summary>
public enum InputScriptVerb
{
    /// <summary>A key goes down or up.</summary>
    Key,

    /// <summary>The pointer goes down at a point.</summary>
    PointerDown,

    /// <summary>The pointer moves to a point (held or not).</summary>
    PointerMove,

    /// <summary>The pointer goes up where it is.</summary>
    PointerUp,

    /// <summary>The gamepad's left stick takes a position.</summary>
    Stick,

    /// <summary>A gamepad button goes down or up.</summary>
    Button,
}
