/*
 * Seeds a temporary store with saved progress, starts a game world on it, and checks which endless
 * level and seed are built, stored and replayed. Store must run before the world opens the same
 * directory. BuildWithEndless supplies a scene that appends the level and seed it sees to a list
 * owned by the test, so a restarted world can be compared with the one before it. The last two
 * tests record nothing: one leaves the endless scene out, the other runs the world's default
 * scenes.
 */
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Content.Levels;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

/// <summary>Endless mode after the last battle: the level number and seed kept in the store, replayed the same.</summary>
public class EndlessModeTests
{
    // Start, tutorial, ten battles (2 to 11), then the endless scene at 12: a scene that records each endless level it builds.
    private static Action<SceneList> BuildWithEndless(List<(int Level, int Seed)> built) => list =>
    {
        for (var i = 0; i <= 11; i++)
        {
            // The lambda runs later, when the scene is built. A copy made inside the loop keeps
            // each scene's own name, while capturing i would give them all its final value, 12.
            var name = $"Scene {i}";
            list.Add(name, _ => Nodes.Spawn(new Node(name)));
        }
        list.Add(LevelManager.EndlessSceneName, _ =>
        {
            // Read while the scene is being built, so the list holds what LevelManager had chosen
            // by then, not what it holds when the test asserts.
            built.Add((LevelManager.Instance!.EndlessLevel, LevelManager.Instance!.Endless.Seed));
            Nodes.Spawn(new Node("Endless"));
        });
    };

    /// <summary>
    /// Call this before creating the GameWorld on the same directory, because the values reach it
    /// through the saved store.
    /// </summary>
    private static void Store(TempDirectory data, params (string Key, int Value)[] values)
    {
        var store = data.ReadStore();
        foreach (var (key, value) in values) store.SetInt(key, value);
        store.Save();
    }

    [Fact]
    public void Endless_AfterTheLastBattle_KeepsEachLevelsSeed_ForAReplayAndARestart_AndTheBestLevel()
    {
        using var data = new TempDirectory();
        Store(data, (PlayerPrefKeys.FinishedTutorialLevel, 1), (PlayerPrefKeys.LevelIndex, 11), (PlayerPrefKeys.CurrentLevel, 10));
        var built = new List<(int Level, int Seed)>();
        // The braces end the first world before the second opens the same directory, which makes
        // the second a real restart.
        using (var world = new GameWorld(data.Path, BuildWithEndless(built)))
        {
            world.FinishLoading();
            Assert.Equal(11, world.ActiveBuildIndex);
            Assert.True(world.Levels.OffersEndless);

            world.Levels.StartEndless();
            world.FinishLoading();
            Assert.Equal(12, world.ActiveBuildIndex);
            Assert.False(world.Levels.OffersEndless);
            Assert.True(world.Levels.IsEndlessLevel());
            var first = Assert.Single(built);
            Assert.Equal(11, first.Level);
            Assert.InRange(first.Seed, 0, LevelManager.MaxEndlessSeed);
            // A fresh read of the directory while the world is still running, so values held only
            // in memory would fail here.
            var stored = data.ReadStore(); // saved before the level loads
            Assert.Equal(11, stored.GetInt(PlayerPrefKeys.EndlessLevel));
            Assert.Equal(first.Seed, stored.GetInt(PlayerPrefKeys.EndlessSeed));
            Assert.Equal(11, stored.GetInt(PlayerPrefKeys.BestEndlessLevel));

            world.Levels.NextLevel(); // the loss screen's Play Again
            world.FinishLoading();
            // The tuples compare by value: a replay must give level 11 again with the very same
            // seed.
            Assert.Equal(first, built[^1]);

            world.Levels.LoadNextLevel(); // the win screen's Next Level
            world.FinishLoading();
            Assert.Equal(12, built[^1].Level);
            Assert.NotEqual(first.Seed, built[^1].Seed);
            Assert.Equal(12, world.Levels.Endless.BestLevel);
        }
        // Taken before the restart, because the second world appends to the same list and
        // built[^1] would then be its own entry.
        var last = built[^1];
        using (var again = new GameWorld(data.Path, BuildWithEndless(built)))
        {
            again.FinishLoading();
            // StartEndless is not called in this world; the stored endless level alone brings it
            // back to scene 12.
            Assert.Equal(12, again.ActiveBuildIndex);
            Assert.Equal(last, built[^1]);
            Assert.Equal(0, again.Warnings);
        }
    }

