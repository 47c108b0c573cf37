/*
 * Checks how usage analytics starts with a key on the component, with a key from the environment
 * and with none. The first test swaps in a recording client and inspects the options it was
 * started with. The other two let the clients write to an event log in a temporary folder, win a
 * level, dispose the world and then search the written files. Log sinks and environment variables
 * belong to the whole process, so those tests put them back in a finally block.
 */
using TractorSiege.Engine.Analytics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Storage;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

public class UsageAnalyticsStartTests
{
    /// <summary>
    /// A long, distinctive text, so that finding it in a log or file can only mean the key was
    /// written there.
    /// </summary>
    private const string Key = "usage-key-7f3c9a1e55";

    private static Node Starter(GameWorld world, string key)
    {
        var node = world.Spawn("Usage");
        node.AddComponent(new UsageAnalyticsStart { USAGE_ANALYTICS_API_KEY = key });
        // One frame lets the component start, so callers can inspect the client straight away.
        world.Frame();
        return node;
    }

    [Fact]
    public void FirstActive_WithAKey_StartsTheClientWithEverythingOn()
    {
        var analytics = new RecordingAnalytics();
        // The recording client is installed before the engine begins, so it is already in place
        // when the starter component looks for a client.
        using var world = new GameWorld(installContent: false, beforeBegin: e => analytics.InstallInto(e.Service<AnalyticsClients>()));
        Starter(world, Key);
        Assert.True(analytics.IsStarted);
        Assert.Equal(Key, analytics.StartKey);
        var options = analytics.StartOptions!;
        Assert.True(options.CrashReporting);
        Assert.Equal(UsageAnalyticsOptions.MostVerbose, options.LogVerbosity);
        Assert.True(options.Messaging);
        Assert.True(options.PerformanceMetrics);

        // Calls the listener directly, as the client would on an incoming message, and expects the
        // text to end up in the log.
        options.MessageListener!("Come back for a bonus!");
        Assert.True(world.LogLines.Contains("Come back for a bonus!"));
        Assert.False(world.LogLines.Contains(Key));
    }

    [Fact]
    public void WithoutAKey_TheClientStillRecordsAWonLevelToTheLocalLog_WithOneInfoLine()
    {
        var previous = Environment.GetEnvironmentVariable(UsageAnalyticsStart.KeyVariable);
        // A key set on the machine running the tests would turn this into the case with a key, so
        // the variable is cleared first and restored in the finally block.
        Environment.SetEnvironmentVariable(UsageAnalyticsStart.KeyVariable, null);
        using var data = new TempDirectory();
        var events = Path.Combine(data.Path, "analytics.jsonl");
        try
        {
            // The inner block disposes the world before the event file is read, so the assertions
            // see what is left on disk after shutdown.
            using (var world = new GameWorld(data.Path, beforeBegin: e => e.Service<AnalyticsClients>().UseEventLog(events)))
            {
                world.Levels.tutorialLevelAvailable = false;
                world.FinishLoading();
                Assert.True(world.Engine.Service<AnalyticsClients>().Usage.IsStarted);
                Assert.Single(world.LogLines.Of(LogLevel.Info), l => l.Contains("local event log only"));
                GameLevelManager.instance!.OnLevelComplete();
                world.Frames(10);
            }
            var lines = File.ReadAllLines(events);
            Assert.Contains(lines, l => l.Contains("\"usage\"") && l.Contains("\"hasKey\":false"));
            // A won level reaches all three clients.
            Assert.Contains(lines, l => l.Contains("\"usage\"") && l.Contains("LEVEL_NUMBER"));
            Assert.Contains(lines, l => l.Contains("\"game\"") && l.Contains("\"progression\""));
            Assert.Contains(lines, l => l.Contains("\"attribution\""));
        }
        finally { Environment.SetEnvironmentVariable(UsageAnalyticsStart.KeyVariable, previous); }
    }

    [Fact]
    public void KeyFromTheEnvironment_StartsTheEventLogClient_AndAppearsInNoFileTheGameWrites()
    {
        var previous = Environment.GetEnvironmentVariable(UsageAnalyticsStart.KeyVariable);
        Environment.SetEnvironmentVariable(UsageAnalyticsStart.KeyVariable, Key);
        using var data = new TempDirectory();
        var events = Path.Combine(data.Path, "analytics.jsonl");
        // Declared after the temporary folder and so disposed before it, which closes the log file
        // before its folder goes.
        using var log = new FileLogSink(Path.Combine(data.Path, "log.txt"));
        Log.AddSink(log);
        try
        {
            using (var world = new GameWorld(data.Path, beforeBegin: e => e.Service<AnalyticsClients>().UseEventLog(events)))
            {
                world.Levels.tutorialLevelAvailable = false;
                world.FinishLoading();
                GameLevelManager.instance!.OnLevelComplete();
                world.Frames(10);
                Assert.True(world.Engine.Service<AnalyticsClients>().Usage.IsStarted);
                Assert.False(world.LogLines.Contains(Key));
            }
            var written = File.ReadAllText(events);
            // The event log records that a key exists, while the search below makes sure that its
            // text is not there.
            Assert.Contains("\"hasKey\":true", written);
            Assert.Contains("LEVEL_NUMBER", written);
            // Walks everything under the data folder, including the event log and the text log,
            // since the world was given that same folder to write to.
            foreach (var file in Directory.EnumerateFiles(data.Path, "*", SearchOption.AllDirectories))
                Assert.DoesNotContain(Key, File.ReadAllText(file));
        }
        finally
        {
            Log.RemoveSink(log);
            Environment.SetEnvironmentVariable(UsageAnalyticsStart.KeyVariable, previous);
        }
    }
}
