using TractorSiege.Engine.Core;
using TractorSiege.Game.Flow;

namespace TractorSiege.Game.Content;

/// <summary>Builds the ghost of a level's best run: a see-through tractor that follows the run's path.</summary>
public static class GhostFactory
{
    /// <summary>A fresh ghost tree (outside the world) at the start of <paramref name="path"/>, keeping pace with <paramref name="run"/>.</summary>
    public static Node Build(GhostPath path, LevelRun run)
    {
        var root = new Node("Ghost");
        var body = new Node("Body", root);
        TractorFactory.BuildGhostModel(new Node("Model", body));
        root.Transform.Position = path.PositionAt(0);
        body.Transform.Rotation = path.RotationAt(0);
        root.AddComponent(new GhostFollower { path = path, run = run, body = body });
        return root;
    }
}
