using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using TractorSiege.Engine.Core;
using TractorSiege.Game.Flow;

namespace TractorSiege.EndToEnd.Tests.Executable;

/// <summary>Best times and ghosts through the executable's report, and --watch reloading a level file as it is edited.</summary>
public sealed class BestRunAndWatchTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-best-{Guid.NewGuid():N}");

    public BestRunAndWatchTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    // A tower in the middle of the road and a cannon beside it: the ghost drives where both are.
    private const string Level = """
        { "endZ": 110, "markers": 1, "ground": [ { "from": -15, "to": 130 } ],
          "towers": [ { "z": 45, "health": 60, "checkpoint": true } ],
          "shooters": [ { "kind": "cannon", "x": 7, "z": 70, "range": 30 } ] }
        """;

    private JsonObject PlayLevel2(string data, string name)
    {
        var report = Path.Combine(dir, name + ".json");
        var code = Program.Main(["--headless", "--autoplay", "--level", "2", "--levels", "1", "--no-analytics", "--data-dir", data, "--report", report]);
        Assert.Equal(0, code);
        return JsonNode.Parse(File.ReadAllText(report))!.AsObject();
    }

    /// <summary>
    /// How the level went: the report less what differs from run to run on any machine (timings,
    /// allocation), the best-time keys, and the progress the first run saved (the level's number,
    /// the cash and the stored keys).
    /// </summary>
    private static string PlayOf(JsonObject report)
    {
        foreach (var key in (string[])["wallSeconds", "allocatedBytes", "gcCollections", "steady", "stages", "cash", "prefs"]) report.Remove(key);
        foreach (var level in report["levels"]!.AsArray())
            foreach (var key in (string[])["bestSeconds", "newBest", "levelNumber"]) level!.AsObject().Remove(key);
        return report.ToJsonString();
    }

    [Fact]
    public void Report_GivesTheBestBeforeTheRun_AndARunWithAGhostPlaysExactlyAsOneWithout()
    {
        var data = Path.Combine(dir, "data");
        var first = PlayLevel2(data, "first");
        var won = first["levels"]![0]!;
        Assert.Equal("won", (string?)won["outcome"]);
        Assert.Null(won["bestSeconds"]);
        Assert.True((bool)won["newBest"]!);
        Assert.Single(Directory.GetFiles(Path.Combine(data, "ghosts"), "*.path"));

        // The same level again, now beside its own ghost: the best is the first run's time, not beaten.
        var second = PlayLevel2(data, "second");
        var again = second["levels"]![0]!;
        Assert.Equal((double)won["gameSeconds"]!, (double)again["bestSeconds"]!, 0.02);
        Assert.False((bool)again["newBest"]!);
        Assert.Equal(PlayOf(first), PlayOf(second));
    }

    [Fact]
    public void LevelFileRun_KeepsBestTimesInMemory_AndWritesNothingInTheDataFolder()
    {
        var file = Path.Combine(dir, "level.json");
        File.WriteAllText(file, Level);
        var data = Path.Combine(dir, "data");
        var report = Path.Combine(dir, "file.json");
        Assert.Equal(0, Program.Main(["--headless", "--autoplay", "--level-file", file, "--levels", "1", "--no-analytics", "--data-dir", data, "--report", report]));
        Assert.True((bool)JsonNode.Parse(File.ReadAllText(report))!["levels"]![0]!["newBest"]!);
        Assert.False(File.Exists(Path.Combine(data, BestTimes.FileName)));
        Assert.False(Directory.Exists(Path.Combine(data, GhostStore.FolderName)));
    }

    /// <summary>The lines a run logs, readable from another thread while it runs.</summary>
    private sealed class Lines : ILogSink
    {
        public ConcurrentQueue<(LogLevel Level, string Text)> All { get; } = new();

        public void Write(LogLevel level, string message) => All.Enqueue((level, message));

        public int Count(LogLevel level, string part) => All.Count(l => l.Level == level && l.Text.Contains(part, StringComparison.Ordinal));

        public void WaitFor(LogLevel level, string part, int count = 1)
        {
            var wait = Stopwatch.StartNew();
            while (Count(level, part) < count)
            {
                Assert.True(wait.Elapsed < TimeSpan.FromSeconds(20), $"no {count}× '{part}' line: {string.Join(" | ", All.Select(l => l.Text))}");
                Thread.Sleep(20);
            }
        }
    }

    [Fact]
    public void Watch_ReloadsOnAChange_KeepsTheLevelOnABadEditOrAMissingFile_AndReloadsAfterTheFix()
    {
        var file = Path.Combine(dir, "level.json");
        File.WriteAllText(file, Level);
        var report = Path.Combine(dir, "watch.json");
        var lines = new Lines();
        var code = -1;
        var run = new Thread(() => code = Program.PlayOnThisThread(
            ["--headless", "--watch", "--level-file", file, "--seconds", "12", "--no-analytics", "--data-dir", Path.Combine(dir, "data"), "--report", report], lines));
        run.Start();
        // Time for the first level to be in place, on a busy machine too.
        Thread.Sleep(3000);

        File.WriteAllText(file, Level.Replace("\"endZ\": 110", "\"endZ\": 100"));
        lines.WaitFor(LogLevel.Info, "Reloaded");

        // A bad edit: one warning naming the file and the field, and the level keeps running.
        File.WriteAllText(file, Level.Replace("\"health\": 60", "\"health\": \"lots\""));
        lines.WaitFor(LogLevel.Warning, "level.json: towers[0].health");
        Thread.Sleep(1200);
        Assert.Equal(1, lines.Count(LogLevel.Info, "Reloaded"));

        // The fix reloads.
        File.WriteAllText(file, Level.Replace("\"endZ\": 110", "\"endZ\": 95"));
        lines.WaitFor(LogLevel.Info, "Reloaded", 2);

        // The file goes away: one line; it comes back: a reload.
        File.Delete(file);
        lines.WaitFor(LogLevel.Warning, "is gone");
        File.WriteAllText(file, Level);
        lines.WaitFor(LogLevel.Info, "Reloaded", 3);
        run.Join();

        Assert.Equal(0, code);
        Assert.Equal(1, lines.Count(LogLevel.Warning, "towers[0].health"));
        Assert.Equal(1, lines.Count(LogLevel.Warning, "is gone"));
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var outcomes = json.RootElement.GetProperty("levels").EnumerateArray().Select(l => l.GetProperty("outcome").GetString()!).ToArray();
        Assert.True(outcomes.SequenceEqual(["reloaded", "reloaded", "reloaded", "unfinished"]), json.RootElement.GetProperty("levels").ToString() + string.Join(" | ", lines.All.Select(l => l.Text)));
        // Headless, a watched run keeps to real time.
        Assert.InRange(json.RootElement.GetProperty("wallSeconds").GetDouble(), 11.5, 18);
    }
}
