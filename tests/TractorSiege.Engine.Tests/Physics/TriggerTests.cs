using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>Moves its node by writing the position every frame, as the game moves bullets.</summary>
    private sealed class Mover : Component
    {
        /// <summary>
        /// Added once a frame, and since Steps takes one physics step per frame, it is also the
        /// distance moved between steps.
        /// </summary>
        public Vector3 Step;
        public override void OnFrame() => Transform.Position += Step;
    }

    /// <summary>Removes itself in the physics step, before the step's trigger messages go out.</summary>
    private sealed class LeavesInTheStep : Component, ITriggerHandler
    {
        public int Heard;
        public override void OnPhysicsStep() => Node.DestroyComponent(this);
        public void OnTriggerEntered(Collider other) => Heard++;
        public void OnTriggerStayed(Collider other) => Heard++;
    }

    /// <summary>Has the hooks' names but is no handler.</summary>
    private sealed class Lookalike : Component
    {
        public int Heard;
        public void OnTriggerEntered(Collider other) => Heard++;
        public void OnTriggerStayed(Collider other) => Heard++;
    }

    [Fact]
    public void OnlyEnabledHandlers_Hear_FromTheStepAfterTheyAreSwitchedOn()
    {
        using var scene = new PhysicsScene();
        var heard = scene.StaticTrigger(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        var off = heard.Node.AddComponent<TriggerLog>();
        off.Enabled = false;
        var lookalike = heard.Node.AddComponent<Lookalike>();
        scene.Sphere(new Vector3(0f, 1f, 0f), 0.3f, kinematic: true);

        scene.Steps(3);
        Assert.Equal((1, 2), (heard.Count(TriggerPhase.Entered), heard.Count(TriggerPhase.Stayed)));
        Assert.Empty(off.Events);
        Assert.Equal(0, lookalike.Heard);

        off.Enabled = true;
        scene.Steps(2);
        Assert.Equal([TriggerPhase.Stayed, TriggerPhase.Stayed], off.Events.Select(e => e.Phase));
    }

    /// <summary>
    /// Both sides of an overlap start with no handler; one joins later, on the trigger's node or the
    /// body's, after the world has seen that node hear nothing for a few steps, or after the node's
    /// first handler was removed: it hears the overlap from the next step on, and then its end.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void HandlerAddedLater_ToANodeThatHeardNothing_HearsFromTheNextStep(bool onTrigger, bool afterRemoval)
    {
        using var scene = new PhysicsScene();
        var trigger = scene.World.Spawn("Trigger");
        trigger.Transform.Position = new Vector3(0f, 1f, 0f);
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = true;
        var body = scene.Sphere(new Vector3(0f, 1f, 0f), 0.3f, kinematic: true);
        var node = onTrigger ? trigger : body.Node;
        if (afterRemoval) node.DestroyComponent(node.AddComponent<TriggerLog>());

        scene.Steps(3);
        var log = node.AddComponent<TriggerLog>();
        scene.Steps(2);
        body.Node.Transform.Position = new Vector3(0f, 10f, 0f);
        scene.Steps(1);

        Assert.Equal([TriggerPhase.Stayed, TriggerPhase.Stayed, TriggerPhase.Exited], log.Events.Select(e => e.Phase));
    }

    /// <summary>Writes "trigger>other" for every message its trigger hears, into a list shared by a test.</summary>
    private sealed class PairLog : Component, ITriggerHandler
    {
        public List<string> Shared = null!;
        public void OnTriggerEntered(Collider other) => Shared.Add($"{Node.Name}>{other.Node.Name}");
        public void OnTriggerStayed(Collider other) => Shared.Add($"{Node.Name}>{other.Node.Name}");
    }

    /// <summary>
    /// Three triggers hold six resting bodies. Whatever moves in a step (nothing, one trigger, a few,
    /// a body, or everything, so that pairs are kept, found again after the kept ones, or all found
    /// anew), each step's messages go out trigger by trigger in the order the triggers joined, and
    /// within one trigger by the order the bodies joined. Triggers are 0 to 2, bodies 3 to 8.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 2 })]
    [InlineData(new[] { 2, 0 })]
    [InlineData(new[] { 7 })]
    [InlineData(new[] { 1, 4 })]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void PairsOfAStep_GoOutByTriggerThenByTheOtherSidesAge(int[] moving)
    {
        using var scene = new PhysicsScene();
        var log = new List<string>();
        var nodes = new List<Node>();
        for (var t = 0; t < 3; t++)
        {
            var trigger = scene.StaticTrigger(new Vector3(t * 0.5f, 1f, 0f), new Vector3(8f, 4f, 4f));
            trigger.Node.Name = $"T{t}";
            trigger.Node.AddComponent<PairLog>().Shared = log;
            nodes.Add(trigger.Node);
        }
        for (var i = 0; i < 6; i++)
        {
            var sphere = scene.Sphere(new Vector3(i * 0.6f - 1.5f, 1f, 0f), 0.2f);
            sphere.UseGravity = false;
            sphere.Node.Name = $"S{i}";
            nodes.Add(sphere.Node);
        }
        var expected = new List<string>();
        for (var t = 0; t < 3; t++)
            for (var i = 0; i < 6; i++) expected.Add($"T{t}>S{i}");

        scene.Steps(120); // the bodies fall asleep: their pairs are kept from step to step
        for (var step = 0; step < 4; step++)
        {
            log.Clear();
            foreach (var i in moving) nodes[i].Transform.Position += new Vector3(0f, step % 2 == 0 ? 0.05f : -0.05f, 0f);
            scene.Steps(1);
            Assert.Equal(expected, log);
        }
    }

    [Fact]
    public void ComponentDestroyedInTheStep_HearsNoTriggerOfThatStep_ThoughItsNodeStillDoes()
    {
        using var scene = new PhysicsScene();
        scene.StaticTrigger(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        var body = scene.Sphere(new Vector3(0f, 1f, 0f), 0.3f, kinematic: true);
        // The sphere starts inside the zone, so the overlap begins in the same step in which this
        // component leaves. The log added next is the control: its one Entered shows that the node
        // was told.
        var leaving = body.Node.AddComponent<LeavesInTheStep>();
        var staying = body.Node.AddComponent<TriggerLog>();

        scene.Steps(3);

        Assert.Equal(0, leaving.Heard);
        Assert.Equal(1, staying.Count(TriggerPhase.Entered));
    }

    [Fact]
    public void KinematicBullet_WrittenEachFrame_EntersOnceStaysAndExitsStaticTrigger()
    {
        using var scene = new PhysicsScene();
        var trigger = scene.StaticTrigger(new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 1f));
        var bullet = scene.Sphere(new Vector3(-3f, 1f, 0f), 0.1f, kinematic: true);
        var bulletLog = bullet.Node.AddComponent<TriggerLog>();
        // In 60 frames the bullet goes from x = -3 to about 3, so it starts and ends clear of the
        // trigger and must both enter and leave.
        bullet.Node.AddComponent<Mover>().Step = new Vector3(0.1f, 0f, 0f);

        scene.Steps(60);

        var triggerCollider = trigger.Node.GetComponent<Collider>()!;
        Assert.Equal(1, trigger.Count(TriggerPhase.Entered));
        Assert.Equal(1, trigger.Count(TriggerPhase.Exited));
        // Overlapping while the centre is within 0.6 m of the middle: about 12 frames of 0.1 m.
        Assert.InRange(trigger.Count(TriggerPhase.Stayed), 9, 13);
        Assert.Equal(TriggerPhase.Entered, trigger.Events[0].Phase);
        Assert.Equal(TriggerPhase.Exited, trigger.Events[^1].Phase);
        for (var i = 1; i < trigger.Events.Count; i++)
            Assert.Equal(trigger.Events[i - 1].Step + 1, trigger.Events[i].Step); // one message every step, no gaps
        Assert.All(trigger.Events, e => Assert.Same(bullet.Node.GetComponent<Collider>(), e.Other));
        // Both sides hear the same number of messages, each naming the other side's collider.
        Assert.Equal(trigger.Events.Count, bulletLog.Events.Count);
        Assert.All(bulletLog.Events, e => Assert.Same(triggerCollider, e.Other));
    }

    [Fact]
    public void DynamicBody_CrossingStaticLine_EntersAndExitsOnce()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var line = scene.StaticTrigger(new Vector3(0f, 1f, 5f), new Vector3(10f, 2f, 0.2f));
        var vehicle = scene.Box(new Vector3(0f, 0.5f, 0f));
        // Without friction the box keeps its speed while it slides along the ground towards the
        // line.
        vehicle.Friction = 0f;
        vehicle.Velocity = new Vector3(0f, 0f, 5f);

        scene.Steps(100);

        // The line is 0.2 deep at z = 5 and the box reaches 0.5 either way, so they overlap while
        // its centre is between 4.4 and 5.6. Beyond 6 the exit must already have come.
        Assert.True(vehicle.Node.Transform.Position.Z > 6f);
        Assert.Equal(1, line.Count(TriggerPhase.Entered));
        Assert.Equal(1, line.Count(TriggerPhase.Exited));
    }

    [Fact]
    public void SleepingBody_InsideTrigger_KeepsStayingWithoutFalseExit()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var zone = scene.StaticTrigger(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        var crate = scene.Box(new Vector3(0f, 0.5f, 0f));

        scene.Steps(150);

        Assert.True(crate.IsAsleep);
        Assert.Equal(1, zone.Count(TriggerPhase.Entered));
        Assert.Equal(0, zone.Count(TriggerPhase.Exited));
        var staysBefore = zone.Count(TriggerPhase.Stayed);
        scene.Steps(10);
        // Sleep must not silence the pair: ten more steps give exactly ten more Stayed messages.
        Assert.Equal(staysBefore + 10, zone.Count(TriggerPhase.Stayed));
    }

    /// <summary>
    /// Ways to end an overlap at rest: two change whether the layers may meet, one moves the static
    /// zone and one moves the crate.
    /// </summary>
    public enum Disturbance { MatrixForbids, CrateChangesLayer, ZoneMovedAway, NeighbourKnocksItOut }

    /// <summary>
    /// A pair whose two sides rest is kept from step to step without a look; whatever changes one of
    /// its sides (the matrix, a layer, game code moving the static side, a neighbour waking the body)
    /// must end it.
    /// </summary>
    [Theory]
    [InlineData(Disturbance.MatrixForbids)]
    [InlineData(Disturbance.CrateChangesLayer)]
    [InlineData(Disturbance.ZoneMovedAway)]
    [InlineData(Disturbance.NeighbourKnocksItOut)]
    public void RestingPair_EndsWhenEitherSideChanges(Disturbance disturbance)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // The zone reaches 0.6 from the middle and the crate 0.5, so the crate has to slide more
        // than 1.1 to leave it.
        var zone = scene.StaticTrigger(new Vector3(0f, 0.5f, 0f), new Vector3(1.2f, 1f, 1.2f));
        var crate = scene.Box(new Vector3(0f, 0.5f, 0f));
        scene.Steps(150);
        // The crate has to be asleep here, or the case would not test a pair at rest.
        Assert.True(crate.IsAsleep);
        Assert.Equal(0, zone.Count(TriggerPhase.Exited));

        switch (disturbance)
        {
            case Disturbance.MatrixForbids:
                crate.Node.Layer = TestLayers.Enemy; // still allowed: the pair stays
                scene.Steps(2);
                Assert.Equal(0, zone.Count(TriggerPhase.Exited));
                // No node is touched: only the rule changes, and that alone has to end the pair.
                scene.Physics.LayerMatrix.SetCollides("Default", "Enemy", false);
                break;
            case Disturbance.CrateChangesLayer:
                // Both sides are still on the default layer, so this rule does nothing until the
                // crate changes layer on the next line.
                scene.Physics.LayerMatrix.SetCollides("Default", "Enemy", false);
                crate.Node.Layer = TestLayers.Enemy;
                break;
            case Disturbance.ZoneMovedAway:
                // The crate sleeps on while the zone goes, so the change has to be noticed from
                // the static side.
                zone.Node.Transform.Position = new Vector3(0f, 0.5f, 20f);
                break;
            case Disturbance.NeighbourKnocksItOut:
                // Heavy and free of gravity, the ball flies level into the crate's side and drives
                // it out of the zone.
                var ball = scene.Sphere(new Vector3(-3f, 0.5f, 0f), 0.5f);
                ball.UseGravity = false;
                ball.Mass = 50f;
                ball.Velocity = new Vector3(20f, 0f, 0f);
                break;
        }
        scene.Steps(60);
        var crateCollider = crate.Node.GetComponent<Collider>();
        // The filter matters because the ball can cross the zone and leave an Exited of its own.
        // Single also rejects a second exit of the crate.
        Assert.Single(zone.Events, e => e.Phase == TriggerPhase.Exited && e.Other == crateCollider);
    }

    /// <summary>A trigger swept over a resting body meets it, and leaves it asleep: moving a trigger wakes nothing.</summary>
    [Fact]
    public void TriggerMovedOntoSleepingBody_EntersAndLeavesItAsleep()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var zone = scene.StaticTrigger(new Vector3(0f, 0.5f, 8f), new Vector3(1.2f, 1f, 1.2f));
        var crate = scene.Box(new Vector3(0f, 0.5f, 0f));
        scene.Steps(150);
        Assert.True(crate.IsAsleep);
        Assert.Empty(zone.Events);

        for (var z = 8f; z >= 0f; z -= 0.5f)
        {
            zone.Node.Transform.Position = new Vector3(0f, 0.5f, z);
            scene.Steps(1);
        }
        scene.Steps(5);

        Assert.Equal(1, zone.Count(TriggerPhase.Entered));
        Assert.Equal(0, zone.Count(TriggerPhase.Exited));
        Assert.True(crate.IsAsleep);
    }

    /// <summary>
    /// A trigger creeping a few centimetres a step stays in its leaf of the tree, whose box reaches
    /// beyond its shape, and moves on to a new leaf as it leaves that: a body flying through where it
    /// came to rest meets it, and one flying through where it started does not.
    /// </summary>
    [Theory]
    [InlineData(3f, 1)]
    [InlineData(0f, 0)]
    public void TriggerCreptAway_IsMetWhereItNowIs(float laneX, int entries)
    {
        using var scene = new PhysicsScene();
        var zone = scene.StaticTrigger(Vector3.Zero, Vector3.One);
        for (var x = 0.04f; x <= 3f; x += 0.04f)
        {
            zone.Node.Transform.Position = new Vector3(x, 0f, 0f);
            scene.Steps(1);
        }
        zone.Node.Transform.Position = new Vector3(3f, 0f, 0f);
        scene.Steps(1);

        var ball = scene.Sphere(new Vector3(laneX, 0f, -6f), 0.25f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0f, 0f, 6f);
        scene.Steps(120);

        Assert.Equal(entries, zone.Count(TriggerPhase.Entered));
        Assert.Equal(entries, zone.Count(TriggerPhase.Exited));
    }

    public enum Arrival { BodyCameToRest, KinematicLeftStill, TriggerOnBodyMovedThere, SwitchedOffAndOnThere, MatrixOpenedAfterItCame, ItsLayerOpenedAfterItCame }

    /// <summary>
    /// A trigger swaying a few centimetres a step (a bone on an animated enemy) does not ask the tree
    /// again while it stays in its leaf: it meets whatever came within reach since it last did, and a
    /// collider that comes near while the trigger stands still must still be met when the trigger
    /// sways onto it. Every way a collider on a body comes near without moving the trigger is a case.
    /// </summary>
    [Theory]
    [InlineData(Arrival.BodyCameToRest)]
    [InlineData(Arrival.KinematicLeftStill)]
    [InlineData(Arrival.TriggerOnBodyMovedThere)]
    [InlineData(Arrival.SwitchedOffAndOnThere)]
    [InlineData(Arrival.MatrixOpenedAfterItCame)]
    [InlineData(Arrival.ItsLayerOpenedAfterItCame)]
    public void SwayingTrigger_MeetsWhatCameNearWhileItStoodStill(Arrival arrival)
    {
        using var scene = new PhysicsScene();
        var zone = scene.StaticTrigger(new Vector3(-0.02f, 1f, 0f), Vector3.One);
        // Triggers far off, as a level has many: with few colliders moving, each is found around them.
        for (var i = 0; i < 6; i++) scene.StaticTrigger(new Vector3(40f + 3f * i, 1f, 40f), Vector3.One);
        scene.Steps(1);
        // A first nudge: the trigger's leaf now reaches beyond its shape, and it has looked around.
        zone.Node.Transform.Position = new Vector3(0f, 1f, 0f);
        scene.Steps(1);

        // The newcomer's near face ends 0.1 m from the trigger's: within the leaf's reach, not touching.
        var near = new Vector3(1.1f, 1f, 0f);
        Node newcomer;
        switch (arrival)
        {
            case Arrival.BodyCameToRest:
            {
                var body = scene.Box(new Vector3(6f, 1f, 0f));
                body.UseGravity = false;
                scene.Steps(2);
                body.Node.Transform.Position = near;
                body.Velocity = Vector3.Zero;
                newcomer = body.Node;
                break;
            }
            case Arrival.KinematicLeftStill:
                newcomer = scene.Box(new Vector3(6f, 1f, 0f), kinematic: true).Node;
                scene.Steps(2);
                newcomer.Transform.Position = near;
                break;
            case Arrival.TriggerOnBodyMovedThere:
                newcomer = scene.Sphere(new Vector3(6f, 1f, 0f), 0.5f, kinematic: true, trigger: true).Node;
                scene.Steps(2);
                newcomer.Transform.Position = near;
                break;
            case Arrival.SwitchedOffAndOnThere:
                newcomer = scene.Box(near, kinematic: true).Node;
                scene.Steps(2);
                newcomer.Active = false;
                scene.Steps(1);
                newcomer.Active = true;
                break;
            default:
                // It comes in a layer the trigger's does not meet, and the way opens once it stands still.
                scene.Physics.LayerMatrix.SetCollides("Default", "Enemy", false);
                newcomer = scene.Box(near, layer: TestLayers.Enemy, kinematic: true).Node;
                scene.Steps(120);
                if (arrival == Arrival.MatrixOpenedAfterItCame) scene.Physics.LayerMatrix.SetCollides("Default", "Enemy", true);
                else newcomer.Layer = Layers.Default;
                break;
        }
        // Long enough for the newcomer's body to fall asleep: from now on only the trigger moves.
        scene.Steps(120);
        Assert.True(newcomer.GetComponent<Body>()!.IsAsleep);
        Assert.Empty(zone.Events);

        for (var x = 0.02f; x <= 0.121f; x += 0.02f)
        {
            zone.Node.Transform.Position = new Vector3(x, 1f, 0f);
            scene.Steps(1);
        }
        var other = newcomer.GetComponent<Collider>();
        Assert.Equal(1, zone.Events.Count(e => e.Phase == TriggerPhase.Entered && e.Other == other));
    }

    [Fact]
    public void TriggerMovedByItsParent_FindsTheBodyItReaches()
    {
        using var scene = new PhysicsScene();
        var carrier = scene.World.Spawn("Carrier");
        var zone = scene.StaticTrigger(new Vector3(0f, 5f, 0f), Vector3.One, parent: carrier);
        var target = scene.Box(new Vector3(0f, 5f, 10f));
        target.UseGravity = false;
        scene.Steps(2);
        Assert.Empty(zone.Events);

        // Only the parent's transform is written; the zone is carried from (0, 5, 0) to (0, 5,
        // 10), right onto the target.
        carrier.Transform.Position = new Vector3(0f, 0f, 10f);
        scene.Steps(1);
        Assert.Equal(1, zone.Count(TriggerPhase.Entered));

        carrier.Transform.Position = Vector3.Zero;
        scene.Steps(1);
        Assert.Equal(1, zone.Count(TriggerPhase.Exited));
    }

    [Fact]
    public void Pair_KinematicSideHearsFirst_ThenDynamic_ThenStatic()
    {
        using var scene = new PhysicsScene();
        var order = new List<string>();
        var wall = scene.StaticTrigger(new Vector3(0f, 5f, 0f), new Vector3(4f, 4f, 4f));
        wall.Node.Name = "Static";
        // The three logs write to one list, so its order is the order of delivery across nodes.
        // The nodes are named before the step because a log records Node.Name with its message.
        wall.Shared = order;
        var dynamicBody = scene.Sphere(new Vector3(0.5f, 5f, 0f), 0.3f);
        dynamicBody.UseGravity = false;
        dynamicBody.Node.Name = "Dynamic";
        dynamicBody.Node.AddComponent<TriggerLog>().Shared = order;
        // The radii are 0.3 and the centres 1 apart, which leaves a gap of 0.4. Being a trigger,
        // this sphere would form a third pair if the two met.
        var kinematic = scene.Sphere(new Vector3(-0.5f, 5f, 0f), 0.3f, kinematic: true, trigger: true);
        kinematic.Node.Name = "Kinematic";
        kinematic.Node.AddComponent<TriggerLog>().Shared = order;

        scene.Steps(1);

        // Two pairs (the spheres are 1 m apart and do not touch): static-dynamic and static-kinematic.
        Assert.Equal(4, order.Count);
        // Within each pair the mobile side comes right before the static one.
        Assert.Equal(new[] { "Dynamic:Entered", "Static:Entered" }, order.GetRange(order.IndexOf("Dynamic:Entered"), 2));
        // Two entries are read from the mobile side's message onwards, so either pair may come
        // first, but nothing may come between the two sides of one pair.
        Assert.Equal(new[] { "Kinematic:Entered", "Static:Entered" }, order.GetRange(order.IndexOf("Kinematic:Entered"), 2));
    }

    [Fact]
    public void Pair_KinematicBeforeDynamic_WhenTheyMeet()
    {
        using var scene = new PhysicsScene();
        var order = new List<string>();
        // The dynamic sphere is created first, so creation order cannot be what puts the kinematic
        // side ahead.
        var dynamicBody = scene.Sphere(new Vector3(0f, 5f, 0f), 0.5f);
        dynamicBody.UseGravity = false;
        dynamicBody.Node.Name = "Dynamic";
        dynamicBody.Node.AddComponent<TriggerLog>().Shared = order;
        // The centres are 0.5 apart and the radii add up to 1, so the spheres overlap from the
        // start.
        var kinematic = scene.Sphere(new Vector3(0.5f, 5f, 0f), 0.5f, kinematic: true, trigger: true);
        kinematic.Node.Name = "Kinematic";
        kinematic.Node.AddComponent<TriggerLog>().Shared = order;

        scene.Steps(1);

        Assert.Equal(new[] { "Kinematic:Entered", "Dynamic:Entered" }, order);
    }

    [Fact]
    public void MaskRejectedLayer_GetsNoTriggerMessages()
    {
        using var scene = new PhysicsScene();
        var zone = scene.StaticTrigger(new Vector3(0f, 5f, 0f), new Vector3(2f, 2f, 2f), layer: TestLayers.Player);
        // The debris shares the zone's centre, so only the layer rule can keep this pair from
        // forming.
        var debris = scene.Box(new Vector3(0f, 5f, 0f), layer: TestLayers.IgnorePlayer);
        debris.UseGravity = false;
        var debrisLog = debris.Node.AddComponent<TriggerLog>();
        var other = scene.Box(new Vector3(0.5f, 5f, 0f), layer: TestLayers.Enemy);
        other.UseGravity = false;

        scene.Steps(3);

        Assert.DoesNotContain(zone.Events, e => e.Other.Node == debris.Node);
        Assert.Empty(debrisLog.Events);
        Assert.Equal(1, zone.Count(TriggerPhase.Entered)); // the enemy-layer box does count
    }

    [Fact]
    public void DeactivatedCollider_DropsPairWithoutExit_AndEntersAnewOnReturn()
    {
        using var scene = new PhysicsScene();
        var zone = scene.StaticTrigger(new Vector3(0f, 5f, 0f), new Vector3(2f, 2f, 2f));
        var box = scene.Box(new Vector3(0f, 5f, 0f));
        box.UseGravity = false;
        scene.Steps(2);
        Assert.Equal(1, zone.Count(TriggerPhase.Entered));

        // Switching the box off ends the pair silently: no Exited comes, and Stayed remains at the
        // 1 it reached in the second step. A listener that tracks who is inside cannot count on an
        // exit here.
        box.Node.Active = false;
        scene.Steps(2);
        Assert.Equal(0, zone.Count(TriggerPhase.Exited));
        Assert.Equal(1, zone.Count(TriggerPhase.Stayed));

        // The old pair is forgotten, so the return counts as a new meeting and gives a second
        // Entered, not a Stayed.
        box.Node.Active = true;
        scene.Steps(1);
        Assert.Equal(2, zone.Count(TriggerPhase.Entered));

        // Destroying the box ends the pair as silently as switching it off.
        box.Node.Destroy();
        scene.Steps(2);
        Assert.Equal(0, zone.Count(TriggerPhase.Exited));
    }

    [Fact]
    public void StaticColliders_NeverTriggerEachOther()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // The zone spans y = -1 to 1 and cuts through the ground box, yet with no body on either
        // side the overlap is not reported.
        var zone = scene.StaticTrigger(new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f));
        scene.Steps(2);
        Assert.Empty(zone.Events);
    }
}
