/*
 * Drives a TestWorld frame by frame to check scene loading, and checks that node templates come
 * out at the right pose and parent. The loading tests build their engine through WorldWithScenes,
 * which fills three scene slots: 0 is the start scene, 1 loads normally and 2 throws while
 * preparing. Recorder components and a hook write events into a journal list the test owns. A test
 * calls Scenes.LoadAsync, steps frames so that the load can advance, then reads the load handle,
 * the active index and the journal, whose order shows which scene went before the other came.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Core;

public class SceneAndTemplateTests
{
    /// <summary>
    /// Prepare reports half way and then runs the optional delegate, so an exception from the
    /// delegate leaves Prepare and fails the load. Build drops the prepared value and only runs the
    /// build action.
    /// </summary>
    private sealed class SlowBuilder(string name, Action<Scene> build, Func<object?>? prepare = null) : SceneBuilder
    {
        public override string Name => name;
        public override object? Prepare(Action<float> reportProgress)
        {
            reportProgress(0.5f);
            return prepare?.Invoke();
        }
        public override void Build(Scene scene, object? prepared) => build(scene);
    }

    private static TestWorld WorldWithScenes(List<string> journal, bool threaded = false) =>
        new(new EngineOptions { ThreadedLoads = threaded }, engine =>
        {
            // Slot 0 is set and the next two are added, so the order of these statements fixes the
            // indexes 0, 1 and 2 that the tests pass to LoadAsync.
            engine.Scenes.List.Set(0, new DelegateSceneBuilder("Start", _ =>
            {
                var n = new Node("start-thing");
                n.AddComponent(new Recorder("start", journal));
                engine.Spawn(n);
            }));
            engine.Scenes.List.Add(new SlowBuilder("Level", _ =>
            {
                var n = new Node("level-thing");
                n.AddComponent(new Recorder("level", journal));
                engine.Spawn(n);
            }));
            engine.Scenes.List.Add(new SlowBuilder("Broken", _ => { }, () => throw new InvalidDataException("level file is bad")));
            engine.BeforeFirstScene.Add(e => journal.Add("before-first-scene"));
        });

    [Fact]
    public void LoadAsync_ClimbsToNinetyPercent_ThenReplacesTheScene_KeepingKeptNodes()
    {
        var journal = new List<string>();
        using var world = WorldWithScenes(journal);
        // Nothing has been stepped yet: making the world already ran the hook and built scene 0,
        // in that order.
        Assert.Equal(new[] { "before-first-scene", "start.Created", "start.Enabled" }, journal);
        var kept = world.Spawn("kept");
        world.Engine.KeepAcrossLoads(kept);
        world.Frames(1);
        // Drops the start-up entries, so what is found later comes from the load alone.
        journal.Clear();

        var load = Scenes.LoadAsync(1);
        Assert.False(load.IsDone);
        world.Frames(1);
        // The builder itself last reported 0.5. The first frame ends with preparation done and
        // shown as 0.9, and the swap waits for the next frame, so scene 0 is still active here.
        Assert.Equal(0.9f, load.Progress, 4);
        Assert.False(load.IsDone);
        Assert.Equal(0, Scenes.ActiveBuildIndex);
        world.Frames(1);

        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal(1, Scenes.ActiveBuildIndex);
        Assert.Contains("start.Destroyed", journal);
        Assert.True(journal.IndexOf("start.Destroyed") < journal.IndexOf("level.Created"));
        Assert.True(kept.IsAlive);
        Assert.True(kept.ActiveInHierarchy);
    }

    [Fact]
    public void ThreadedLoad_CompletesOnALaterFrame()
    {
        var journal = new List<string>();
        using var world = WorldWithScenes(journal, threaded: true);
        var load = Scenes.LoadAsync(1);
        // The worker runs on the thread pool: give it real time, not just frames.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The deadline bounds the loop, so a load that never ends fails the assertion below
        // instead of hanging the run.
        while (!load.IsDone && DateTime.UtcNow < deadline)
        {
            world.Frame();
            Thread.Sleep(1);
        }
        Assert.True(load.IsDone);
        Assert.Equal(1, Scenes.ActiveBuildIndex);
        Assert.Contains("level.Created", journal);
    }

    [Fact]
    public void FailedLoad_LeavesTheSceneAlone_AndSaysWhy()
    {
        var journal = new List<string>();
        using var world = WorldWithScenes(journal);
        var load = Scenes.LoadAsync(2);
        // The delegate's exception doesn't reach the caller; its message turns up in load.Error,
        // and scene 0 was never torn down.
        world.Frames(2);
        Assert.True(load.IsDone);
        Assert.True(load.Failed);
        Assert.Contains("level file is bad", load.Error);
        Assert.Equal(0, Scenes.ActiveBuildIndex);
        Assert.DoesNotContain("start.Destroyed", journal);

        // An index with no scene fails at once, before any frame is stepped, and the engine's
        // error list names the index.
        var missing = Scenes.LoadAsync(99);
        Assert.True(missing.Failed);
        Assert.Contains(world.Engine.Errors, e => e.Contains("99"));
    }

    [Fact]
    public void BeforeFirstSceneHooks_RunOnce()
    {
        var journal = new List<string>();
        using var world = WorldWithScenes(journal);
        Scenes.LoadAsync(1);
        world.Frames(3);
        // Going back to scene 0 builds the start scene a second time, yet the hook's entry must
        // still be the one from start-up.
        Scenes.LoadAsync(0);
        world.Frames(3);
        Assert.Equal(1, journal.Count(j => j == "before-first-scene"));
    }

    [Fact]
    public void Templates_LoadByName_NoneWhenMissing_InstantiateAtPoseUnderParent()
    {
        using var world = new TestWorld();
        world.Engine.Templates.Register("Crate", () =>
        {
            var root = new Node("Crate");
            new Node("Lid", root).At(new Vector3(0, 1, 0));
            return root;
        }, tag: "Tower");

        Assert.Null(Templates.Load("Nothing"));
        var template = Templates.Load("Crate")!;

        var parent = world.Spawn("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // The moved and turned parent tells a world pose from a local one: taken as local, (1, 2,
        // 3) would land at (13, 2, -1).
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var a = template.Instantiate(new Vector3(1, 2, 3), Quaternion.Identity, parent);
        var b = template.Instantiate();

        Assert.NotSame(a, b);
        Assert.Equal("Tower", a.Tag);
        Assert.Same(parent, a.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), a.Transform.Position) < 1e-4f);
        // The lid sits one above its root, so 2 + 1 gives the height 3 with the identity rotation.
        Assert.True(Vector3.Distance(new Vector3(1, 3, 3), a.Find("Lid")!.Transform.Position) < 1e-4f);
        Assert.True(a.ActiveInHierarchy && b.ActiveInHierarchy);
        // With no parent given, the instance becomes a root of the active scene.
        Assert.Contains(b, world.Engine.Scenes.Active!.Roots);
    }
}
