/*
 * Plays one whole round without a window: start-up, crossing the end line, the win screen, the
 * reward and the button to the next level. Progress comes from stepping frames, with physics
 * detecting the crossing and the pointer pressing the button, so the managers are exercised
 * together. The closing checks compare the scene, the stored cash and the order of the analytics
 * events.
 */
using System.Numerics;
using TractorSiege.Engine.Analytics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Content;
using TractorSiege.Game.Economy;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

public class LevelLoopTests
{
    [Fact]
    public void StartUp_PlayWin_NextLevel_RunsHeadlessThroughTheRealPointerAndPhysics()
    {
        var analytics = new RecordingAnalytics();
        // The recorder goes in before the engine begins, or the Start event of level 1 could be
        // missed.
        using var world = new GameWorld(scenes: GameScenes.AddStandIns, beforeBegin: engine => analytics.InstallInto(engine.Service<AnalyticsClients>()));
        world.Levels.tutorialLevelAvailable = false;
        world.FinishLoading();
        Assert.Equal(GameScenes.FirstLevelIndex, world.ActiveBuildIndex);
        Assert.Equal("Battle 1", GameLevelManager.instance!.battleText!.Value);
        Assert.True(InputManager.Instance!.inputEnabled);
        Assert.True(GameSettingsManager.Instance!.settingsBtnUIE!.IsVisible);

        // The tractor stand-in drives over the end line.
        var tractor = new Node("Tractor") { Layer = GameLayers.Player }.At(new Vector3(0f, 1f, 0f));
        // Kinematic and without gravity, the body stays where the test puts it, so only the
        // position set below can cause the crossing.
        tractor.AddComponent(new Body { IsKinematic = true, UseGravity = false });
        tractor.AddComponent(new SphereCollider { Radius = 0.5f });
        world.Engine.Spawn(tractor);
        // One frame at the starting position lets the body exist away from the line before it is
        // moved onto it.
        world.Frame();
        tractor.Transform.Position = new Vector3(0f, 1f, GameScenes.StandInEndLineZ);
        world.Frames(3);
        var win = GameLevelManager.instance.winningScreenElement!;
        Assert.True(win.IsVisible);
        Assert.False(InputManager.Instance.inputEnabled);

        // Let the reward finish, then press the next-level button where it is drawn.
        world.Host.StepSeconds(4f);
        Assert.Equal("75", CurrencyManager.Instance!.currencies[0].currencyBar!.currencyText!.Value);
        var button = win.Node.GetComponentInChildren<Button>()!.Node.GetComponent<RectTransform>()!;
        // The rectangle is read only now, after the screen has settled, so the click hits the
        // button's present place.
        world.Host.Click(button.GetScreenRect().Center);
        world.FinishLoading();

        Assert.Equal(GameScenes.FirstLevelIndex + 1, world.ActiveBuildIndex);
        // The instance is fetched again because the load has replaced the scene; the earlier win
        // screen belonged to the previous level.
        Assert.Equal("Battle 2", GameLevelManager.instance!.battleText!.Value);
        Assert.True(InputManager.Instance.inputEnabled);
        Assert.Equal(75, world.Prefs.GetInt("Cash"));
        // Exact equality also rules out repeated events, such as a second Complete from the frames
        // spent on the end line.
        Assert.Equal([(ProgressionStatus.Start, "1"), (ProgressionStatus.Complete, "1"), (ProgressionStatus.Start, "2")], analytics.Progressions);
        Assert.Empty(world.LogLines.Of(LogLevel.Error));
    }
}
