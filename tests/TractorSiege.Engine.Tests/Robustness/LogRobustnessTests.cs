/*
 * Seeds files in a private folder with plain file calls, opens the real log writers on them, and
 * reads the result once the writers are disposed. The fixture also hooks a memory sink into the
 * process-wide Log, through which a test can count the warnings a writer raised. xUnit builds a
 * new instance for each test case, so every case starts with an empty folder and an empty sink,
 * and Dispose undoes both.
 */
using TractorSiege.Engine.Analytics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Storage;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Robustness;

/// <summary>
/// Logs left by runs that stopped badly: a torn last line is cut off before anything is appended
/// (with one warning for the event log), the text log is rolled instead of growing for ever, and
/// temporary files a killed game left are removed while fresh ones are kept.
/// </summary>
public sealed class LogRobustnessTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-logs-{Guid.NewGuid():N}");
    private readonly MemoryLogSink log = new();

    public LogRobustnessTests()
    {
        Directory.CreateDirectory(dir);
        // Log is static and outlives this instance, so Dispose must take the sink out again or it
        // would go on collecting lines from other tests.
        Log.AddSink(log);
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// What is kept ends at the last newline; with no newline in the file, nothing is kept. The
    /// 10,000 character row puts that newline far from the end of the file.
    /// </summary>
    public static TheoryData<string, string, bool> Tails => new()
    {
        // what the file held, what is kept of it, whether a torn line was cut
        { "", "", false },
        { "{\"a\":1}\n", "{\"a\":1}\n", false },
        { "{\"a\":1}\n{\"b\":", "{\"a\":1}\n", true },
        { "{\"b\":", "", true },
        { "{\"a\":1}\n" + new string('x', 10_000), "{\"a\":1}\n", true },
    };

    [Theory]
    [MemberData(nameof(Tails))]
    public void EventLog_DropsATornLastLine_WithOneWarning_BeforeAppending(string before, string kept, bool torn)
    {
        var path = Path.Combine(dir, "analytics.jsonl");
        File.WriteAllText(path, before);
        using (var writer = new EventLogWriter(path))
        {
            writer.Write("game", "start", _ => { });
            writer.Write("game", "next", _ => { });
        }
        var text = File.ReadAllText(path);
        Assert.StartsWith(kept, text);
        // Everything after the kept text must be exactly the two new events, each on a line of its
        // own. A leftover of the torn line would break the check on how lines start.
        var added = text[kept.Length..].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, added.Length);
        Assert.All(added, line => Assert.StartsWith("{\"time\"", line));
        // Two events are written but the warning may come only once, since the cut happens before
        // the first append.
        Assert.Equal(torn ? 1 : 0, log.Of(LogLevel.Warning).Count(l => l.Contains("cut short")));
    }

    [Fact]
    public void TextLog_NamesEachLevelInCapitals()
    {
        var path = Path.Combine(dir, "log.txt");
        var levels = Enum.GetValues<LogLevel>();
        // The sink is disposed before the file is read, so all lines are on disk.
        using (var sink = new FileLogSink(path))
            foreach (var level in levels) sink.Write(level, "line");
        var lines = File.ReadAllLines(path);
        Assert.Equal(levels.Length, lines.Length);
        for (var i = 0; i < levels.Length; i++) Assert.EndsWith($" {levels[i].ToString().ToUpperInvariant()} line", lines[i]);
    }

    [Fact]
    public void TextLog_CutsATornLine_AndRollsPastItsLimit()
    {
        var path = Path.Combine(dir, "log.txt");
        // The second line has no newline at its end and so counts as torn: one old line and the
        // new one remain.
        File.WriteAllText(path, "2027 INFO whole\n2027 INFO to");
        using (var sink = new FileLogSink(path)) sink.Write(LogLevel.Info, "start");
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.Equal("2027 INFO whole", lines[0]);
        Assert.EndsWith(" INFO start", lines[1]);

        var line = new string('x', 1000);
        // 1200 lines of 1000 characters come to more than 1.2 million bytes, enough to pass the
        // limit and force a roll.
        using (var sink = new FileLogSink(path))
            for (var i = 0; i < 1200; i++) sink.Write(LogLevel.Info, line);
        // The rolled file begins with the two short lines from the first half of the test, which
        // is why the last check skips two. It may exceed the limit by about the line that crossed
        // it, hence the 2000 bytes of slack.
        var rolled = Path.Combine(dir, "log.1.txt");
        Assert.True(File.Exists(rolled));
        Assert.InRange(new FileInfo(path).Length, 1, FileLogSink.MaxBytes);
        Assert.InRange(new FileInfo(rolled).Length, FileLogSink.MaxBytes, FileLogSink.MaxBytes + 2000);
        // Every line of both is whole.
        Assert.All(File.ReadAllLines(path).Concat(File.ReadAllLines(rolled).Skip(2)), l => Assert.EndsWith(line, l));
    }

    [Fact]
    public void StaleTemporaries_AreRemoved_AndTheRestKept()
    {
        var started = DateTime.UtcNow;
        var stale = Path.Combine(dir, "prefs.json.123-abc.tmp");
        var fresh = Path.Combine(dir, "prefs.json.456-def.tmp");
        var link = Path.Combine(dir, "window.json.789-0.tmp");
        var store = Path.Combine(dir, "prefs.json");
        foreach (var file in (string[])[stale, fresh, store]) File.WriteAllText(file, "{}");
        // Age is judged against the start time: an hour before it is stale, a minute after it is
        // fresh. The store is just as old as the stale file, but its name does not end like a
        // temporary one.
        File.SetLastWriteTimeUtc(stale, started.AddHours(-1));
        File.SetLastWriteTimeUtc(fresh, started.AddMinutes(1));
        File.SetLastWriteTimeUtc(store, started.AddHours(-1));
        File.CreateSymbolicLink(link, store);

        // The two removed are the stale file and the link. Only the link itself may go; the store
        // it points to must keep its content.
        Assert.Equal(2, SafeFile.RemoveStaleTemporaries(dir, started));
        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(link));
        Assert.True(File.Exists(fresh));
        Assert.Equal("{}", File.ReadAllText(store));
    }
}
