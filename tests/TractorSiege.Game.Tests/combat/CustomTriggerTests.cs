/*
 * Tests how a trigger relay filters by layer, raises enter, stay and exit, and keeps its triggered
 * flag. Each test builds relays and kinematic balls, moves the balls by setting their position,
 * and advances physics with Step, which is when overlaps are noticed. All relays write into the
 * one events list, so its content and order are the result under test.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Physics;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Combat;

public sealed class CustomTriggerTests : IDisposable
{
    private readonly GameWorld world = new(installContent: false);
    private readonly List<string> events = new();

    private HeadlessHost host => world.Host;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The box is 2 m wide and spans −1 to 1 around the node, which starts at the origin. Listeners
    /// are attached before the spawn, so no event can be missed. Entries name the ball and not the
    /// relay, so two relays in one test cannot be told apart by their lines.
    /// </summary>
    private CustomTrigger Relay(LayerMask layers, bool once)
    {
        var node = new Node("relay");
        node.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
        var relay = node.AddComponent(new CustomTrigger { layers = layers, triggerOnce = once });
        relay.OnEnter.AddListener(c => events.Add($"enter:{c.Node.Name}"));
        relay.OnStay.AddListener(c => events.Add($"stay:{c.Node.Name}"));
        relay.OnExit.AddListener(c => events.Add($"exit:{c.Node.Name}"));
        host.Engine.Spawn(node);
        return relay;
    }

    /// <summary>A kinematic ball on <paramref name="layer"/>, parked far away until moved in.</summary>
    private Node Ball(string name, int layer)
    {
        var node = new Node(name) { Layer = layer }.At(new Vector3(0, 0, 50));
        node.AddComponent(new Body { IsKinematic = true, UseGravity = false });
        node.AddComponent(new SphereCollider { Radius = 0.25f });
        host.Engine.Spawn(node);
        return node;
    }

    private void Step() => host.Step(0.02f);

    [Fact]
    public void RejectedLayer_RaisesNothing_AndLeavesTriggeredClear()
    {
        var relay = Relay(LayerMask.Of(GameLayers.Bullet), once: true);
        var stranger = Ball("stranger", GameLayers.Enemy);
        var bullet = Ball("bullet", GameLayers.Bullet);

        // The rejected ball goes first: had it set the flag, triggerOnce would then have blocked
        // the bullet's entry below.
        stranger.Transform.Position = Vector3.Zero;
        Step();
        Assert.Empty(events);
        Assert.False(relay.triggered);

        bullet.Transform.Position = Vector3.Zero;
        Step();
        Assert.Equal(new[] { "enter:bullet" }, events);
        Assert.True(relay.triggered);
    }

    [Fact]
    public void TriggerOnce_StopsLaterEntries_ButStaysAndExitsGoOn()
    {
        Relay(LayerMask.Of(GameLayers.Bullet), once: true);
        var a = Ball("a", GameLayers.Bullet);
        var b = Ball("b", GameLayers.Bullet);

        a.Transform.Position = Vector3.Zero;
        Step();
        // With radius 0.25 at x = 0.5 this ball lies inside the box while the first is still
        // there, so one step holds both a stay and a suppressed entry.
        b.Transform.Position = new Vector3(0.5f, 0, 0);
        Step();
        a.Transform.Position = new Vector3(0, 0, 50);
        Step();

        // b entering in the second step raises no entry; from the third step on it stays.
        Assert.Equal(new[] { "enter:a", "stay:a", "exit:a", "stay:b" }, events);
    }

    [Fact]
    public void WithoutTriggerOnce_EveryAcceptedEntryRaises_AndAnEmptyMaskNothing()
    {
        var relay = Relay(LayerMask.Of(GameLayers.Bullet), once: false);
        var empty = Relay(LayerMask.Nothing, once: false);
        // Moved clear of the first relay's box, so the ball's stop at x = 10 overlaps only the
        // relay with the empty mask.
        empty.Node.Transform.Position = new Vector3(10, 0, 0);
        var a = Ball("a", GameLayers.Bullet);
        for (var i = 0; i < 2; i++)
        {
            a.Transform.Position = Vector3.Zero;
            Step();
            // One move leaves the first box and enters the second. If the empty mask accepted the
            // ball, enter:a would be counted 4 times over the two rounds instead of 2.
            a.Transform.Position = new Vector3(10, 0, 0);
            Step();
            a.Transform.Position = new Vector3(0, 0, 50);
            Step();
        }
        Assert.Equal(2, events.Count(e => e == "enter:a"));
        Assert.Equal(2, events.Count(e => e == "exit:a"));
        Assert.True(relay.triggered);
        Assert.False(empty.triggered);
    }
}
