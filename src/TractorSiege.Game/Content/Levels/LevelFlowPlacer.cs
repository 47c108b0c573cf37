using TractorSiege.Engine.Core;
using TractorSiege.Game.Flow;

namespace TractorSiege.Game.Content.Levels;

/// <summary>The level's course: its flow manager, its interface with one marker per checkpoint, and the end line.</summary>
public sealed class LevelFlowPlacer : ILevelPlacer
{
    /// <summary>What the win screen's button does instead of loading the next level (the tutorial's finish).</summary>
    public Func<Action?>? NextAction { get; init; }

    /// <summary>The level's label in place of "Battle N" (the tutorial's own), or null.</summary>
    public string? Title { get; init; }

    public void Place(LevelData level, LevelBuild build)
    {
        var root = new Node("LevelFlow");
        var manager = new Node("GameLevelManager", root).AddComponent<GameLevelManager>();
        manager.levelTitle = Title;
        LevelInterface.Build(manager.Node, manager, level.Markers, NextAction?.Invoke());
        var width = 0f;
        foreach (var g in level.Ground)
            if (level.EndZ >= g.From && level.EndZ <= g.To) width = System.Math.Max(width, System.Math.Abs(g.X) * 2f + g.Width);
        var line = LevelInterface.EndLine(root, level.EndZ, width + 2f);
        var top = LevelReader.SegmentAt(level, 0f, level.EndZ)?.TopAt(level.EndZ) ?? 0f;
        line.Transform.LocalPosition += new System.Numerics.Vector3(0f, top, 0f);
        EndLineLook.Decorate(line, width + 2f);
        build.Spawn(root);
    }
}
