using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;

namespace TractorSiege.Game.Flow;

/// <summary>
/// One run of a level against its best: the best time before the run, the run's own time, whether
/// it beat the best, and the capture of the run for its ghost (the tractor's path by physics step
/// and the input by frame).
/// </summary>
/// <remarks>
/// Lifecycle: created with the level (becomes <see cref="Current"/>) → first active (reads the best
/// time under <see cref="key"/>, notes the start time and physics step, finds the tractor, begins
/// the capture) → Playing (one path sample before each physics step: the pose after the steps so
/// far) → Won (<see cref="Win"/>, called by the level flow before the outcome is announced: the
/// time is offered to the best times and, when it is the best or no playable ghost was there, the
/// run is kept as the ghost) or Lost (<see cref="Lose"/>: the capture is dropped) → destroyed
/// with the level. It reads the world and changes nothing in it. Main thread only.
/// </remarks>
public sealed class LevelRun : Component
{
    private static readonly PerEngine<LevelRun> current = new();

    /// <summary>The run of the level being played, or null.</summary>
    public static LevelRun? Current => Live(current.Value) ? current.Value : null;

    /// <summary>The level's record key: its file's content hash, or a key of its own ("endless:SEED").</summary>
    public string key = "";

    /// <summary>Whether a ghost this build can play was there for the level as it began.</summary>
    public bool hadGhost;

    private LevelRecords? records;
    private Transform? tractor;
    private Transform? tractorBody;
    private double startedAt;

    /// <summary>The best winning time before this run, or null when the level was never won.</summary>
    public double? BestBefore { get; private set; }

    /// <summary>The physics step count as the level began; a ghost's sample is the steps since.</summary>
    public long StartStep { get; private set; }

    /// <summary>Game seconds from the level's start to its outcome; 0 until it ends.</summary>
    public double Seconds { get; private set; }

    /// <summary>True once the level was won or lost.</summary>
    public bool Ended { get; private set; }

    /// <summary>True when the run won faster than the best, or won a level never won before.</summary>
    public bool NewBest { get; private set; }

    public override void OnCreated() => current.Value = this;

    public override void OnStart()
    {
        records = Engine.FindService<LevelRecords>();
        BestBefore = records?.Best.Get(key);
        startedAt = Engine.Clock.NowPrecise;
        StartStep = Engine.Clock.PhysicsStepCount;
        tractor = Engine.FindFirstWithTag(PlayerTag)?.Transform;
        tractorBody = tractor?.Node.FindChild(BodyName)?.Transform ?? tractor;
        records?.BeginCapture(Engine, key);
    }

    // Before each step the tractor stands where the steps so far left it.
    public override void OnPhysicsStep()
    {
        if (!Ended) Sample();
    }

    private void Sample()
    {
        if (records is null || tractor is null || !Live(tractor.Node)) return;
        records.Path.Add(tractor.Position, tractorBody!.Rotation);
    }

    /// <summary>The level was won now: the time is offered to the best times and the run kept as the ghost when it is the best.</summary>
    public void Win()
    {
        if (Ended) return;
        End();
        if (records is null) return;
        NewBest = records.Best.Offer(key, Seconds);
        if (!records.Capturing) return;
        // The pose the level was won in closes the path.
        Sample();
        if (NewBest || !hadGhost) records.KeepCapture(Engine, key);
        else records.StopCapture();
    }

    /// <summary>The level was lost now: nothing is kept.</summary>
    public void Lose()
    {
        if (Ended) return;
        End();
        records?.StopCapture();
    }

    private void End()
    {
        Ended = true;
        Seconds = Engine.Clock.NowPrecise - startedAt;
    }

    public override void OnDestroyed()
    {
        // A level left or reloaded before its end keeps nothing.
        if (!Ended) records?.StopCapture();
    }

    private const string PlayerTag = "Player";

    /// <summary>The tractor's visible body, which turns while the tractor's own node does not.</summary>
    private const string BodyName = "Body";
}
