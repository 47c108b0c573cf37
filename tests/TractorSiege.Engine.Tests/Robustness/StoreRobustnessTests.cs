/*
 * Puts damaged, endless or misdirected files where the engine expects its store and logs, then
 * checks what the code reads, reports and leaves on disk. Each test case has its own data folder,
 * a file outside that folder which links can point at, and a memory sink on the process-wide Log
 * for counting error lines. The usual path is to plant something at StorePath, build a
 * FilePrefStore on the folder, then save and build a second one to see what the next start would
 * find. Several cases use device files, named pipes or Unix paths, so they need a Unix-like
 * system.
 */
using System.Diagnostics;
using System.Text;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Storage;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Robustness;

/// <summary>Hostile stores and planted links: one clear line, no exception, nothing written where it should not be.</summary>
public sealed class StoreRobustnessTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-hostile-{Guid.NewGuid():N}");
    /// <summary>
    /// Lies beside the data folder and not in it, so deleting the folder leaves it behind and
    /// Dispose removes it separately.
    /// </summary>
    private readonly string outside = Path.Combine(Path.GetTempPath(), $"ts-victim-{Guid.NewGuid():N}");
    private readonly MemoryLogSink log = new();

    public StoreRobustnessTests()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(outside, "someone else's file\n");
        Log.AddSink(log);
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        Directory.Delete(dir, recursive: true);
        File.Delete(outside);
    }

    private string StorePath => Path.Combine(dir, FilePrefStore.FileName);

    /// <summary>
    /// Rows carry only a name, which Plant turns into a file when the test runs; a name without a
    /// case there would plant nothing.
    /// </summary>
    public static TheoryData<string> HostileStores => new()
    {
        "lone surrogate key", "invalid UTF-8 key", "invalid UTF-8 string value", "named pipe", "link to an endless device", "too large",
    };

    private void Plant(string kind)
    {
        switch (kind)
        {
            // The raw string writes the escape out as plain ASCII, so the bytes are valid UTF-8
            // and the fault shows only when the key is decoded: D800 is half of a surrogate pair.
            case "lone surrogate key": File.WriteAllText(StorePath, """{"\ud800": 1}"""); break;
            // The byte FF occurs nowhere in valid UTF-8.
            case "invalid UTF-8 key": File.WriteAllBytes(StorePath, [.. "{\"a"u8, 0xFF, .. "\": 1}"u8]); break;
            // C3 opens a two-byte sequence, but 28 cannot continue it. The valid Cash entry before
            // it must not survive either, as the test expects an empty store.
            case "invalid UTF-8 string value": File.WriteAllBytes(StorePath, [.. "{\"Cash\": 5, \"a\": \""u8, 0xC3, 0x28, .. "\"}"u8]); break;
            // Opening a pipe for reading normally blocks until someone opens it for writing, which
            // nobody does here.
            case "named pipe": Process.Start("mkfifo", StorePath).WaitForExit(); break;
            // This device supplies zeros without end, so a read up to the end of the file would
            // not finish.
            case "link to an endless device": File.CreateSymbolicLink(StorePath, "/dev/zero"); break;
            // Spaces are legal JSON padding, so the size alone is at fault.
            case "too large": File.WriteAllText(StorePath, "{\"a\": 1" + new string(' ', (int)FilePrefStore.MaxBytes) + "}"); break;
        }
    }

    [Theory]
    [MemberData(nameof(HostileStores))]
    public async Task HostileStore_IsMovedAsideWithOneLine_AndTheNextStartIsClean(string kind)
    {
        Plant(kind);
        // The store is built on another thread with a time limit, so a read that blocks fails the
        // test after 10 s and does not hang the whole run.
        var store = await Task.Run(() => new FilePrefStore(dir)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Empty(store.Keys);
        var line = Assert.Single(log.Of(LogLevel.Error));
        Assert.Contains("moved aside", line);
        // File system entries are counted because the thing moved aside may be a pipe or a link.
        Assert.Single(Directory.GetFileSystemEntries(dir, "prefs.json.corrupt-*"));

        store.SetInt("Cash", 3);
        store.Save();
        // A second store on the same folder reads the saved value, and the error count stays at
        // one, so the next start had nothing to complain about.
        Assert.Equal(3, new FilePrefStore(dir).GetInt("Cash"));
        Assert.Single(log.Of(LogLevel.Error));
    }

    public static TheoryData<string, bool> Nothing => new()
    {
        // what lies at the store's path, whether it is told without an exception (as at a first start)
        { "no file", true },
        { "a missing folder on the way", true },
        { "a link to nothing", false },
    };

    [Theory]
    [MemberData(nameof(Nothing))]
    public void NothingAtTheStoresPath_ReadsAsNoStore_AtAFirstStartWithoutAnException(string what, bool firstStart)
    {
        // The folder "gone" is not created in any row; it serves as the absent parent here and as
        // the link's absent target below.
        var path = what == "a missing folder on the way" ? Path.Combine(dir, "gone", FilePrefStore.FileName) : StorePath;
        if (what == "a link to nothing") File.CreateSymbolicLink(path, Path.Combine(dir, "gone"));
        var thrown = 0;
        var thread = Environment.CurrentManagedThreadId;
        // The first-chance event is raised for caught exceptions too, and for all threads in the
        // process. Counting only this thread keeps exceptions from tests running in parallel out
        // of the result.
        void Count(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
        {
            if (Environment.CurrentManagedThreadId == thread) thrown++;
        }
        AppDomain.CurrentDomain.FirstChanceException += Count;
        try
        {
            Assert.Null(SafeFile.TryReadBounded(path, FilePrefStore.MaxBytes));
            Assert.Empty(new FilePrefStore(Path.GetDirectoryName(path)!).Keys);
        }
        finally
        {
            AppDomain.CurrentDomain.FirstChanceException -= Count;
        }
        // A first start finds no store: told by a look, not by an exception, which costs many times more.
        if (firstStart) Assert.Equal(0, thrown);
        Assert.Empty(log.Lines);
        // The same reader must return the exact bytes of a file that does exist, so null is not
        // simply its answer to everything.
        var written = Path.Combine(dir, "written.json");
        File.WriteAllText(written, """{"Cash": 7}""");
        Assert.Equal("""{"Cash": 7}"""u8.ToArray(), SafeFile.TryReadBounded(written, FilePrefStore.MaxBytes));
    }

    [Fact]
    public void StoreWithByteOrderMark_KeepsItsValues()
    {
        // The first three bytes are the UTF-8 byte order mark, which is not part of the JSON and
        // has to be skipped before parsing.
        File.WriteAllBytes(StorePath, [0xEF, 0xBB, 0xBF, .. """{"Cash": 120, "LEVEL_INDEX": 4}"""u8]);
        var store = new FilePrefStore(dir);
        Assert.Equal(120, store.GetInt("Cash"));
        Assert.Equal(4, store.GetInt("LEVEL_INDEX"));
        Assert.Empty(log.Of(LogLevel.Error));
    }

    public static TheoryData<string> PlantedLinks => new() { "store", "old temp file", "log", "analytics" };

    [Theory]
    [MemberData(nameof(PlantedLinks))]
    public void PlantedLink_IsNeverWrittenThrough(string where)
    {
        // In all rows the outside file must end up unchanged, while the new data must be readable
        // at the planted path; together that means the link was replaced and not followed.
        var before = File.ReadAllText(outside);
        if (where == "store") File.CreateSymbolicLink(StorePath, outside);
        // A save that went through this fixed temporary name would write into the outside file.
        if (where == "old temp file") File.CreateSymbolicLink(StorePath + ".tmp", outside);
        if (where == "log")
        {
            var logPath = Path.Combine(dir, "log.txt");
            File.CreateSymbolicLink(logPath, outside);
            using var sink = new FileLogSink(logPath);
            sink.Write(LogLevel.Info, "a line");
            // The sink is still open here, so the line must have reached the file without waiting
            // for Dispose.
            Assert.Contains("a line", File.ReadAllText(logPath));
        }
        else if (where == "analytics")
        {
            var events = Path.Combine(dir, "analytics.jsonl");
            File.CreateSymbolicLink(events, outside);
            using (var writer = new TractorSiege.Engine.Analytics.EventLogWriter(events)) writer.Write("game", "start", _ => { });
            Assert.Contains("\"start\"", File.ReadAllText(events));
        }
        else
        {
            // A link to a regular file is read like the file (here: not a store, so moved aside).
            var store = new FilePrefStore(dir);
            store.SetInt("Cash", 9);
            store.Save();
            Assert.Equal(9, new FilePrefStore(dir).GetInt("Cash"));
            Assert.False(SafeFile.IsLink(StorePath));
        }
        Assert.Equal(before, File.ReadAllText(outside));
    }

    [Fact]
    public void ReadOnlyStore_PlaysTheSavedProgress_AndNeverWrites()
    {
        File.WriteAllText(StorePath, """{"Cash": 450, "LEVEL_INDEX": 6}""");
        var store = new FilePrefStore(dir, writable: false);
        Assert.Equal(450, store.GetInt("Cash"));
        // The new value may live in memory, but saving must leave the file's text as it was. The
        // single folder entry shows that no temporary file or copy was made.
        store.SetInt("Cash", 500);
        store.Save();
        Assert.Equal("""{"Cash": 450, "LEVEL_INDEX": 6}""", File.ReadAllText(StorePath));
        Assert.Single(Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void DataFolder_UnderARegularFile_CannotBePrepared_WithOneLine()
    {
        // No folder can be created beneath a regular file, whatever rights the user running the
        // tests has.
        Assert.False(DataDirectory.Prepare(Path.Combine(outside, "data")));
        Assert.Contains("progress will not be saved", Assert.Single(log.Of(LogLevel.Error)));
    }

    [Fact]
    public void DefaultDataFolder_WithoutHome_IsNone_NeverTheCurrentFolder()
    {
        // Environment variables belong to the whole process, so both are remembered and put back
        // even when an assertion fails.
        var home = Environment.GetEnvironmentVariable("HOME");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("HOME", null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.Null(DataDirectory.Default("tractor-siege"));
            // A relative home would resolve against the current folder, so it counts as no home at
            // all.
            Environment.SetEnvironmentVariable("HOME", "relative/home");
            Assert.Null(DataDirectory.Default("tractor-siege"));
            Environment.SetEnvironmentVariable("HOME", "/home/player");
            Assert.Equal("/home/player/.local/share/tractor-siege", DataDirectory.Default("tractor-siege"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("HOME", home);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        }
    }

    [Fact]
    public void LogSink_OnAFullDisk_GoesQuiet_WithoutThrowing()
    {
        // Writes to this device fail as if the disk were full. There is no assertion: an exception
        // from either write or from Dispose would fail the test.
        var sink = new FileLogSink("/dev/full");
        sink.Write(LogLevel.Info, "first");
        sink.Write(LogLevel.Info, "second");
        sink.Dispose();
    }
}
