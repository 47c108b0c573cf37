/*
 * Starts whole game worlds on temporary data directories and checks which scene and level number
 * the level manager picks, and what it leaves in the store. Two values run side by side: the build
 * index, where 1 is the tutorial and the regular levels start at 2, and the level number shown to
 * the player, which goes on counting when the index wraps. A typical test seeds the store, creates
 * the world, attaches its listeners, finishes loading and then compares the scene, the events and
 * the keys. Restarts are played by disposing one world and opening another on the same directory,
 * so whatever carries over has gone through the disk.
 */
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Content;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

/// <summary>The saved progress, driven through a real store on disk and restarts on the same data directory.</summary>
public class LevelManagerProgressionTests
{
    /// <summary>
    /// Writes the given keys and saves them to disk, so it has to run before the GameWorld on the
    /// same directory is created. Without the Save call the values would stay in this store object
    /// and the world would start as if clean.
    /// </summary>
    private static void Seed(TempDirectory data, params (string Key, int Value)[] values)
    {
        var store = data.ReadStore();
        foreach (var (key, value) in values) store.SetInt(key, value);
        store.Save();
    }

    // A build with more scenes than the shipped one: start, tutorial, then levels up to lastIndex.
    private static Action<SceneList> BuildWithLevelsUpTo(int lastIndex) => list =>
    {
        // The upper bound is inclusive because lastIndex is a build index, not a count: 14 gives
        // the fifteen scenes 0 to 14, of which 2 to 14 are regular levels.
        for (var i = 0; i <= lastIndex; i++)
        {
            var name = $"Scene {i}";
            list.Add(name, _ => Nodes.Spawn(new Node(name)));
        }
    };

    /// <summary>
    /// Each row holds the saved keys, the expected build index and the expected level number. In
    /// the first round the number is the index less one, as in 4 and 3; after a round of ten levels
    /// it is ten higher, so index 3 goes with number 12.
    /// </summary>
    public static TheoryData<(string, int)[], int, int> StartChoices => new()
    {
        // clean store: the tutorial, level number 1
        { [], 1, 1 },
        // tutorial finished: the saved level
        { [(PlayerPrefKeys.FinishedTutorialLevel, 1), (PlayerPrefKeys.LevelIndex, 4), (PlayerPrefKeys.CurrentLevel, 3)], 4, 3 },
        // level number 2 with the tutorial never finished: the saved level, not the tutorial
        { [(PlayerPrefKeys.CurrentLevel, 2), (PlayerPrefKeys.LevelIndex, 5)], 5, 2 },
        // the demo of this very build finished: no migration, the saved level
        { [(PlayerPrefKeys.FinishedTutorialLevel, 1), (PlayerPrefKeys.PlayerFinishedTheDemo, 1), (PlayerPrefKeys.LastSavedLevelIndex, 11),
           (PlayerPrefKeys.LastSavedLevel, 10), (PlayerPrefKeys.LevelIndex, 3), (PlayerPrefKeys.CurrentLevel, 12)], 3, 12 },
    };

    /// <summary>
    /// Runs each saved state through a normal start. Comparing the whole list of started levels
    /// also proves that the start event is raised once, with no extra start for a scene passed on
    /// the way.
    /// </summary>
    [Theory]
    [MemberData(nameof(StartChoices))]
    public void StartUp_ChoosesLevelFromSavedProgress((string, int)[] saved, int expectedIndex, int expectedLevel)
    {
        using var data = new TempDirectory();
        Seed(data, saved);
        using var world = new GameWorld(data.Path);
        var started = new List<int>();
        // Must be attached before loading finishes, or the first level's start event would be
        // missed and the list would stay empty.
        world.Levels.OnLevelStart.AddListener(started.Add);
        world.FinishLoading();
        Assert.Equal(expectedIndex, world.ActiveBuildIndex);
        Assert.Equal([expectedLevel], started);
        Assert.False(world.LogLines.Contains("Update detected!"));
    }

