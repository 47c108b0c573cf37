using System.Numerics;
using TractorSiege.Desktop;
using TractorSiege.Desktop.Interface;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Content;
using TractorSiege.Game.Flow;
using Xunit.Abstractions;

namespace TractorSiege.EndToEnd.Tests.Desktop;

public sealed class EndScreenWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void EndScreen_OverABrightObjectRightInFrontOfTheCamera_ShowsNoneOfItThroughThePanel()
    {
        var path = WindowScene.OutputPath("end-screen-over-world.png");
        UiRect panel;
        using (var engine = WindowScene.NewEngine())
        {
            WindowScene.AddCamera(engine, new Vector3(0f, 1f, -4f), new Vector3(0f, 1f, 0f));
            // A pure white slab filling the view close to the camera, as the finish gate's post does.
            WindowScene.Box(engine, "Gate post", new Vector3(0f, 1f, -2f), Vector4.One, scale: new Vector3(3f, 4f, 0.3f));
            var flow = engine.Spawn(new Node("GameLevelManager"));
            var manager = flow.AddComponent<GameLevelManager>();
            LevelInterface.Build(flow, manager, checkpoints: 1);
            using var host = new DesktopHost(engine, new DesktopOptions { Uncapped = true });
            host.Layers.Add(new InterfaceLayer());
            host.Open();
            manager.winningScreenElement!.Show(false);
            for (var i = 0; i < 3; i++) host.RunFrame();
            host.RequestScreenshot(path);
            host.RunFrame();
            panel = manager.winningScreenElement.Node.FindChild("Panel")!.GetComponent<RectTransform>()!.GetScreenRect();
        }
        output.WriteLine($"screenshot: {path}; panel {panel}");

        var (width, _, pixels) = WindowScene.ReadPng(path);
        // Down the panel's left margin, clear of its labels and button: the panel's own colour only.
        var worst = WorstDownTheMargin(pixels, width, panel, 10f, LevelInterface.EndPanelColor);
        Assert.True(worst <= 3f, $"the world shows through the panel: a pixel differs from the panel's colour by {worst}");
        // Beside the panel the world is seen, dimmed by the veil but still bright.
        var beside = pixels[(int)(panel.Y + panel.Height * 0.5f) * width + (int)(panel.X - 10f)];
        Assert.True(beside.R > 80 && beside.R < 200, $"beside the panel: {beside}");
    }

    [WindowFact]
    public void Garage_OverABrightObjectRightInFrontOfTheCamera_ShowsNoneOfItThroughItsPanel()
    {
        // The garage opens over the win screen's white words as over this white slab.
        var path = WindowScene.OutputPath("garage-over-world.png");
        UiRect panel;
        using (var engine = WindowScene.NewEngine())
        {
            WindowScene.AddCamera(engine, new Vector3(0f, 1f, -4f), new Vector3(0f, 1f, 0f));
            WindowScene.Box(engine, "Gate post", new Vector3(0f, 1f, -2f), Vector4.One, scale: new Vector3(3f, 4f, 0.3f));
            var garage = GarageInterface.BuildScreen(engine.Spawn(new Node("Root")), 20f, 100f);
            using var host = new DesktopHost(engine, new DesktopOptions { Uncapped = true });
            host.Layers.Add(new InterfaceLayer());
            host.Open();
            garage.Open();
            // The garage fades in: let the fade end, as a player sees it a moment after pressing.
            for (var i = 0; i < 40; i++)
            {
                host.RunFrame();
                System.Threading.Thread.Sleep(20);
            }
            host.RequestScreenshot(path);
            host.RunFrame();
            panel = garage.Node.FindDeep("Panel")!.GetComponent<RectTransform>()!.GetScreenRect();
        }
        output.WriteLine($"screenshot: {path}; panel {panel}");

        var (width, _, pixels) = WindowScene.ReadPng(path);
        // Down the panel's left margin, clear of its rows: the panel's own colour only.
        var worst = WorstDownTheMargin(pixels, width, panel, 6f, GarageInterface.PanelColor);
        Assert.True(worst <= 3f, $"what lies behind shows through the garage: a pixel differs from its panel's colour by {worst}");
    }

    /// <summary>The largest difference from <paramref name="color"/> down a column <paramref name="inset"/> pixels inside the panel's left edge, clear of its rounded corners.</summary>
    private static float WorstDownTheMargin(Raylib_cs.Color[] pixels, int width, UiRect panel, float inset, Vector4 color)
    {
        var expected = color * 255f;
        var worst = 0f;
        for (var y = (int)(panel.Y + panel.Height * 0.2f); y < panel.YMax - panel.Height * 0.2f; y += 4)
        {
            var c = pixels[y * width + (int)(panel.X + inset)];
            worst = System.Math.Max(worst, System.Math.Max(System.Math.Abs(c.R - expected.X), System.Math.Max(System.Math.Abs(c.G - expected.Y), System.Math.Abs(c.B - expected.Z))));
        }
        return worst;
    }
}
