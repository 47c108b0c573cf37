using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Content;
using TractorSiege.Game.Economy;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

/// <summary>The stand-in level at build index 2: its flow manager, interface and end line, with the persistent root.</summary>
public sealed class GameLevelManagerTests : IDisposable
{
    private readonly GameWorld world;
    private readonly List<bool> outcomes = new();

    public GameLevelManagerTests()
    {
        // The level number is set before the engine begins, so it is in place when the level
        // labels itself in the first frame.
        world = new GameWorld(scenes: GameScenes.AddStandIns, startIndex: 2, beforeBegin: engine => engine.Prefs.SetInt(PlayerPrefKeys.CurrentLevel, 7));
        world.Frame();
        // Attached to the persistent LevelManager, so outcomes keep arriving after another level
        // has loaded.
        world.Levels.OnLevelEnd.AddListener(outcomes.Add);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Looked up on each use: after a load it gives the new level's manager. A test that needs the
    /// old one must keep it in a local.
    /// </summary>
    private static GameLevelManager Flow => GameLevelManager.instance!;

    private int Cash => world.Prefs.GetInt("Cash", 0);

    private static bool Playing(string clip) => SFXManager.Instance!.Sources.Any(s => s.IsPlaying && s.Clip?.Name == clip);

    /// <summary>A kinematic ball on <paramref name="layer"/>, parked before the end line.</summary>
    private Node Ball(int layer)
    {
        // Kinematic and without gravity, so the ball stays at z = 0 until Cross moves it.
        var node = new Node("Ball") { Layer = layer }.At(new Vector3(0f, 1f, 0f));
        node.AddComponent(new Body { IsKinematic = true, UseGravity = false });
        node.AddComponent(new SphereCollider { Radius = 0.5f });
        return world.Engine.Spawn(node);
    }

    /// <summary>
    /// Puts the ball on the end line in one jump, then runs three frames so the contact can be
    /// noticed and handled.
    /// </summary>
    private void Cross(Node ball)
    {
        ball.Transform.Position = new Vector3(0f, 1f, GameScenes.StandInEndLineZ);
        world.Frames(3);
    }

    /// <summary>
    /// Takes the first button found under the screen and clicks its centre. Let the screen finish
    /// showing first, as the callers do with 20 frames.
    /// </summary>
    private void ClickOn(UiElement screen)
    {
        var button = screen.Node.GetComponentInChildren<Button>()!.Node.GetComponent<RectTransform>()!;
        world.Host.Click(button.GetScreenRect().Center);
    }

    [Fact]
    public void FirstActive_LabelsTheLevelWithItsNumber()
    {
        Assert.Equal("Battle 7", Flow.battleText!.Value);
        Assert.Equal(0, Flow.currentCheckpoint);
    }

    [Fact]
    public void NextCheckpoint_ThreeMarkers_LightsThemInOrderAndAFourthOnlyCounts()
    {
        var markers = Flow.levelBubble;
        Assert.Equal(3, markers.Length);
        Assert.All(markers, m => Assert.False(m.IsVisible));
        for (var i = 0; i < 3; i++)
        {
            Flow.NextCheckpoint();
            // The count rules out extra markers, and the next check pins down which one lit up.
            Assert.Equal(i + 1, markers.Count(m => m.IsVisible));
            Assert.True(markers[i].IsVisible);
        }
        // The counter goes on to 4 though there are only three markers, so it must not be used
        // unchecked as an index into them.
        Flow.NextCheckpoint();
        Assert.Equal(4, Flow.currentCheckpoint);
        Assert.All(markers, m => Assert.True(m.IsVisible));
    }

    [Fact]
    public void NextCheckpoint_MarkerAlreadyVisible_IsNotShownAgainButCounts()
    {
        var first = Flow.levelBubble[0];
        // Shown before the listener is attached, so only a second showing would be counted.
        first.Show(false);
        var shows = 0;
        first.ShowCompleted.AddListener(() => shows++);
        Flow.NextCheckpoint();
        Assert.Equal(0, shows);
        Assert.Equal(1, Flow.currentCheckpoint);
        // The checkpoint belongs to the first marker even though it was already lit; it does not
        // pass to the next dark one.
        Assert.False(Flow.levelBubble[1].IsVisible);
    }

    [Fact]
    public void EndLine_PlayerCrosses_WinsOnce_InputOffWinScreenRewardAndSound()
    {
        var input = InputManager.Instance!;
        Assert.True(input.inputEnabled);
        var player = Ball(GameLayers.Player);
        Cross(player);

        Assert.False(input.inputEnabled);
        Assert.True(Flow.winningScreenElement!.IsVisible);
        Assert.False(Flow.losingcreenElement!.IsVisible);
        // The full reward is in the store three frames after the crossing, so saving it does not
        // wait for the coins to finish flying.
        Assert.Equal(GameLevelManager.WinReward, Cash);
        Assert.True(Playing("win"));
        Assert.Equal([true], outcomes);

        // Out and back in: the relay fires once, and the level keeps its outcome anyway.
        player.Transform.Position = new Vector3(0f, 1f, 0f);
        world.Frames(2);
        Cross(player);
        // Calls the manager directly, past the end line, to show that it refuses a second win by
        // itself.
        Flow.OnLevelComplete();
        Assert.Equal(GameLevelManager.WinReward, Cash);
        Assert.Equal([true], outcomes);
    }

    [Fact]
    public void EndLine_OtherLayersCrossing_CompleteNothing()
    {
        Cross(Ball(GameLayers.Enemy));
        Assert.Empty(outcomes);
        Assert.False(Flow.winningScreenElement!.IsVisible);
    }

    [Fact]
    public void OnLevelFail_InputOffLossScreenAndSound_NoReward()
    {
        Flow.OnLevelFail();
        Assert.False(InputManager.Instance!.inputEnabled);
        Assert.True(Flow.losingcreenElement!.IsVisible);
        Assert.False(Flow.winningScreenElement!.IsVisible);
        Assert.True(Playing("loss"));
        Assert.Equal(0, Cash);
        Assert.Equal([false], outcomes);
    }

    [Fact]
    public void LossAfterWin_ChangesNothing_AndWinAfterLossPaysNothing()
    {
        // A shell still in flight kills the tractor after it crossed the end line.
        Flow.OnLevelComplete();
        Flow.OnLevelFail();
        Assert.True(Flow.winningScreenElement!.IsVisible);
        Assert.False(Flow.losingcreenElement!.IsVisible);
        Assert.False(Playing("loss"));
        Assert.Equal([true], outcomes);
        Assert.True(Flow.levelEnded);

        // A level keeps its first outcome, so testing a loss before a win needs a freshly loaded
        // one. From here Flow is that level's manager.
        world.Levels.NextLevel();
        world.FinishLoading();
        Flow.OnLevelFail();
        Flow.OnLevelComplete();
        Assert.False(Flow.winningScreenElement!.IsVisible);
        // Still a single reward: the win in the first level paid, the one after the loss did not.
        Assert.Equal(GameLevelManager.WinReward, Cash);
        Assert.Equal([true, false], outcomes);
    }

    [Fact]
    public void WinScreenButton_AdvancesAndLoadsTheNextLevel()
    {
        Flow.OnLevelComplete();
        world.Frames(20);
        ClickOn(Flow.winningScreenElement!);
        world.FinishLoading();
        // The build index and the level number advance separately: 2 to 3 and 7 to 8.
        Assert.Equal(3, world.ActiveBuildIndex);
        Assert.Equal(8, world.Levels.GetCurLevel());
        Assert.Equal("Battle 8", Flow.battleText!.Value);
        Assert.True(InputManager.Instance!.inputEnabled);
    }

    [Fact]
    public void LossScreenButton_ReplaysTheLevel()
    {
        // The constructor stores only the level number; this gives the replay a saved build index
        // to return to.
        world.Prefs.SetInt(PlayerPrefKeys.LevelIndex, 2);
        // Kept so the check below can tell a reloaded level from the old one with its loss screen
        // hidden.
        var before = Flow;
        Flow.OnLevelFail();
        world.Frames(20);
        ClickOn(Flow.losingcreenElement!);
        world.FinishLoading();
        Assert.Equal(2, world.ActiveBuildIndex);
        Assert.Equal(7, world.Levels.GetCurLevel());
        Assert.NotSame(before, Flow);
        Assert.False(Flow.losingcreenElement!.IsVisible);
        Assert.True(InputManager.Instance!.inputEnabled);
    }

    [Fact]
    public void WinScreenButton_PressedWhileTheCoinsFly_LoadingScreenWaitsForTheRewardToFinish()
    {
        Flow.OnLevelComplete();
        world.Frames(20);
        var currency = CurrencyManager.Instance!;
        // Guards the test itself: if the coins had already landed, the waiting below would prove
        // nothing.
        Assert.True(currency.IsRewarding);
        ClickOn(Flow.winningScreenElement!);
        world.Frame();
        // The press counts (the progress is saved, the level is loading) but the coins fly on in view.
        Assert.True(world.Levels.IsLoading);
        Assert.Equal(8, world.Levels.GetCurLevel());
        Assert.False(world.Levels.loadingScreenUIEG!.IsVisible);
        Assert.Equal(2, world.ActiveBuildIndex);
        var frames = 0;
        // The limit of 600 frames keeps a reward that never ends from hanging the test.
        while (currency.IsRewarding && frames++ < 600)
        {
            Assert.False(world.Levels.loadingScreenUIEG.IsVisible);
            world.Frame();
        }
        Assert.Equal("75", currency.currencies[0].currencyBar!.currencyText!.Value);
        world.FinishLoading();
        Assert.Equal(3, world.ActiveBuildIndex);
        Assert.Equal("Battle 8", Flow.battleText!.Value);
    }
}
