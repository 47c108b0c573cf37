/*
 * Runs the host twice on one placement file. The first run must open at the saved place and size,
 * and a resize made during it must be in the file once the host is disposed. The file is then
 * overwritten with a position far off any monitor, and the second run must open with the defaults
 * instead. The folder is unique to the test and removed afterwards.
 */
using System.Text.Json;
using Raylib_cs;
using TractorSiege.Desktop;

namespace TractorSiege.EndToEnd.Tests.Desktop;

/// <summary>The window comes back where it was and as big as it was, unless that no longer fits a monitor.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-placement-{Guid.NewGuid():N}");

    public WindowPlacementTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public void SavedPlacement_IsRestored_AndOneOffEveryMonitorIsIgnored()
    {
        var file = Path.Combine(dir, "window.json");
        File.WriteAllText(file, """{ "x": 120, "y": 40, "width": 400, "height": 700, "fullScreen": false }""");
        using (var engine = WindowScene.NewEngine())
        using (var host = new DesktopHost(engine, new DesktopOptions { PlacementFile = file }))
        {
            host.Open();
            for (var i = 0; i < 5; i++) host.RunFrame();
            Assert.Equal((400, 700), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            Assert.Equal((400, 700), (engine.Screen.Width, engine.Screen.Height));
            var position = Raylib.GetWindowPosition();
            Assert.Equal((120, 40), ((int)position.X, (int)position.Y));
            // A size different from the loaded one shows that closing writes the current size, not
            // the values read at the start.
            Raylib.SetWindowSize(460, 760);
            for (var i = 0; i < 5; i++) host.RunFrame();
        }
        // Read only after the host is disposed, by which time the placement has to be saved.
        using (var saved = JsonDocument.Parse(File.ReadAllText(file)))
        {
            Assert.Equal(460, saved.RootElement.GetProperty("width").GetInt32());
            Assert.Equal(760, saved.RootElement.GetProperty("height").GetInt32());
        }

        // Only x is out of reach, yet the whole entry must be dropped: neither its 400 by 700 size
        // nor its full screen setting may be used.
        File.WriteAllText(file, """{ "x": 90000, "y": 40, "width": 400, "height": 700, "fullScreen": true }""");
        using (var engine = WindowScene.NewEngine())
        using (var host = new DesktopHost(engine, new DesktopOptions { PlacementFile = file }))
        {
            host.Open();
            for (var i = 0; i < 5; i++) host.RunFrame();
            // 540 by 960 is the size the window has without a saved placement.
            Assert.Equal((540, 960), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            Assert.False(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
        }
    }
}
