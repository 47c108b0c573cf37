/*
 * Runs the game headless in this process with an analytics key in the environment, then checks
 * that the event log says a key was present and that the key's text is in no file the run wrote.
 */
namespace TractorSiege.EndToEnd.Tests.Executable;

public sealed class AnalyticsKeyTests : IDisposable
{
    private const string Variable = "TRACTOR_SIEGE_USAGE_ANALYTICS_KEY";
    private const string Key = "e2e-usage-key-41d07b";
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-key-{Guid.NewGuid():N}");
    /// <summary>
    /// Read when the test object is created, before the test sets the variable. The environment
    /// belongs to the whole process, so Dispose puts the old value back; null removes the variable
    /// again.
    /// </summary>
    private readonly string? previous = Environment.GetEnvironmentVariable(Variable);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(Variable, previous);
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void HeadlessRun_WithTheUsageKeyInTheEnvironment_StartsTheClientAndWritesTheKeyNowhere()
    {
        Environment.SetEnvironmentVariable(Variable, Key);
        var data = Path.Combine(dir, "data");
        var report = Path.Combine(dir, "report.json");
        Directory.CreateDirectory(dir);

        var code = Program.Main(["--headless", "--frames", "240", "--data-dir", data, "--report", report]);

        Assert.Equal(0, code);
        var events = File.ReadAllText(Path.Combine(data, "analytics.jsonl"));
        Assert.Contains("\"service\":\"usage\"", events);
        Assert.Contains("\"hasKey\":true", events);
        Assert.Contains("\"status\":\"Start\"", events);
        // Covers the report and all of the data folder, because both were placed under dir.
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(Key, File.ReadAllText(file));
    }
}
