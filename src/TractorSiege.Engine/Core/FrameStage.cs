
namespace TractorSiege.Engine.Core;

/// <summary>The parts of a frame whose cost <see cref="FrameStages"/> keeps apart, in frame order.</summary>
public enum FrameStage
{
    /// <summary>Input sources, the queued input and the systems that read it first (interface hit testing).</summary>
    Input,
    /// <summary>Pending start hooks, wherever the frame runs them.</summary>
    Starts,
    /// <summary>Components' physics hooks, once per physics step.</summary>
    PhysicsHooks,
    /// <summary>Nodes into bodies before a step, forces, and poses back into nodes after it.</summary>
    PhysicsSync,
    /// <summary>The solver's own step.</summary>
    PhysicsStep,
    /// <summary>Trigger overlaps and their messages.</summary>
    Triggers,
    /// <summary>Components' frame hooks.</summary>
    FrameHooks,
    /// <summary>Routines and scheduled calls.</summary>
    Routines,
    /// <summary>After-frame hooks and the systems' pass before drawing (interface layout), preferences and the clock.</summary>
    AfterFrame,
    /// <summary>Scene loads.</summary>
    Scenes,
    /// <summary>Destruction of marked nodes and components.</summary>
    Destroy,
    /// <summary>The host's sound mix.</summary>
    Audio,
    /// <summary>The host's drawing and presenting (a window only).</summary>
    Draw,
}
