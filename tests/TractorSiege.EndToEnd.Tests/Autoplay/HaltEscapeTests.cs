using System.Text.Json.Nodes;

namespace TractorSiege.EndToEnd.Tests.Autoplay;

/// <summary>
/// The weakest driver halts where Battles 9 and 10 narrow, and must get out: these runs used to
/// end the ten minutes wedged at the edge, against the tower beside it.
/// </summary>
public sealed class HaltEscapeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-halt-{Guid.NewGuid():N}");

    public HaltEscapeTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData(10, 7)]
    [InlineData(11, 1)]
    [InlineData(11, 28)]
    public void WeakestDriver_LeavesTheHaltWhereTheRoadNarrows_AndTheLevelEnds(int buildIndex, int seed)
    {
        var report = Path.Combine(dir, "report.json");
        var (code, errors) = ExecutableRun.Play("--headless", "--autoplay", "--autoplay-skill", "0", "--level", buildIndex.ToString(),
            "--seed", seed.ToString(), "--levels", "1", "--seconds", "300", "--data-dir", Path.Combine(dir, "data"), "--no-analytics", "--report", report);
        Assert.True(code == 0, errors);
        var level = JsonNode.Parse(File.ReadAllText(report))!["levels"]![0]!;
        Assert.NotEqual("unfinished", level["outcome"]!.GetValue<string>());
        Assert.True(level["gameSeconds"]!.GetValue<double>() < 200, $"took {level["gameSeconds"]} s");
    }
}
