namespace TractorSiege.Engine.Core;

/// <summary>Where in the frame a component's <see cref="Component.OnFrame"/> runs.</summary>
public enum TickStage : byte
{
    /// <summary>
    /// After input is read and the clock has advanced, before the frame's physics steps: what the
    /// steps act on this frame (the player's steering) is read here.
    /// </summary>
    BeforePhysics,

    /// <summary>After the frame's physics steps, on the poses they produced (the default).</summary>
    Frame,
}
