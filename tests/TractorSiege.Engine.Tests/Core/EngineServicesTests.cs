/*
 * Covers what ties services, error lines and the current engine to one GameEngine. Services are
 * registered in the install callback of TestWorld, and a journal shared by the stamping systems
 * shows the order in which a frame calls them. A thread holds one running engine at a time, so
 * tests that need a second one create and dispose it inside OtherThread.Run, then compare what
 * both engines saw.
 */
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Core;

/// <summary>Shared services belong to one engine, are there from the start, and get their frame moments in registration order.</summary>
public class EngineServicesTests
{
    /// <summary>
    /// Writes its name and the moment into the shared journal, so one list shows the order across
    /// systems as well as within one.
    /// </summary>
    private abstract class Stamp(string name, List<string> journal) : IFrameSystem
    {
        public void AfterInput(EngineCore engine) => journal.Add(name + ".input");
        public void BeforeDraw(EngineCore engine) => journal.Add(name + ".draw");
    }

    private sealed class First(List<string> journal) : Stamp("first", journal);

    private sealed class Second(List<string> journal) : Stamp("second", journal);

    private sealed class Unregistered;

    [Fact]
    public void Services_RegisteredAtInstall_TickInThatOrder_AndAreRefusedLater()
    {
        var journal = new List<string>();
        First first = new(journal);
        Second second = new(journal);
        using var world = new TestWorld(install: e =>
        {
            // Registered in the reverse of the order they were constructed in, so the journal can
            // tell registration order from creation order.
            e.Register(second);
            e.Register(first);
            // A second service of a type already registered is refused, even though it is another
            // instance.
            Assert.Throws<InvalidOperationException>(() => e.Register(new First(journal)));
        });

        world.Host.Step(0.02f);

        Assert.Equal(["second.input", "first.input", "second.draw", "first.draw"], journal);
        Assert.Same(second, world.Engine.Service<Second>());
        // Service throws for a missing type where FindService returns null, so a caller picks by
        // whether absence is an error.
        Assert.Throws<InvalidOperationException>(() => world.Engine.Service<Unregistered>());
        Assert.Null(world.Engine.FindService<Unregistered>());
        Assert.Throws<InvalidOperationException>(() => world.Engine.Register(new Unregistered()));
    }

    [Fact]
    public void Services_AreEachEnginesOwn()
    {
        var journal = new List<string>();
        var mine = new First(journal);
        using var world = new TestWorld(install: e => e.Register(mine));
        First? firstThere = null;
        Second? secondThere = null;
        OtherThread.Run(() =>
        {
            using var other = new GameEngine();
            // The first engine's service must not show up here, and registering on this engine
            // must not leak back to the first.
            firstThere = other.FindService<First>();
            secondThere = other.Register(new Second(journal));
        });

        Assert.Null(firstThere);
        Assert.NotNull(secondThere);
        Assert.Same(mine, world.Engine.Service<First>());
        Assert.Null(world.Engine.FindService<Second>());
    }

    [Fact]
    public void ErrorLines_AreKeptByTheEngineOfTheThreadThatLogsThem()
    {
        using var world = new TestWorld();
        List<string>? otherErrors = null;
        OtherThread.Run(() =>
        {
            using var other = new GameEngine();
            // Log is static, so the line finds its engine through the thread it is logged on.
            Log.Error("from the other engine");
            otherErrors = [.. other.Errors];
        });
        Log.Error("from this engine");

        Assert.Equal(["from the other engine"], otherErrors);
        Assert.Equal(["from this engine"], world.Engine.Errors);
    }

    [Fact]
    public void RunFrame_OnADisposedEngine_IsRefused()
    {
        OtherThread.Run(() =>
        {
            var engine = new GameEngine();
            // A frame runs before the disposal, so the later refusal comes from Dispose and not
            // from an engine that could never run.
            engine.RunFrame(0.02f);
            engine.Dispose();
            var refused = Assert.Throws<ObjectDisposedException>(() => engine.RunFrame(0.02f));
            Assert.EndsWith(nameof(GameEngine), refused.ObjectName, StringComparison.Ordinal);
        });
    }

    /// <summary>
    /// Records which engine is current on the thread that runs Prepare and logs an error there, so
    /// the test can check both links from outside.
    /// </summary>
    private sealed class WorkerScene : SceneBuilder
    {
        public GameEngine? SeenByWorker;

        public override string Name => "Worker";

        public override object? Prepare(Action<float> reportProgress)
        {
            SeenByWorker = GameEngine.Current;
            Log.Error("the level file is wrong");
            return null;
        }

        public override void Build(Scene scene, object? prepared) { }
    }

    [Fact]
    public void SceneWorker_BelongsToItsEngine_WhileItPrepares()
    {
        var scene = new WorkerScene();
        using var world = new TestWorld(new EngineOptions { ThreadedLoads = true }, e => e.Scenes.List.Add(scene));
        var load = Scenes.LoadAsync(1);
        // The load finishes on another thread, so frames are stepped until it reports done. The
        // cap of 600 rounds makes a stuck load fail at the assertion below instead of hanging.
        for (var i = 0; i < 600 && !load.IsDone; i++)
        {
            world.Host.Step(0.02f);
            Thread.Sleep(1);
        }

        Assert.True(load.IsDone);
        Assert.Same(world.Engine, scene.SeenByWorker);
        Assert.Equal(["the level file is wrong"], world.Engine.Errors);
    }
}
