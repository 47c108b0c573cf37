/*
 * Checks how LevelManager loads scenes: the start-up load, the order of its events, the loading
 * bar, a missing scene and the tutorial check. Most tests start a GameWorld, trigger a load and
 * step frames until IsLoading drops, collecting events through listeners. In these worlds build
 * index 0 is the start scene, 1 the tutorial and 2 the first battle, so level numbers run one
 * behind the indexes. The threaded test brings its own scene list and uses two events to hold a
 * worker halfway.
 */
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

public class LevelManagerLoadingTests
{
    [Fact]
    public void StartUp_CleanStore_LoadsTutorialBehindLoadingScreenWithEventsInOrder()
    {
        using var data = new TempDirectory();
        using var world = new GameWorld(data.Path);
        var levels = world.Levels;
        var events = new List<string>();
        var fills = new List<float>();
        // Listeners are added before the first frame, which already raises the load start. The end
        // entry records the active index, showing that the new scene is in place by then.
        levels.OnLoadStart.AddListener(() => events.Add("start"));
        levels.OnLoadEnd.AddListener(() => events.Add($"end in {world.ActiveBuildIndex}"));
        levels.OnLevelStart.AddListener(level => events.Add($"level {level}"));

        world.Frame();
        Assert.True(levels.IsLoading);
        Assert.True(levels.loadingScreenUIEG!.IsVisible);
        Assert.Equal(0f, levels.loadingBarFillIMG!.FillAmount);
        Assert.Equal(["start"], events);

        // The scene load begins half a second of game time after the load started.
        world.Host.StepUntil(() => world.Engine.Scenes.IsLoading, 120);
        // The wait can be noticed up to one frame late, so the upper bound is 0.5 s plus 1/60 s,
        // with a small margin for rounding.
        Assert.InRange(GameClock.Now, 0.5f - 1e-4f, 0.5f + 1f / 60f + 1e-4f);
        while (levels.IsLoading)
        {
            fills.Add(levels.loadingBarFillIMG.FillAmount);
            world.Frame();
        }

        Assert.Equal(["start", "end in 1", "level 1"], events);
        Assert.Equal(1, world.ActiveBuildIndex);
        Assert.False(levels.loadingScreenUIEG.IsVisible);
        Assert.Contains(1f, fills); // unthreaded loads jump to 0.9 prepared, which is a full bar
        Assert.Empty(world.LogLines.Of(LogLevel.Error));
    }

    /// <summary>
    /// The fill is progress / 0.9 held to 0 to 1: 0.45 gives 0.5, 0.9 is already full, and 1 would
    /// give 1.11 without the clamp.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.1f, 0f)]
    public void LoadingBarFill_FollowsProgressOverPointNine_Clamped(float progress, float fill) =>
        Assert.Equal(fill, LevelManager.LoadingBarFill(progress), 5);

    [Fact]
    public void LoadingBar_ShowsHalf_WhileThreadedPreparationReportsHalfway()
    {
        // The worker sets halfway once it has reported, and then waits for gate. Being declared
        // before the world, both events are disposed after it.
        using var gate = new ManualResetEventSlim(false);
        using var halfway = new ManualResetEventSlim(false);
        using var world = new GameWorld(
            scenes: list =>
            {
                list.Add("Start", _ => { });
                list.Add(new GatedScene(gate, halfway));
            },
            threadedLoads: true);
        var levels = world.Levels;
        try
        {
            levels.tutorialLevelAvailable = false;
            // First and last index both point at the gated scene, so start-up has nothing else to
            // load.
            levels.firstLevelIndex = 1;
            levels.lastLevelIndex = 1;
            world.Frame();
            Assert.True(world.Host.StepUntil(() => world.Engine.Scenes.IsLoading, 120), "The scene load never began.");
            Assert.True(halfway.Wait(TimeSpan.FromSeconds(10)), "The preparation never reported.");
            // The report is made on the worker; these frames let the main thread pick it up and
            // redraw the bar. Half of the preparation counts as 0.45 of the load, which the bar
            // shows as 0.5.
            world.Frames(2);
            Assert.Equal(0.5f, levels.loadingBarFillIMG!.FillAmount, 4);
        }
        finally { gate.Set(); }
        // The worker finishes in real time; give it that.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The deadline uses the wall clock because stepping game time doesn't hurry the worker;
        // the short sleep gives it room to run.
        while (levels.IsLoading && DateTime.UtcNow < deadline)
        {
            world.Frame();
            Thread.Sleep(1);
        }
        Assert.False(levels.IsLoading);
        Assert.Equal(1, world.ActiveBuildIndex);
    }

