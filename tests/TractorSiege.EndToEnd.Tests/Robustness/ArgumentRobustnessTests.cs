/*
 * Runs the game's command-line entry point in-process and checks how it ends: exit code, error
 * text and JSON report. Run captures the error stream around a call to Program.Main and adds a
 * data folder inside the test's own temporary folder. Bad arguments must give exit code 2, a
 * failing sound output 1, and an unusable data folder still 0. xUnit builds a new instance for
 * each test case, so the constructor and Dispose create and remove a separate folder each time.
 */
using System.Text.Json;

namespace TractorSiege.EndToEnd.Tests.Robustness;

/// <summary>Bad arguments and outputs that fail: one line, the right exit code, no stack trace, and the run's results kept where they can be.</summary>
public sealed class ArgumentRobustnessTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-args-{Guid.NewGuid():N}");

    public ArgumentRobustnessTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The tuple is evaluated left to right, so the captured text is read after Main has returned.
    /// Console.Error is shared by the whole process, hence the finally that puts it back even when
    /// Main throws.
    /// </summary>
    private (int Code, string Errors) Run(params string[] args)
    {
        var captured = new StringWriter();
        var saved = Console.Error;
        Console.SetError(captured);
        try { return (Program.Main([.. args, "--data-dir", Path.Combine(dir, "data")]), captured.ToString()); }
        finally { Console.SetError(saved); }
    }

    public static TheoryData<string, string> BadArguments => new()
    {
        // arguments ({dir} is a folder), part of the one line
        { "--headless --level 999", "--level must be a build index from 0 to" },
        { "--headless --level 12", "--level must be a build index from 0 to" },
        { "--headless --seconds 1e308", "--seconds must be at most" },
        { "--headless --frames 99999999999", "--frames must be between" },
        { "--headless --frames 10 --report {dir}", "is a folder" },
        { "--headless --frames 10 --audio-out {dir}", "is a folder" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void BadArgument_ExitsWith2_AndOneLine(string arguments, string line)
    {
        // The split on spaces turns each word into one argument, so a row cannot hold a value with
        // a space in it.
        var (code, errors) = Run(arguments.Replace("{dir}", dir).Split(' '));
        Assert.Equal(2, code);
        Assert.Contains(line, errors);
        // .NET starts each stack frame with this text, so its absence shows that no exception
        // trace was printed.
        Assert.DoesNotContain("   at ", errors);
        Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void SoundOutputOnAFullDisk_ExitsWith1_AndTheReportStillListsIt()
    {
        var report = Path.Combine(dir, "report.json");
        // On Linux /dev/full can be opened but fails writes as a full disk would, so the error
        // comes up during the run. The report goes to a normal file and must still count all 120
        // frames.
        var (code, errors) = Run("--headless", "--frames", "120", "--audio-out", "/dev/full", "--report", report);
        Assert.Equal(1, code);
        Assert.DoesNotContain("   at ", errors);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(120, json.RootElement.GetProperty("frames").GetInt64());
        Assert.Contains(json.RootElement.GetProperty("errors").EnumerateArray(), e => e.GetString()!.Contains("sound recording stopped"));
    }

    [Fact]
    public void UnusableDataFolder_RunsInMemory_AndTheReportSaysSo()
    {
        // A folder under a regular file can be made by no one, root included.
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        var report = Path.Combine(dir, "report.json");
        var captured = new StringWriter();
        var saved = Console.Error;
        Console.SetError(captured);
        int code;
        // Calls Main directly because Run would add a second --data-dir.
        try { code = Program.Main(["--headless", "--frames", "30", "--data-dir", Path.Combine(blocker, "data"), "--report", report]); }
        finally { Console.SetError(saved); }
        Assert.Equal(0, code);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Contains(json.RootElement.GetProperty("errors").EnumerateArray(), e => e.GetString()!.Contains("progress will not be saved"));
    }

    [Fact]
    public void MeasureMemory_ReportsTheHeapAndHealthOfEachFinishedLevel()
    {
        var report = Path.Combine(dir, "report.json");
        var (code, _) = Run("--headless", "--autoplay", "--levels", "1", "--measure-memory", "--report", report);
        Assert.Equal(0, code);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var level = json.RootElement.GetProperty("levels")[0];
        Assert.Equal("won", level.GetProperty("outcome").GetString());
        Assert.True(level.GetProperty("managedBytes").GetInt64() > 0);
        Assert.True(level.GetProperty("workingSetBytes").GetInt64() > level.GetProperty("managedBytes").GetInt64());
        // A won level must leave some health, so the lower bound is just above zero.
        Assert.InRange(level.GetProperty("health").GetDouble(), 0.01, 100);
    }
}
