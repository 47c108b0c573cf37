/*
 * Exercises the file-backed preference store through its whole life: reading, changing, saving,
 * and reading again with a second instance, which proves that a value reached the disk and not
 * just memory. Each test case works in its own temporary folder, with a memory sink on the
 * process-wide Log to count error lines. Broken files are written directly to StorePath before a
 * store is built, since the constructor is what reads them. One test hands the store to a running
 * engine to check when it saves on its own.
 */
using System.Text;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Storage;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Storage;

public sealed class PrefStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-prefs-{Guid.NewGuid():N}");
    private readonly MemoryLogSink log = new();

    public PrefStoreTests()
    {
        Directory.CreateDirectory(dir);
        Log.AddSink(log);
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        Directory.Delete(dir, recursive: true);
    }

    private string StorePath => Path.Combine(dir, FilePrefStore.FileName);

    [Fact]
    public void Values_SurviveSaveAndReload_AndNoTemporaryFileIsLeft()
    {
        var store = new FilePrefStore(dir);
        Assert.Equal(2, store.GetInt("LevelIndex", 2));
        store.SetInt("LevelIndex", 5);
        store.SetInt("Cash", -3);
        store.Save();

        var again = new FilePrefStore(dir);
        // The default of 2 differs from the saved 5, so a lost value would show.
        Assert.Equal(5, again.GetInt("LevelIndex", 2));
        Assert.Equal(-3, again.GetInt("Cash"));
        Assert.True(again.HasKey("Cash"));
        // The folder must hold the store and nothing else, so a temporary file left by the save
        // would fail here.
        Assert.Equal(new[] { FilePrefStore.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    public static TheoryData<int?, int> Defaults => new()
    {
        { null, 1 }, // absent: the default is put in
        { 0, 0 }, // a stored value stays
        { 1, 1 }, // a stored value equal to the default
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void SetDefault_FillsOnlyAnAbsentKey_WritesNothingOfItsOwn_AndGoesOutWithTheNextChange(int? stored, int expected)
    {
        // In the null row no store is written, so the file does not exist when the default is set.
        if (stored is { } value)
        {
            var first = new FilePrefStore(dir);
            first.SetInt("VIBRATION_STATE", value);
            first.Save();
        }
        // Null stands for no file. Saving after SetDefault must then not create one.
        var before = File.Exists(StorePath) ? File.ReadAllText(StorePath) : null;

        var store = new FilePrefStore(dir);
        store.SetDefault("VIBRATION_STATE", 1);
        // The fallback of -1 is no row's expected value, so it would reveal a key that is absent.
        Assert.Equal(expected, store.GetInt("VIBRATION_STATE", -1));
        Assert.False(store.IsDirty);
        store.Save();
        Assert.Equal(before, File.Exists(StorePath) ? File.ReadAllText(StorePath) : null);

        // Setting the value it already holds is no change either; a real change writes the default along.
        store.SetInt("VIBRATION_STATE", expected);
        Assert.False(store.IsDirty);
        store.SetInt("LEVEL_INDEX", 4);
        store.Save();
        var again = new FilePrefStore(dir);
        Assert.Equal(expected, again.GetInt("VIBRATION_STATE", -1));
        Assert.Equal(4, again.GetInt("LEVEL_INDEX"));
    }

    [Fact]
    public void DeleteAll_EmptiesTheStore_OnDisk()
    {
        var store = new FilePrefStore(dir);
        store.SetInt("a", 1);
        store.Save();
        // Emptying has to count as a change; otherwise the following Save would leave the old key
        // on disk.
        store.DeleteAll();
        store.Save();
        Assert.False(new FilePrefStore(dir).HasKey("a"));
    }

    /// <summary>
    /// An array is valid JSON but not a set of keys, and an empty file is not JSON at all. The huge
    /// row is well formed and fails only because its string alone is longer than the size limit.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "not JSON", Encoding.UTF8.GetBytes("this is not json") },
        { "an array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "empty", [] },
        { "cut short", Encoding.UTF8.GetBytes("{\"LevelIndex\": 4, ") },
        { "huge", Encoding.UTF8.GetBytes("{\"a\": \"" + new string('x', (int)FilePrefStore.MaxBytes + 10) + "\"}") },
    };

    // The huge row is over a megabyte: enumerated when the test runs, not serialised at discovery.
    [Theory]
    [MemberData(nameof(Broken), DisableDiscoveryEnumeration = true)]
    public void UnreadableStore_IsMovedAside_WithOneErrorLine_AndDefaultsUsed(string what, byte[] content)
    {
        File.WriteAllBytes(StorePath, content);
        var store = new FilePrefStore(dir);

        Assert.Equal(2, store.GetInt("LevelIndex", 2));
        Assert.Single(log.Of(LogLevel.Error));
        var aside = Directory.GetFiles(dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        // The file set aside keeps its exact bytes, and the check is repeated after the next save
        // to show that saving does not touch it.
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        Assert.False(File.Exists(StorePath), what);

        store.SetInt("LevelIndex", 3);
        store.Save();
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
    }

    [Fact]
    public void WrongValueTypes_KeepTheIntegers_AndKeepTheOriginalBeside()
    {
        // A string and a fraction are not integers, so MusicState and Cash are dropped while 4 and
        // 0 stay. One error line names both dropped keys.
        var original = "{\"LevelIndex\": 4, \"MusicState\": \"on\", \"Cash\": 1.5, \"SFXState\": 0}";
        File.WriteAllText(StorePath, original);
        var store = new FilePrefStore(dir);

        Assert.Equal(4, store.GetInt("LevelIndex", 2));
        // Read with a default of 1, so the 0 can only come from the file.
        Assert.Equal(0, store.GetInt("SFXState", 1));
        Assert.False(store.HasKey("MusicState"));
        var error = Assert.Single(log.Of(LogLevel.Error));
        Assert.Contains("MusicState", error);
        Assert.Contains("Cash", error);
        Assert.Equal(original, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"))));
    }

    [Fact]
    public void Engine_SavesWithinTwoSecondsOfAChange_AndOnPause()
    {
        var store = new FilePrefStore(dir);
        using var world = new TestWorld(new EngineOptions { Prefs = store });
        store.SetInt("k", 1);
        // At 1.5 s nothing has been saved yet; another 0.6 s makes 2.1 s, past the two-second
        // limit.
        world.Host.StepSeconds(1.5f);
        Assert.False(File.Exists(StorePath));
        world.Host.StepSeconds(0.6f);
        Assert.True(File.Exists(StorePath));

        store.SetInt("k", 2);
        // No time is stepped after this change, so only the pause can have written it.
        world.Engine.NotifyPaused(true);
        Assert.Equal(2, new FilePrefStore(dir).GetInt("k"));
    }

    [Fact]
    public void UnwritableFolder_LogsOnce_AndKeepsValuesInMemory()
    {
        // A regular file stands where a parent folder is needed, so both saves fail. The second
        // failure must add no further error line, and the value set last stays readable.
        var blocked = Path.Combine(dir, "file-not-folder");
        File.WriteAllText(blocked, "x");
        var store = new FilePrefStore(Path.Combine(blocked, "sub"));
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(2, store.GetInt("a"));
        Assert.Single(log.Of(LogLevel.Error));
        Assert.False(DataDirectory.Prepare(Path.Combine(blocked, "sub")));
    }
}