    /// <summary>
    /// Each row holds the saved keys, the scene the world is begun on and the expected number. The
    /// number shifts by the distance between the begun and the saved index and stops at 1: 15 + (9
    /// - 6) = 18, 15 + (2 - 6) = 11, and 3 + (2 - 11) = -6 becomes 1.
    /// </summary>
    public static TheoryData<(string, int)[], int, int> DirectStarts => new()
    {
        // a clean store begun on the last battle: it is Battle 10, not Battle 1
        { [], 11, 10 },
        // the saved level itself: nothing moves
        { [(PlayerPrefKeys.LevelIndex, 6), (PlayerPrefKeys.CurrentLevel, 15)], 6, 15 },
        // on and back within the saved cycle: the number moves as far as the level does
        { [(PlayerPrefKeys.LevelIndex, 6), (PlayerPrefKeys.CurrentLevel, 15)], 9, 18 },
        { [(PlayerPrefKeys.LevelIndex, 6), (PlayerPrefKeys.CurrentLevel, 15)], 2, 11 },
        // a number that cannot go back that far stays at 1
        { [(PlayerPrefKeys.LevelIndex, 11), (PlayerPrefKeys.CurrentLevel, 3)], 2, 1 },
    };

    /// <summary>
    /// Covers a world opened straight on a level scene instead of through the start scene. The
    /// label, the index and the number must agree with that scene, and later restarts and wins must
    /// count from it.
    /// </summary>
    [Theory]
    [MemberData(nameof(DirectStarts))]
    public void StartUp_BegunOnARegularLevel_LabelAndProgressFollowIt((string, int)[] saved, int startIndex, int expectedLevel)
    {
        using var data = new TempDirectory();
        Seed(data, saved);
        using var world = new GameWorld(data.Path, scenes: GameScenes.AddStandIns, startIndex: startIndex);
        // One frame is enough here, as the world is created on the level itself and no load has to
        // be waited for.
        world.Frame();
        Assert.Equal("Battle " + expectedLevel, GameLevelManager.instance!.battleText!.Value);
        // Read from disk after that single frame, which shows that the adjusted progress is saved
        // at the start and not only after a win.
        var store = data.ReadStore();
        Assert.Equal(startIndex, store.GetInt(PlayerPrefKeys.LevelIndex));
        Assert.Equal(expectedLevel, store.GetInt(PlayerPrefKeys.CurrentLevel));

        // Playing again after a loss replays the level begun on; a win goes on from it.
        world.Levels.RestartLevel();
        // The replay comes before the win on purpose: it must leave index and number alone, so the
        // win below still counts from startIndex and expectedLevel.
        world.FinishLoading();
        Assert.Equal(startIndex, world.ActiveBuildIndex);
        world.Levels.LoadNextLevel();
        world.FinishLoading();
        // Index 11 is the last level, so a win there wraps to 2, the first regular level, and not
        // to the tutorial at 1. The number does not wrap: 10 becomes 11.
        Assert.Equal(startIndex == 11 ? 2 : startIndex + 1, world.ActiveBuildIndex);
        Assert.Equal(expectedLevel + 1, world.Levels.GetCurLevel());
    }

    [Fact]
    public void StartUp_TutorialNotOffered_CleanStoreLoadsFirstLevel()
    {
        using var world = new GameWorld();
        // Has to be set before loading finishes, since the choice between tutorial and saved level
        // is made during that load. With the tutorial off, a clean store leads to index 2, still
        // as level number 1.
        world.Levels.tutorialLevelAvailable = false;
        world.FinishLoading();
        Assert.Equal(2, world.ActiveBuildIndex);
        Assert.Equal(1, world.Levels.GetCurLevel());
    }

