/*
 * Plays short runs without a window by calling Program.Main inside the test process, then judges
 * them by the exit code, the JSON report and the saved preferences. Code 0 means a finished run, 2
 * a command line refused at the start, and 1 a report that could not be written afterwards. Each
 * test works in a temporary folder of its own, which it creates when it needs one and which
 * Dispose removes.
 */
using System.Text.Json;

namespace TractorSiege.EndToEnd.Tests.Executable;

public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets a fresh name and cases cannot
    /// see one another's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-run-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // The check is needed because the test of bad arguments never creates the folder, and
        // deleting a missing one throws.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void HeadlessRun_WritesReport_WithTheFramesAsked()
    {
        var report = Path.Combine(dir, "report.json");
        // The report's folder must exist before the run, or the command line is refused with code
        // 2.
        Directory.CreateDirectory(dir);
        var code = Program.Main(["--headless", "--frames", "600", "--data-dir", Path.Combine(dir, "data"), "--report", report]);

        Assert.Equal(0, code);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal(600, root.GetProperty("frames").GetInt64());
        // 600 frames at 60 a second make 10 simulated seconds, however long the run really took.
        Assert.Equal(10.0, root.GetProperty("simulatedSeconds").GetDouble(), 3);
        Assert.True(root.GetProperty("wallSeconds").GetDouble() > 0);
        Assert.True(root.GetProperty("allocatedBytes").GetInt64() >= 0);
        Assert.True(root.GetProperty("gcCollections").TryGetProperty("gen0", out _));
        Assert.True(Directory.Exists(Path.Combine(dir, "data")));

        var steady = root.GetProperty("steady");
        // The steady figures must leave out at least 120 of the 600 frames, so they cover 480 at
        // most.
        Assert.InRange(steady.GetProperty("frames").GetInt64(), 1, 600 - 120);
        var mean = steady.GetProperty("meanMicroseconds").GetDouble();
        Assert.True(mean > 0);
        // The 99th percentile normally lies above the mean, but a rare very slow frame can raise
        // the mean without moving the percentile, hence the half.
        Assert.True(steady.GetProperty("p99Microseconds").GetDouble() >= mean * 0.5);
        Assert.True(steady.GetProperty("allocatedBytesPerFrame").GetDouble() >= 0);
        // 16667 microseconds is one frame at 60 a second: a mean of 500 gives a factor of about
        // 33.3, and the tolerance is 5 percent of that.
        Assert.Equal(16667 / mean, steady.GetProperty("realTimeFactor").GetDouble(), 0.05 * 16667 / mean);
        var stages = root.GetProperty("stages");
        string[] names = ["input", "starts", "physicsHooks", "physicsSync", "physicsStep", "triggers", "frameHooks", "routines", "afterFrame", "scenes", "destroy", "audio"];
        // Compares order as well as names, since the properties are listed as they stand in the
        // report.
        Assert.Equal(names, stages.EnumerateObject().Select(p => p.Name).ToArray());
        var sum = stages.EnumerateObject().Sum(p => p.Value.GetDouble());
        // The stages together must account for at least half of the mean frame and may exceed it
        // by only 1 percent: for a mean of 200 the sum has to lie between 100 and 202.
        Assert.InRange(sum, mean * 0.5, mean * 1.01);
    }

    [Fact]
    public void Report_HasThePlayerAtExit_WithoutAScreenPositionHeadless()
    {
        var report = Path.Combine(dir, "player.json");
        Directory.CreateDirectory(dir);
        var code = Program.Main(["--headless", "--level", "2", "--autoplay", "--seconds", "4", "--data-dir", Path.Combine(dir, "data"), "--report", report]);
        Assert.Equal(0, code);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var player = json.RootElement.GetProperty("player");
        // Four seconds of driving toward the end line.
        Assert.True(player.GetProperty("position").GetProperty("z").GetDouble() > 3, player.ToString());
        Assert.Equal(100, player.GetProperty("health").GetDouble(), 3);
        // The property must be present with a JSON null; GetProperty would throw if it were left
        // out.
        Assert.Equal(JsonValueKind.Null, player.GetProperty("screen").ValueKind);
    }

    /// <summary>
    /// In both rows the battle number is the build index less one, and the report and the saved
    /// preferences must agree on the pair.
    /// </summary>
    [Theory]
    [InlineData(11, 10)] // the last battle on a fresh store is Battle 10, not Battle 1
    [InlineData(5, 4)]
    public void Report_OfARunBegunOnALevel_NumbersItAsThatBattle_AndSavesItAsTheLevelPlayed(int buildIndex, int battle)
    {
        var report = Path.Combine(dir, $"level{buildIndex}.json");
        var data = Path.Combine(dir, $"data{buildIndex}");
        Directory.CreateDirectory(dir);
        var code = Program.Main(["--headless", "--level", buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seconds", "1", "--no-analytics", "--data-dir", data, "--report", report]);
        Assert.Equal(0, code);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var first = json.RootElement.GetProperty("levels")[0];
        Assert.Equal(buildIndex, first.GetProperty("buildIndex").GetInt32());
        Assert.Equal(battle, first.GetProperty("levelNumber").GetInt32());
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        // Two keys are saved: for the first row LEVEL_INDEX holds 11, the build index, and
        // CURRENT_LEVEL holds 10, the battle number.
        Assert.Equal(buildIndex, prefs.RootElement.GetProperty("LEVEL_INDEX").GetInt32());
        Assert.Equal(battle, prefs.RootElement.GetProperty("CURRENT_LEVEL").GetInt32());
    }

    [Fact]
    public void BadArguments_ExitWithCode2()
    {
        // Main turns the parsing error into an exit code; no exception may reach the caller.
        Assert.Equal(2, Program.Main(["--frames", "many"]));
    }

    [Fact]
    public void UnreportableReportPath_ExitsWithCode1()
    {
        Directory.CreateDirectory(dir);
        // Written after the run, into a folder that takes no new file; a missing folder is refused before the run.
        var code = Program.Main(["--headless", "--frames", "2", "--data-dir", dir, "--report", "/proc/r.json"]);
        Assert.Equal(1, code);
        // The data folder exists here, so the report's missing folder is the only thing to refuse.
        Assert.Equal(2, Program.Main(["--headless", "--frames", "2", "--data-dir", dir, "--report", Path.Combine(dir, "missing", "sub", "r.json")]));
    }
}
