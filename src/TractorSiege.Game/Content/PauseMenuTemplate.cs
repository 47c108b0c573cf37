using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Content;

/// <summary>
/// Builds the pause menu under the persistent root: a pause button beside the settings gear (it
/// shows and hides with the gear) and a centred panel with Resume, Restart level, Garage, Settings
/// and Quit, each reachable by keyboard and gamepad focus.
/// </summary>
public static class PauseMenuTemplate
{
    /// <summary>Canvas order of the panel: above the end screens and the settings panel.</summary>
    public const int SortOrder = 30;

    /// <summary>Name of the menu's button that opens the garage.</summary>
    public const string GarageButtonName = "PauseGarageButton";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <param name="root">The persistent root.</param>
    /// <param name="gear">The settings gear's node: the pause button sits to its right, inside it.</param>
    /// <param name="settingsMenu">The settings panel that the Settings button opens.</param>
    /// <remarks>The garage that the Garage button opens is set on the returned menu once it is built.</remarks>
    public static PauseMenu Build(Node root, Node gear, UiElement settingsMenu)
    {
        var node = new Node("PauseMenu", root);
        var (pauseButton, _) = UiFactory.IconButton(gear, "PauseButton", GameIcons.Pause, Centre, new Vector2(110f, 110f), new Vector2(130f, 0f));

        var safe = UiFactory.SafeCanvas(node, "PauseCanvas", SortOrder);
        var shade = UiFactory.Fill(safe, "Shade");
        UiFactory.Image(shade, SpriteShape.Rectangle, new Vector4(0f, 0f, 0f, 0.45f));
        var panel = UiFactory.FitInside(UiFactory.Rect(shade.Node, "PausePanel", Centre, new Vector2(640f, 970f), Vector2.Zero));
        UiFactory.Image(panel, SpriteShape.RoundedRectangle, UiFactory.PanelColor).CornerRadius = 40f;
        UiFactory.Label(panel.Node, "Title", "Paused", new Vector2(0.5f, 1f), new Vector2(560f, 120f), new Vector2(0f, -90f), 84f);
        var resume = MenuButton(panel.Node, "ResumeButton", "Resume", 0);
        var restart = MenuButton(panel.Node, "RestartButton", "Restart level", 1);
        var garageButton = MenuButton(panel.Node, GarageButtonName, "Garage", 2);
        var settings = MenuButton(panel.Node, "PauseSettingsButton", "Settings", 3);
        var quit = MenuButton(panel.Node, "QuitButton", "Quit", 4);
        var element = shade.Node.AddComponent<UiElement>();
        shade.Node.AddComponent<HoldWorldWhileShown>();
        shade.Node.Active = false;

        var pause = node.AddComponent(new PauseMenu { menu = element, settingsMenu = settingsMenu, pauseButton = pauseButton, settingsButton = settings, garageButton = garageButton });
        pauseButton.Clicked.AddContentListener(pause.Toggle);
        resume.Clicked.AddContentListener(pause.Resume);
        restart.Clicked.AddContentListener(pause.Restart);
        garageButton.Clicked.AddContentListener(pause.OpenGarage);
        settings.Clicked.AddContentListener(pause.OpenSettings);
        quit.Clicked.AddContentListener(pause.Quit);
        return pause;
    }

    private static Button MenuButton(Node panel, string name, string caption, int row)
    {
        var button = UiFactory.TextButton(panel, name, caption, new Vector2(0.5f, 1f), new Vector2(460f, 120f), new Vector2(0f, -250f - 150f * row));
        button.Focusable = true;
        return button;
    }
}
