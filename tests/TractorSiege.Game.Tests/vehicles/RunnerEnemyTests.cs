/*
 * Checks how runners wait, start and move once a proximity sensor sees the player come near. The
 * runner tests share one path: lay ground, make the player and sensor, build runners that hold
 * that sensor, let frames pass, then put the player on the sensor and step again. The sensor
 * raises its event once only, so what state a runner is in at that moment decides whether it ever
 * runs.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Physics;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Game.Tests.Vehicles;

public sealed class RunnerEnemyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no world, sensor or runner
    /// carries over between cases.
    /// </summary>
    private readonly TractorFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>A runner shaped like the tractor: probes 0.5 above the origin, the ahead probe 1 toward its run.</summary>
    private RunnerEnemyMovement Runner(Vector3 at, RunnerEnemySensor sensor, Vector3 bodyEuler = default)
    {
        var node = new Node("Runner") { Layer = GameLayers.Enemy };
        node.Transform.Position = at;
        // With the body's own gravity off, a fall in these tests has to come from the movement
        // component.
        node.AddComponent(new Body { UseGravity = false, LockRotation = true });
        node.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 1f, 0.6f), Center = new Vector3(0f, 0.6f, 0f) });
        var ground = new Node("GroundProbe", node).At(new Vector3(0f, 0.5f, 0f));
        var ahead = new Node("AheadProbe", node).At(new Vector3(0.7f, 0.5f, -0.7f));
        var body = new Node("Body", node);
        body.Transform.LocalEulerAngles = bodyEuler;
        var runner = node.AddComponent(new RunnerEnemyMovement
        {
            enemySensor = sensor,
            groundLayers = LayerMask.Of(GameLayers.Ground),
            groundRaycasterTransform = ground.Transform,
            futureGroundRaycasterTransform = ahead.Transform,
            playerTransform = body.Transform,
        });
        f.World.Engine.Spawn(node);
        return runner;
    }

    private (Node Player, RunnerEnemySensor Sensor) PlayerAndSensor(float threshold)
    {
        var player = f.World.Spawn("Player");
        // Starts well outside the threshold of 3 used by the runner tests; any nearer and the
        // runners would start before the waiting phase is checked.
        player.Transform.Position = new Vector3(0f, 0f, -20f);
        var sensor = f.World.Spawn("Sensor").AddComponent(new RunnerEnemySensor { distanceThreshold = threshold, playerTransfrom = player.Transform });
        return (player, sensor);
    }

    [Theory]
    // threshold, player distances visited in turn, raises expected
    [InlineData(5f, new[] { 5f }, 0)]                 // exactly at the threshold: strictly less is needed
    [InlineData(5f, new[] { 6f, 4.99f }, 1)]
    [InlineData(5f, new[] { 4f, 9f, 3f, 1f }, 1)]     // leaving and coming back does not fire again
    [InlineData(0f, new[] { 0f, 1f }, 0)]             // a threshold of 0 never fires
    public void Sensor_FiresOnceWhenThePlayerComesStrictlyNearer(float threshold, float[] distances, int raises)
    {
        var (player, sensor) = PlayerAndSensor(threshold);
        // Off the origin, so the distance has to be taken between the two nodes: for 5 the player
        // stands at (2, 1, 8).
        sensor.Transform.Position = new Vector3(2f, 1f, 3f);
        var count = 0;
        sensor.OnPlayerArrive.AddListener(() => count++);
        foreach (var d in distances)
        {
            player.Transform.Position = sensor.Transform.Position + new Vector3(0f, 0f, d);
            // Two frames at each stop, so a sensor that fired on every near frame would be counted
            // more than once.
            f.Frames(2);
        }
        Assert.Equal(raises, count);
        Assert.Equal(raises > 0, sensor.isPlayed);
    }

    [Fact]
    public void Runners_WaitStill_ThenBothStartOnTheSensorsEvent_AtNearlyFullSpeed_AlongRightMinusForward()
    {
        f.Ground(-30, 30, -30, 30);
        var (player, sensor) = PlayerAndSensor(3f);
        // A height of 2 is far above the 0.58 hover, so either a fall or a hover force would show
        // in the position.
        var one = Runner(new Vector3(0f, 2f, 0f), sensor);
        var two = Runner(new Vector3(-5f, 2f, 5f), sensor);
        var asleep = Runner(new Vector3(5f, 2f, 5f), sensor);

        f.Seconds(1.5f);
        Assert.False(one.move || two.move);
        Assert.Equal(new Vector3(0f, 2f, 0f), one.Transform.Position); // held: no hover, no fall
        Assert.Equal(5f, one.curMovementSpeed, 0.01f);                 // the speed smoothed meanwhile

        // Must come before the player moves: a disabled runner misses the event.
        asleep.Enabled = false;
        player.Transform.Position = sensor.Transform.Position;
        f.Frames(1);
        Assert.True(one.move && two.move);
        Assert.False(asleep.move);
        // The flag can be set before physics has given the body a velocity, so wait a few steps
        // for it.
        Assert.True(f.World.Host.StepUntil(() => one.rb!.Velocity != Vector3.Zero, 5));
        var first = one.rb!.Velocity;
        // Right minus forward is (1, 0, -1), scaled by 5 without normalising, which makes the
        // ground speed √2 · 5, about 7.07.
        Assert.Equal(5f, first.X, 0.05f);
        Assert.Equal(-5f, first.Z, 0.05f);

        f.Seconds(1f);
        foreach (var runner in new[] { one, two })
        {
            var v = runner.rb!.Velocity;
            Assert.Equal(float.Sqrt(2f) * 5f, new Vector2(v.X, v.Z).Length(), 0.02f);
            Assert.Equal(0.58f, runner.Transform.Position.Y, 0.02f); // on its hover now
        }
        // Enabling it now changes nothing, as the single event has already passed.
        asleep.Enabled = true;
        f.Frames(5);
        Assert.False(asleep.move);
        Assert.Equal(new Vector3(5f, 2f, 5f), asleep.Transform.Position);
    }

    [Fact]
    public void Runner_RunsOverAnEdge_AndFallsUnderTheGravityForce()
    {
        f.Ground(-10, 2f, -30, 30);
        var (player, sensor) = PlayerAndSensor(3f);
        var runner = Runner(new Vector3(0f, 0.58f, 0f), sensor);
        f.Frames(10);
        player.Transform.Position = sensor.Transform.Position;

        // The ground ends at x = 2 and the collider is 0.3 to each side, so at 2.5 the runner is
        // wholly past the edge.
        Assert.True(f.World.Host.StepUntil(() => runner.Transform.Position.X > 2.5f, 120));
        var overEdge = runner.Transform.Position;
        Assert.False(runner.futureGround); // the ahead probe does not stop a runner
        f.Frames(10);
        Assert.False(runner.isGrounded);
        Assert.True(runner.Transform.Position.Y < overEdge.Y - 1f, $"fell only to {runner.Transform.Position.Y}");
        Assert.True(runner.Transform.Position.X > overEdge.X + 0.5f);
    }

    [Fact]
    public void Running_LeansTheBodyWithTheGround_ButKeepsTheFacingLevelDesignGaveIt()
    {
        f.Ground(-30, 30, -30, 30);
        var (player, sensor) = PlayerAndSensor(3f);
        // Facing 30 degrees off the run and pitched a little, leaning 20 degrees to one side.
        var runner = Runner(new Vector3(0f, 0.58f, 0f), sensor, new Vector3(8f, 30f, 20f));
        f.Frames(2);
        player.Transform.Position = sensor.Transform.Position;
        f.Seconds(1f);

        var euler = runner.playerTransform!.EulerAngles;
        Assert.Equal(8f, euler.X, 0.1f);
        Assert.Equal(30f, euler.Y, 0.1f);
        // Flat ground: the lean has gone back towards upright (the kept pitch and facing hold it off zero).
        var roll = euler.Z > 180f ? euler.Z - 360f : euler.Z;
        Assert.InRange(roll, -10f, 10f);
    }
}
