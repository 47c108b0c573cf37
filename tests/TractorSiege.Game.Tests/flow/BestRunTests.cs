using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Input;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Content.Levels;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

/// <summary>Best times by level content, and the ghost of the best run: kept, beaten, followed, and never part of the world.</summary>
public sealed class BestRunTests : IDisposable
{
    private const string Version = "test-1";
    private readonly TempDirectory dir = new();
    private GameWorld? world;

    public void Dispose()
    {
        world?.Dispose();
        dir.Dispose();
    }

    // A tower stands on the tractor's line at z 40; a cannon beside the road shoots at the tractor.
    private const string Road = """
        { "endZ": 150, "markers": 1, "ground": [ { "from": -15, "to": 170 } ],
          "towers": [ { "z": 40, "health": 50, "checkpoint": true } ],
          "shooters": [ { "kind": "cannon", "x": 8, "z": 60, "range": 30 } ] }
        """;

    private string LevelFile(string json = Road)
    {
        var file = Path.Combine(dir.Path, "level.json");
        File.WriteAllText(file, json);
        return file;
    }

    /// <summary>A fresh game on the data folder, in the level of <paramref name="file"/>, its records kept in the folder.</summary>
    private GameWorld Play(string file, string? data = null, string version = Version)
    {
        world?.Dispose();
        world = new GameWorld(scenes: list =>
        {
            list.Add("Start", _ => { });
            list.Add(LevelPlacers.Regular(file));
        }, beforeBegin: e => e.Service<LevelRecords>().UseFolder(data ?? dir.Path, version), startIndex: 1);
        world.Frame();
        return world;
    }

    private static LevelRun Run => LevelRun.Current!;

    private static Node Tractor => Nodes.FindFirstWithTag("Player")!;

    private void WinAfter(float seconds)
    {
        world!.Host.StepSeconds(seconds);
        GameLevelManager.instance!.OnLevelComplete();
        world.Frame();
    }

    [Fact]
    public void BestTime_IsKeptPerContent_BeatenOnlyByAFasterWin_AndShownOnTheVictoryScreen()
    {
        var file = LevelFile();
        Play(file);
        Assert.Null(Run.BestBefore);
        WinAfter(5f);
        Assert.True(Run.NewBest);
        var first = Run.Seconds;
        Assert.Equal("New best!", GameLevelManager.instance!.GetComponent<LevelSummary>()!.newBestText!.Value);

        // A slower win keeps the best; the screen shows both times.
        Play(file);
        Assert.Equal(Math.Round(first, 3), Run.BestBefore);
        WinAfter(7f);
        Assert.False(Run.NewBest);
        var summary = GameLevelManager.instance!.GetComponent<LevelSummary>()!;
        Assert.Equal($"Time  {LevelSummary.FormatTenths((float)Run.Seconds)}   Best  {LevelSummary.FormatTenths((float)first)}", summary.timeText!.Value);
        Assert.Equal("", summary.newBestText!.Value);

        // A faster one beats it, and the next game reads the new best from the folder.
        Play(file);
        WinAfter(3f);
        Assert.True(Run.NewBest);
        var faster = Math.Round(Run.Seconds, 3);
        Play(file);
        Assert.Equal(faster, Run.BestBefore);

        // An edited level is another level: it starts without a best.
        Play(LevelFile(Road.Replace("\"endZ\": 150", "\"endZ\": 140")));
        Assert.Null(Run.BestBefore);
    }