    /// <summary>
    /// Plays one long career in a single store: tutorial, all ten levels, the wrap, a second round
    /// and a restart. The steps build on each other, so a change to one shifts the expected numbers
    /// of those after it.
    /// </summary>
    [Fact]
    public void Progress_TutorialThenEveryLevel_AdvancesAndWrapsWithMarkerRecordedOnce()
    {
        using var data = new TempDirectory();
        // The block ends before the second world is opened, so the first one is disposed and the
        // two never use the same data directory at once.
        using (var world = new GameWorld(data.Path))
        {
            world.FinishLoading();
            Assert.Equal(1, world.ActiveBuildIndex);

            // Finishing the tutorial moves the index from 1 to 2 but keeps the number at 1,
            // because the tutorial does not count as a level.
            world.Levels.FinishedTutorialLevel();
            world.FinishLoading();
            Assert.Equal(2, world.ActiveBuildIndex);
            var store = data.ReadStore(); // saved on disk at once, not only at exit
            Assert.Equal(1, store.GetInt(PlayerPrefKeys.FinishedTutorialLevel));
            Assert.Equal(2, store.GetInt(PlayerPrefKeys.LevelIndex));
            Assert.Equal(1, store.GetInt(PlayerPrefKeys.CurrentLevel));

            for (var index = 2; index < 11; index++)
            {
                // Here index is the level being won. The first pass wins scene 2 and expects scene
                // 3 with number 2; the last wins scene 10 and expects scene 11 with number 10.
                world.Levels.LoadNextLevel();
                world.FinishLoading();
                Assert.Equal(index + 1, world.ActiveBuildIndex);
                Assert.Equal(index + 1, data.ReadStore().GetInt(PlayerPrefKeys.LevelIndex));
                Assert.Equal(index, data.ReadStore().GetInt(PlayerPrefKeys.CurrentLevel));
            }
            // Reaching the last level is not enough for the marker; it must be won first.
            Assert.False(world.Prefs.HasKey(PlayerPrefKeys.PlayerFinishedTheDemo));

            // Winning the last level wraps to the first, records the marker, and the number keeps counting.
            var levels = new List<int>();
            // Attached only now, so the list holds nothing but the start that follows the wrap.
            world.Levels.OnLevelStart.AddListener(levels.Add);
            world.Levels.LoadNextLevel();
            world.FinishLoading();
            Assert.Equal(2, world.ActiveBuildIndex);
            Assert.Equal([11], levels);
            store = data.ReadStore();
            Assert.Equal(2, store.GetInt(PlayerPrefKeys.LevelIndex));
            Assert.Equal(11, store.GetInt(PlayerPrefKeys.CurrentLevel));
            Assert.Equal(1, store.GetInt(PlayerPrefKeys.ThanksForPlayingPopup));
            Assert.Equal(1, store.GetInt(PlayerPrefKeys.PlayerFinishedTheDemo));
            // These two keys describe the level just won, index 11 and number 10, while LevelIndex
            // and CurrentLevel already describe the one loaded after it.
            Assert.Equal(11, store.GetInt(PlayerPrefKeys.LastSavedLevelIndex));
            Assert.Equal(10, store.GetInt(PlayerPrefKeys.LastSavedLevel));

            // A second time round leaves the marker as it was.
            for (var index = 2; index <= 11; index++)
            {
                // Ten wins lead from scene 2 round to scene 2 again and raise the number from 11
                // to 21. Had the second wrap rewritten the marker, LastSavedLevel would read 20
                // below instead of 10.
                world.Levels.LoadNextLevel();
                world.FinishLoading();
            }
            store = data.ReadStore();
            Assert.Equal(2, world.ActiveBuildIndex);
            Assert.Equal(21, store.GetInt(PlayerPrefKeys.CurrentLevel));
            Assert.Equal(11, store.GetInt(PlayerPrefKeys.LastSavedLevelIndex));
            Assert.Equal(10, store.GetInt(PlayerPrefKeys.LastSavedLevel));
        }

        // Starting the same build again takes the normal path to the saved level.
        using (var again = new GameWorld(data.Path))
        {
            var levels = new List<int>();
            again.Levels.OnLevelStart.AddListener(levels.Add);
            again.FinishLoading();
            Assert.Equal(2, again.ActiveBuildIndex);
            Assert.Equal([21], levels);
            // The finished marker is in the store, yet nothing migrates: the last level it
            // records, 11, is also the last level of this build.
            Assert.False(again.LogLines.Contains("Update detected!"));
        }
    }

