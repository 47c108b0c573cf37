using System.Diagnostics;
using TractorSiege.Engine.Storage;

namespace TractorSiege.EndToEnd.Tests.Robustness;

/// <summary>
/// One game per data folder: a second game on a folder in use stops at once, in one line naming the
/// folder, and leaves the first one's progress alone; a lock left by a game that died is taken over;
/// runs that keep their progress in memory need no lock.
/// </summary>
public sealed class DataFolderLockRobustnessTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-lock-{Guid.NewGuid():N}");
    private string Data => Path.Combine(dir, "data");

    public DataFolderLockRobustnessTests() => Directory.CreateDirectory(Path.Combine(dir, "data"));

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private (int Code, string Errors) Run(params string[] args)
    {
        return ExecutableRun.Play([.. args, "--data-dir", Data]);
    }

    public static TheoryData<string, bool> Folders => new()
    {
        // what lies in the folder, whether a game can take it
        { "nothing", true },
        { "a lock file left by a game that died", true },
        { "a link planted at the lock's name", true },
        { "a lock held by a running game", false },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void Lock_IsTakenUnlessAGameHoldsIt(string what, bool taken)
    {
        var path = Path.Combine(Data, DataFolderLock.FileName);
        var victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "someone else's file");
        using var other = what == "a lock held by a running game" ? DataFolderLock.TryTake(Data) : null;
        // Longer than any process id: what is left of it must not trail the new holder's.
        if (what == "a lock file left by a game that died") File.WriteAllText(path, "99999999999999\n");
        if (what == "a link planted at the lock's name") File.CreateSymbolicLink(path, victim);

        using (var held = DataFolderLock.TryTake(Data)) Assert.Equal(taken, held is not null);
        Assert.Equal("someone else's file", File.ReadAllText(victim));
        if (!taken) return;
        Assert.False(SafeFile.IsLink(path));
        // The holder's id, for a person looking in: it stays once the lock is let go.
        Assert.Equal($"{Environment.ProcessId}\n", File.ReadAllText(path));
    }

    [Fact]
    public void SecondGame_OnAFolderInUse_StopsAtOnceInOneLine_AndTheFirstKeepsItsProgress()
    {
        File.WriteAllText(Path.Combine(Data, FilePrefStore.FileName), """{"Cash": 650, "LEVEL_INDEX": 14, "FINISHED_TUTORIAL": 1}""");
        var before = File.ReadAllText(Path.Combine(Data, FilePrefStore.FileName));
        int code;
        string errors;
        using (DataFolderLock.TryTake(Data))
        {
            var clock = Stopwatch.StartNew();
            (code, errors) = Run("--headless", "--autoplay", "--levels", "1");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the second game played before it stopped");
        }
        Assert.Equal(1, code);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"another game is running on the data folder {Data}", line);
        Assert.Equal(before, File.ReadAllText(Path.Combine(Data, FilePrefStore.FileName)));
        Assert.False(File.Exists(Path.Combine(Data, "log.txt")));

        // Once the first game has gone, the folder is free again.
        Assert.Equal(0, Run("--headless", "--frames", "5").Code);
    }

    [Fact]
    public void LockOfAKilledGame_IsTakenOver_AndHeldWhileItRan()
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "TractorSiege.dll"), "--headless", "--frames", "1000000", "--data-dir", Data])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using var game = Process.Start(start)!;
        try
        {
            var lockFile = Path.Combine(Data, DataFolderLock.FileName);
            var waited = Stopwatch.StartNew();
            // The process id is written once the lock is held.
            bool Held() => File.Exists(lockFile) && new FileInfo(lockFile).Length > 0;
            while (!Held() && waited.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(20);
            Assert.True(Held(), "the game never took its lock");
            Assert.Equal(1, Run("--headless", "--frames", "5").Code);
        }
        finally
        {
            game.Kill();
            game.WaitForExit();
        }
        Assert.True(File.Exists(Path.Combine(Data, DataFolderLock.FileName)));
        var (code, errors) = Run("--headless", "--frames", "5");
        Assert.True(code == 0, errors);
    }

    [Fact]
    public void GameTakingTheFolder_RemovesWhatAKilledGameLeftHalfWritten_AndKeepsTheStore()
    {
        var store = Path.Combine(Data, FilePrefStore.FileName);
        File.WriteAllText(store, """{"LEVEL_INDEX": 3}""");
        var halfWritten = Path.Combine(Data, $"{FilePrefStore.FileName}.4242-dead.tmp");
        File.WriteAllText(halfWritten, """{"LEVEL_""");
        // Written a moment before this game starts, by a game killed just now: after this process
        // started (a host that plays games on its threads lives on past many of them).
        File.SetLastWriteTimeUtc(halfWritten, DateTime.UtcNow.AddMilliseconds(-10));
        Assert.True(Process.GetCurrentProcess().StartTime.ToUniversalTime() < File.GetLastWriteTimeUtc(halfWritten));

        var (code, errors) = Run("--headless", "--frames", "1", "--no-analytics");
        Assert.True(code == 0, errors);
        Assert.False(File.Exists(halfWritten));
        Assert.Equal("""{"LEVEL_INDEX": 3}""", File.ReadAllText(store));
    }

    public static TheoryData<string> InMemoryRuns => new() { "--replay", "--level-file" };

    [Theory]
    [MemberData(nameof(InMemoryRuns))]
    public void RunThatKeepsItsProgressInMemory_NeedsNoLock(string flag)
    {
        var replays = Path.Combine(AppContext.BaseDirectory, "Replays");
        using var held = DataFolderLock.TryTake(Data);
        var (code, errors) = flag == "--replay"
            ? Run("--headless", "--replay", Path.Combine(replays, "ambush-loss.tsrec"))
            : Run("--headless", "--frames", "5", "--level-file", Path.Combine(replays, "ambush.json"));
        Assert.True(code == 0, errors);
    }
}
