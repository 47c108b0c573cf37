using TractorSiege.Engine.Core;
using TractorSiege.Game.Flow;

namespace TractorSiege.Game.Content;

/// <summary>
/// The build list: 0 the start scene, 1 the tutorial, 2 to 11 the ten regular levels. Adding a
/// level appends to the list and raises <see cref="LastLevelIndex"/>.
/// </summary>
public static class GameScenes
{
    public const int StartIndex = 0;
    public const int TutorialLevelIndex = 1;
    public const int FirstLevelIndex = 2;
    public const int LastLevelIndex = 11;

    /// <summary>Fills an empty build list with the game's scenes.</summary>
    public static void AddTo(SceneList list)
    {
        list.Add("Start", BuildStart);
        list.Add("Tutorial", scene => BuildStandIn("Tutorial"));
        for (var level = 1; level <= LastLevelIndex - FirstLevelIndex + 1; level++)
        {
            var name = $"Level {level}";
            list.Add(name, scene => BuildStandIn(name));
        }
    }

    // The start scene only hosts the level choice, which the persistent level manager makes.
    private static void BuildStart(Scene scene) => Nodes.Spawn(new Node("Start"));

    /// <summary>Where the stand-in levels' end line lies along the level.</summary>
    public const float StandInEndLineZ = 90f;

    // Until the level content is in, a level is a named root with a strip of ground, the level's
    // flow and interface, and an end line.
    private static void BuildStandIn(string name)
    {
        var root = new Node(name);
        var ground = new Node("Ground", root) { Tag = "Ground" };
        ground.Transform.LocalScale = new System.Numerics.Vector3(10f, 1f, 200f);
        var flow = new Node("GameLevelManager", root);
        var manager = flow.AddComponent<GameLevelManager>();
        LevelInterface.Build(flow, manager);
        LevelInterface.EndLine(root, StandInEndLineZ);
        Nodes.Spawn(root);
    }
}
