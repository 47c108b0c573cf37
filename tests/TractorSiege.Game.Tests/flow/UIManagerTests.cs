/*
 * Drives the win and lose screens through a running game world. The constructor spawns one manager
 * with two hidden screens, and each test raises the level-end event or calls a button method, then
 * steps the clock and looks at which screen is visible. The payout is read back from the world's
 * preferences, so it counts only once it has been stored.
 */
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

public sealed class UIManagerTests : IDisposable
{
    private readonly GameWorld world = new(startIndex: 2);
    private readonly UIManager screens;

    public UIManagerTests()
    {
        var node = world.Spawn("Screens");
        screens = node.AddComponent(new UIManager
        {
            winScreenUIEG = Screen(node, "Win"),
            loseScreenUIEG = Screen(node, "Lose"),
        });
        world.Frame();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The node is switched off once it has its group, so a screen found visible later was shown
    /// during the test.
    /// </summary>
    private static UiElementGroup Screen(Node parent, string name)
    {
        var node = new Node(name, parent);
        var group = node.AddComponent<UiElementGroup>();
        node.Active = false;
        return group;
    }

    private int Cash => world.Prefs.GetInt("Cash", 0);

    [Fact]
    public void LevelEndWon_ShowsItsWinScreenAfterThreeSecondsAndPays146AtFourAndAHalf()
    {
        Assert.Same(screens, UIManager.Instance);
        var start = GameClock.Now;
        world.Levels.OnLevelEnd.Raise(true);

        Assert.True(world.Host.StepUntil(() => screens.winScreenUIEG!.IsVisible, 600));
        // The lower bound allows for float rounding and the upper one for two frames of 1/60 s.
        Assert.InRange(GameClock.Now - start, 3f - 1e-3f, 3f + 1f / 30f);
        Assert.Equal(0, Cash);

        Assert.True(world.Host.StepUntil(() => Cash > 0, 600));
        Assert.InRange(GameClock.Now - start, 4.5f - 1e-3f, 4.5f + 1f / 20f);
        Assert.Equal(UIManager.WinReward, Cash);
        Assert.False(screens.loseScreenUIEG!.IsVisible);
    }

    [Fact]
    public void LevelEndLost_ShowsItsLossScreenOnly()
    {
        world.Levels.OnLevelEnd.Raise(false);
        world.Host.StepSeconds(5f);
        Assert.True(screens.loseScreenUIEG!.IsVisible);
        Assert.False(screens.winScreenUIEG!.IsVisible);
        Assert.Equal(0, Cash);
    }

    [Fact]
    public void Disabled_StopsListening()
    {
        screens.Enabled = false;
        world.Levels.OnLevelEnd.Raise(true);
        world.Host.StepSeconds(5f);
        Assert.False(screens.winScreenUIEG!.IsVisible);
    }

    /// <summary>
    /// The world starts at build index 2, whose level number is 1. Next therefore loads index 3 as
    /// level 2, while Restart loads index 2 again and stays on level 1.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 2)]
    [InlineData(false, 2, 1)]
    public void Buttons_HideTheScreenAndLoad(bool next, int buildIndex, int level)
    {
        var screen = next ? screens.winScreenUIEG! : screens.loseScreenUIEG!;
        screen.Show(false);
        if (next) screens.Next();
        else screens.Restart();
        // Hiding is checked before the load is finished, so the button itself must close the
        // screen.
        Assert.False(screen.IsVisible);
        world.FinishLoading();
        Assert.Equal(buildIndex, world.ActiveBuildIndex);
        Assert.Equal(level, world.Levels.GetCurLevel());
    }
}
