/*
 * Checks when InputManager lets the player steer: off while a level loads, while the application
 * is paused and after a level has ended, on during play. The tests drive it through the level
 * manager's events and the engine's pause notice, then compare inputEnabled with the active state
 * of the joystick's node, which should follow it. Worlds with a startIndex begin inside a level;
 * those without one go through the start-up load.
 */
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

public class InputManagerTests
{
    [Fact]
    public void SetInputOn_WhileRoundNotRunning_ChangesNothing()
    {
        using var world = new GameWorld(startIndex: 2);
        world.Frame();
        var input = InputManager.Instance!;
        Assert.True(input.inputEnabled);

        world.Levels.OnLevelEnd.Raise(true);
        Assert.False(input.roundRunning);
        Assert.False(input.inputEnabled);

        // With roundRunning false, a request to switch on is dropped, so a late caller can't bring
        // the joystick back after the level end.
        input.SetInput(true);
        Assert.False(input.inputEnabled);
        Assert.False(input.joystick!.Node.Active);
    }

    [Fact]
    public void ApplicationPause_DuringPlay_SwitchesInputOffAndResumeBackOn_ButNotAfterALevelEnd()
    {
        using var world = new GameWorld(startIndex: 2);
        world.Frame();
        var input = InputManager.Instance!;

        world.Engine.NotifyPaused(true);
        Assert.False(input.inputEnabled);
        world.Engine.NotifyPaused(false);
        Assert.True(input.inputEnabled);
        Assert.True(input.joystick!.Node.Active);

        // Resuming must not simply switch input on: the same pause and resume that restored it
        // above has to leave it off once the round is over.
        world.Levels.OnLevelEnd.Raise(false);
        world.Engine.NotifyPaused(true);
        world.Engine.NotifyPaused(false);
        Assert.False(input.inputEnabled);
    }

    [Fact]
    public void StartUp_InputOffWhileLoading_OnOnceTheLevelIsInPlace()
    {
        using var world = new GameWorld();
        var input = InputManager.Instance!;
        var levels = world.Levels;
        // Both this flag and the listeners must be set before the first frame, since that frame
        // starts the load.
        levels.tutorialLevelAvailable = false;
        var events = new List<string>();
        // The input state is written into the text when the event fires, so the list checks order
        // and state together.
        levels.OnLoadStart.AddListener(() => events.Add($"load start, input {input.inputEnabled}"));
        levels.OnLoadEnd.AddListener(() => events.Add("load end"));
        levels.OnLevelStart.AddListener(level => events.Add($"level {level}, input {input.inputEnabled}"));

        world.Frame();
        Assert.True(levels.IsLoading);
        Assert.False(input.inputEnabled);
        Assert.False(input.joystick!.Node.Active);
        var sawInputWhileLoading = false;
        while (levels.IsLoading)
        {
            // Sampled before each frame, because input that flickered on during the load would not
            // show in the final state.
            sawInputWhileLoading |= input.inputEnabled;
            world.Frame();
        }

        Assert.False(sawInputWhileLoading);
        Assert.Equal(["load start, input False", "load end", "level 1, input True"], events);
        Assert.True(input.joystick.Node.Active);
        Assert.Empty(world.LogLines.Of(Engine.Core.LogLevel.Error));
    }

    [Fact]
    public void Creation_HandsTheAbsoluteDeadZoneToTheJoystick()
    {
        using var world = new GameWorld();
        Assert.Equal(0.05f, InputManager.Instance!.joystick!.deadZone);
        var node = new Engine.Core.Node("Input");
        var stick = node.AddComponent<FixedJoystick>();
        // The initialiser fills both fields before the component joins the node, so they are there
        // when its creation code runs. A setting of -0.2 must arrive as 0.2.
        node.AddComponent(new InputManager { joystick = stick, joystickDeadZone = -0.2f });
        world.Engine.Spawn(node);
        Assert.Equal(0.2f, stick.deadZone);
    }
}
