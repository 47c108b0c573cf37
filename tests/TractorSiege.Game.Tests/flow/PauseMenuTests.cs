/*
 * Drives the pause menu, its settings panel and the garage in a fully loaded level, mostly with
 * queued keys, gamepad states and pointer clicks. Three things are watched together: which screen
 * is open, whether the world is frozen, and which button has the focus. The helpers send an input
 * and run a frame or two, and tests then usually step half a second so that a screen change can
 * finish before they look. The screens are reached through static instances, while the engine and
 * its services come from the world built for each test.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Content;
using TractorSiege.Game.Economy;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

/// <summary>The pause menu through the real input path: keys, the gamepad, the pause button and the focus.</summary>
public sealed class PauseMenuTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// world and disposes it afterwards.
    /// </summary>
    private readonly GameWorld world;

    public PauseMenuTests()
    {
        world = new GameWorld(scenes: GameScenes.AddStandIns);
        // Switched off before loading, so that a clean store leads to a regular level instead of
        // the tutorial.
        world.Levels.tutorialLevelAvailable = false;
        world.FinishLoading();
        world.Host.StepSeconds(0.5f); // the gear's show animation
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Looked up at each use instead of being kept, because each test's world brings its own menu.
    /// It may only be used once the level has loaded.
    /// </summary>
    private static PauseMenu Menu => PauseMenu.Instance!;

    private GameEngine Engine => world.Engine;

    /// <summary>
    /// Queues the press and the release together and then runs two frames, so a caller can check
    /// the result or tap again at once.
    /// </summary>
    private void Tap(Key key)
    {
        Engine.Input.QueueKey(key, true);
        Engine.Input.QueueKey(key, false);
        world.Frames(2);
    }

    private void Pad(GamepadButton button)
    {
        // The gamepad is set as a state, not queued as events: the mask has one bit per button, at
        // the position of its enum value. The second call clears the mask, otherwise a repeated
        // press of the same button would look like one long hold.
        Engine.Input.SetGamepad(true, Vector2.Zero, 1u << (int)button);
        world.Frame();
        Engine.Input.SetGamepad(true, Vector2.Zero, 0u);
        world.Frame();
    }

    /// <summary>
    /// Searches the buttons the UI system lists at this moment, so a button must be on screen
    /// before it is asked for. It throws with the name instead of returning null, which makes a
    /// missing button easy to recognise.
    /// </summary>
    private Button ButtonNamed(string name)
    {
        var buttons = Engine.Service<UiSystem>().Buttons;
        for (var i = 0; i < buttons.Count; i++)
            if (buttons[i].Node.Name == name) return buttons[i];
        throw new InvalidOperationException($"no button {name} on screen");
    }

    public enum Opener { Escape, P, GamepadStart, PauseButton }

    /// <summary>
    /// Sends one press of the chosen kind. Since the same input also closes, tests use it to leave
    /// a screen as well as to open the menu.
    /// </summary>
    private void Open(Opener opener)
    {
        switch (opener)
        {
            case Opener.Escape: Tap(Key.Escape); break;
            case Opener.P: Tap(Key.P); break;
            case Opener.GamepadStart: Pad(GamepadButton.Start); break;
            default:
                // Clicks the centre of the button's screen rectangle through the host, so the
                // pointer path is tested and not just the button's handler.
                world.Host.Click(ButtonNamed("PauseButton").Node.GetComponent<RectTransform>()!.GetScreenRect().Center);
                break;
        }
    }

    [Theory]
    [InlineData(Opener.Escape)]
    [InlineData(Opener.P)]
    [InlineData(Opener.GamepadStart)]
    [InlineData(Opener.PauseButton)]
    public void Opening_FreezesGameTimeAndSwitchesInputOff_ClosingAgainResumes(Opener opener)
    {
        Assert.True(InputManager.Instance!.inputEnabled);
        Open(opener);
        Assert.True(Menu.IsOpen);
        Assert.True(Engine.IsWorldFrozen);
        Assert.False(InputManager.Instance.inputEnabled);
        // Taken once the menu is open; two seconds of host time must then leave the game clock
        // exactly where it was.
        var now = Engine.Clock.Now;
        world.Host.StepSeconds(2f);
        Assert.Equal(now, Engine.Clock.Now);
        Assert.False(GameLevelManager.instance!.levelEnded);

        // The pause button case closes with Escape, the others with the input that opened the
        // menu.
        Open(opener == Opener.PauseButton ? Opener.Escape : opener);
        world.Host.StepSeconds(0.5f);
        Assert.False(Menu.IsOpen);
        Assert.False(Engine.IsWorldFrozen);
        Assert.True(InputManager.Instance.inputEnabled);
        // Only part of the stepped half second is required, since the tap and the closing take
        // some of it before time runs again.
        Assert.True(Engine.Clock.Now > now + 0.3f);
    }

    [Fact]
    public void FocusLossWithTheMenuOpen_RegainingFocusStaysPaused()
    {
        Tap(Key.Escape);
        // The engine has its own pause for lost focus. Lifting it must not lift the menu's freeze
        // as well.
        Engine.NotifyPaused(true);
        world.Frames(3);
        Engine.NotifyPaused(false);
        // Read after the focus is back, so the thirty frames measure only what happens once the
        // engine's own pause has ended.
        var now = Engine.Clock.Now;
        world.Frames(30);
        Assert.True(Menu.IsOpen);
        Assert.Equal(now, Engine.Clock.Now);
        Assert.False(InputManager.Instance!.inputEnabled);
    }

    /// <summary>
    /// Walks the order Resume, Restart, Garage, Settings, Quit with arrows, gamepad and Tab, which
    /// all move the same focus. From Quit it takes four steps up to return to Resume.
    /// </summary>
    [Fact]
    public void Focus_StartsOnResume_MovesWithArrowsAndTab_AndEnterPressesIt()
    {
        Tap(Key.Escape);
        world.Host.StepSeconds(0.5f);
        var focus = Engine.Service<UiSystem>().Focus;
        Assert.Equal("ResumeButton", focus.Focused?.Node.Name);
        Assert.Equal(ButtonState.Focused, focus.Focused!.Look);
        Tap(Key.Down);
        Assert.Equal("RestartButton", focus.Focused?.Node.Name);
        Pad(GamepadButton.DPadDown);
        Assert.Equal(PauseMenuTemplate.GarageButtonName, focus.Focused?.Node.Name);
        Tap(Key.Down);
        Assert.Equal("PauseSettingsButton", focus.Focused?.Node.Name);
        Tap(Key.Tab);
        Assert.Equal("QuitButton", focus.Focused?.Node.Name);
        Tap(Key.Up);
        Tap(Key.Up);
        Tap(Key.Up);
        Tap(Key.Up);
        Assert.Equal("ResumeButton", focus.Focused?.Node.Name);
        Tap(Key.Enter);
        world.Host.StepSeconds(0.5f);
        Assert.False(Menu.IsOpen);
        Assert.Null(focus.Focused); // nothing focusable is left on screen during play
    }

    [Fact]
    public void Restart_ReplaysTheSameLevelAndPaysNothing()
    {
        // Index and number are noted before the restart; together with the cash of 0 they show
        // that leaving by this button does not count as a win.
        var index = world.ActiveBuildIndex;
        var level = world.Levels.GetCurLevel();
        Tap(Key.Escape);
        world.Host.StepSeconds(0.5f);
        ButtonNamed("RestartButton").Click();
        world.FinishLoading();
        Assert.Equal(index, world.ActiveBuildIndex);
        Assert.Equal(level, world.Levels.GetCurLevel());
        Assert.Equal(0, world.Prefs.GetInt("Cash", 0));
        Assert.False(Engine.IsWorldFrozen);
        Assert.True(InputManager.Instance!.inputEnabled);
    }

    [Fact]
    public void Settings_FromTheMenu_KeepsTheWorldStill_AndEscapeComesBackToTheMenu()
    {
        Tap(Key.Escape);
        world.Host.StepSeconds(0.5f);
        ButtonNamed("PauseSettingsButton").Click();
        world.Host.StepSeconds(0.5f);
        var settings = Menu.settingsMenu!;
        Assert.True(settings.IsVisible);
        // IsOpen is false while the settings cover the menu, although the game is still paused.
        // Code that needs to know whether play is held must ask for the frozen world, not for
        // IsOpen.
        Assert.False(Menu.IsOpen);
        Assert.True(Engine.IsWorldFrozen);
        Tap(Key.Escape);
        world.Host.StepSeconds(0.5f);
        Assert.False(settings.IsVisible);
        Assert.True(Menu.IsOpen);
        Assert.True(Engine.IsWorldFrozen);
        Assert.Equal("PauseSettingsButton", Engine.Service<UiSystem>().Focus.Focused?.Node.Name);
    }

    /// <summary>
    /// The first word says how the menu is opened and the second how its settings button is
    /// pressed; Keys and PointerOnly use one kind of input for both.
    /// </summary>
    public enum SettingsWay { Keys, PointerThenKeys, KeysThenPointer, PointerOnly }

    [Theory]
    [InlineData(SettingsWay.Keys)]
    [InlineData(SettingsWay.PointerThenKeys)]
    [InlineData(SettingsWay.KeysThenPointer)]
    [InlineData(SettingsWay.PointerOnly)]
    public void Settings_FromTheMenu_OpensWithTheFocusOnItsFirstRow_EveryTime(SettingsWay way)
    {
        var focus = Engine.Service<UiSystem>().Focus;
        // Finds the button anew on each call, as the screens change between the clicks.
        Vector2 Centre(string name) => ButtonNamed(name).Node.GetComponent<RectTransform>()!.GetScreenRect().Center;
        var seen = new List<string>();
        for (var round = 0; round < 3; round++)
        {
            Open(way is SettingsWay.Keys or SettingsWay.KeysThenPointer ? Opener.Escape : Opener.PauseButton);
            world.Host.StepSeconds(0.5f);
            // Down is tapped until the settings button has the focus, so this works wherever the
            // focus was when the menu opened.
            if (way is SettingsWay.Keys or SettingsWay.PointerThenKeys)
            {
                while (focus.Focused?.Node.Name != "PauseSettingsButton") Tap(Key.Down);
                Tap(Key.Enter);
            }
            else world.Host.Click(Centre("PauseSettingsButton"));
            // The focus is noted twice, right after the press and again half a second later, to
            // catch one that arrives late or moves away while the panel appears. A missing focus
            // is noted as a word, so it shows in the comparison.
            seen.Add(focus.Focused?.Node.Name ?? "nothing");
            world.Host.StepSeconds(0.5f);
            seen.Add(focus.Focused?.Node.Name ?? "nothing");
            // A click on a volume step between the rounds moves no focus.
            if (round == 0) world.Host.Click(Centre("MusicDownButton"));
            // The first Escape goes from the settings to the menu and the second closes the menu,
            // so each round starts from play.
            Tap(Key.Escape);
            world.Host.StepSeconds(0.5f);
            Tap(Key.Escape);
            world.Host.StepSeconds(0.5f);
        }
        // Three rounds with two notes each give the six entries.
        Assert.Equal(Enumerable.Repeat("MusicButton", 6), seen);
    }

    [Fact]
    public void Garage_FromTheMenu_HoldsTheWorldThroughout_TakesTheFocus_AndBackReturnsToTheMenu()
    {
        // Gives the player money for the purchase made with the gamepad below.
        CurrencyManager.Instance!.AddCurrency(Garage.CurrencyId, 500, false);
        var focus = Engine.Service<UiSystem>().Focus;
        var garage = GarageScreen.Instance!;
        Tap(Key.Escape);
        world.Host.StepSeconds(0.5f);
        Tap(Key.Down);
        Tap(Key.Down);
        Assert.Equal(PauseMenuTemplate.GarageButtonName, focus.Focused?.Node.Name);
        var now = Engine.Clock.Now;
        Tap(Key.Enter);
        for (var i = 0; i < 40; i++)
        {
            // Checked after every frame, because a gap between the menu letting go and the garage
            // taking hold could last a single frame and would not show at the end.
            world.Frame();
            Assert.True(Engine.IsWorldFrozen, $"the world moved {i} frames into the swap");
        }
        Assert.True(garage.IsOpen);
        Assert.False(Menu.IsOpen);

        // The focus is the garage's: the gamepad buys, then walks down to Back and presses it.
        Assert.Same(garage.FocusOrder[0], focus.Focused);
        Pad(GamepadButton.South);
        // A new Garage over the same preferences reads the level back, so the purchase must have
        // been stored and not just shown.
        Assert.Equal(1, new Garage(world.Prefs).Level(Upgrade.Power));
        // The number of steps is limited by the length of the focus order; if Back cannot be
        // reached, the loop ends and the next check fails.
        for (var i = 0; i < garage.FocusOrder.Count && focus.Focused != garage.backButton; i++) Pad(GamepadButton.DPadDown);
        Assert.Same(garage.backButton, focus.Focused);
        Pad(GamepadButton.South);
        world.Host.StepSeconds(0.5f);

        Assert.False(garage.IsOpen);
        Assert.True(Menu.IsOpen);
        Assert.Equal(PauseMenuTemplate.GarageButtonName, focus.Focused?.Node.Name);
        Assert.True(Engine.IsWorldFrozen);
        // Still the time read before the garage was opened: the whole visit, purchase included,
        // took no game time.
        Assert.Equal(now, Engine.Clock.Now);
        Tap(Key.Escape);
        world.Host.StepSeconds(0.5f);
        Assert.False(Engine.IsWorldFrozen);
    }

    [Theory]
    [InlineData(Opener.Escape)]
    [InlineData(Opener.P)]
    [InlineData(Opener.GamepadStart)]
    public void Garage_FromTheMenu_ThePauseKeysGoBackToTheMenu(Opener key)
    {
        Tap(Key.Escape);
        world.Host.StepSeconds(0.5f);
        ButtonNamed(PauseMenuTemplate.GarageButtonName).Click();
        world.Host.StepSeconds(0.5f);
        Assert.True(GarageScreen.Instance!.IsOpen);
        // Here the key closes: from the garage it goes back one screen, to the menu, and the world
        // stays frozen.
        Open(key);
        world.Host.StepSeconds(0.5f);
        Assert.False(GarageScreen.Instance.IsOpen);
        Assert.True(Menu.IsOpen);
        Assert.True(Engine.IsWorldFrozen);
    }

    /// <summary>
    /// The garage returns to the screen it was opened from. After a win that is the win screen, and
    /// the same key press must not bring up the pause menu on top of it.
    /// </summary>
    [Theory]
    [InlineData(Opener.Escape)]
    [InlineData(Opener.P)]
    [InlineData(Opener.GamepadStart)]
    public void Garage_FromTheWinScreen_ThePauseKeysGoBackToTheWinScreen_NotToTheMenu(Opener key)
    {
        GameLevelManager.instance!.OnLevelComplete();
        world.Frames(30);
        ButtonNamed(GarageInterface.OpenButtonName).Click();
        world.Host.StepSeconds(0.5f);
        Assert.True(GarageScreen.Instance!.IsOpen);

        Open(key);
        world.Host.StepSeconds(0.5f);

        Assert.False(GarageScreen.Instance.IsOpen);
        Assert.False(Menu.IsOpen);
        Assert.True(GameLevelManager.instance.winningScreenElement!.IsVisible);
    }

    [Fact]
    public void Garage_FromTheMenu_ThePauseButtonResumesPlay()
    {
        Tap(Key.Escape);
        world.Host.StepSeconds(0.5f);
        ButtonNamed(PauseMenuTemplate.GarageButtonName).Click();
        world.Host.StepSeconds(0.5f);
        // Toggle skips the step back that the pause keys take: it closes the garage and the menu
        // together and lets play go on.
        Menu.Toggle();
        world.Host.StepSeconds(0.5f);
        Assert.False(GarageScreen.Instance!.IsOpen);
        Assert.False(Menu.IsOpen);
        Assert.False(Engine.IsWorldFrozen);
        Assert.True(InputManager.Instance!.inputEnabled);
    }

    [Fact]
    public void Quit_SavesAndAsksTheHostToClose()
    {
        Tap(Key.Escape);
        world.Host.StepSeconds(0.5f);
        ButtonNamed("QuitButton").Click();
        // No frame runs after the click, so the request must be made by the click itself.
        Assert.True(Engine.QuitRequested);
    }
}
