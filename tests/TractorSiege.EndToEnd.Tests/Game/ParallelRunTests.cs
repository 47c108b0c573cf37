using System.Text.Json;

namespace TractorSiege.EndToEnd.Tests.Game;

/// <summary>Two whole headless runs at once, each on its own thread with its own engine.</summary>
public sealed class ParallelRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-parallel-{Guid.NewGuid():N}");

    public ParallelRunTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // Different seeds and lengths, so that a leak of one run's state into the other shows.
    private static readonly string[][] Runs =
    [
        ["--autoplay", "--levels", "3", "--seed", "1"],
        ["--autoplay", "--levels", "2", "--seed", "9", "--level", "4"],
    ];

    /// <summary>What a run's report says about the game (not the machine's time or memory).</summary>
    private string Run(string name, string[] args)
    {
        var report = Path.Combine(dir, name + ".json");
        var code = Program.Main([.. args, "--headless", "--data-dir", Path.Combine(dir, name), "--report", report]);
        Assert.Equal(0, code);
        var root = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        string[] keys = ["frames", "simulatedSeconds", "activeBuildIndex", "levels", "cash", "prefs", "errors"];
        return string.Join("\n", keys.Select(k => $"{k}: {root.GetProperty(k).GetRawText()}"));
    }

    [Fact]
    public void TwoRuns_OnTwoThreadsAtOnce_ReportWhatEachReportsAlone()
    {
        var alone = Runs.Select((args, i) => Run($"alone{i}", args)).ToArray();

        var together = new string[Runs.Length];
        var failures = new Exception?[Runs.Length];
        var threads = Runs.Select((args, i) => new Thread(() =>
        {
            try { together[i] = Run($"together{i}", args); }
            catch (Exception e) { failures[i] = e; }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.All(failures, Assert.Null);
        Assert.NotEqual(alone[0], alone[1]);
        Assert.Equal(alone, together);
    }
}
