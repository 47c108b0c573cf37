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
        Assert.True(pixels.Select(p => (p.R / 16, p.G / 16, p.B / 16)).Distinct().Count() > 40, "the picture is nearly blank");

        // The tractor's red cab, below the middle of the screen.
        bool IsTractorRed(Raylib_cs.Color c) => c.R > 150 && c.G < 80 && c.B < 80;
        var red = Enumerable.Range(0, pixels.Length).Where(i => IsTractorRed(pixels[i])).Select(i => i / width).ToArray();
        Assert.True(red.Length > 200, $"only {red.Length} tractor-red pixels");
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
}
