/*
 * Runs the game in a real window through `Program.Main`, then checks the saved screenshot, the
 * report or both. The picture tests treat the pixels as rows laid end to end, with (x, y) at `y *
 * width + x`, and count colours in fixed regions, so they depend on the window's size and the
 * interface's layout. The pause test presses Escape from a second thread while `Main` holds the
 * test's own. Game data and reports go to a temporary folder for each test; screenshots go where
 * `WindowScene.OutputPath` puts them.
 */
using System.Text.Json;
using TractorSiege.EndToEnd.Tests.Desktop;

namespace TractorSiege.EndToEnd.Tests.Game;

/// <summary>The real game in a window: level 2 played past its opening flyover, and what the player saw.</summary>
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
        var report = Path.Combine(dir, "report.json");
        using var x11 = new FakeX11Input();
        // Stays negative unless Escape was really pressed. The second thread writes it, and it is
        // read only after `tapper.Wait()`, so the test sees the final value.
        var wallAtEscape = -1.0;
        var started = System.Diagnostics.Stopwatch.StartNew();
        // `Main` does not return until its frames are done, so the key press has to come from
        // another thread. X11 reports a focus of 0 (None) or 1 (PointerRoot) when no particular
        // window has it, so the loop waits for any other value. After 20 seconds it gives up
        // without a press, and the check on `wallAtEscape` then fails with its own message.
        var tapper = Task.Run(() =>
        {
            // Wait for the game's window to take the focus, let it play a second, then press Escape.
            while (x11.FocusedWindow() == IntPtr.Zero || x11.FocusedWindow() == (IntPtr)1)
            {
                if (started.Elapsed.TotalSeconds > 20) return;
                Thread.Sleep(20);
            }
            Thread.Sleep(1000);
            wallAtEscape = started.Elapsed.TotalSeconds;
            x11.Tap(0xFF1B);
        });
        var code = Program.Main(["--level", "2", "--frames", "300", "--data-dir", Path.Combine(dir, "data"), "--report", report, "--no-analytics"]);
        tapper.Wait();
        var wall = started.Elapsed.TotalSeconds;
        Assert.Equal(0, code);
        Assert.True(wallAtEscape > 0, "the window never took the focus");

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var simulated = json.RootElement.GetProperty("simulatedSeconds").GetDouble();
        var frames = json.RootElement.GetProperty("frames").GetInt64();
        Assert.Equal(300, frames);
        // Game time ran until Escape and stood still from then on, while the frames went on.
        Assert.True(simulated > 0.2, $"no game time passed at all ({simulated:0.00} s)");
        // Game time may pass the moment of Escape by at most half a second and must end more than
        // a second short of the whole run. With Escape at 2.0 s in a run of 6.0 s, the simulated
        // time must stay below 2.5 s.
        Assert.True(simulated < wallAtEscape + 0.5 && simulated < wall - 1.0,
            $"{simulated:0.00} s simulated; Escape came {wallAtEscape:0.00} s into a run of {wall:0.00} s");
        Assert.Equal(2, json.RootElement.GetProperty("activeBuildIndex").GetInt32());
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
