/*
 * Exercises three small scene components that outside callers drive by method: one fires events by
 * index or id, one fires a set of events once each and then a main event, and one moves or
 * reparents its node. Each test builds nodes by hand, spawns them into the headless engine, calls
 * the component and compares recorded event names or world poses. Where the engine must run before
 * a call has effect, the test steps the host explicitly.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Events;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Math;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Presentation;

public sealed class EventRelayTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test, so every test gets its own world,
    /// and Dispose ends it afterwards.
    /// </summary>
    private readonly GameWorld world = new(installContent: false);

    private HeadlessHost host => world.Host;

    public void Dispose() => world.Dispose();

    [Fact]
    public void AnimatorEventTrigger_FiresByIndexAnytime_ById_OnlyOnceActive()
    {
        var fired = new List<string>();
        var trigger = new AnimatorEventTrigger();
        // The foreach variable is new in each round, so each listener records its own id rather
        // than the last one.
        foreach (var id in new[] { "step", "jump" })
        {
            var entry = new AnimatorEventTrigger.CustomAnimationEvent { id = id };
            entry.customEvent.AddListener(() => fired.Add(id));
            trigger.events.Add(entry);
        }
        var node = new Node("animated");
        node.AddComponent(trigger);
        host.Engine.Spawn(node);

        // No step has run since the spawn, so the call by id does nothing while the call by index
        // already fires. Index 2 equals the count and -1 is below the range; both are ignored
        // without an exception.
        trigger.FireEventId("jump");
        trigger.FireEventIndex(0);
        trigger.FireEventIndex(2);
        trigger.FireEventIndex(-1);
        Assert.Equal(new[] { "step" }, fired);

        // One step makes the component active, and from here ids are matched. An unknown id fires
        // nothing.
        host.Step();
        trigger.FireEventId("jump");
        trigger.FireEventId("nothing");
        Assert.Equal(new[] { "step", "jump" }, fired);
    }

    [Fact]
    public void MultiEventTrigger_FiresEachOnce_ThenMainRightAfterTheLast()
    {
        var fired = new List<string>();
        var multi = new MultiEventTrigger();
        for (var i = 0; i < 3; i++)
        {
            var signal = new Signal();
            // The name is built inside the loop because a listener that captured i would see its
            // final value, 3, when it runs.
            var name = $"e{i}";
            signal.AddListener(() => fired.Add(name));
            multi.events.Add(signal);
        }
        multi.mainEvent.AddListener(() => fired.Add("main"));

        // In order: 2 fires e2, its repeat is dropped, 0 fires e0, 5 is out of range, and 1 fires
        // e1. That completes the set, so main follows at once. The trailing 1 and 0 must not fire
        // main a second time.
        foreach (var index in new[] { 2, 2, 0, 5, 1, 1, 0 }) multi.TriggerEvent(index);

        Assert.Equal(new[] { "e2", "e0", "e1", "main" }, fired);
        // Three entries show that neither the repeats nor the out-of-range 5 were recorded.
        Assert.Equal(3, multi.triggeredEvents.Count);
    }

    [Fact]
    public void TransformControls_ReparentAndSnap()
    {
        var parent = new Node("parent").At(new Vector3(5, 1, 0));
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        host.Engine.Spawn(parent);
        var node = new Node("moved").At(new Vector3(0, 0, 10));
        var controls = node.AddComponent<TransformControls>();
        host.Engine.Spawn(node);

        controls.SetParentAndResetTransform(parent.Transform);

        Assert.Same(parent, node.Parent);
        Assert.True(Vector3.Distance(new Vector3(5, 1, 0), node.Transform.Position) < 1e-4f);
        Assert.True(Rotations.Angle(parent.Transform.Rotation, node.Transform.Rotation) < 0.01f);
        // Only position and rotation are reset to the parent's. A local scale of 0.5 under a
        // parent scaled by 2 keeps the node at world size 1.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.5f, 0.5f), node.Transform.LocalScale) < 1e-4f);

        var target = new Node("target").At(new Vector3(-3, 2, 8));
        target.Transform.EulerAngles = new Vector3(0, 45, 0);
        host.Engine.Spawn(target);
        // The node still hangs under the turned and scaled parent, so matching the target in world
        // space requires converting through that parent.
        controls.SetPositionAndRotationToTarget(target.Transform);
        Assert.True(Vector3.Distance(new Vector3(-3, 2, 8), node.Transform.Position) < 1e-4f);
        Assert.True(Rotations.Angle(target.Transform.Rotation, node.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void TransformControls_SetParentKeepsTheWorldPose_AndSetPositionMovesOnly()
    {
        var parent = new Node("parent").At(new Vector3(5, 1, 0));
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        host.Engine.Spawn(parent);
        var node = new Node("moved").At(new Vector3(0, 0, 10));
        node.Transform.EulerAngles = new Vector3(0, 30, 0);
        var controls = node.AddComponent<TransformControls>();
        host.Engine.Spawn(node);
        // The world rotation is taken before reparenting; the parent's 90 degree turn must not
        // leak into it.
        var rotation = node.Transform.Rotation;

        controls.SetParent(parent.Transform);
        Assert.Same(parent, node.Parent);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 10), node.Transform.Position) < 1e-4f);
        Assert.True(Rotations.Angle(rotation, node.Transform.Rotation) < 0.01f);

        var target = new Node("target").At(new Vector3(-3, 2, 8));
        target.Transform.EulerAngles = new Vector3(0, 45, 0);
        host.Engine.Spawn(target);
        // The target is turned by 45 degrees, so a call that copied rotation as well would fail
        // the last check.
        controls.SetPositionToTarget(target.Transform);
        Assert.True(Vector3.Distance(new Vector3(-3, 2, 8), node.Transform.Position) < 1e-4f);
        Assert.True(Rotations.Angle(rotation, node.Transform.Rotation) < 0.01f);
    }
}
