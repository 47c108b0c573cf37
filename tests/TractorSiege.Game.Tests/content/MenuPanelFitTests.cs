using TractorSiege.Engine.Core;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Content;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Content;

/// <summary>The menus are laid out for a tall screen; in a wide window they must still be seen and pressed whole.</summary>
public sealed class MenuPanelFitTests
{
    private static GameWorld Open(int width, int height)
    {
        var world = new GameWorld(beforeBegin: engine => engine.Screen.Resize(width, height));
        world.Levels.tutorialLevelAvailable = false;
        world.FinishLoading();
        world.Frames(30);
        return world;
    }

    // Every panel that can open over a level, found in the built interface (closed panels are laid out all the same).
    private static RectTransform[] Panels()
    {
        var root = GlobalManager.Instance!.Node;
        var level = GameLevelManager.instance!;
        return
        [
            root.FindDeep("SettingsMenu")!.GetComponent<RectTransform>()!,
            root.FindDeep("PausePanel")!.GetComponent<RectTransform>()!,
            root.FindDeep("GarageScreen")!.FindChild("Panel")!.GetComponent<RectTransform>()!,
            level.winningScreenElement!.Node.GetComponent<RectTransform>()!,
            level.losingcreenElement!.Node.GetComponent<RectTransform>()!,
        ];
    }

    [Theory]
    // window → whether every panel stays as laid out (the shape the menus were made for)
    [InlineData(540, 960, true)]
    [InlineData(1080, 1920, true)]
    [InlineData(1080, 2400, false)] // a narrower phone: the garage is wider than the window
    [InlineData(960, 540, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(1024, 768, false)]
    public void EveryMenuPanel_LiesInsideTheWindow_AndThePortraitLeavesItAsLaidOut(int width, int height, bool asLaidOut)
    {
        using var world = Open(width, height);
        foreach (var panel in Panels())
        {
            var fitted = panel.GetScreenRect();
            Assert.True(fitted.X >= 0f && fitted.Y >= 0f && fitted.XMax <= width && fitted.YMax <= height,
                $"{panel.Node.Name} at {fitted} runs off a {width} x {height} window");
            panel.FitInsideParent = false;
            var designed = panel.GetScreenRect();
            panel.FitInsideParent = true;
            if (asLaidOut) Assert.Equal(designed, fitted);
        }
    }

    [Theory]
    [InlineData(960, 540)]
    [InlineData(1920, 1080)]
    public void SettingsPanel_InAWideWindow_TakesAPressOnItsLastKeyRow(int width, int height)
    {
        using var world = Open(width, height);
        var root = GlobalManager.Instance!.Node;
        UiRect Drawn(string name) => root.FindDeep(name)!.GetComponent<RectTransform>()!.GetScreenRect();

        world.Host.Click(Drawn("SettingsButton").Center);
        world.Frames(20);
        Assert.True(root.FindDeep("SettingsMenu")!.Active);
        // The last key row, well below the foot of such a window as the panel was laid out.
        var key = Drawn("KeyPauseButton");
        Assert.True(key.Y >= 0f && key.YMax <= height, $"the key row at {key} is off a {width} x {height} window");
        world.Host.Click(key.Center);
        Assert.Equal(DriveAction.Pause, SettingsPanel.Instance!.WaitingFor);
    }
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    [InlineData(960, 540)]
    [InlineData(1920, 1080)]
    public void GarageOpenedFromTheLossScreen_LeavesNoneOfItsButtonsInView_AndGivesThemBackOnClose(int width, int height)
    {
        using var world = Open(width, height);
        var level = GameLevelManager.instance!;
        var garageScreen = TractorSiege.Game.Presentation.GarageScreen.Instance!;
        level.OnLevelFail();
        world.Host.StepSeconds(1.5f);
        garageScreen.Open();
        world.Host.StepSeconds(1f);

        var garage = GlobalManager.Instance!.Node.FindDeep("GarageScreen")!.FindChild("Panel")!.GetComponent<RectTransform>()!.GetScreenRect();
        var lose = level.losingcreenElement!;
        Node[] buttons = [lose.Node.FindDeep("PlayAgainButton")!, lose.Node.FindDeep(GarageInterface.RetryOpenButtonName)!];
        foreach (var button in buttons)
        {
            var rect = button.GetComponent<RectTransform>()!.GetScreenRect();
            var inside = rect.Y >= garage.Y && rect.YMax <= garage.YMax && rect.X >= garage.X && rect.XMax <= garage.XMax;
            Assert.True(!button.ActiveInHierarchy || inside, $"{button.Name} at {rect} peeks out under the garage at {garage} in a {width} x {height} window");
        }
        Assert.True(lose.IsVisible); // the level still waits on its loss screen

        garageScreen.Close();
        world.Host.StepSeconds(1f);
        foreach (var button in buttons) Assert.True(button.ActiveInHierarchy, $"{button.Name} is gone after the garage closed");
    }
}
