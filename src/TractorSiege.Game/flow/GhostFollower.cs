using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;

namespace TractorSiege.Game.Flow;

/// <summary>
/// Moves a ghost along the path of the level's best run: each frame it stands where the tractor of
/// that run stood after as many physics steps as this run has taken, and it stays at the last
/// sample once the path ends. It has no body, collider, trigger, sound or random draw, so it
/// changes nothing in the world; the settings menu's choice shows or hides it.
/// </summary>
/// <remarks>
/// Lifecycle: built with the level beside its <see cref="LevelRun"/> → each frame, after the
/// physics steps, takes its pose → destroyed with the level. Allocation-free per frame; main thread only.
/// </remarks>
public sealed class GhostFollower : Component
{
    /// <summary>The best run's path.</summary>
    public GhostPath? path;

    /// <summary>The run it keeps pace with.</summary>
    public LevelRun? run;

    /// <summary>The turning, visible part of the ghost (a child of this node).</summary>
    public Node? body;

    /// <summary>The sample shown last, or -1 before the first frame.</summary>
    public int ShownStep { get; private set; } = -1;

    public override void OnFrame()
    {
        if (path is not { Count: > 0 } || run is null || body is null) return;
        var shown = LevelRecords.GhostsShown(Engine.Prefs);
        if (body.Active != shown) body.Active = shown;
        var step = System.Math.Clamp(Engine.Clock.PhysicsStepCount - run.StartStep, 0, path.Count - 1);
        ShownStep = (int)step;
        Transform.Position = path.PositionAt(ShownStep);
        body.Transform.Rotation = path.RotationAt(ShownStep);
    }
}