    [Fact]
    public void BestTimes_ByStringKey_SurviveAReopen_AndAreKeptApart()
    {
        var times = new BestTimes(dir.Path);
        Assert.True(times.Offer("endless:7", 40.25));
        Assert.True(times.Offer("endless:8", 50));
        Assert.False(times.Offer("endless:7", 41));
        Assert.True(times.Offer("endless:7", 39.5));
        var again = new BestTimes(dir.Path);
        Assert.Equal(39.5, again.Get("endless:7"));
        Assert.Equal(50, again.Get("endless:8"));
        Assert.Null(again.Get("endless:9"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "abc": "fast" }""")]
    [InlineData("""{ "abc": -3 }""")]
    [InlineData("""{ "abc": 3 """)]
    public void DamagedBestTimeStore_IsMovedAside_WithOneWarning_AndPlayGoesOnWithoutIt(string content)
    {
        File.WriteAllText(Path.Combine(dir.Path, BestTimes.FileName), content);
        var file = LevelFile();
        var w = Play(file);
        Assert.Equal(1, w.Warnings);
        Assert.Single(Directory.GetFiles(dir.Path, BestTimes.FileName + ".corrupt-*"));
        Assert.Null(Run.BestBefore);
        WinAfter(4f);
        Assert.True(Run.NewBest);
        w.Engine.Service<LevelRecords>().Flush();
        Assert.NotNull(new BestTimes(dir.Path).Get(Run.key));
    }

    /// <summary>Drives the level with the keys for <paramref name="frames"/> frames, noting the tractor's position after each, then wins.</summary>
    private List<Vector3> DriveAndWin(int frames)
    {
        var positions = new List<Vector3>();
        var input = world!.Engine.Input;
        for (var i = 0; i < frames; i++)
        {
            // Up the road (to the right on screen), swerving across it, so the path has turns in it.
            if (i == 0) input.QueueKey(Key.Right, true);
            if (i % 90 == 10) input.QueueKey(Key.Up, true);
            if (i % 90 == 40) input.QueueKey(Key.Up, false);
            if (i % 90 == 50) input.QueueKey(Key.Down, true);
            if (i % 90 == 80) input.QueueKey(Key.Down, false);
            world.Frame();
            positions.Add(Tractor.Transform.Position);
        }
        GameLevelManager.instance!.OnLevelComplete();
        world.Frame();
        return positions;
    }

    [Fact]
    public void Ghost_FollowsTheBestRunsPositions_FrameByFrame()
    {
        var file = LevelFile();
        Play(file);
        var driven = DriveAndWin(400);
        Assert.True(driven[^1].Z - driven[0].Z > 5f, "the tractor did not drive");
        Assert.True(Run.NewBest);
        Assert.Null(Nodes.FindFirst<GhostFollower>());

        // The next game: the tractor stays put and the ghost drives the recorded run beside it.
        Play(file);
        var ghost = Nodes.FindFirst<GhostFollower>()!;
        Assert.NotNull(ghost);
        var stillAt = Tractor.Transform.Position;
        for (var i = 0; i < driven.Count; i++)
        {
            world!.Frame();
            Assert.Equal(driven[i], ghost.Transform.Position);
        }
        Assert.Equal(stillAt.Z, Tractor.Transform.Position.Z, 2);

        // Past the end of its path the ghost waits at the pose it won in.
        world!.Frames(60);
        Assert.Equal(driven[^1], ghost.Transform.Position);

        // The settings menu hides it, and shows it again.
        GameSettingsManager.Instance!.ToggleGhosts();
        world.Frame();
        Assert.False(ghost.body!.Active);
        GameSettingsManager.Instance.ToggleGhosts();
        world.Frame();
        Assert.True(ghost.body.Active);
    }

    /// <summary>What the world is after a minute of play: where the tractor is, its health, the towers' health, the bodies, and the next random number.</summary>
    private string WorldAfterAMinute()
    {
        var input = world!.Engine.Input;
        input.QueueKey(Key.Right, true);
        world.Frames(30);
        input.QueueKey(Key.Right, false);
        world.Frames(60 * 60);
        var towers = new List<Node>();
        Nodes.FindWithTag("Tower", towers);
        var health = string.Join(",", towers.Select(t => t.GetComponent<TowerHealth>()?.currentHealth.ToString("R")));
        var player = Nodes.FindFirst<PlayerHealth>()!;
        return $"{Tractor.Transform.Position} {player.currentHealth:R} {health} bodies {world.Engine.Physics.BodyCount} colliders {world.Engine.Physics.ColliderCount} triggers {world.Engine.Physics.TriggerCount} rng {Rng.Range(0, 1_000_000)} ended {GameLevelManager.instance!.levelEnded}";
    }

    [Fact]
    public void Ghost_ThroughATowerAndPastTheCannon_ChangesNothingInTheWorld()
    {
        var file = LevelFile();
        // A ghost that drives straight up the road, through the tower, past the cannon, to the end line.
        var key = LevelReader.ReadFile(file).RecordKey;
        var ghosts = new GhostStore(dir.Path, Version);
        var path = new GhostPath();
        for (var step = 0; step < 50 * 30; step++) path.Add(new Vector3(0f, 0.6f, step * 0.1f), Quaternion.Identity);
        var pathBytes = ghosts.PathBytes(key, path);
        using (var recording = new MemoryStream())
        {
            var recorder = new InputRecorder(recording, [new("game", "Tractor Siege"), new("version", Version), new("level", key)]);
            recorder.Finish(GhostStore.Fingerprint(pathBytes));
            Assert.True(ghosts.Save(key, pathBytes, recording.ToArray()));
        }

        var empty = Path.Combine(dir.Path, "empty");
        Directory.CreateDirectory(empty);
        Play(file, empty);
        Assert.Null(Nodes.FindFirst<GhostFollower>());
        var without = WorldAfterAMinute();

        Play(file);
        var ghost = Nodes.FindFirst<GhostFollower>()!;
        var with = WorldAfterAMinute();
        Assert.True(ghost.Transform.Position.Z > 100f, "the ghost did not drive through the level");
        Assert.Equal(without, with);
    }

    public enum Damage
    {
        PathCutShort,
        PathNotAPath,
        RecordingGarbage,
        RecordingMissing,
        PathOfAnotherRun,
    }

    /// <summary>A won level, so its ghost is kept; answers the ghost's two files.</summary>
    private (string Path, string Recording) KeepAGhost(string file)
    {
        Play(file);
        DriveAndWin(120);
        var records = world!.Engine.Service<LevelRecords>();
        records.Flush();
        var store = records.Ghosts;
        var key = Run.key;
        Assert.True(File.Exists(store.PathFile(key)));
        return (store.PathFile(key)!, store.RecordingPath(key)!);
    }

    [Theory]
    [InlineData(Damage.PathCutShort)]
    [InlineData(Damage.PathNotAPath)]
    [InlineData(Damage.RecordingGarbage)]
    [InlineData(Damage.RecordingMissing)]
    [InlineData(Damage.PathOfAnotherRun)]
    public void DamagedGhost_IsMovedAside_WithOneWarning_AndTheLevelPlaysWithoutIt(Damage damage)
    {
        var file = LevelFile();
        var (path, recording) = KeepAGhost(file);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case Damage.PathCutShort: File.WriteAllBytes(path, bytes[..^5]); break;
            case Damage.PathNotAPath: File.WriteAllText(path, "hello"); break;
            case Damage.RecordingGarbage: File.WriteAllText(recording, "TSREC garbage"); break;
            case Damage.RecordingMissing: File.Delete(recording); break;
            case Damage.PathOfAnotherRun:
                // A well-formed path, but not the one the recording was finished with.
                bytes[^1] ^= 0x40;
                File.WriteAllBytes(path, bytes);
                break;
        }
        var w = Play(file);
        Assert.Equal(1, w.Warnings);
        Assert.Null(Nodes.FindFirst<GhostFollower>());
        Assert.False(File.Exists(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.path.corrupt-*"));
        // The next win keeps a ghost again, though it is no faster than the best.
        WinAfter(10f);
        Assert.False(Run.NewBest);
        Play(file);
        Assert.NotNull(Nodes.FindFirst<GhostFollower>());
    }

    [Fact]
    public void GhostOfAnotherVersion_IsPassedOverInOneLine_AndReplacedByTheNextWin()
    {
        var file = LevelFile();
        var (path, _) = KeepAGhost(file);
        Play(file, version: "test-2");
        Assert.Equal(0, world!.Warnings);
        Assert.Single(world.LogLines.Of(LogLevel.Info), line => line.Contains("version test-1"));
        Assert.Null(Nodes.FindFirst<GhostFollower>());
        Assert.True(File.Exists(path));
        WinAfter(10f);
        world.Engine.Service<LevelRecords>().Flush();
        Assert.NotNull(new GhostStore(dir.Path, "test-2").Load(Run.key));
    }

    [Fact]
    public void AWin_IsOnDiskOnceTheWriterFlushes_AndAQuitRightAfterAWinStillKeepsIt()
    {
        var file = LevelFile();
        Play(file);
        DriveAndWin(120);
        var key = Run.key;
        world!.Engine.Service<LevelRecords>().Flush();
        Assert.Equal(Math.Round(Run.Seconds, 3), new BestTimes(dir.Path).Get(key));
        var first = new GhostStore(dir.Path, Version).Load(key)!;
        Assert.NotNull(first);

        // A faster win, and the game closed on that frame: closing waits for its writes.
        Play(file);
        WinAfter(0.5f);
        Assert.True(Run.NewBest);
        var best = Math.Round(Run.Seconds, 3);
        world.Dispose();
        world = null;
        Assert.Equal(best, new BestTimes(dir.Path).Get(key));
        var second = new GhostStore(dir.Path, Version).Load(key)!;
        Assert.NotNull(second);
        Assert.True(second.Count < first.Count, $"the ghost kept is not the faster run's ({second.Count} samples against {first.Count})");
    }

    [Fact]
    public void AGhostThatCannotBeWritten_IsOneWarning_AndTheGameGoesOn()
    {
        // A file where the ghosts' folder should be.
        File.WriteAllText(Path.Combine(dir.Path, GhostStore.FolderName), "in the way");
        var file = LevelFile();
        var w = Play(file);
        DriveAndWin(120);
        w.Engine.Service<LevelRecords>().Flush();
        Assert.Single(w.LogLines.Of(LogLevel.Warning), line => line.Contains("Cannot keep the ghost", StringComparison.Ordinal));
        Assert.Equal(1, w.Warnings);
        w.Frames(60);
        Assert.Empty(w.Engine.Errors);
        Assert.True(Run.NewBest);
        Assert.NotNull(new BestTimes(dir.Path).Get(Run.key));
    }
}
