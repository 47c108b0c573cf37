/*
 * Pins down when components get their hooks, from Spawn through frames to destruction and the
 * engine's disposal. Recorder components write each hook into a journal list, and the tests
 * compare that list with the expected order. Spawn, activation and enabling call their hooks at
 * once, while Start, Physics, Frame and AfterFrame wait for a frame, and the hooks of a destroyed
 * node wait for the end of one. Tests clear the journal after the set-up frame when just the later
 * hooks matter.
 */
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Storage;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void FirstFrame_RunsHooks_InFrameOrder()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var node = new Node("n");
        node.AddComponent(new Recorder("a", journal));
        world.Engine.Spawn(node);
        // Both hooks have run by the time Spawn returns, before any frame.
        Assert.Equal(new[] { "a.Created", "a.Enabled" }, journal);

        // A frame of 0.02 s is long enough for a physics step, which is why a.Physics appears
        // between Start and Frame.
        world.Host.Step(0.02f);

        Assert.Equal(new[] { "a.Created", "a.Enabled", "a.Start", "a.Physics", "a.Frame", "a.AfterFrame" }, journal);
    }

    [Fact]
    public void Spawn_CreatesWholeTree_BeforeEnablingAny()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var root = new Node("root");
        root.AddComponent(new Recorder("root", journal));
        var child = new Node("child", root);
        child.AddComponent(new Recorder("child", journal));

        world.Engine.Spawn(root);

        // Two passes over the tree, parents first in both. An Enabled hook can therefore count on
        // Created having run on nodes below it.
        Assert.Equal(new[] { "root.Created", "child.Created", "root.Enabled", "child.Enabled" }, journal);
    }

    [Fact]
    public void NodeBuiltOutsideWorld_GetsNoHooks_UntilSpawned()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var node = new Node("n");
        node.AddComponent(new Recorder("a", journal));
        world.Frames(2);
        Assert.Empty(journal);
    }

    [Fact]
    public void Start_RunsOnce_AndOnlyWhileEnabled()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var node = new Node("n");
        var recorder = node.AddComponent(new Recorder("a", journal));
        // Disabled before the spawn, so it gets Created but neither Enabled nor Start until it is
        // switched on.
        recorder.Enabled = false;
        world.Engine.Spawn(node);
        world.Frames(2);
        Assert.Equal(new[] { "a.Created" }, journal);

        recorder.Enabled = true;
        world.Frames(1);
        // Off and on again between frames: this adds one Disabled and a second Enabled, but Start
        // has already run and must not come back. With one frame before and one after, Frame is
        // counted twice.
        recorder.Enabled = false;
        recorder.Enabled = true;
        world.Frames(1);

        Assert.Equal(1, journal.Count(j => j == "a.Start"));
        Assert.Equal(2, journal.Count(j => j == "a.Enabled"));
        Assert.Equal(1, journal.Count(j => j == "a.Disabled"));
        Assert.Equal(2, journal.Count(j => j == "a.Frame"));
    }

    [Fact]
    public void Deactivation_RunsDisabledAtOnce_AndActivationEnablesAgain()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var root = new Node("root");
        var child = new Node("child", root);
        child.AddComponent(new Recorder("c", journal));
        world.Engine.Spawn(root);
        world.Frames(1);
        journal.Clear();

        // Switching off the root reaches the child's component within the assignment. The child
        // keeps its own Active flag and loses just ActiveInHierarchy, which is what lets it return
        // when the root does.
        root.Active = false;
        Assert.Equal(new[] { "c.Disabled" }, journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.Active);
        world.Frames(1);
        Assert.Equal(new[] { "c.Disabled" }, journal);

        root.Active = true;
        Assert.Equal(new[] { "c.Disabled", "c.Enabled" }, journal);
        world.Host.Step(0.001f); // too short for a physics step
        // No second Start after reactivation, since that hook belongs to the component's first
        // frame.
        Assert.Equal(new[] { "c.Disabled", "c.Enabled", "c.Frame", "c.AfterFrame" }, journal);
    }

    [Fact]
    public void NodeBuiltInactive_IsCreatedOnlyWhenFirstActivated()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        // Inactive before the spawn, so even Created is held back. The first activation then runs
        // Created and Enabled together.
        var node = new Node("n") { Active = false };
        node.AddComponent(new Recorder("a", journal));
        world.Engine.Spawn(node);
        world.Frames(1);
        Assert.Empty(journal);

        node.Active = true;
        Assert.Equal(new[] { "a.Created", "a.Enabled" }, journal);
    }

    [Fact]
    public void Destroy_IsDeferred_DeadAtOnce_AndNoMoreFrames()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var node = world.Spawn("n");
        var recorder = node.AddComponent(new Recorder("a", journal));
        world.Frames(1);
        journal.Clear();

        // Marks the node and its components dead straight away, yet calls no hook. Disabled and
        // Destroyed run during the next frame, without a last Frame, and the node then leaves the
        // scene's roots.
        node.Destroy();
        Assert.False(node.IsAlive);
        Assert.False(recorder.IsAlive);
        Assert.False(Component.Live(recorder));
        Assert.Empty(journal);

        world.Frames(1);
        Assert.Equal(new[] { "a.Disabled", "a.Destroyed" }, journal);
        Assert.DoesNotContain(node, world.Engine.Scenes.Active!.Roots);
    }

    /// <summary>
    /// The flag decides whether the recorders are ever created, because an inactive node holds back
    /// Created, and that in turn decides how soon a destroyed one disappears from lookups.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GetComponent_FollowsComponentsAsTheyJoinAreDestroyedAndLeave(bool active)
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var node = world.Spawn("n");
        node.Active = active;
        Assert.Null(node.GetComponent<Recorder>()); // none yet: that answer must not stay
        var first = node.AddComponent(new Recorder("a", journal));
        Assert.Same(first, node.GetComponent<Recorder>());
        Assert.Same(first, node.GetComponent<Component>()); // another type asked of the same node
        var second = node.AddComponent(new Recorder("b", journal));
        // With two matches the one added first wins.
        Assert.Same(first, node.GetComponent<Recorder>());

        node.DestroyComponent(first);
        // A created one is only going until the frame ends; one never created is gone at once.
        Assert.Same(active ? first : second, node.GetComponent<Recorder>());
        world.Frames(1);
        Assert.Same(second, node.GetComponent<Recorder>());
    }

    [Fact]
    public void Destroy_NodeThatNeverWasActive_SkipsDestroyedHook()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var node = new Node("n") { Active = false };
        node.AddComponent(new Recorder("a", journal));
        world.Engine.Spawn(node);
        // The recorder never got Created, so it has nothing to undo: neither Disabled nor
        // Destroyed may reach it.
        node.Destroy();
        world.Frames(1);
        Assert.Empty(journal);
    }

    [Fact]
    public void FrameOrder_KeptNodesFirst_ThenSceneInCreationOrder()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var first = new Node("first");
        first.AddComponent(new Recorder("first", journal));
        var second = new Node("second");
        second.AddComponent(new Recorder("second", journal));
        var kept = new Node("kept");
        kept.AddComponent(new Recorder("kept", journal));
        // Spawned in the opposite order to their creation, so the expected result tells the two
        // apart. The kept node is created and spawned last and still has to run first.
        world.Engine.Spawn(second);
        world.Engine.Spawn(first);
        world.Engine.Spawn(kept);
        world.Engine.KeepAcrossLoads(kept);
        world.Frames(1);
        journal.Clear();

        world.Frames(1);

        var frames = journal.Where(j => j.EndsWith(".Frame")).ToArray();
        Assert.Equal(new[] { "kept.Frame", "first.Frame", "second.Frame" }, frames);
    }

    /// <summary>
    /// Spawns one node from inside its own frame hook. The new node's recorder shares this journal,
    /// so a single list shows both sides.
    /// </summary>
    private sealed class Spawner : Component
    {
        public readonly List<string> Journal = new();
        public override void OnFrame()
        {
            // The journal is filled by the first call and never emptied, so it doubles as the flag
            // that stops a second spawn.
            if (Journal.Count > 0) return;
            Journal.Add("spawned");
            var node = new Node("late");
            node.AddComponent(new Recorder("late", Journal));
            Engine.Spawn(node);
        }
    }

    [Fact]
    public void ComponentSpawnedDuringFrame_StartsBeforeItsFirstFrame_NextFrame()
    {
        using var world = new TestWorld();
        var spawner = world.Spawn().AddComponent<Spawner>();
        world.Frames(1);
        // Created and Enabled run inside the spawner's hook, but the newcomer gets no Start and no
        // Frame until the following frame.
        Assert.Equal(new[] { "spawned", "late.Created", "late.Enabled" }, spawner.Journal);
        world.Host.Step(0.001f); // no physics step this frame
        Assert.Equal(new[] { "spawned", "late.Created", "late.Enabled", "late.Start", "late.Frame", "late.AfterFrame" }, spawner.Journal);
    }

    [Fact]
    public void Paused_ReachesEnabledComponents()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        world.Spawn().AddComponent(new Recorder("a", journal));
        world.Frames(1);
        world.Engine.NotifyPaused(true);
        // A repeat of the current state is dropped, so three calls give one Paused and one
        // Resumed.
        world.Engine.NotifyPaused(true);
        world.Engine.NotifyPaused(false);
        Assert.Equal(new[] { "a.Paused", "a.Resumed" }, journal.Where(j => j.EndsWith("Paused") || j.EndsWith("Resumed")));
    }

    private sealed class Thrower : Component
    {
        public override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ThrowingHook_IsLogged_AndOthersStillRun()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        // Created ahead of the recorder, so the exception comes before the recorder's turn and
        // would cost it its frame if it were not caught.
        world.Spawn().AddComponent<Thrower>();
        world.Spawn().AddComponent(new Recorder("after", journal));
        world.Frames(1);
        Assert.Contains("after.Frame", journal);
        // The logged line has to carry both the exception's message and the component's type, so
        // that the culprit can be found.
        Assert.Contains(world.Engine.Errors, e => e.Contains("boom") && e.Contains("Thrower"));
    }

    [Fact]
    public void SecondEngine_WhileOneRuns_IsRefused()
    {
        using var world = new TestWorld();
        // This runs on the thread that already holds the world's engine. The failed construction
        // must leave that engine as the current one.
        Assert.Throws<InvalidOperationException>(() => new GameEngine());
        Assert.Same(world.Engine, GameEngine.Current);
    }

    private sealed class Closable : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// With EndsWithProcess set, disposal skips the Destroyed hooks on scene and kept nodes alike.
    /// Saving the preferences, disposing the registered services and clearing GameEngine.Current
    /// happen in both cases.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dispose_DestroysEveryNode_UnlessTheProcessEndsWithIt_AndAlwaysSavesClosesAndFreesTheSlot(bool endsWithProcess)
    {
        var journal = new List<string>();
        var prefs = new MemoryPrefStore();
        var service = new Closable();
        // A block rather than a using declaration, because the assertions have to run after the
        // disposal.
        using (var world = new TestWorld(new EngineOptions { Prefs = prefs, EndsWithProcess = endsWithProcess }, e => e.Register(service)))
        {
            world.Spawn().AddComponent(new Recorder("a", journal));
            var kept = world.Spawn("kept");
            kept.AddComponent(new Recorder("k", journal));
            world.Engine.KeepAcrossLoads(kept);
            prefs.SetInt("Cash", 5);
        }
        Assert.Equal(!endsWithProcess, journal.Contains("a.Destroyed"));
        Assert.Equal(!endsWithProcess, journal.Contains("k.Destroyed"));
        // The value was set but not saved by the test, so this one save comes from the disposal.
        Assert.Equal(1, prefs.SaveCount);
        Assert.True(service.Disposed);
        Assert.Null(GameEngine.Current);

        // The thread plays on: a game after it starts and runs as the first one did.
        using var next = new TestWorld();
        next.Spawn().AddComponent(new Recorder("b", journal));
        next.Frame();
        Assert.Contains("b.Frame", journal);
    }
}
