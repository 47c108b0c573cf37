/*
 * Checks how bodies move under the physics step: pushes, gravity, explosions, rest, spin,
 * switching off and moves made through the node. Each test builds its own PhysicsScene, disposed
 * when the test ends, sets up its bodies, and compares velocity, node position or a raycast with a
 * value worked out by hand. Impulses and explosions are read back with no step in between, because
 * they must show in Velocity at once; the other tests call Steps first. Pusher serves the case
 * where the push has to come from inside the step. The numbers rest on a step of 0.02 s, so 50
 * steps are one second.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;

namespace TractorSiege.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Pushes Target from inside the physics step, for the first Remaining steps. Target must be
    /// set before a step runs while Remaining is above zero, or the call fails on null.
    /// </summary>
    private sealed class Pusher : Component
    {
        public Body? Target;
        public Vector3 Value;
        public ForceKind Kind;
        public int Remaining = 1;

        public override void OnPhysicsStep()
        {
            // The test reads the count before lowering it: with Remaining at 1 the first step sees
            // 1 and pushes, the second sees 0 and does not. It goes on falling below zero, which
            // still means no push.
            if (Remaining-- > 0) Target!.AddForce(Value, Kind);
        }
    }

    // Mass 2, one step of 0.02 s: a force of (10, 0, 0) gives 0.1 m/s, an impulse 5 m/s, an
    // acceleration 0.2 m/s and a velocity change the vector itself.
    [Theory]
    [InlineData(ForceKind.Force, 0.1f)]
    [InlineData(ForceKind.Impulse, 5f)]
    [InlineData(ForceKind.Acceleration, 0.2f)]
    [InlineData(ForceKind.VelocityChange, 10f)]
    public void AddForce_ChangesVelocityWithinTheStep_ForEachKind(ForceKind kind, float expected)
    {
        using var scene = new PhysicsScene();
        var body = scene.Sphere(new Vector3(0f, 10f, 0f));
        body.UseGravity = false;
        body.Mass = 2f;
        var pusher = scene.World.Spawn("Pusher").AddComponent<Pusher>();
        pusher.Target = body;
        pusher.Value = new Vector3(10f, 0f, 0f);
        pusher.Kind = kind;

        // The push is made during this step and must already show in the velocity when the step
        // ends, not one step later.
        scene.Steps(1);

        Assert.Equal(expected, body.Velocity.X, 4);
        scene.Steps(1);
        Assert.Equal(expected, body.Velocity.X, 4); // one-off: nothing carries into the next step
    }

    /// <summary>
    /// 8 N·s on 4 kg gives 2 m/s. No step runs, so gravity can stay on without touching the result.
    /// </summary>
    [Fact]
    public void AddForce_Impulse_ChangesVelocityAtOnce()
    {
        using var scene = new PhysicsScene();
        var body = scene.Sphere(new Vector3(0f, 10f, 0f));
        body.Mass = 4f;
        body.AddForce(new Vector3(0f, 0f, 8f), ForceKind.Impulse);
        Assert.Equal(2f, body.Velocity.Z, 5);
    }

    [Fact]
    public void Gravity_ChangesVelocityWithinTheStep_OnlyWhenUsed()
    {
        using var scene = new PhysicsScene();
        var falling = scene.Sphere(new Vector3(0f, 10f, 0f));
        var floating = scene.Sphere(new Vector3(5f, 10f, 0f));
        floating.UseGravity = false;

        scene.Steps(1);

        // One step of gravity is 9.81 × 0.02 = 0.1962 m/s downwards. The floating sphere is
        // compared without tolerance, since nothing may write to its velocity or height.
        Assert.Equal(-9.81f * scene.Dt, falling.Velocity.Y, 5);
        Assert.Equal(0f, floating.Velocity.Y);
        Assert.Equal(10f, floating.Node.Transform.Position.Y);
    }

    /// <summary>
    /// Flies for 100 steps, 2 s, with no ground to meet: from (1, 2, 3) the ball should end near
    /// (7, 6.38, 13).
    /// </summary>
    [Fact]
    public void Flight_FollowsTheClosedFormParabola()
    {
        using var scene = new PhysicsScene();
        var start = new Vector3(1f, 2f, 3f);
        var v0 = new Vector3(3f, 12f, 5f);
        var ball = scene.Sphere(start, 0.25f);
        ball.Velocity = v0;
        var g = scene.Physics.Gravity;

        const int steps = 100;
        scene.Steps(steps);

        var t = steps * scene.Dt;
        // The tolerance is tight enough to tell integration schemes apart. Adding gravity to the
        // velocity first and then moving by the new velocity would end 0.5 × 9.81 × 0.02 × 2,
        // about 0.2 m, too low, a hundred times the 2 mm allowed.
        var expected = start + v0 * t + 0.5f * g * t * t;
        var actual = ball.Node.Transform.Position;
        Assert.True(Vector3.Distance(expected, actual) < 2e-3f, $"expected {expected}, got {actual}");
        Assert.True(Vector3.Distance(v0 + g * t, ball.Velocity) < 1e-3f, $"velocity {ball.Velocity}");
    }

    [Fact]
    public void Velocity_SetExactly_MovesByVelocityTimesStep()
    {
        using var scene = new PhysicsScene();
        var body = scene.Box(new Vector3(0f, 5f, 0f));
        body.UseGravity = false;
        body.Velocity = new Vector3(2f, 0f, -1f);

        scene.Steps(1);

        var p = body.Node.Transform.Position;
        // With gravity off the body moves 2 × 0.02 = 0.04 m along x and -0.02 m along z, and keeps
        // its height.
        Assert.Equal(2f * scene.Dt, p.X, 5);
        Assert.Equal(5f, p.Y, 5);
        Assert.Equal(-1f * scene.Dt, p.Z, 5);
    }

    [Theory]
    [InlineData(1f, 2f, 7.5f)]
    [InlineData(2f, 2f, 5f)]    // halfway out: half the force
    [InlineData(3f, 4f, 2.5f)]  // the impulse does not depend on the mass
    [InlineData(4f, 1f, 0f)]    // at the radius: nothing
    [InlineData(6f, 1f, 0f)]    // beyond: nothing
    public void AddExplosionForce_FadesLinearlyToTheRadius(float distance, float mass, float expectedImpulse)
    {
        using var scene = new PhysicsScene();
        var body = scene.Sphere(new Vector3(distance, 10f, 0f));
        body.UseGravity = false;
        body.Mass = mass;
        // The impulse is 10 × (1 − distance / 4), so 7.5 at 1 m and 2.5 at 3 m, and it never turns
        // negative beyond the radius.
        body.AddExplosionForce(10f, new Vector3(0f, 10f, 0f), 4f);
        // Speed times mass gives the impulse back, which lets rows with different masses share one
        // formula.
        Assert.Equal(expectedImpulse, body.Velocity.Length() * mass, 3);
        // The centre is at the body's own height, so the push must run along +X alone. A zero
        // impulse has no direction to check.
        if (expectedImpulse > 0f) Assert.True(body.Velocity.X > 0f && float.Abs(body.Velocity.Y) < 1e-4f, "pushed straight away from the centre");
    }

    [Fact]
    public void AddExplosionForce_UpwardsModifier_TiltsDirectionButNotMagnitude()
    {
        using var scene = new PhysicsScene();
        var body = scene.Sphere(new Vector3(2f, 10f, 0f));
        body.UseGravity = false;
        // The modifier lowers the centre by 2 m for the direction only. The fade still uses the
        // true distance of 2 m; measured from the lowered centre it would be 2.83 m and the
        // impulse about 2.9 instead of 5.
        body.AddExplosionForce(10f, new Vector3(0f, 10f, 0f), 4f, upwardsModifier: 2f);
        // Direction from (0, 8, 0) to (2, 10, 0): 45 degrees up; magnitude still 10 × (1 − 2 / 4).
        Assert.Equal(5f, body.Velocity.Length(), 3);
        Assert.Equal(body.Velocity.X, body.Velocity.Y, 3);
    }

    [Fact]
    public void Explode_PushesEachDynamicBodyOnce_AndSkipsKinematicAndFarBodies()
    {
        using var scene = new PhysicsScene();
        var near = scene.Box(new Vector3(1f, 10f, 0f));
        var twoColliders = scene.Box(new Vector3(-1f, 10f, 0f));
        // A second shape on the same node puts two colliders of one body in range, so pushing per
        // collider would give -12 m/s instead of -6.
        twoColliders.Node.AddComponent<SphereCollider>().Radius = 0.6f;
        var kinematic = scene.Box(new Vector3(0f, 11f, 0f), kinematic: true);
        var far = scene.Box(new Vector3(10f, 10f, 0f));
        foreach (var b in new[] { near, twoColliders, far }) b.UseGravity = false;

        // The radius comes before the impulse here, the reverse of AddExplosionForce. At 1 m of 4
        // the push is 8 × (1 − 1 / 4) = 6, with the distance taken to the body's centre: to the
        // box's near face, 0.5 m away, it would be 7.
        var pushed = scene.Physics.Explode(new Vector3(0f, 10f, 0f), 4f, 8f, 0f, LayerMask.Everything);

        // Counts bodies actually pushed: the kinematic box is in range but left out.
        Assert.Equal(2, pushed);
        Assert.Equal(6f, near.Velocity.X, 3);
        Assert.Equal(-6f, twoColliders.Velocity.X, 3); // once, though two colliders were in range
        Assert.Equal(Vector3.Zero, kinematic.Velocity);
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void Box_RestsOnTheGround()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var box = scene.Box(new Vector3(0f, 2f, 0f));

        // Four seconds: the 1.5 m drop takes about 0.55 s, and the rest is time to settle and fall
        // asleep.
        scene.Steps(200);

        Assert.Equal(0.5f, box.Node.Transform.Position.Y, 1);
        Assert.True(float.Abs(box.Node.Transform.Position.Y - 0.5f) < 0.02f, $"y = {box.Node.Transform.Position.Y}");
        Assert.True(box.Velocity.Length() < 0.05f);
        Assert.True(box.IsAsleep, "a resting box falls asleep");
    }

    [Fact]
    public void NodeWrite_MovesTheBody_IncludingThroughAParent()
    {
        using var scene = new PhysicsScene();
        var parent = scene.World.Spawn("Parent");
        var body = scene.Box(new Vector3(0f, 5f, 0f), parent: parent);
        body.UseGravity = false;
        // Lets the body take its first pose, so that the write below is a change made to a body
        // already being simulated.
        scene.Steps(1);

        body.Node.Transform.Position = new Vector3(3f, 5f, 0f);
        scene.Steps(1);
        // The node's position alone would not prove the move; the ray hits only if the collider in
        // the physics world went along.
        Assert.True(scene.Physics.Raycast(new Vector3(3f, 10f, 0f), -Axes.Up, out var hit, 20f));
        Assert.Equal(body.Node, hit.Collider.Node);

        // The child's local position stays as it was, so its world position changes without a
        // write to its own transform: (3, 5, 0) becomes (3, 5, 10).
        parent.Transform.Position = new Vector3(0f, 0f, 10f);
        scene.Steps(1);
        Assert.Equal(new Vector3(3f, 5f, 10f), body.Node.Transform.Position);
        Assert.True(scene.Physics.Raycast(new Vector3(3f, 10f, 10f), -Axes.Up, out hit, 20f));
        Assert.Equal(body.Node, hit.Collider.Node);
    }

    /// <summary>
    /// With no centre of mass set, the pivot is the node's origin even though the box sits 2 m to
    /// the side. Turning about the box's centre instead would carry the node to (2, 5, 2).
    /// </summary>
    [Fact]
    public void Body_TurnsAboutItsNode_WithAnOffsetCollider()
    {
        using var scene = new PhysicsScene();
        var node = scene.World.Spawn("Lever");
        node.Transform.Position = new Vector3(0f, 5f, 0f);
        var box = node.AddComponent<BoxCollider>();
        box.Center = new Vector3(2f, 0f, 0f);
        var body = node.AddComponent<Body>();
        body.UseGravity = false;
        body.AngularVelocity = new Vector3(0f, float.Pi / 2f, 0f);

        scene.Steps(50); // one second: a quarter turn about the node

        Assert.True(Vector3.Distance(new Vector3(0f, 5f, 0f), node.Transform.Position) < 1e-4f, $"{node.Transform.Position}");
        // A positive quarter turn about +Y takes +X to -Z.
        var forward = node.Transform.TransformDirection(Vector3.UnitX);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -1f), forward) < 1e-3f, $"{forward}");
        // The collider went round with it: a ray down at the new offset finds it.
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, -2f), -Axes.Up, out var hit, 20f));
        Assert.Equal(box, hit.Collider);
    }

    [Fact]
    public void Body_WithACentreOfMassSet_TurnsAboutThatPoint()
    {
        using var scene = new PhysicsScene();
        var node = scene.World.Spawn("Hammer");
        node.Transform.Position = new Vector3(0f, 5f, 0f);
        node.AddComponent<BoxCollider>().Center = new Vector3(1f, 0f, 0f);
        var body = node.AddComponent<Body>();
        body.UseGravity = false;
        // Given in the node's space: on a node at (0, 5, 0) it lies at (1, 5, 0) in the world,
        // which is also the box's centre.
        body.CenterOfMass = new Vector3(1f, 0f, 0f);
        body.AngularVelocity = new Vector3(0f, float.Pi / 2f, 0f);

        scene.Steps(50); // a quarter turn about (1, 5, 0): the node swings from there to (1, 5, 1)

        Assert.True(Vector3.Distance(new Vector3(1f, 5f, 1f), node.Transform.Position) < 1e-3f, $"{node.Transform.Position}");
        Assert.True(Vector3.Distance(new Vector3(1f, 5f, 0f), body.WorldCenterOfMass) < 1e-3f);
        Assert.True(scene.Physics.Raycast(new Vector3(1f, 10f, 0f), -Axes.Up, out var hit, 20f));
        Assert.Equal(4.5f, hit.Distance, 3); // the box, centred on the mass, stayed where it was
    }

    [Fact]
    public void Disabling_TakesTheBodyOut_AndKeepsItsVelocityForItsReturn()
    {
        using var scene = new PhysicsScene();
        var body = scene.Box(new Vector3(0f, 5f, 0f));
        body.UseGravity = false;
        body.Velocity = new Vector3(1f, 0f, 0f);
        scene.Steps(1);
        var before = body.Node.Transform.Position;

        body.Node.Active = false;
        // Switching the node off must take effect at once: the count and the ray are checked
        // before another step runs.
        Assert.Equal(0, scene.Physics.BodyCount);
        Assert.False(scene.Physics.Raycast(new Vector3(before.X, 10f, 0f), -Axes.Up, out _, 20f));
        scene.Steps(5);
        Assert.Equal(before, body.Node.Transform.Position);

        body.Node.Active = true;
        scene.Steps(1);
        // One step at 1 m/s adds 0.02 m to the old position. The velocity survived, and the five
        // steps spent switched off are not made up for.
        Assert.Equal(before.X + scene.Dt, body.Node.Transform.Position.X, 5);
    }

    /// <summary>
    /// A kinematic wall that game code moves, creeping a few centimetres a step (inside its grown
    /// leaf in the tree) or jumping half a metre (out of it), blocks a ball rolled at where it came to
    /// rest and lets one through where it started; creeping into a ball it keeps pushing it.
    /// </summary>
    [Theory]
    [InlineData(0.04f, 3f, true)]
    [InlineData(0.04f, 0f, false)]
    [InlineData(0.6f, 3f, true)]
    [InlineData(0.6f, 0f, false)]
    public void MovedKinematicWall_BlocksWhereItNowIs(float stride, float laneX, bool blocked)
    {
        using var scene = new PhysicsScene();
        var wall = scene.Box(Vector3.Zero, new Vector3(1f, 2f, 0.5f), kinematic: true);
        for (var x = stride; x < 3f; x += stride)
        {
            wall.Node.Transform.Position = new Vector3(x, 0f, 0f);
            scene.Steps(1);
        }
        // Summing the stride in floats need not land on 3, so the last move sets the exact resting
        // place for either stride.
        wall.Node.Transform.Position = new Vector3(3f, 0f, 0f);
        scene.Steps(1);

        var ball = scene.Sphere(new Vector3(laneX, 0f, -4f), 0.25f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0f, 0f, 6f);
        // 90 steps at 6 m/s are 10.8 m, so a free ball ends near z = 6.8. A blocked one meets the
        // wall's face at z = -0.25 and its centre stays below zero. In the lane at x = 0 the wall,
        // now spanning 2.5 to 3.5, is well clear.
        scene.Steps(90);

        Assert.Equal(blocked, ball.Node.Transform.Position.Z < 0f);
    }

    [Fact]
    public void KinematicWallCreptIntoABall_PushesIt()
    {
        // 0.02 m in each 0.02 s step makes a wall moving at 1 m/s. With 0.25 m of wall and 0.25 m
        // of ball between the centres, they touch once the wall reaches z = 0.5.
        const float stride = 0.02f;
        using var scene = new PhysicsScene();
        var ball = scene.Sphere(new Vector3(0f, 0f, 1f), 0.25f);
        ball.UseGravity = false;
        var wall = scene.Box(Vector3.Zero, new Vector3(1f, 1f, 0.5f), kinematic: true);
        for (var z = stride; z < 3f; z += stride)
        {
            wall.Node.Transform.Position = new Vector3(0f, 0f, z);
            scene.Steps(1);
        }

        // The wall ends near z = 3, so a ball pushed all the way is at about 3.5 or beyond; 2.5
        // leaves room for some overlap, while a ball the wall passed through would still be near
        // 1.
        Assert.True(ball.Node.Transform.Position.Z > 2.5f, $"ball at {ball.Node.Transform.Position}");
    }
}
