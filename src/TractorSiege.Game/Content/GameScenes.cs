using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Content.Levels;
using TractorSiege.Game.Flow;

namespace TractorSiege.Game.Content;

/// <summary>
/// The build list: 0 the start scene, 1 the tutorial, then one regular level per shipped level file
/// (2 to 11 with the ten files). Adding a level file appends to the list and raises
/// <see cref="LastLevelIndex"/>.
/// </summary>
public static class GameScenes
{
    public const int StartIndex = 0;
    public const int TutorialLevelIndex = 1;
    public const int FirstLevelIndex = 2;

    /// <summary>The levels of a build without level files (the stand-ins).</summary>
    public const int StandInLevelCount = 10;

    /// <summary>The build index of the last regular level: one per shipped level file.</summary>
    public static int LastLevelIndex
    {
        get
        {
            var files = LevelFiles.Shipped().Length;
            return FirstLevelIndex + (files > 0 ? files : StandInLevelCount) - 1;
        }
    }

    /// <summary>Fills an empty build list with the game's scenes: the start, the tutorial and every shipped level file.</summary>
    public static void AddTo(SceneList list)
    {
        var files = LevelFiles.Shipped();
        if (files.Length == 0)
        {
            Log.Warning($"No level files were found in {LevelFiles.ShippedFolder}; the game plays stand-in levels.");
            AddStandIns(list);
            return;
        }
        list.Add("Start", BuildStart);
        list.Add(LevelPlacers.Tutorial(LevelFiles.TutorialFile));
        foreach (var file in files) list.Add(LevelPlacers.Regular(file));
        // Endless mode's generated levels, after the last regular one.
        list.Add(new EndlessLevelScene());
    }

    /// <summary>A build of stand-in levels (a strip of ground, the level flow and an end line), for tests of the flow alone.</summary>
    public static void AddStandIns(SceneList list)
    {
        list.Add("Start", BuildStart);
        list.Add("Tutorial", scene => BuildStandIn("Tutorial"));
        for (var level = 1; level <= StandInLevelCount; level++)
        {
            var name = $"Level {level}";
            list.Add(name, scene => BuildStandIn(name));
        }
    }

    // The start scene only hosts the level choice, which the persistent level manager makes. A scene
    // builder is handed no engine: it builds into the one whose thread runs it.
    private static void BuildStart(Scene scene) => GameEngine.Require.Spawn(new Node("Start"));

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
        GameEngine.Require.Spawn(root);
    }
}
