/*
 * Checks what a game has once it has started: the global root made from a template before the
 * first scene, the long-lived managers on it, and the defaults read from an empty store. Building
 * a GameWorld runs that start-up, so the managers can be read before any frame, and FinishLoading
 * then carries the pending level load to its end. The managers are reached through static
 * properties tied to one engine and one thread. The tests therefore read the same property again
 * after a load, a second copy, a destroyed object, on another thread and under a new engine.
 */
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

public class StartUpTests
{
    [Fact]
    public void GlobalManager_BeforeFirstScene_SpawnsKeptRootWithManagersThatOutliveLoads()
    {
        using var world = new GameWorld();
        var root = GlobalManager.Instance;
        Assert.NotNull(root);
        Assert.Contains(root.Node, world.Engine.KeptRoots);
        // Keep the references from before the loads, so the checks below also catch a manager that
        // was replaced by an equal one.
        var levels = LevelManager.Instance;
        var time = GameTimeManager.Instance;
        var pool = PoolManager.instance;
        Assert.NotNull(levels);
        Assert.NotNull(time);
        Assert.NotNull(pool);

        world.FinishLoading();
        // The root has to outlive two loads: the one begun at start-up and this one.
        world.Levels.LoadFirstLevel();
        world.FinishLoading();

        Assert.Equal(2, world.ActiveBuildIndex);
        Assert.Same(root, GlobalManager.Instance);
        Assert.Same(levels, LevelManager.Instance);
        Assert.Same(time, GameTimeManager.Instance);
        Assert.Same(pool, PoolManager.instance);
    }

    [Fact]
    public void SpawnGlobalManager_TemplateMissing_LogsErrorAndGoesOnWithoutRoot()
    {
        // Without the content there is no template to find. The spawn step is added by hand before
        // the engine begins, so it is in the list when the first scene comes up.
        using var world = new GameWorld(installContent: false,
            beforeBegin: engine => engine.BeforeFirstScene.Add(_ => GlobalManager.SpawnGlobalManager()));
        // A missing template costs a log line and not an exception, so frames must still run.
        world.Frames(3);
        Assert.Null(GlobalManager.Instance);
        Assert.Null(LevelManager.Instance);
        // Comparing the whole list also proves that the error is logged only once.
        Assert.Equal(["Global Manager Prefab is Null, Check the (Resources) folder!"], world.LogLines.Of(LogLevel.Error));
    }

    [Fact]
    public void GlobalManager_SecondCopy_DestroysItsWholeTreeAndFirstStaysInstance()
    {
        using var world = new GameWorld();
        world.FinishLoading();
        var first = GlobalManager.Instance;
        var levels = LevelManager.Instance;

        var copy = Templates.Load(GlobalManager.TemplateName)!.Instantiate();
        world.Frame();

        Assert.False(copy.IsAlive);
        // The nested managers have instances of their own, so the copy's children must go too, or
        // one of them could displace a living manager.
        Assert.False(copy.FindChild("LevelManager")!.IsAlive);
        Assert.Same(first, GlobalManager.Instance);
        Assert.Same(levels, LevelManager.Instance);
        // The copy must not be left behind in the list of kept roots either.
        Assert.Single(world.Engine.KeptRoots);
    }

    [Fact]
    public void Singletons_OfDestroyedObjects_ReadAsEmpty()
    {
        using var world = new GameWorld();
        var timeNode = GameTimeManager.Instance!.Node;
        timeNode.Destroy();
        // No frame runs after Destroy: the property must read as empty at once, so no caller is
        // handed a dead manager.
        Assert.Null(GameTimeManager.Instance);

        // The most recently created time manager takes over.
        var replacement = world.Spawn("Time").AddComponent<GameTimeManager>();
        Assert.Same(replacement, GameTimeManager.Instance);
    }

    [Fact]
    public void Managers_OfOneEngine_AreNotSeenFromAnotherThread_NorFromTheNextEngine()
    {
        using (var world = new GameWorld())
        {
            Assert.NotNull(GlobalManager.Instance);
            // These two are added by hand, so that their properties hold something which the other
            // thread could wrongly see.
            world.Spawn("Screens").AddComponent<UIManager>();
            world.Spawn("Ingame").AddComponent<IngameSFX>();
            Assert.NotNull(UIManager.Instance);
            Assert.NotNull(IngameSFX.Instance);

            object?[] seenElsewhere = [];
            // The values are only collected on the other thread and checked on this one, since a
            // failed assert there would not be reported as this test's failure.
            var other = new Thread(() => seenElsewhere = EveryManager());
            other.Start();
            other.Join();
            Assert.All(seenElsewhere, Assert.Null);
        }

        using var next = new GameEngine();
        // This thread did hold living managers a moment ago, so the nulls show that nothing passes
        // from one engine to the next.
        Assert.All(EveryManager(), Assert.Null);
    }

    /// <summary>
    /// A new manager with a static property must be added here to be covered by both checks. The
    /// property's name varies: Instance, instance or Current.
    /// </summary>
    private static object?[] EveryManager() =>
    [
        GlobalManager.Instance, LevelManager.Instance, GameTimeManager.Instance, PoolManager.instance,
        InputManager.Instance, SFXManager.Instance, Game.Economy.CurrencyManager.Instance,
        AnalyticsManager.Instance, GameSettingsManager.Instance, UIManager.Instance, IngameSFX.Instance,
        GameLevelManager.instance, Game.Presentation.CameraRig.Instance, Game.Shared.CameraShake.Instance,
        Game.Vehicles.RigidPlayerController.Instance, Game.Flow.PowerUpController.Current, Game.Presentation.GarageScreen.Instance,
    ];

