/*
 * Runs a small hand-written level on an in-process headless engine, with progress held in a
 * MemoryPrefStore instead of on disk. Progress makes a store that points at that level, and Ambush
 * writes the level file, registers the scenes, adds the driver and begins the engine. Each test
 * then steps the host until its condition holds, and checks the level events or the counts left in
 * the store.
 */
using TractorSiege.Autoplay;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Storage;
using TractorSiege.Game.Content.Levels;
using TractorSiege.Game.Content;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;

namespace TractorSiege.EndToEnd.Tests.Game;

/// <summary>A tractor that stands still under fire loses, and the loss screen's button replays the same level.</summary>
public sealed class HoldStillTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-holdstill-{Guid.NewGuid():N}");

    public HoldStillTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A level whose cannon shoots the tractor at its start, played by a driver that never drives.</summary>
    private HeadlessHost Ambush(MemoryPrefStore prefs, ShopPolicy? shop = null)
    {
        // The level file must stay on disk while the host runs; it lies in the folder that Dispose
        // removes after the test. The caller owns the returned host and disposes it.
        var file = Path.Combine(dir, "ambush.json");
        File.WriteAllText(file, """
            {
              "endZ": 60,
              "ground": [ { "from": -15, "to": 80 } ],
              "shooters": [ { "kind": "cannon", "z": 10, "range": 20, "fireRate": [0.6, 0.6], "power": 35 } ]
            }
            """);
        var host = new HeadlessHost(new EngineOptions { Prefs = prefs });
        // The order of these additions sets the build indexes: Start is 0, the tutorial 1 and the
        // ambush 2. Progress saves LevelIndex 2, so a scene inserted before the ambush would send
        // the game to another level.
        host.Engine.Scenes.List.Add("Start", _ => Nodes.Spawn(new Node("Start")));
        host.Engine.Scenes.List.Add(LevelPlacers.Tutorial(LevelFiles.TutorialFile));
        host.Engine.Scenes.List.Add(LevelPlacers.Regular(file));
        GameContent.Install(host.Engine);
        host.Engine.InputSources.Add(new AutoplayDriver(Program.AutoplayButtons) { HoldStill = true, Shop = shop });
        host.Engine.Begin(0);
        return host;
    }

    /// <summary>
    /// The level number 4 differs from the build index 2 on purpose of the checks: a test that
    /// expects (2, 4) fails if the two are swapped.
    /// </summary>
    private static MemoryPrefStore Progress(params KeyValuePair<string, int>[] more) =>
        new([new(PlayerPrefKeys.FinishedTutorialLevel, 1), new(PlayerPrefKeys.LevelIndex, 2), new(PlayerPrefKeys.CurrentLevel, 4), .. more]);

    [Fact]
    public void HoldingStillUnderFire_Loses_AndPlayAgainReplaysTheLevelWithTheSameNumber()
    {
        var prefs = Progress();
        using var host = Ambush(prefs);

        var outcomes = new List<(int BuildIndex, int Level, bool Won)>();
        var starts = new List<(int BuildIndex, int Level)>();
        var levels = LevelManager.Instance!;
        // Both listeners are attached before the first step, so the first start is recorded too. A
        // second start therefore means that the level ended and began again.
        levels.OnLevelStart.AddListener(n => starts.Add((host.Engine.Scenes.ActiveBuildIndex, n)));
        levels.OnLevelEnd.AddListener(won => outcomes.Add((host.Engine.Scenes.ActiveBuildIndex, levels.GetCurLevel(), won)));

        Assert.True(host.StepUntil(() => starts.Count >= 2, 60 * 90), "the level was not lost and replayed");

        Assert.Equal((2, 4, false), Assert.Single(outcomes));
        // The same pair twice shows a replay; moving on would have changed the build index or the
        // number.
        Assert.Equal([(2, 4), (2, 4)], starts);
        Assert.Equal(2, prefs.GetInt(PlayerPrefKeys.LevelIndex));
        Assert.Equal(0, prefs.GetInt("Cash"));
    }

    [Fact]
    public void ShoppingDriver_UsesARepairThenAShield_WhenHealthRunsLow()
    {
        // Starting with two repairs makes the limit visible: one use leaves 1, while a second use
        // in the same level would leave 0.
        var prefs = Progress(new(PlayerPrefKeys.RepairsHeld, 2), new(PlayerPrefKeys.ShieldsHeld, 1));
        // The policy and the engine share one store, so the items the policy sees are the ones the
        // game counts down.
        using var host = Ambush(prefs, new ShopPolicy(prefs));
        // Starting at the largest float keeps the first reading from counting as a repair.
        var lowest = float.MaxValue;
        var repaired = false;
        Assert.True(host.StepUntil(() =>
        {
            if (PowerUpController.Current?.health is { } health)
            {
                // The comparison must come before the minimum is updated, or health could never
                // exceed it. Readings of 100, 65 and 80 set the flag at 80, because the lowest so
                // far is 65.
                repaired |= health.currentHealth > lowest;
                lowest = float.Min(lowest, health.currentHealth);
            }
            return GameLevelManager.instance is { levelEnded: true };
        }, 60 * 90), "the level never ended");

        Assert.True(repaired, "health never rose again");
        // One repair and the shield were used; the second repair waits for another level.
        Assert.Equal(1, prefs.GetInt(PlayerPrefKeys.RepairsHeld));
        Assert.Equal(0, prefs.GetInt(PlayerPrefKeys.ShieldsHeld));
    }
}
