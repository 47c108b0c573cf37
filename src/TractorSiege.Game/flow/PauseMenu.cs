using TractorSiege.Engine.Core;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.Storage;
using TractorSiege.Engine.UI;

namespace TractorSiege.Game.Flow;

/// <summary>
/// The pause menu: Escape, P, the gamepad's Start or the on-screen pause button open it during a
/// level; Resume, Restart level, Settings and Quit act on it. While it is shown the world holds
/// still (its panel carries a <see cref="HoldWorldWhileShown"/>).
/// </summary>
/// <remarks>
/// Escape first closes the settings panel when that is open (back to the menu when it was opened
/// from there), then the menu. The menu does not open
/// while a level loads or in the start scene. Restart is the loss screen's replay of the same level
/// (same number, nothing paid), and Quit saves the preferences and asks the host to close. Pausing
/// never ends a level. Main thread only.
/// </remarks>
public sealed class PauseMenu : Component
{
    private static readonly PerEngine<PauseMenu> instance = new();
    private bool settingsFromMenu;

    /// <summary>The live pause menu, or null.</summary>
    public static PauseMenu? Instance => Live(instance.Value) ? instance.Value : null;

    /// <summary>The menu's panel.</summary>
    public UiElement? menu;

    /// <summary>The settings panel, opened by the Settings button and closed first by Escape.</summary>
    public UiElement? settingsMenu;

    /// <summary>The menu is shown (or showing).</summary>
    public bool IsOpen => menu is { IsVisible: true };

    public override void OnCreated()
    {
        instance.Value = this;
        menu?.Hide(false);
    }

    public override void OnFrame()
    {
        // Back from the settings opened here: the menu comes back over the still world.
        if (settingsFromMenu && settingsMenu is not { IsVisible: true })
        {
            settingsFromMenu = false;
            menu?.Show(true);
            return;
        }
        var input = Engine.Input;
        var escape = input.IsKeyDown(Key.Escape);
        if (!escape && !input.IsKeyDown(Key.P) && !input.IsGamepadDown(GamepadButton.Start)) return;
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
        if (IsOpen) Resume();
        else Open();
    }

    /// <summary>Opens the menu, unless a level is loading or no level is being played.</summary>
    public void Open()
    {
        if (menu is null || IsOpen || Scenes.ActiveBuildIndex < 1 || LevelManager.Instance is { IsLoading: true }) return;
        menu.Show(true);
    }

    /// <summary>Closes the menu and the settings panel; the world moves again.</summary>
    public void Resume()
    {
        settingsFromMenu = false;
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

    /// <summary>Saves and closes the game.</summary>
    public void Quit()
    {
        settingsFromMenu = false;
        Prefs.Save();
        App.Quit();
    }
}