    /// <summary>
    /// The store belongs to a player who finished a build ending at index 11 and went on to number
    /// 14 in a second round. The larger build continues right after the recorded end, at index 11 +
    /// 1 = 12 and number 10 + 1 = 11, and the saved 2 and 14 are dropped.
    /// </summary>
    [Fact]
    public void StartUp_LaterBuildWithMoreLevels_MigratesOnceKeepingCashAndSettings()
    {
        using var data = new TempDirectory();
        Seed(data,
            (PlayerPrefKeys.FinishedTutorialLevel, 1), (PlayerPrefKeys.LevelIndex, 2), (PlayerPrefKeys.CurrentLevel, 14),
            (PlayerPrefKeys.PlayerFinishedTheDemo, 1), (PlayerPrefKeys.LastSavedLevelIndex, 11), (PlayerPrefKeys.LastSavedLevel, 10),
            (PlayerPrefKeys.ThanksForPlayingPopup, 1), (PlayerPrefKeys.MusicState, 0), (PlayerPrefKeys.SFXState, 0),
            (PlayerPrefKeys.VibrationState, 0), (PlayerPrefKeys.PlayerRatedTheGame, 1), ("Cash", 975));

        using (var world = new GameWorld(data.Path, BuildWithLevelsUpTo(14), engine => { }))
        {
            // Set before loading finishes, because the start compares this build's last index with
            // the recorded 11 to decide on the migration. The scene list alone does not tell the
            // level manager where the levels end.
            world.Levels.lastLevelIndex = 14;
            var levels = new List<int>();
            world.Levels.OnLevelStart.AddListener(levels.Add);
            world.FinishLoading();

            Assert.Equal(12, world.ActiveBuildIndex);
            Assert.Equal([11], levels);
            Assert.Single(world.LogLines.Lines, l => l.Message.Contains("Update detected!"));
            var prefs = world.Prefs;
            Assert.Equal(12, prefs.GetInt(PlayerPrefKeys.LevelIndex));
            Assert.Equal(11, prefs.GetInt(PlayerPrefKeys.CurrentLevel));
            Assert.Equal(1, prefs.GetInt(PlayerPrefKeys.FinishedTutorialLevel));
            // The fallback of 1 is the opposite of the seeded 0, so a key lost in the migration
            // would fail here instead of passing as off. The vibration check below works the same
            // way.
            Assert.Equal(0, prefs.GetInt(PlayerPrefKeys.MusicState, 1));
            Assert.Equal(0, prefs.GetInt(PlayerPrefKeys.SFXState, 1));
            Assert.Equal(1, prefs.GetInt(PlayerPrefKeys.PlayerRatedTheGame));
            // The player's cash and vibration choice survive the update.
            Assert.Equal(975, prefs.GetInt("Cash"));
            Assert.Equal(0, prefs.GetInt(PlayerPrefKeys.VibrationState, 1));
            // The marker and the rest are gone, so the migration cannot run again.
            Assert.False(prefs.HasKey(PlayerPrefKeys.PlayerFinishedTheDemo));
            Assert.False(prefs.HasKey(PlayerPrefKeys.LastSavedLevelIndex));
            Assert.False(prefs.HasKey(PlayerPrefKeys.LastSavedLevel));
            Assert.False(prefs.HasKey(PlayerPrefKeys.ThanksForPlayingPopup));
        }

        using (var again = new GameWorld(data.Path, BuildWithLevelsUpTo(14)))
        {
            // The larger last index is not saved, so each new world needs it again. This second
            // start finds 12 and 11 without a marker and takes the normal path.
            again.Levels.lastLevelIndex = 14;
            var levels = new List<int>();
            again.Levels.OnLevelStart.AddListener(levels.Add);
            again.FinishLoading();
            Assert.Equal(12, again.ActiveBuildIndex);
            Assert.Equal([11], levels);
            Assert.False(again.LogLines.Contains("Update detected!"));
            Assert.Equal(975, again.Prefs.GetInt("Cash"));
        }
    }

    [Fact]
    public void Migration_KeysThePlayerNeverHad_StayAbsent()
    {
        // An absent vibration key reads as on in the settings menu but off in the haptics calls;
        // writing either value would change one of them.
        using var world = new GameWorld(startIndex: 3);
        // The settings menu has written its choice at creation; a player of an older build may not have it.
        world.Prefs.DeleteKey(PlayerPrefKeys.VibrationState);
        // Only the index is recorded, with no LastSavedLevel. The migration is then called
        // directly and still gives index 11 + 1 = 12, while the number comes out as 1.
        world.Prefs.SetInt(PlayerPrefKeys.LastSavedLevelIndex, 11);
        world.Levels.UpdateProgressToNewVersion();
        Assert.False(world.Prefs.HasKey(PlayerPrefKeys.VibrationState));
        Assert.False(world.Prefs.HasKey("Cash"));
        Assert.Equal(12, world.Prefs.GetInt(PlayerPrefKeys.LevelIndex));
        Assert.Equal(1, world.Prefs.GetInt(PlayerPrefKeys.CurrentLevel));
        Assert.Equal(1, world.Prefs.GetInt(PlayerPrefKeys.MusicState));
        Assert.Equal(1, world.Prefs.GetInt(PlayerPrefKeys.SFXState));
    }

