/*
 * Plays script files through ExecutableRun.Play and judges each run by its exit code, its error
 * text and its report. The good script is read from the docs folder of the source tree, and the
 * same one is played headless and in the window, so the two ways of running are held to one
 * result. Bad scripts are written on the spot. Output goes to a temporary folder that the
 * constructor creates and Dispose deletes.
 */
using System.Text.Json.Nodes;

namespace TractorSiege.EndToEnd.Tests.Executable;

/// <summary>
/// Input scripts through the executable: the documented example wins the tutorial and replays from
/// its recording, and a bad script stops the run before anything is played.
/// </summary>
public sealed class InputScriptRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-script-{Guid.NewGuid():N}");

    public InputScriptRunTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// Needs no check for existence, since the constructor has always made the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void DocumentedExample_WinsTheTutorial_AndItsRecordingReplays()
    {
        var script = Path.Combine(SourceTree.Root, "docs", "tutorial-win.txt");
        // Line endings are evened out on both sides, so a checkout with Windows endings still
        // matches. The guide must contain the script file word for word: editing one means editing
        // the other.
        var doc = File.ReadAllText(Path.Combine(SourceTree.Root, "docs", "input-scripts.md")).ReplaceLineEndings("\n");
        Assert.Contains(File.ReadAllText(script).ReplaceLineEndings("\n"), doc);

        var report = Path.Combine(dir, "report.json");
        var recording = Path.Combine(dir, "run.tsrec");
        var (code, errors) = ExecutableRun.Play("--headless", "--level", "1", "--input-script", script, "--levels", "1",
            "--data-dir", Path.Combine(dir, "data"), "--no-analytics", "--record", recording, "--report", report);
        // The error text serves as the failure message, so a failed run shows its reason.
        Assert.True(code == 0, errors);
        var level = JsonNode.Parse(File.ReadAllText(report))!["levels"]![0]!;
        Assert.Equal(1, level["buildIndex"]!.GetValue<int>());
        Assert.Equal("won", level["outcome"]!.GetValue<string>());

        (code, errors) = ExecutableRun.Play("--headless", "--replay", recording, "--data-dir", Path.Combine(dir, "other"));
        // Zero says more than that the recording was readable: a replay that goes differently from
        // its recording ends with code 1. It also ran on a separate data folder, without the first
        // run's saved progress.
        Assert.True(code == 0, errors);
    }

    [WindowFact]
    public void DocumentedExample_WinsTheTutorialInTheWindowToo()
    {
        var report = Path.Combine(dir, "window.json");
        var (code, errors) = ExecutableRun.Play("--level", "1", "--input-script", Path.Combine(SourceTree.Root, "docs", "tutorial-win.txt"), "--levels", "1",
            "--fps", "0", "--data-dir", Path.Combine(dir, "data"), "--no-analytics", "--report", report);
        Assert.True(code == 0, errors);
        Assert.Equal("won", JsonNode.Parse(File.ReadAllText(report))!["levels"]![0]!["outcome"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("0 key Up down\n1 honk\n", "bad.txt:2: unknown verb 'honk'")]
    [InlineData("0 key Up down\n0.5 pointer down 2000 10\n", "bad.txt:2: the point (2000, 10) is off the screen")]
    [InlineData(null, "missing.txt: the input script cannot be read")]
    public void BadScript_ExitsWithTwoAndOneLine_BeforeAnythingRuns(string? text, string message)
    {
        var script = Path.Combine(dir, text is null ? "missing.txt" : "bad.txt");
        if (text is not null) File.WriteAllText(script, text);
        var report = Path.Combine(dir, "report.json");
        var (code, errors) = ExecutableRun.Play("--headless", "--input-script", script, "--frames", "10", "--data-dir", Path.Combine(dir, "data"), "--report", report);
        Assert.Equal(2, code);
        // Exactly one line that is not empty may be printed, so a stack trace or a second message
        // fails here.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
        Assert.False(File.Exists(report));
        // Even the data folder must not have been created, which shows that the script is checked
        // before the run sets anything up.
        Assert.False(Directory.Exists(Path.Combine(dir, "data")));
    }
}