    private sealed class GatedScene(ManualResetEventSlim gate, ManualResetEventSlim halfway) : SceneBuilder
    {
        public override string Name => "Slow";

        public override object? Prepare(Action<float> reportProgress)
        {
            reportProgress(0.5f);
            halfway.Set();
            // The time limit lets the thread end even if the gate isn't opened.
            gate.Wait(TimeSpan.FromSeconds(10));
            return null;
        }

        public override void Build(Scene scene, object? prepared) => Nodes.Spawn(new Node("Slow"));
    }

    /// <summary>
    /// The rows sit on both sides of each step: below 1024 MB gives 30, from 1024 gives 40, from
    /// 2048 gives 60. The function is checked first, then that creating the manager applies it.
    /// </summary>
    [Theory]
    [InlineData(1023, 30)]
    [InlineData(1024, 40)]
    [InlineData(2047, 40)]
    [InlineData(2048, 60)]
    public void FrameRateTarget_FollowsSystemMemory_WhenLevelManagerIsCreated(int memoryMB, int frameRate)
    {
        Assert.Equal(frameRate, LevelManager.FrameRateFor(memoryMB));
        using var world = new GameWorld(systemMemoryMB: memoryMB);
        Assert.Equal(frameRate, GameClock.TargetFrameRate);
    }

    [Fact]
    public void StartUp_InSceneOtherThanStart_LoadsNothingButLoadersStillRaiseEvents()
    {
        using var world = new GameWorld(startIndex: 4);
        // Sixty frames are about a second, longer than the half-second delay before a scene load,
        // so a wrongly started load would show.
        world.Frames(60);
        Assert.False(world.Levels.IsLoading);
        Assert.Equal(4, world.ActiveBuildIndex);

        var started = new List<int>();
        world.Levels.OnLevelStart.AddListener(started.Add);
        world.Levels.LoadLevel(6);
        world.FinishLoading();
        Assert.Equal(6, world.ActiveBuildIndex);
        // Begun on build index 4, Battle 3, the saved progress followed it; a plain load does not advance it.
        Assert.Equal([3], started);
    }

    [Fact]
    public void LoadLevel_MissingScene_EndsTheLoadBehindTheErrorScreen_WithoutALoadEndOrALevelStart()
    {
        using var world = new GameWorld(startIndex: 3);
        world.Frame();
        var events = new List<string>();
        world.Levels.OnLoadEnd.AddListener(() => events.Add("end"));
        world.Levels.OnLevelStart.AddListener(_ => events.Add("level"));

        // Index 40 lies beyond the scene list. The load must still finish, or FinishLoading and
        // later loads would hang on IsLoading.
        world.Levels.LoadLevel(40);
        world.FinishLoading();

        Assert.Empty(events);
        Assert.Equal(3, world.ActiveBuildIndex);
        Assert.False(world.Levels.loadingScreenUIEG!.IsVisible);
        Assert.True(world.Levels.loadErrorUIEG!.IsVisible);
        Assert.Single(world.LogLines.Of(LogLevel.Error));
        // Input stays off behind the error screen; later loads work again.
        Assert.False(InputManager.Instance!.InputEnabled());
        world.Levels.LoadLevel(5);
        world.FinishLoading();
        Assert.Equal(5, world.ActiveBuildIndex);
    }

    [Fact]
    public void IsTutorialLevel_TrueOnlyInTutorialScene_EvenWhenTutorialIsNotOffered()
    {
        // The answer depends on the active scene and not on the flag, which only decides whether
        // start-up offers the tutorial; LoadTutorialLevel below works with it off.
        using var world = new GameWorld(startIndex: 1);
        world.Levels.tutorialLevelAvailable = false;
        Assert.True(world.Levels.IsTutorialLevel());
        world.Levels.LoadFirstLevel();
        world.FinishLoading();
        Assert.Equal(2, world.ActiveBuildIndex);
        Assert.False(world.Levels.IsTutorialLevel());
        world.Levels.LoadTutorialLevel();
        world.FinishLoading();
        Assert.True(world.Levels.IsTutorialLevel());
    }
}