    /// <summary>
    /// All three loaders replay the current level. NextLevel belongs here in spite of its name: it
    /// neither advances nor counts, and LoadNextLevel is the one that does.
    /// </summary>
    [Theory]
    [InlineData(nameof(LevelManager.NextLevel))]
    [InlineData(nameof(LevelManager.RestartLevel))]
    [InlineData(nameof(LevelManager.ReloadCurrentScene))]
    public void PlayAgain_AfterLoss_ReloadsSameLevelAndKeepsNumber(string loader)
    {
        using var data = new TempDirectory();
        Seed(data, (PlayerPrefKeys.FinishedTutorialLevel, 1), (PlayerPrefKeys.LevelIndex, 4), (PlayerPrefKeys.CurrentLevel, 3));
        using var world = new GameWorld(data.Path);
        world.FinishLoading();
        // Kept from before the reload, so that the check below can tell a rebuilt scene from one
        // that was merely reset.
        var firstLevelNode = world.Engine.Scenes.Active!.Roots[0];

        var levels = new List<int>();
        world.Levels.OnLevelStart.AddListener(levels.Add);
        Call(world.Levels, loader);
        world.FinishLoading();

        Assert.Equal(4, world.ActiveBuildIndex);
        Assert.False(firstLevelNode.IsAlive); // a fresh copy of the level, not the old one
        Assert.Equal([3], levels);
        Assert.Equal(3, world.Prefs.GetInt(PlayerPrefKeys.CurrentLevel));
        Assert.Equal(4, world.Prefs.GetInt(PlayerPrefKeys.LevelIndex));
    }

    /// <summary>
    /// Each name needs a case in Call, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Loaders => new()
    {
        nameof(LevelManager.LoadNextLevel), nameof(LevelManager.NextLevel), nameof(LevelManager.RestartLevel),
        nameof(LevelManager.ReloadCurrentScene), nameof(LevelManager.FinishedTutorialLevel), nameof(LevelManager.LoadFirstLevel),
        nameof(LevelManager.LoadTutorialLevel), nameof(LevelManager.LoadLevel),
    };

    /// <summary>
    /// Starts a load, makes a second call of each kind before it ends, and expects that call to
    /// change nothing but the warning count. The first load must still arrive at scene 4 with
    /// number 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Loaders))]
    public void Loaders_WhileALoadRuns_OnlyWarnOnce(string loader)
    {
        using var data = new TempDirectory();
        Seed(data, (PlayerPrefKeys.FinishedTutorialLevel, 1), (PlayerPrefKeys.LevelIndex, 3), (PlayerPrefKeys.CurrentLevel, 2));
        using var world = new GameWorld(data.Path);
        world.FinishLoading();
        var loadStarts = 0;
        world.Levels.OnLoadStart.AddListener(() => loadStarts++);

        // A double click on the win screen's button.
        world.Levels.LoadNextLevel();
        // Copied after the first call and before the second, so the first call's own writes are
        // part of the baseline and only a write by the refused call makes a difference.
        var before = world.Prefs.Values.ToDictionary();
        Call(world.Levels, loader);

        Assert.Equal(1, world.Warnings);
        Assert.Equal(before, world.Prefs.Values.ToDictionary());
        world.FinishLoading();
        // The listener was attached after the initial load, so this one start belongs to the first
        // call and the refused call began none.
        Assert.Equal(1, loadStarts);
        Assert.Equal(4, world.ActiveBuildIndex);
        Assert.Equal(3, data.ReadStore().GetInt(PlayerPrefKeys.CurrentLevel));
        Assert.Equal(4, data.ReadStore().GetInt(PlayerPrefKeys.LevelIndex));

        // Once the load is over the same call works again.
        world.Levels.LoadNextLevel();
        world.FinishLoading();
        Assert.Equal(5, world.ActiveBuildIndex);
        Assert.Equal(1, world.Warnings);
    }

    private static void Call(LevelManager levels, string loader)
    {
        switch (loader)
        {
            case nameof(LevelManager.LoadNextLevel): levels.LoadNextLevel(); break;
            case nameof(LevelManager.NextLevel): levels.NextLevel(); break;
            case nameof(LevelManager.RestartLevel): levels.RestartLevel(); break;
            case nameof(LevelManager.ReloadCurrentScene): levels.ReloadCurrentScene(); break;
            case nameof(LevelManager.FinishedTutorialLevel): levels.FinishedTutorialLevel(); break;
            case nameof(LevelManager.LoadFirstLevel): levels.LoadFirstLevel(); break;
            case nameof(LevelManager.LoadTutorialLevel): levels.LoadTutorialLevel(); break;
            // Scene 7 differs from the 4 the test expects, so a call that got through would show
            // in the final index.
            case nameof(LevelManager.LoadLevel): levels.LoadLevel(7); break;
            default: throw new ArgumentOutOfRangeException(nameof(loader), loader, null);
        }
    }
}
