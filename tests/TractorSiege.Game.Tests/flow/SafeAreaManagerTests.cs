/*
 * Checks that panels listed with a SafeAreaManager get anchors matching the part of the screen
 * left free by its insets. Fit builds a canvas with one stretched panel, and the tests set the
 * screen's size and insets before calling it, since the fit is made while the node starts up. The
 * last test runs the installed content instead and inspects the screens of the persistent root and
 * the level.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

public class SafeAreaManagerTests
{
    /// <summary>
    /// With listed set to false the panel exists but is unknown to the manager, so it must keep its
    /// stretched anchors.
    /// </summary>
    private static (RectTransform Rect, SafeAreaManager Manager) Fit(GameWorld world, bool listed = true)
    {
        var node = new Node("Canvas");
        var canvas = node.AddComponent<Canvas>();
        var rect = new Node("Panel", node).AddComponent<RectTransform>();
        rect.Stretch();
        var manager = node.AddComponent(new SafeAreaManager { canvas = canvas });
        if (listed) manager.safeAreaTransforms.Add(rect);
        world.Engine.Spawn(node);
        world.Frame();
        return (rect, manager);
    }

    /// <summary>
    /// Compares to five decimal places, because the anchors come from divisions such as 80 / 2400.
    /// </summary>
    private static void AssertAnchors(Vector2 min, Vector2 max, RectTransform rect)
    {
        Assert.Equal(min.X, rect.AnchorMin.X, 5);
        Assert.Equal(min.Y, rect.AnchorMin.Y, 5);
        Assert.Equal(max.X, rect.AnchorMax.X, 5);
        Assert.Equal(max.Y, rect.AnchorMax.Y, 5);
    }

    [Fact]
    public void WholeScreenSafe_GivesTheFullAnchors()
    {
        using var world = new GameWorld(installContent: false);
        var (rect, _) = Fit(world);
        AssertAnchors(Vector2.Zero, Vector2.One, rect);
    }

    [Fact]
    public void TopCutOutOf80PixelsOn1080By2400_LeavesTheTopThirtieth()
    {
        using var world = new GameWorld(installContent: false);
        world.Engine.Screen.Resize(1080, 2400);
        // The insets are ordered left, top, right, bottom. Anchors count upwards from the bottom,
        // so 80 of 2400 pixels at the top lowers the maximum Y to 1 - 1/30 = 29/30 and leaves the
        // minimum at 0.
        world.Engine.Screen.Insets = (0, 80, 0, 0);
        var (rect, _) = Fit(world);
        AssertAnchors(Vector2.Zero, new Vector2(1f, 29f / 30f), rect);
        // Zero offsets: the panel fills the safe area exactly.
        var screen = rect.GetScreenRect();
        // Screen rectangles count downwards from the top, so the same panel starts at Y 80 and is
        // 2400 - 80 = 2320 high.
        Assert.Equal(80f, screen.Y, 3);
        Assert.Equal(2320f, screen.Height, 3);
    }

    [Fact]
    public void EmptyList_ChangesNothing_AndTheCanvasIsAddedWhenMissing()
    {
        using var world = new GameWorld(installContent: false);
        world.Engine.Screen.Insets = (10, 20, 30, 40);
        var (rect, _) = Fit(world, listed: false);
        AssertAnchors(Vector2.Zero, Vector2.One, rect);

        // No canvas is assigned here, so the manager has to put one on its own node and keep the
        // reference.
        var bare = world.Spawn("Bare").AddComponent<SafeAreaManager>();
        Assert.NotNull(bare.canvas);
        Assert.Same(bare.canvas, bare.Node.GetComponent<Canvas>());
    }

    [Fact]
    public void PersistentAndLevelScreens_FitTheSimulatedCutOut()
    {
        using var world = new GameWorld(startIndex: 2, beforeBegin: e => e.Screen.Insets = (27, 48, 0, 96));
        world.Frame();
        // On the 540 by 960 screen the left inset of 27 gives 0.05 and the bottom inset of 96
        // gives 0.1. The right inset is 0, so the maximum X stays 1, and the top inset of 48 gives
        // 0.95.
        var min = new Vector2(27f / 540f, 96f / 960f);
        var max = new Vector2(1f, 1f - 48f / 960f);
        var managers = new List<SafeAreaManager>();
        // Inactive screens are included because a closed menu must already fit when it opens. The
        // names are compared in order, so adding, removing or moving a screen with a manager means
        // updating the list below.
        GlobalManager.Instance!.Node.GetComponentsInChildren(managers, includeInactive: true);
        GameLevelManager.instance!.Node.GetComponentsInChildren(managers, includeInactive: true);
        var names = managers.Select(m => m.Node.Name).ToList();
        Assert.Equal(["CurrencyCanvas", "SettingsCanvas", "PauseCanvas", "GarageCanvas", "LevelInterface"], names);
        foreach (var manager in managers)
        {
            var rect = Assert.Single(manager.safeAreaTransforms);
            AssertAnchors(min, max, rect);
        }
        // The cash counter hangs from the safe area's top-right corner, clear of the cut-out.
        var counter = GlobalManager.Instance.Node.FindDeep("CashCounter")!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(counter.Y >= 48f);
    }
}
