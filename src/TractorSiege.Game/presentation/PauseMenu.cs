using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Presentation;

/// <summary>
/// The pause menu: Escape, P, the gamepad's Start or the on-screen pause button open it during a
/// level; Resume, Restart level, Garage, Settings and Quit act on it. While it is shown the world
/// holds still (its panel carries a <see cref="HoldWorldWhileShown"/>), and it stays held while the
/// garage opened from here is shown.
/// </summary>
/// <remarks>
/// Escape first closes the settings panel when that is open (back to the menu when it was opened
/// from there), and the garage opened from the menu (Escape, P and Start all go back to the menu),
/// then the menu; back on the menu, the focus stands on the button that opened the panel. The garage opened from an end screen closes on those keys too, back to that
/// screen, and on an end screen itself the keys do nothing: the menu never opens over a level
/// already won or lost. Upgrades bought from here count from the next level start, as they do when
/// bought after a win. The menu does not open
/// while a level loads or in the start scene. Restart is the loss screen's replay of the same level
/// (same number, nothing paid), and Quit saves the preferences and asks the host to close. Pausing
/// never ends a level. Main thread only.
/// </remarks>
public sealed class PauseMenu : Component
{
    private static readonly PerEngine<PauseMenu> instance = new();
    private bool settingsFromMenu;
    private bool garageFromMenu;

    /// <summary>The live pause menu, or null.</summary>
    public static PauseMenu? Instance => Live(instance.Value) ? instance.Value : null;

    /// <summary>The menu's panel.</summary>
    public UiElement? menu;

    /// <summary>The on-screen pause button: it takes no press (and shows so) while an end screen stands.</summary>
    public Button? pauseButton;

    /// <summary>The settings panel, opened by the Settings button and closed first by Escape.</summary>
    public UiElement? settingsMenu;

    /// <summary>The garage, opened by the Garage button; closing it brings the menu back.</summary>
    public GarageScreen? garage;

    /// <summary>The menu's Settings and Garage buttons: coming back from what they opened, the focus returns to them.</summary>
    public Button? settingsButton;
    public Button? garageButton;

    // The button the focus goes back to once the menu is on screen again, or null.
    private Button? refocus;

    /// <summary>The menu is shown (or showing).</summary>
    public bool IsOpen => menu is { IsVisible: true };

    public override void OnCreated()
    {
        instance.Value = this;
        menu?.Hide(false);
    }

    public override void OnFrame()
    {
        // On an end screen the pause button says, dimmed, what the keys do there: nothing.
        if (pauseButton is not null && pauseButton.Interactable == OnEndScreen) pauseButton.Interactable = !OnEndScreen;
        // Back from the settings opened here: the menu comes back over the still world.
        if (settingsFromMenu && settingsMenu is not { IsVisible: true })
        {
            settingsFromMenu = false;
            ShowMenuAgain(settingsButton);
            return;
        }
        if (garageFromMenu && garage is not { IsOpen: true })
        {
            ReleaseGarage();
            ShowMenuAgain(garageButton);
            return;
        }
        if (refocus is not null) FocusBack();
        // A key the settings panel is waiting for belongs to the panel, Escape (its cancel) included.
        if (SettingsPanel.Instance is { IsWaitingForKey: true }) return;
        var input = Engine.Input;
        var escape = input.IsKeyDown(Key.Escape);
        var pauseKey = GameSettings.Current?.Keys.KeyFor(DriveAction.Pause) ?? Key.P;
        if (!escape && !input.IsKeyDown(pauseKey) && !input.IsGamepadDown(GamepadButton.Start)) return;
        if (garageFromMenu)
        {
            garage?.Close(); // the next frame brings the menu back
            return;
        }
        // The garage opened from the win screen: the pause keys are its way back there.
        if (garage is { IsOpen: true })
        {
            garage.Close();
            return;
        }
        if (escape && settingsMenu is { IsVisible: true })
        {
            settingsMenu.Hide(true);
            return;
        }
        Toggle();
    }

    /// <summary>The pause button's action: opens the menu, or closes it when it is open.</summary>
    public void Toggle()
    {
        if (IsOpen || garageFromMenu) Resume();
        else Open();
    }

    /// <summary>Opens the menu, unless a level is loading, has ended, or no level is being played.</summary>
    public void Open()
    {
        if (menu is null || IsOpen || OnEndScreen || Engine.Scenes.ActiveBuildIndex < 1 || LevelManager.Instance is { IsLoading: true }) return;
        menu.Show(true);
    }

    /// <summary>
    /// True once the level in play has been won or lost: its end screen is its own menu, its buttons
    /// say what comes next, and the pause menu's "Restart level" would mean something else there
    /// (after a win the progress has moved on).
    /// </summary>
    private static bool OnEndScreen => GameLevelManager.instance is { levelEnded: true };

    /// <summary>Closes the menu, the settings panel and the garage opened from it; the world moves again.</summary>
    public void Resume()
    {
        settingsFromMenu = false;
        if (garageFromMenu)
        {
            ReleaseGarage();
            garage?.Close();
        }
        menu?.Hide(true);
        if (settingsMenu is { IsVisible: true }) settingsMenu.Hide(true);
    }

    /// <summary>Plays the level again from its start, as the loss screen does.</summary>
    public void Restart()
    {
        Resume();
        LevelManager.Instance?.NextLevel();
    }

    /// <summary>Swaps the menu for the settings panel; closing the panel brings the menu back.</summary>
    public void OpenSettings()
    {
        if (settingsMenu is null) return;
        settingsFromMenu = true;
        settingsMenu.Show(true);
        menu?.Hide(true);
    }

    /// <summary>
    /// Swaps the menu for the garage; the world stays held while the garage is shown, and closing
    /// it brings the menu back.
    /// </summary>
    public void OpenGarage()
    {
        if (garage is null || !IsOpen) return;
        // Held before the menu starts to hide, so the world never moves in between.
        garageFromMenu = true;
        Engine.HoldWorld(this, true);
        garage.Open();
        menu?.Hide(true);
    }

    // Back from the settings or the garage, a keyboard or gamepad player lands on the button that
    // opened them, not on Resume. The menu's buttons take the focus only from the frame after they
    // come back on screen, so the focus is moved then.
    private void ShowMenuAgain(Button? opener)
    {
        menu?.Show(true);
        refocus = opener;
    }

    private void FocusBack()
    {
        var focus = Engine.Service<UiSystem>().Focus;
        if (IsOpen) focus.Focus(refocus);
        refocus = null;
    }

    public override void OnDisabled() => ReleaseGarage();

    private void ReleaseGarage()
    {
        garageFromMenu = false;
        Engine.HoldWorld(this, false);
    }

    /// <summary>Saves and closes the game.</summary>
    public void Quit()
    {
        settingsFromMenu = false;
        Engine.Prefs.Save();
        App.Quit();
    }
}
