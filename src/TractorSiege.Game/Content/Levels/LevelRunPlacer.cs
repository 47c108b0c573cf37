using TractorSiege.Engine.Core;
using TractorSiege.Game.Flow;

namespace TractorSiege.Game.Content.Levels;

/// <summary>The level's run against its best time, and the ghost of its best run when one is kept.</summary>
public sealed class LevelRunPlacer : ILevelPlacer
{
    public void Place(LevelData level, LevelBuild build)
    {
        if (level.RecordKey.Length == 0) return;
        var node = new Node("LevelRun");
        var run = node.AddComponent(new LevelRun { key = level.RecordKey });
        var ghost = build.Engine.FindService<LevelRecords>()?.Ghosts.Load(level.RecordKey);
        run.hadGhost = ghost is not null;
        build.Spawn(node);
        if (ghost is not null) build.Spawn(GhostFactory.Build(ghost, run));
    }
}
