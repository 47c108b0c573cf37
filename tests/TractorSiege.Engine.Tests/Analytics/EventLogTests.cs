/*
 * Checks the analytics clients when they write to a local event log, one JSON object per line.
 * Each test points a fresh AnalyticsClients at a temporary file, sends events through its Game,
 * Attribution and Usage clients, and reads the file once the clients are disposed.
 */
using System.Text.Json;
using TractorSiege.Engine.Analytics;

namespace TractorSiege.Engine.Tests.Analytics;

public sealed class EventLogTests : IDisposable
{
    private readonly string path = Path.Combine(Path.GetTempPath(), $"ts-analytics-{Guid.NewGuid():N}.jsonl");

    /// <summary>
    /// File.Delete accepts a missing file, which matters when a test logs nothing and no file is
    /// made.
    /// </summary>
    public void Dispose() => File.Delete(path);

    [Fact]
    public void EventLogClients_WriteOneJsonLinePerEvent_AndNeverTheKey()
    {
        const string key = "secret-key-1234567890";
        using (var clients = new AnalyticsClients())
        {
            clients.UseEventLog(path);
            clients.Game.Initialize();
            clients.Game.ProgressionEvent(ProgressionStatus.Start, "1");
            clients.Attribution.SendEvent("af_level_achieved", new Dictionary<string, string> { ["af_level"] = "3" });
            clients.Usage.Start(new UsageAnalyticsOptions { CrashReporting = true }, key);
            clients.Usage.LogPredefinedEvent("LEVEL_COMPLETED", new Dictionary<string, int> { ["LEVEL_NUMBER"] = 3 });
        }

        var text = File.ReadAllText(path);
        Assert.DoesNotContain(key, text);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        // Lines must come in call order across the three clients, which the indexes below rely on.
        Assert.Equal(new[] { "initialize", "progression", "event", "start", "predefined" }, lines.Select(l => l.GetProperty("kind").GetString()));
        Assert.Equal("3", lines[2].GetProperty("parameters").GetProperty("af_level").GetString());
        // The log records that a key was given, as a flag, and not the key's text.
        Assert.True(lines[3].GetProperty("hasKey").GetBoolean());
        Assert.Equal(3, lines[4].GetProperty("parameters").GetProperty("LEVEL_NUMBER").GetInt32());
    }

    [Fact]
    public void UsageEvents_BeforeStart_AreDropped()
    {
        using (var clients = new AnalyticsClients())
        {
            clients.UseEventLog(path);
            clients.Usage.LogPredefinedEvent("LEVEL_COMPLETED", new Dictionary<string, int> { ["LEVEL_NUMBER"] = 1 });
        }
        // Passes with no file or with a file lacking the event; the short circuit avoids reading a
        // missing file.
        Assert.False(File.Exists(path) && File.ReadAllText(path).Contains("LEVEL_COMPLETED"));
    }
}
