using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;

namespace TractorSiege.Engine.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// Runs the same set-up in both orders, since a collider added first has no body to join and
    /// must be taken over when the body arrives.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Collider_JoinsItsBody_WhicheverIsAddedFirst(bool bodyFirst)
    {
        using var scene = new PhysicsScene();
        var node = scene.World.Spawn("Crate");
        node.Transform.Position = new Vector3(0f, 5f, 0f);
        Body body;
        Collider collider;
        if (bodyFirst)
        {
            body = node.AddComponent<Body>();
            collider = node.AddComponent<SphereCollider>();
        }
        else
        {
            collider = node.AddComponent<SphereCollider>();
            body = node.AddComponent<Body>();
        }
        Assert.Same(body, collider.Body);
        // One body, not two: a collider that came first must not leave a body of its own counted
        // beside the one it joined.
        Assert.Equal(1, scene.Physics.BodyCount);

        scene.Steps(10);
        Assert.True(node.Transform.Position.Y < 5f);
    }

    [Fact]
    public void ChildCollider_MovesAndTurnsWithTheBody()
    {
        using var scene = new PhysicsScene();
        var root = scene.World.Spawn("Vehicle");
        root.Transform.Position = new Vector3(0f, 5f, 0f);
        var body = root.AddComponent<Body>();
        body.UseGravity = false;
        var arm = scene.World.Spawn("Arm", root);
        arm.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        var box = arm.AddComponent<BoxCollider>();
        Assert.Same(body, box.Body);

        // A quarter turn about up carries the arm's offset (0, 0, 2) to (2, 0, 0), so the box
        // should end over x = 2, z = 0.
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, float.Pi / 2f); // +Z turns to +X
        scene.Steps(1);

        Assert.True(scene.Physics.Raycast(new Vector3(2f, 10f, 0f), -Axes.Up, out var hit, 20f));
        Assert.Same(box, hit.Collider);
        Assert.Same(body, hit.Body);
        // The box's centre is at y = 5 and its top at 5.5, so a ray from y = 10 travels 4.5.
        Assert.Equal(4.5f, hit.Distance, 3);
        // The place the arm held before the turn must now be empty.
        Assert.False(scene.Physics.Raycast(new Vector3(0f, 10f, 2f), -Axes.Up, out _, 20f));
    }

    [Fact]
    public void ChildCollider_MovedByGame_FollowsWithinItsBody()
    {
        using var scene = new PhysicsScene();
        var root = scene.World.Spawn("Vehicle");
        root.Transform.Position = new Vector3(0f, 5f, 0f);
        root.AddComponent<Body>().UseGravity = false;
        var arm = scene.World.Spawn("Arm", root);
        var box = arm.AddComponent<BoxCollider>();

        // The arm moves after its collider has joined the body, so the shape's offset within the
        // body has to be brought up to date.
        arm.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        scene.Steps(1);

        Assert.True(scene.Physics.Raycast(new Vector3(3f, 10f, 0f), -Axes.Up, out var hit, 20f));
        Assert.Same(box, hit.Collider);
        // Shifting a shape must not shift the body's node. Gravity is off, so the position can be
        // compared exactly.
        Assert.Equal(new Vector3(0f, 5f, 0f), root.Transform.Position);
    }

    /// <summary>
    /// Arms that the game moves on a body, one or several in the same step, leave the body turning as
    /// one built with its arms where they now are: the inertia follows every arm that moved.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, -1f, 0f)]  // one arm moved out
    [InlineData(3f, 0f, -3f, 0f)]  // both arms moved out in one step
    [InlineData(1f, 90f, -1f, 0f)] // one arm turned in place
    [InlineData(2f, 45f, -2.5f, 30f)]
    public void ChildColliders_MovedByGame_InertiaFollowsEveryArm(float rightX, float rightYaw, float leftX, float leftYaw)
    {
        using var scene = new PhysicsScene();
        Body Vehicle(float z, float rx, float ryaw, float lx, float lyaw)
        {
            var root = scene.World.Spawn("Vehicle");
            root.Transform.Position = new Vector3(0f, 5f, z);
            var body = root.AddComponent<Body>();
            body.UseGravity = false;
            foreach (var (x, yaw) in new[] { (rx, ryaw), (lx, lyaw) })
            {
                var arm = scene.World.Spawn("Arm", root);
                arm.Transform.LocalPosition = new Vector3(x, 0f, 0f);
                arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, yaw * Rotations.DegToRad);
                arm.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 0.5f);
            }
            return body;
        }
        var moved = Vehicle(0f, 1f, 0f, -1f, 0f);
        var built = Vehicle(20f, rightX, rightYaw, leftX, leftYaw);
        scene.Steps(1);

        var right = moved.Node.Children[0].Transform;
        var left = moved.Node.Children[1].Transform;
        right.LocalPosition = new Vector3(rightX, 0f, 0f);
        right.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, rightYaw * Rotations.DegToRad);
        left.LocalPosition = new Vector3(leftX, 0f, 0f);
        left.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, leftYaw * Rotations.DegToRad);
        scene.Steps(1);

        static float[] Inertia(Body b)
        {
            var m = b.Rigid!.InverseInertia;
            return [m.M11, m.M12, m.M13, m.M21, m.M22, m.M23, m.M31, m.M32, m.M33];
        }
        static bool Close(float a, float b) => float.Abs(a - b) < 1e-5f;
        Assert.Equal(Inertia(built), Inertia(moved), Close);
        // The moves change the inertia at all: each case differs from the starting pose.
        Assert.NotEqual(Inertia(built), Inertia(Vehicle(40f, 1f, 0f, -1f, 0f)), Close);
    }

    /// <summary>A long arm already off the body's centre moves, turns or grows: its shape follows each time.</summary>
    [Theory]
    [InlineData(-2f, 0f, 1f, -2f, 1.5f, -3.2f)]  // moved along: the far end is at −4
    [InlineData(3f, 90f, 1f, 3f, 1.5f, 3.2f)]    // turned: the arm now runs along z
    [InlineData(3f, 0f, 2f, 6.8f, 1.5f, 7.2f)]   // grown: twice as long, reaching 7
    public void ChildCollider_OffCentre_FollowsMovesTurnsAndScale(float x, float yaw, float scale, float hitX, float hitZ, float missX)
    {
        using var scene = new PhysicsScene();
        var root = scene.World.Spawn("Vehicle");
        root.Transform.Position = new Vector3(0f, 5f, 0f);
        root.AddComponent<Body>().UseGravity = false;
        var arm = scene.World.Spawn("Arm", root);
        arm.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        var box = arm.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 1f, 1f);
        scene.Steps(2);
        // Before the change the arm is 4 long about x = 3 and spans 1 to 5, so a ray at 4.8 hits.
        // This confirms the off-centre start that the cases then leave.
        Assert.True(scene.Physics.Raycast(new Vector3(4.8f, 10f, 0f), -Axes.Up, out _, 20f));

        arm.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        arm.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        arm.Transform.LocalScale = new Vector3(scale, 1f, 1f);
        scene.Steps(1);

        // Unturned arms are probed along x and the turned one along z, so the 90 degree case
        // ignores hitX and the others ignore hitZ. The turned arm spans z = -2 to 2 at x = 3: the
        // ray at 1.5 hits and the one at 3.2 misses.
        var hitAt = yaw == 0f ? new Vector3(hitX, 10f, 0f) : new Vector3(x, 10f, hitZ);
        // Along x, missX is pushed one unit further from the origin before use: -3.2 becomes -4.2,
        // past the end at -4, and 7.2 becomes 8.2, past the end at 7.
        var missAt = yaw == 0f ? new Vector3(missX + (missX < 0 ? -1f : 1f), 10f, 0f) : new Vector3(x, 10f, missX);
        Assert.True(scene.Physics.Raycast(hitAt, -Axes.Up, out var hit, 20f), $"nothing at {hitAt}");
        Assert.Same(box, hit.Collider);
        Assert.False(scene.Physics.Raycast(missAt, -Axes.Up, out _, 20f), $"something at {missAt}");
        Assert.Equal(new Vector3(0f, 5f, 0f), root.Transform.Position);
    }

    /// <summary>
    /// A wall on a child of a body, moved on it by game code a few centimetres a step (inside its leaf
    /// in the tree) or half a metre at a time (out of it), is found where it came to rest and not where
    /// it started: by a ray, and on a kinematic body by a ball rolled there. On a sleeping body the
    /// step does not refit its leaves, so the move itself must.
    /// </summary>
    [Theory]
    [InlineData(0.04f, 3f, true, false)]
    [InlineData(0.04f, 0f, false, false)]
    [InlineData(0.6f, 3f, true, false)]
    [InlineData(0.6f, 0f, false, false)]
    [InlineData(0.04f, 3f, true, true)]
    [InlineData(0.04f, 0f, false, true)]
    [InlineData(0.6f, 3f, true, true)]
    public void ChildWall_MovedOnItsBody_IsWhereItNowIs(float stride, float laneX, bool blocked, bool sleeping)
    {
        using var scene = new PhysicsScene();
        var root = scene.World.Spawn("Carrier");
        var body = root.AddComponent<Body>();
        body.IsKinematic = !sleeping;
        body.UseGravity = false;
        var wall = scene.World.Spawn("Wall", root);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 0.5f);
        scene.Steps(sleeping ? 300 : 1);
        Assert.Equal(sleeping, body.IsAsleep);
        for (var x = stride; x < 3f; x += stride)
        {
            wall.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            scene.Steps(1);
        }
        wall.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        scene.Steps(1);

        Assert.Equal(blocked, scene.Physics.Raycast(new Vector3(laneX, 10f, 0f), -Axes.Up, out _, 20f));
        if (sleeping) return;
        var ball = scene.Sphere(new Vector3(laneX, 0f, -4f), 0.25f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0f, 0f, 6f);
        scene.Steps(90);

        Assert.Equal(blocked, ball.Node.Transform.Position.Z < 0f);
        Assert.Equal(Vector3.Zero, root.Transform.Position);
    }

    /// <summary>
    /// No step is run here, so a new size or centre must reach the raycast at once. The top is at
    /// 0.5, then 2, then 3, which gives distances of 9.5, 8 and 7 from y = 10.
    /// </summary>
    [Fact]
    public void SizeAndCentre_ChangedAtRunTime_TakeEffect()
    {
        using var scene = new PhysicsScene();
        var node = scene.World.Spawn("Block");
        var box = node.AddComponent<BoxCollider>();
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Axes.Up, out var hit, 20f));
        Assert.Equal(9.5f, hit.Distance, 3);

        box.Size = new Vector3(1f, 4f, 1f);
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Axes.Up, out hit, 20f));
        Assert.Equal(8f, hit.Distance, 3);

        box.Center = new Vector3(0f, 1f, 0f);
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Axes.Up, out hit, 20f));
        Assert.Equal(7f, hit.Distance, 3);
    }

    [Fact]
    public void KinematicBody_IgnoresGravityAndForces_UntilMadeDynamic()
    {
        using var scene = new PhysicsScene();
        var body = scene.Box(new Vector3(0f, 5f, 0f), kinematic: true);
        body.AddForce(new Vector3(100f, 0f, 0f));
        scene.Steps(10);
        Assert.Equal(new Vector3(0f, 5f, 0f), body.Node.Transform.Position);

        // The switch is made on a body already in the world, which must then start to fall without
        // being added again.
        body.IsKinematic = false;
        scene.Steps(10);
        Assert.True(body.Node.Transform.Position.Y < 4.9f);
    }

    [Fact]
    public void BodyDisabled_LeavesItsCollidersStaticInPlace()
    {
        using var scene = new PhysicsScene();
        var body = scene.Box(new Vector3(0f, 5f, 0f));
        var box = body.Node.GetComponent<Collider>()!;

        // Only the body component is switched off and its node stays active, so the collider loses
        // its body but remains in the world, fixed at y = 5.
        body.Enabled = false;
        scene.Steps(10);

        Assert.Null(box.Body);
        Assert.True(box.IsInWorld);
        Assert.Equal(new Vector3(0f, 5f, 0f), body.Node.Transform.Position);
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Axes.Up, out var hit, 20f));
        Assert.Same(box, hit.Collider);
    }

    /// <summary>
    /// A node holding three static colliders (x = 0, 2 m apart along z), then four on their own
    /// nodes (x = 3, 6, 9, 12): all are moved 5 m along z in one frame, and before the step one is
    /// switched off. Every other collider must be met where its node went and not where it was,
    /// then again after a second move: switching one off moves the last into its place in the
    /// world's list, and the colliders left on a shared node share its moves.
    /// </summary>
    [Theory]
    [InlineData(0)] // one of the three on the same node: the last takes its place, its move still to come
    [InlineData(2)] // another of those three
    [InlineData(4)] // one in the middle
    [InlineData(6)] // the last, its own move still to come
    public void StaticColliders_OneSwitchedOffWhileAllMove_TheRestFollowTheirNodes(int switchedOff)
    {
        using var scene = new PhysicsScene();
        var colliders = new List<BoxCollider>();
        var nodes = new List<Node>();
        var shared = scene.World.Spawn("Shared");
        for (var i = 0; i < 3; i++)
        {
            var box = shared.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 0f, 2f * i);
            colliders.Add(box);
            nodes.Add(shared);
        }
        for (var i = 1; i <= 4; i++)
        {
            var node = scene.World.Spawn("Static" + i);
            node.Transform.Position = new Vector3(3f * i, 0f, 0f);
            colliders.Add(node.AddComponent<BoxCollider>());
            nodes.Add(node);
        }
        scene.Steps(1);

        for (var z = 5f; z <= 10f; z += 5f)
        {
            foreach (var node in nodes) node.Transform.Position = new Vector3(node.Transform.Position.X, 0f, z);
            colliders[switchedOff].Enabled = false;
            scene.Steps(1);

            for (var i = 0; i < colliders.Count; i++)
            {
                if (i == switchedOff) continue;
                var x = nodes[i].Transform.Position.X;
                var along = colliders[i].Center.Z;
                Assert.True(scene.Physics.Raycast(new Vector3(x, 10f, z + along), -Axes.Up, out var hit, 20f), $"collider {i} where its node went");
                Assert.Same(colliders[i], hit.Collider);
                Assert.False(scene.Physics.Raycast(new Vector3(x, 10f, z - 5f + along), -Axes.Up, out _, 20f), $"collider {i} where it was");
            }
        }
    }

    /// <summary>
    /// Casts that meet only static colliders keep their answer while the world's static version
    /// stays: it must rise once for each change of the static world and never while nothing
    /// changes. Static colliders A (moved a few times first), B, a trigger and C, in that order.
    /// </summary>
    [Theory]
    [InlineData("nothing", 0)]
    [InlineData("A moved", 1)]
    [InlineData("trigger moved", 0)] // a trigger's move is no change for casts that leave triggers out
    [InlineData("A switched off", 1)] // C takes its place in the world's list
    [InlineData("D joins", 1)]
    public void StaticVersion_RisesOnceForEachChangeOfTheStaticWorld(string change, int rises)
    {
        using var scene = new PhysicsScene();
        Node Static(string name, float x)
        {
            var node = scene.World.Spawn(name);
            node.Transform.Position = new Vector3(x, 0f, 0f);
            node.AddComponent<BoxCollider>();
            return node;
        }
        var a = Static("A", 0f);
        Static("B", 3f);
        var trigger = scene.StaticTrigger(new Vector3(6f, 0f, 0f), Vector3.One).Node;
        Static("C", 9f);
        for (var i = 1; i <= 3; i++)
        {
            a.Transform.Position = new Vector3(0f, 0f, i);
            scene.Steps(1);
        }
        scene.Steps(2);
        var before = scene.Physics.StaticVersion;

        switch (change)
        {
            case "A moved": a.Transform.Position = new Vector3(0f, 0f, 10f); break;
            case "trigger moved": trigger.Transform.Position = new Vector3(6f, 0f, 2f); break;
            case "A switched off": a.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "D joins": Static("D", 12f); break;
        }
        scene.Steps(3);

        Assert.Equal(rises, scene.Physics.StaticVersion - before);
    }

    [Fact]
    public void TriggerOnAChildNode_TellsTheChildAndTheBodyNode()
    {
        using var scene = new PhysicsScene();
        var root = scene.World.Spawn("Shell");
        root.Transform.Position = new Vector3(0f, 5f, 0f);
        var body = root.AddComponent<Body>();
        body.IsKinematic = true;
        var rootLog = root.AddComponent<TriggerLog>();
        var tip = scene.World.Spawn("Tip", root);
        var sensor = tip.AddComponent<SphereCollider>();
        sensor.IsTrigger = true;
        var tipLog = tip.AddComponent<TriggerLog>();
        var wall = scene.World.Spawn("Wall");
        wall.Transform.Position = new Vector3(0f, 5f, 0.4f);
        wall.AddComponent<BoxCollider>();

        scene.Steps(1);

        Assert.Equal(1, tipLog.Count(TriggerPhase.Entered));
        // The sensor is on the child and the body on the root, so one overlap is reported to both
        // nodes, once each.
        Assert.Equal(1, rootLog.Count(TriggerPhase.Entered));
    }
}
