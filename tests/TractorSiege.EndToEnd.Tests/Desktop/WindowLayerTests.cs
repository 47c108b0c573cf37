/*
 * Runs a DesktopHost on a real window and checks how it treats overlay layers and a change of
 * window size. A layer that notes each callback and paints a solid strip lets one test check both
 * the order of the calls and the pixels that reach a screenshot. Screenshots are requested before
 * a RunFrame and read back from disk after it. WindowScene supplies the engine, the scene content,
 * the output path and the PNG reading.
 */
using Raylib_cs;
using TractorSiege.Desktop;
using TractorSiege.Engine.Hosting;

namespace TractorSiege.EndToEnd.Tests.Desktop;

public sealed class WindowLayerTests
{
    private sealed class PanelLayer : IDesktopLayer
    {
        public readonly List<string> Calls = new();
        public void Load(GameEngine engine) => Calls.Add("load");
        public void Draw(GameEngine engine)
        {
            Calls.Add("draw");
            // Covers the lowest 100 rows in a colour far from the green ground, so one pixel shows
            // whether the layer was drawn.
            Raylib.DrawRectangle(0, engine.Screen.Height - 100, engine.Screen.Width, 100, new Color((byte)250, (byte)0, (byte)250, (byte)255));
        }
        public void AfterPresent(GameEngine engine) => Calls.Add("present");
        public void Unload() => Calls.Add("unload");
    }

    [WindowFact]
    public void Layers_DrawOverTheWorld_IntoTheScreenshot_AndFollowTheWindowLife()
    {
        var path = WindowScene.OutputPath("layer.png");
        var layer = new PanelLayer();
        var late = new PanelLayer();
        using (var engine = WindowScene.NewEngine())
        {
            WindowScene.AddCamera(engine, new System.Numerics.Vector3(0, 3, -6), System.Numerics.Vector3.Zero);
            WindowScene.Ground(engine, new System.Numerics.Vector4(0.45f, 0.7f, 0.35f, 1f));
            using var host = new DesktopHost(engine, new DesktopOptions { Uncapped = true });
            host.Layers.Add(layer);
            host.Open();
            host.RunFrame();
            // Joins after the window is open and one frame has run: it must still be loaded, but
            // sees one draw and one present where the first layer sees two.
            host.Layers.Add(late);
            host.RequestScreenshot(path);
            host.RunFrame();
        }
        // Checked after the block, because "unload" is expected only once the host has been
        // disposed, which happens before the engine is.
        Assert.Equal(["load", "draw", "present", "draw", "present", "unload"], layer.Calls);
        Assert.Equal(["load", "draw", "present", "unload"], late.Calls);

        var (width, height, pixels) = WindowScene.ReadPng(path);
        // Pixels are stored row by row: at 540 by 960 this is row 910, inside the strip that
        // starts at row 860, while the next sample, row 480, lies above it.
        var bottom = pixels[(height - 50) * width + width / 2];
        var middle = pixels[(height / 2) * width + width / 2];
        Assert.Equal((250, 0, 250), (bottom.R, bottom.G, bottom.B));
        Assert.NotEqual((250, 0, 250), (middle.R, middle.G, middle.B));
    }

    [WindowFact]
    public void ResizedWindow_ResizesEngineScreen_AndScreenshot()
    {
        var path = WindowScene.OutputPath("resized.png");
        using var engine = WindowScene.NewEngine();
        using var host = new DesktopHost(engine, new DesktopOptions { Uncapped = true });
        host.Open();
        Assert.Equal((540, 960), (engine.Screen.Width, engine.Screen.Height));
        Raylib.SetWindowSize(600, 700);
        // The new size may take some frames to arrive, so up to five are run, stopping at the
        // first that shows it; the assertion below fails if none does.
        for (var i = 0; i < 5 && engine.Screen.Width != 600; i++) host.RunFrame();
        Assert.Equal((600, 700), (engine.Screen.Width, engine.Screen.Height));
        host.RequestScreenshot(path);
        host.RunFrame();
        var (width, height, _) = WindowScene.ReadPng(path);
        Assert.Equal((600, 700), (width, height));
    }
}