    [Fact]
    public void GlobalManagerTemplate_HoldsEveryLongLivedManager_WithItsInterface()
    {
        using var world = new GameWorld();
        Assert.NotNull(InputManager.Instance!.joystick as FloatingJoystick);
        Assert.Equal(8, SFXManager.Instance!.Sources.Count);
        // A source listed twice would come up twice in each round of plays and cut off its own
        // sound.
        Assert.Equal(8, SFXManager.Instance.Sources.Distinct().Count());
        Assert.NotNull(SFXManager.Instance.sfxBtnIMG);
        var cash = Assert.Single(Game.Economy.CurrencyManager.Instance!.currencies);
        Assert.Equal("Cash", cash.currency!.GetID());
        Assert.NotNull(cash.currencyBar!.currencyIcon);
        Assert.NotNull(AnalyticsManager.Instance);
        Assert.NotNull(GameSettingsManager.Instance!.settingsBtnUIE);
        var root = GlobalManager.Instance!.Node;
        Assert.NotNull(root.FindDeep("UsageAnalyticsStart")!.GetComponent<UsageAnalyticsStart>());
        Assert.NotNull(root.FindDeep("Music")!.GetComponent<MusicManager>());
        // The level manager comes last, so every listener of its first load is in place.
        Assert.Equal("LevelManager", root.Children[^1].Name);
        var canvas = world.Levels.loadingScreenUIEG!.Node.Parent!.GetComponent<Canvas>();
        Assert.NotNull(canvas);
        Assert.Equal(CanvasMode.Screen, canvas.Mode);
    }

    [Fact]
    public void ChangeTimeScale_SlowMotionAndBack_KeepsStepInProportionAndRestoresItExactly()
    {
        using var world = new GameWorld();
        var time = GameTimeManager.Instance!;
        // Read before any change, as this is the step that must come back at the end.
        var original = GameClock.FixedDelta;
        Assert.Equal(original, time.defaultFixedDeltaTime);

        time.ChangeTimeScale(0.3f);
        Assert.Equal(0.3f, GameClock.TimeScale);
        // The step shrinks with the time scale, so the number of steps per real second stays the
        // same: 0.02 s becomes 0.006 s at 0.3, which is still 50 a second.
        Assert.Equal(original * 0.3f, GameClock.FixedDelta);

        time.ChangeTimeScale(1f);
        Assert.Equal(1f, GameClock.TimeScale);
        // Exact equality needs the step to be worked out from the kept default; dividing the
        // scaled step by 0.3 could leave a rounding error.
        Assert.Equal(original, GameClock.FixedDelta);
    }

    [Fact]
    public void FirstRun_CleanStore_ReadsDefaults()
    {
        using var world = new GameWorld();
        // The settings menu puts the vibration choice in as on (the haptics read a missing key as off); nothing else is stored yet.
        Assert.Equal([PlayerPrefKeys.VibrationState], world.Prefs.Keys);
        Assert.Equal(1, world.Prefs.GetInt(PlayerPrefKeys.VibrationState));
        // With no level stored, the current level reads as 1.
        Assert.Equal(1, world.Levels.GetCurLevel());
        world.Levels.tutorialLevelAvailable = false;
        world.FinishLoading();
        Assert.Equal(world.Levels.firstLevelIndex, world.ActiveBuildIndex);
    }

    [Fact]
    public void PlayerPrefKeys_KeepTheStoredNames()
    {
        // Saved games of every earlier build use these exact strings.
        string[] expected =
        [
            "LEVEL_INDEX", "ATTEMPT_NUMBER", "CURRENT_LEVEL", "FINISHED_TUTORIAL", "MUSIC_STATE", "SFX_STATE",
            "VIBRATION_STATE", "PLAYER_RATED_THE_GAME", "THANKS_FOR_PLAYING_POPUP", "D1_NOTIFICATION_ID",
            "D2_NOTIFICATION_ID", "D3_NOTIFICATION_ID", "LAST_SAVED_LEVEL_INDEX", "LAST_SAVED_LEVEL", "PLAYER_FINISHED_THE_DEMO",
        ];
        // The two lists are matched by position, so a new key goes into the same place in both.
        string[] actual =
        [
            PlayerPrefKeys.LevelIndex, PlayerPrefKeys.AttemptNumber, PlayerPrefKeys.CurrentLevel, PlayerPrefKeys.FinishedTutorialLevel,
            PlayerPrefKeys.MusicState, PlayerPrefKeys.SFXState, PlayerPrefKeys.VibrationState, PlayerPrefKeys.PlayerRatedTheGame,
            PlayerPrefKeys.ThanksForPlayingPopup, PlayerPrefKeys.D1NotificationId, PlayerPrefKeys.D2NotificationId,
            PlayerPrefKeys.D3NotificationId, PlayerPrefKeys.LastSavedLevelIndex, PlayerPrefKeys.LastSavedLevel,
            PlayerPrefKeys.PlayerFinishedTheDemo,
        ];
        Assert.Equal(expected, actual);
    }
}
