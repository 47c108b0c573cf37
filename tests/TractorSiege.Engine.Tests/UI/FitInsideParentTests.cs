using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Tests.Support;
using TractorSiege.Engine.UI;

namespace TractorSiege.Engine.Tests.UI;

public class FitInsideParentTests
{
    private const float Margin = 24f;

    // A menu laid out for the tall reference screen: 900 x 1435 units, a little below the middle,
    // with a button along its foot, on a rectangle that fills the safe area.
    private static readonly Vector2 PanelSize = new(900f, 1435f);

    private sealed record Menu(Canvas Canvas, RectTransform Safe, RectTransform Panel, RectTransform Foot, Button Button);

    private static Menu BuildMenu(TestWorld world, int width, int height, (int Left, int Top, int Right, int Bottom) insets, Vector2 size, Vector2 position)
    {
        world.Engine.Screen.Insets = insets;
        var canvas = world.AddCanvas(width, height);
        var (min, max) = canvas.SafeAreaAnchors();
        var safe = canvas.Node.AddRect("Safe", min, max, new(0.5f), Vector2.Zero, Vector2.Zero);
        var panel = safe.Node.AddBox("Panel", size, position);
        panel.AddImage();
        panel.FitInsideParent = true;
        panel.FitMargin = Margin;
        var foot = panel.Node.AddRect("Foot", new(0.5f, 0f), new(0.5f, 0f), new(0.5f), new(400f, 100f), new(0f, 90f));
        foot.AddImage();
        var button = foot.Node.AddComponent<Button>();
        button.Focusable = true;
        return new Menu(canvas, safe, panel, foot, button);
    }

    private static UiRect Unfitted(RectTransform panel)
    {
        panel.FitInsideParent = false;
        var rect = panel.GetScreenRect();
        panel.FitInsideParent = true;
        return rect;
    }

    [Theory]
    // window, cut-outs (left, top, right, bottom), panel position → whether the panel must change to fit
    [InlineData(540, 960, 0, 0, 0, 0, 0f, -30f, false)]      // the portrait it was laid out for
    [InlineData(1080, 1920, 0, 0, 0, 0, 0f, -30f, false)]
    [InlineData(1080, 2400, 0, 0, 0, 0, 0f, -30f, false)]    // a taller phone
    [InlineData(960, 540, 0, 0, 0, 0, 0f, -30f, true)]       // landscape: shrinks to the height
    [InlineData(1920, 1080, 0, 0, 0, 0, 0f, -30f, true)]
    [InlineData(1280, 1024, 0, 0, 0, 0, 0f, -30f, true)]
    [InlineData(1920, 1080, 90, 0, 90, 40, 0f, -30f, true)]  // a notch at each side and a bar at the foot
    [InlineData(540, 1400, 0, 0, 0, 0, 0f, 0f, true)]        // narrower than the panel: shrinks to the width
    [InlineData(540, 960, 0, 0, 0, 0, 0f, -400f, true)]      // fits in size but pokes out below: slides up
    public void Panel_EndsInsideTheSafeArea_AndIsLeftAloneWhereItFits(int width, int height, int left, int top, int right, int bottom, float x, float y, bool changes)
    {
        using var world = new TestWorld();
        var menu = BuildMenu(world, width, height, (left, top, right, bottom), PanelSize, new(x, y));
        world.Frame();

        var designed = Unfitted(menu.Panel);
        var fitted = menu.Panel.GetScreenRect();
        var margin = Margin * menu.Canvas.ScaleFactor;
        var safe = menu.Safe.GetScreenRect();
        Assert.True(fitted.X >= safe.X + margin - 0.01f && fitted.XMax <= safe.XMax - margin + 0.01f
            && fitted.Y >= safe.Y + margin - 0.01f && fitted.YMax <= safe.YMax - margin + 0.01f, $"{fitted} is not inside {safe}");
        if (!changes)
        {
            Assert.Equal(designed, fitted);
            return;
        }
        Assert.NotEqual(designed, fitted);
        // Uniform and never grown: the panel keeps its shape, at most its designed size.
        Assert.Equal(designed.Width / designed.Height, fitted.Width / fitted.Height, 3);
        Assert.True(fitted.Width <= designed.Width + 0.01f, $"{fitted} grew from {designed}");
        // Shrunk no further than it must: it fills the room along one axis or keeps its size.
        var fillsWidth = float.Abs(fitted.Width - (safe.Width - 2f * margin)) < 0.05f;
        var fillsHeight = float.Abs(fitted.Height - (safe.Height - 2f * margin)) < 0.05f;
        Assert.True(fillsWidth || fillsHeight || float.Abs(fitted.Width - designed.Width) < 0.01f, $"{fitted} in {safe}");
    }

    [Theory]
    [InlineData(960, 540)]
    [InlineData(1920, 1080)]
    [InlineData(540, 960)]
    public void ButtonOnAFittedPanel_TakesAPressWhereItIsDrawn_AndTheFocusSeesTheSamePlace(int width, int height)
    {
        using var world = new TestWorld();
        var menu = BuildMenu(world, width, height, default, PanelSize, new(0f, -30f));
        var clicks = 0;
        menu.Button.Clicked.AddListener(() => clicks++);
        world.Frame();

        var ui = world.Engine.Service<UiSystem>();
        var drawn = default(UiRect);
        foreach (var item in ui.Items)
            if (ReferenceEquals(item.Graphic.Node, menu.Foot.Node)) drawn = item.ScreenRect;
        // What is drawn, what focus navigation measures and what the window holds agree.
        UiFixture.AssertRect(drawn, menu.Foot.GetScreenRect());
        Assert.True(drawn.Y >= 0f && drawn.YMax <= height, $"the button at {drawn} is off a {width} x {height} window");

        var pointer = world.Host.Pointer;
        pointer.Press(drawn.Center);
        world.Frame();
        pointer.Release();
        world.Frame();
        Assert.Equal(1, clicks);

        // Just below the drawn button is the panel, not the button.
        pointer.Press(new Vector2(drawn.Center.X, drawn.YMax + 2f));
        world.Frame();
        pointer.Release();
        world.Frame();
        Assert.Equal(1, clicks);
        Assert.True(menu.Foot.ScreenToLocal(drawn.Center, out _));
    }

    [Fact]
    public void FittedPanel_FollowsTheWindow_WhenItChangesShape()
    {
        using var world = new TestWorld();
        var menu = BuildMenu(world, 540, 960, default, PanelSize, new(0f, -30f));
        world.Frame();
        var portrait = menu.Panel.GetScreenRect();

        world.Engine.Screen.Resize(960, 540);
        world.Frame();
        var landscape = menu.Panel.GetScreenRect();
        Assert.True(landscape.Height < portrait.Height && landscape.YMax <= 540f, $"{landscape}");

        world.Engine.Screen.Resize(540, 960);
        world.Frame();
        Assert.Equal(portrait, menu.Panel.GetScreenRect());
    }
}
