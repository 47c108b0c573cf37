/*
 * Runs small level files, and the shipped level list, in a real GameWorld and checks what the
 * screen says when a level ends. Play writes the JSON to a temporary folder, starts the world on
 * it and keeps it in the world field for Dispose. The tests then end the level by calling
 * OnLevelComplete or OnLevelFail, or by raising a collision, and step the host so that counters
 * and panels can react. Results are read through the static GameLevelManager.instance and Nodes,
 * which need a loaded level, so the world has to be started first.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Physics;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Content.Levels;
using TractorSiege.Game.Content;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Content;

/// <summary>How a level ends on screen: the summary on the end screens, the tutorial's hints put away, the levels' labels.</summary>
public sealed class LevelEndTests : IDisposable
{
    private readonly TempDirectory dir = new();
    private GameWorld? world;

    public void Dispose()
    {
        world?.Dispose();
        dir.Dispose();
    }

    private const string TwoTowers = """
        { "endZ": 150, "markers": 1, "ground": [ { "from": -15, "to": 170 } ],
          "towers": [ { "z": 40, "health": 50, "checkpoint": true }, { "z": 90, "health": 50 } ] }
        """;

    /// <summary>
    /// The level sits at index 1 behind an empty start scene, and startIndex picks it; five frames
    /// then run before the caller looks up its objects. Call it once per test, because a second
    /// call replaces the world that Dispose would have released.
    /// </summary>
    private GameWorld Play(string json, bool tutorial = false)
    {
        var file = Path.Combine(dir.Path, "level.json");
        File.WriteAllText(file, json);
        world = new GameWorld(scenes: list =>
        {
            list.Add("Start", _ => { });
            list.Add(tutorial ? LevelPlacers.Tutorial(file) : LevelPlacers.Regular(file));
        }, startIndex: 1);
        world.Frames(5);
        return world;
    }

    private static LevelSummary Summary => GameLevelManager.instance!.GetComponent<LevelSummary>()!;

    /// <summary>
    /// GetComponent gives null for a tagged node without a TowerHealth; OfType drops those, and
    /// Distinct keeps one entry per component.
    /// </summary>
    private static List<TowerHealth> Towers()
    {
        var nodes = new List<Node>();
        Nodes.FindWithTag("Tower", nodes);
        return nodes.Select(n => n.GetComponent<TowerHealth>()).OfType<TowerHealth>().Distinct().ToList();
    }

    [Fact]
    public void Victory_CountsUpTheRewardAndShowsTimeTowersBrokenAndHealthLeft()
    {
        var w = Play(TwoTowers);
        // The blast's slow motion takes a third of a second off the game's clock: 7.6 s in all.
        Towers()[0].TowerDestroy();
        // 63.5 has to appear as 64 below, so a label that cut off the fraction would fail.
        Nodes.FindFirst<PlayerHealth>()!.currentHealth = 63.5f;
        w.Host.StepSeconds(8f);
        GameLevelManager.instance!.OnLevelComplete();
        var summary = Summary;
        Assert.Equal("+0", summary.rewardText!.Value);
        // The count needs stepped time to move. After 0.9 s it must lie strictly between 0 and
        // WinReward, so a label that jumped straight to the total, or never started, fails.
        w.Host.StepSeconds(0.9f);
        var midway = int.Parse(summary.rewardText.Value.TrimStart('+'));
        Assert.InRange(midway, 1, GameLevelManager.WinReward - 1);
        w.Host.StepSeconds(2f);
        Assert.Equal("+75", summary.rewardText.Value);
        Assert.Equal("Time  0:07.7", summary.timeText!.Value);
        Assert.Equal("Towers broken  1 of 2", summary.towersText!.Value);
        Assert.Equal("Health left  64", summary.healthText!.Value);

        // A shell that lands after the win changes nothing on the screen.
        GameLevelManager.instance.OnLevelFail();
        w.Frames(2);
        Assert.Equal("", summary.causeText!.Value);
        Assert.Equal("Towers broken  1 of 2", summary.towersText.Value);
    }

    [Theory]
    [InlineData(CombatTemplates.EnemyProjectileTag, "Knocked out by a cannon shell")]
    [InlineData(CombatTemplates.SpearTag, "Knocked out by a spear")]
    [InlineData(RunnerFactory.SwordTag, "Knocked out by a runner's sword")]
    public void Defeated_NamesWhatDealtTheLastHit(string tag, string expected)
    {
        var w = Play(TwoTowers);
        var player = Nodes.FindFirst<PlayerHealth>()!;
        // A light hit by something else first: the screen names the last one.
        Strike(player, CombatTemplates.SpearTag == tag ? CombatTemplates.EnemyProjectileTag : CombatTemplates.SpearTag, 10f);
        w.Frame();
        Assert.False(GameLevelManager.instance!.levelEnded);
        // The light hit was a shell in the spear case and a spear in the other two, so a screen
        // that kept the first cause would fail every case.
        Strike(player, tag, 500f);
        w.Frame();
        Assert.True(GameLevelManager.instance.levelEnded);
        Assert.True(GameLevelManager.instance.losingcreenElement!.IsVisible);
        Assert.Equal(expected, Summary.causeText!.Value);
        Assert.Equal("Towers broken  0 of 2", Summary.towersText!.Value);
    }

    /// <summary>
    /// Raises the body's OnEnter by hand with a trigger collider that carries the tag and a Bullet,
    /// so the hit needs no flight or physics contact. Both power fields get the same value, and the
    /// tag is what differs between the causes.
    /// </summary>
    private static void Strike(PlayerHealth player, string tag, float power)
    {
        var node = Nodes.Spawn(new Node(tag) { Tag = tag, Layer = GameLayers.EnemyBullet });
        var collider = node.AddComponent(new SphereCollider { Radius = 0.1f, IsTrigger = true });
        node.AddComponent(new Bullet { defaultPower = power, hitPower = power });
        player.body!.OnEnter.Raise(collider);
    }

    [Fact]
    public void Tutorial_IsLabelledTutorial_AndItsHintIsPutAwayWhenTheLevelEnds()
    {
        var w = Play("""{ "endZ": 70, "markers": 1, "ground": [ { "from": -15, "to": 85 } ], "towers": [ { "z": 38, "checkpoint": true } ] }""", tutorial: true);
        Assert.Equal("Tutorial", GameLevelManager.instance!.battleText!.Value);
        var hints = Nodes.FindFirst<TutorialHints>()!;
        // The hint must be showing first, or finding it hidden after the end would prove nothing.
        Assert.NotEqual("", hints.label!.Value);
        Assert.True(hints.panel!.ActiveInHierarchy);
        GameLevelManager.instance.OnLevelComplete();
        w.Frame();
        Assert.False(hints.panel.ActiveInHierarchy);
        Assert.False(hints.label.Node.ActiveInHierarchy);
    }

    [Fact]
    public void Labels_ThroughTheFirstLapAndTheWrap_TutorialOnceThenBattleNumbersThatKeepCounting()
    {
        world = new GameWorld(startIndex: 0);
        var w = world;
        w.FinishLoading();
        Assert.Equal(GameScenes.TutorialLevelIndex, w.ActiveBuildIndex);
        Assert.Equal("Tutorial", GameLevelManager.instance!.battleText!.Value);
        Assert.Equal(1, w.Levels.GetCurLevel());

        var seen = new List<string>();
        w.Levels.FinishedTutorialLevel();
        w.FinishLoading();
        seen.Add($"{w.ActiveBuildIndex}:{GameLevelManager.instance!.battleText!.Value}");
        // FinishedTutorialLevel has already opened the first battle, so one step per battle level
        // goes through the rest and then once past the last. With three battles, the three steps
        // would open the second, the third and the first again.
        for (var i = 0; i < GameScenes.LastLevelIndex - GameScenes.FirstLevelIndex + 1; i++)
        {
            w.Levels.LoadNextLevel();
            w.FinishLoading();
            seen.Add($"{w.ActiveBuildIndex}:{GameLevelManager.instance!.battleText!.Value}");
        }
        var expected = new List<string>();
        for (var level = 1; level <= GameScenes.LastLevelIndex - GameScenes.FirstLevelIndex + 1; level++)
            expected.Add($"{GameScenes.FirstLevelIndex + level - 1}:Battle {level}");
        // Count is read before Add, so after N battles this expects the first level's index again
        // with the label Battle N + 1: the scene wraps while the number goes on.
        expected.Add($"{GameScenes.FirstLevelIndex}:Battle {expected.Count + 1}");
        Assert.Equal(expected, seen);
    }
}