    /// <summary>
    /// One seed lies below the lowest allowed value, 0, and the other is one past the highest.
    /// </summary>
    [Theory]
    [InlineData(-5)]
    [InlineData(LevelManager.MaxEndlessSeed + 1)]
    public void AStoredSeedOutOfRange_GivesAFreshSeed_AndOneWarning(int seed)
    {
        using var data = new TempDirectory();
        Store(data, (PlayerPrefKeys.FinishedTutorialLevel, 1), (PlayerPrefKeys.LevelIndex, 11), (PlayerPrefKeys.EndlessLevel, 13), (PlayerPrefKeys.EndlessSeed, seed));
        var built = new List<(int Level, int Seed)>();
        using var world = new GameWorld(data.Path, BuildWithEndless(built));
        world.FinishLoading();

        var (level, fresh) = Assert.Single(built);
        Assert.Equal(13, level);
        Assert.InRange(fresh, 0, LevelManager.MaxEndlessSeed);
        // The replacement is written back too, so the bad seed is gone from the store.
        Assert.Equal(fresh, data.ReadStore().GetInt(PlayerPrefKeys.EndlessSeed));
        Assert.Single(world.LogLines.Of(LogLevel.Warning), l => l.Contains("out of range"));
    }

    [Fact]
    public void WithoutTheEndlessScene_NothingIsOffered_AndTheLastBattleStillWrapsToTheFirst()
    {
        // Only indexes 0 to 11 exist here, and play begins on the last of them.
        using var world = new GameWorld(scenes: list =>
        {
            for (var i = 0; i <= 11; i++) list.Add($"Scene {i}", _ => { });
        }, startIndex: 11);
        world.FinishLoading();
        Assert.False(world.Levels.EndlessAvailable);
        Assert.False(world.Levels.OffersEndless);
        // Must change nothing without an endless scene: the next advance goes from 11 to 2, past
        // the start and tutorial scenes.
        world.Levels.StartEndless();
        world.Levels.LoadNextLevel();
        world.FinishLoading();
        Assert.Equal(2, world.ActiveBuildIndex);
    }

    [Fact]
    public void TheShippedBuild_BuildsTheSavedEndlessLevel_TitledWithItsNumber_AndTheWinScreenNamesTheBest()
    {
        using var data = new TempDirectory();
        // The best level, 17, is above the current 14, so the win screen below shows whether
        // winning a lower level leaves the record alone.
        Store(data, (PlayerPrefKeys.FinishedTutorialLevel, 1), (PlayerPrefKeys.LevelIndex, 11), (PlayerPrefKeys.EndlessLevel, 14),
            (PlayerPrefKeys.EndlessSeed, 2024), (PlayerPrefKeys.BestEndlessLevel, 17));
        using var world = new GameWorld(data.Path);
        world.FinishLoading();
        world.Frames(2);

        // The index comes from LevelManager because this scene list is not the one built above,
        // where endless is 12.
        Assert.Equal(world.Levels.EndlessLevelIndex, world.ActiveBuildIndex);
        var manager = GameLevelManager.instance!;
        Assert.Equal("Endless 14", manager.battleText!.Value);
        Assert.Equal(2024, world.Levels.Endless.Seed);
        manager.OnLevelComplete();
        Assert.False(manager.endlessButton!.Active);
        Assert.Equal("Best endless level: 17", manager.bestEndlessText!.Value);
        Assert.Equal(0, world.Warnings);
    }
}
