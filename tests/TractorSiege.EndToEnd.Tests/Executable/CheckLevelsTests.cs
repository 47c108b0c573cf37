/*
 * Calls Program.Main in this process to check level files and to play one given on the command
 * line. Run captures the error output and returns it with the exit code, and the tests compare
 * both with what the files contain. Level files, saved data and reports go into a folder of their
 * own for each test, made in the constructor and deleted by Dispose.
 */
namespace TractorSiege.EndToEnd.Tests.Executable;

public sealed class CheckLevelsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-levels-{Guid.NewGuid():N}");

    public CheckLevelsTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Console.Error is shared by the whole process, so it is put back even when Main throws. The
    /// text is read after Main has returned, because the parts of the tuple are evaluated from left
    /// to right.
    /// </summary>
    private static (int Code, string Errors) Run(params string[] args)
    {
        var saved = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try { return (Program.Main(args), captured.ToString()); }
        finally { Console.SetError(saved); }
    }

    [Fact]
    public void ShippedLevels_AllPass()
    {
        var (code, errors) = Run("--check-levels");
        Assert.Equal("", errors);
        Assert.Equal(0, code);
    }

    [Fact]
    public void BrokenFiles_AreEachReported_WithFileAndFieldPath()
    {
        // The negative health is the one value that gets reported in this file; b.json does not
        // parse at all and c.json is sound.
        File.WriteAllText(Path.Combine(dir, "a.json"), "{ \"endZ\": 50, \"ground\": [ { \"from\": 0, \"to\": 60 } ], \"towers\": [ { \"z\": 20, \"health\": -3 } ] }");
        File.WriteAllText(Path.Combine(dir, "b.json"), "not json");
        File.WriteAllText(Path.Combine(dir, "c.json"), "{ \"endZ\": 50, \"ground\": [ { \"from\": 0, \"to\": 60 } ] }");

        var (code, errors) = Run("--check-levels", dir);

        Assert.Equal(1, code);
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two lines for three files means that c.json adds nothing and that a.json yields a single
        // problem. The order is by file name.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("a.json: towers[0].health: must be between 1 and", lines[0]);
        Assert.StartsWith("b.json: (top): is not valid JSON", lines[1]);
    }

    [Fact]
    public void LevelFile_IsPlayedInPlaceOfTheFirstLevel_AndSavedProgressIsLeftAlone()
    {
        var file = Path.Combine(dir, "short.json");
        File.WriteAllText(file, "{ \"endZ\": 30, \"ground\": [ { \"from\": -10, \"to\": 40 } ] }");
        var data = Path.Combine(dir, "data");
        var report = Path.Combine(dir, "report.json");

        var (code, _) = Run("--headless", "--autoplay", "--levels", "1", "--level-file", file, "--data-dir", data, "--report", report);

        Assert.Equal(0, code);
        var text = File.ReadAllText(report);
        Assert.Contains("\"outcome\": \"won\"", text);
        Assert.Contains("\"buildIndex\": 2", text);
        // The level was won, yet no progress file may appear, since a trial level must not count
        // toward the player's own progress.
        Assert.False(File.Exists(Path.Combine(data, "prefs.json")));
    }

    [Fact]
    public void BrokenLevelFile_IsRefused_WithItsProblems()
    {
        var file = Path.Combine(dir, "broken.json");
        File.WriteAllText(file, "{ \"ground\": [] }");
        var (code, errors) = Run("--headless", "--level-file", file, "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(1, code);
        Assert.Contains("broken.json: endZ: is missing", errors);
    }
}
