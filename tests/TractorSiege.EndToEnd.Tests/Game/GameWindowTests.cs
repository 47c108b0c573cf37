using System.Text.Json;
using Raylib_cs;
using TractorSiege.Desktop;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.Storage;
using TractorSiege.Game.Content;
using TractorSiege.Game.Presentation;
using TractorSiege.EndToEnd.Tests.Desktop;

namespace TractorSiege.EndToEnd.Tests.Game;

/// <summary>The real game in a window: level 2 played past its opening flyover, what the player saw, and the pause key.</summary>
public sealed class GameWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-game-window-{Guid.NewGuid():N}");

    public GameWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public void Level2_AfterTheFlyover_ShowsTheTractorInTheLowerHalf_AndTheLevelLabel()
    {
        var shot = WindowScene.OutputPath("game-level2.png");
        var code = Program.Main(["--level", "2", "--frames", "300", "--autoplay", "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot]);
        Assert.Equal(0, code);

        var (width, height, pixels) = WindowScene.ReadPng(shot);
        Assert.Equal((540, 960), (width, height));
        // Dividing by 16 puts nearby shades together, so 32 and 47 both become 2 and slight
        // shading does not pass for a varied picture.
        Assert.True(pixels.Select(p => (p.R / 16, p.G / 16, p.B / 16)).Distinct().Count() > 40, "the picture is nearly blank");

        // The tractor's red cab, below the middle of the screen.
        bool IsTractorRed(Raylib_cs.Color c) => c.R > 150 && c.G < 80 && c.B < 80;
        // Integer division by the width turns a pixel's index into its row: index 270300 in a
        // picture 540 wide is row 500.
        var red = Enumerable.Range(0, pixels.Length).Where(i => IsTractorRed(pixels[i])).Select(i => i / width).ToArray();
        Assert.True(red.Length > 200, $"only {red.Length} tractor-red pixels");
        // Rows count downwards from the top, so an average above 480 lies in the lower half. The
        // count is checked first because `Average` throws on an empty sequence.
        Assert.True(red.Average() > height / 2, $"the tractor is drawn at row {red.Average():0} of {height}");

        // The "Battle 1" label: light text near the top in the middle.
        var label = 0;
        for (var y = 15; y < 75; y++)
            for (var x = 180; x < 360; x++)
            {
                var c = pixels[y * width + x];
                if (c.R > 230 && c.G > 230 && c.B > 230) label++;
            }
        Assert.True(label > 150, $"only {label} label pixels");
    }

    [WindowFact]
    public void Escape_OpensThePauseMenu_AndGameTimeStandsStillWhileItIsOpen()
    {
        // The game as the executable builds it, in a window whose frames the test runs one by one.
        using var engine = new GameEngine(new EngineOptions { Headless = false, Prefs = new MemoryPrefStore() });
        GameContent.Install(engine);
        using var host = new DesktopHost(engine);
        host.Open();
        engine.Begin(2);
        using var x11 = new FakeX11Input();
        // The window manager gives the new window the keys in its own time: wait for it, frame by frame.
        for (var i = 0; i < 600 && x11.FocusedWindow() is var w && (w == IntPtr.Zero || w == (IntPtr)1); i++) host.RunFrame();
        var window = Raylib.GetWindowPosition();
        x11.MoveTo((int)window.X + 50, (int)window.Y + 50);
        // A second of play.
        for (var i = 0; i < 60; i++) host.RunFrame();
        Assert.NotNull(PauseMenu.Instance);
        Assert.False(PauseMenu.Instance.IsOpen);
        var playedUntil = engine.Clock.Now;
        Assert.True(playedUntil > 0.2f, $"no game time passed at all ({playedUntil:0.00} s)");

        x11.Tap(0xFF1B); // Escape, between two frames: the first or second frame after it sees it
        var seenIn = 0;
        do host.RunFrame();
        while (!engine.Input.IsKeyDown(Key.Escape) && ++seenIn < 2);
        Assert.True(engine.Input.IsKeyDown(Key.Escape), "Escape did not reach the two frames after it");
        var heldAt = engine.Clock.Now;
        for (var i = 0; i < 60; i++) host.RunFrame();

        // Game time stood still from the Escape frame on, while the frames went on.
        Assert.True(PauseMenu.Instance.IsOpen, "Escape did not open the pause menu");
        Assert.True(engine.IsWorldHeld);
        Assert.Equal(heldAt, engine.Clock.Now);
        Assert.Equal(2, engine.Scenes.ActiveBuildIndex);
    }

    [WindowFact]
    public void Tutorial_WithLevelsAndScreenshot_SavesItsVictorySummary_NotTheNextLevelLoading()
    {
        var shot = WindowScene.OutputPath("game-tutorial-victory.png");
        var report = Path.Combine(dir, "report.json");
        var code = Program.Main(["--level", "1", "--levels", "1", "--autoplay", "--no-analytics", "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot, "--report", report]);
        Assert.Equal(0, code);
        using (var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report)))
        {
            // A 2 here would mean that the next level had already replaced the tutorial when the
            // run ended.
            Assert.Equal(1, json.RootElement.GetProperty("activeBuildIndex").GetInt32());
            Assert.Equal("won", json.RootElement.GetProperty("levels")[0].GetProperty("outcome").GetString());
        }

        var (width, _, pixels) = WindowScene.ReadPng(shot);
        // The panel, 450 x 430 pixels in the middle of the window: its own colour down its left margin.
        var panel = TractorSiege.Game.Content.LevelInterface.EndPanelColor * 255f;
        // A panel 450 wide in a window of 540 begins at x = 45, so x = 60 is 15 pixels inside its
        // left edge, clear of the text in the middle.
        for (var y = 420; y < 560; y += 10)
        {
            var c = pixels[y * width + 60];
            // The panel's colour has channels from 0 to 1, hence the scaling by 255 above. Red and
            // blue may each differ by less than 4 steps.
            Assert.True(System.Math.Abs(c.R - panel.X) < 4 && System.Math.Abs(c.B - panel.Z) < 4, $"at (60, {y}) {c}: not the end panel");
        }
        // The reward, counted up, in its yellow.
        var yellow = 0;
        for (var y = 350; y < 430; y++)
            for (var x = 180; x < 360; x++)
            {
                var c = pixels[y * width + x];
                // The low limit on blue keeps white text from counting as yellow.
                if (c.R > 220 && c.G > 170 && c.B < 120) yellow++;
            }
        Assert.True(yellow > 100, $"only {yellow} pixels of the reward's yellow");
    }
}
