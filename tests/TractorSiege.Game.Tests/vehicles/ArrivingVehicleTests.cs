/*
 * Tests cars and helicopters that make an entrance when the player comes near. An animation object
 * moves the vehicle between two markers by curves over a set duration, then raises an arrival
 * event, after which CarMovement drives the car on or FloatingAnimation lets the helicopter drift.
 * BuildCar wires up a complete car, while the helicopter tests build their own scene. A test
 * either moves the player inside the threshold or calls CarIntro, which starts the motion directly
 * and leaves isPlayed false. All of them step the fixture's world and compare positions with
 * values worked out from the markers.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Game.Tests.Vehicles;

public sealed class ArrivingVehicleTests : IDisposable
{
    /// <summary>
    /// Height at which the car is built and must stay: the drift may not alter it, and driving may
    /// shift it by no more than 0.02.
    /// </summary>
    private const float RideHeight = 0.58f;
    /// <summary>
    /// xUnit creates a new instance of the class for a test case, so world and ground are fresh
    /// each time and Dispose ends them.
    /// </summary>
    private readonly TractorFixture f = new();

    public ArrivingVehicleTests() => f.Ground(-60, 60, -60, 60);

    public void Dispose() => f.Dispose();

    private Node Marker(string name, Vector3 at, Vector3 euler)
    {
        var node = f.World.Spawn(name);
        node.Transform.Position = at;
        node.Transform.EulerAngles = euler;
        return node;
    }

    private Node Player(Vector3 at)
    {
        var player = f.World.Spawn("Player");
        player.Transform.Position = at;
        return player;
    }

    private sealed record Car(CarAnimation Animation, CarMovement Movement, Node Node, ParticleSystem Smoke);

    /// <summary>A car on its hover at the start marker (yaw 350), drifting to a target (yaw 10) over 1 s with linear curves unless told.</summary>
    private Car BuildCar(Transform player, float animationYaw = 30f, Curve? x = null, Curve? z = null, float duration = 1f, float threshold = 5f)
    {
        var start = Marker("Start", new Vector3(0f, 0f, 0f), new Vector3(0f, 350f, 0f));
        // The target's height of 3 differs from the car's, so a drift that also blended Y would
        // show up in the height checks.
        var target = Marker("Target", new Vector3(10f, 3f, 20f), new Vector3(0f, 10f, 0f));
        var carNode = new Node("Car") { Layer = GameLayers.Enemy };
        carNode.Transform.Position = new Vector3(0f, RideHeight, 0f);
        // With gravity off and rotation locked, physics neither pulls the car down nor turns it
        // while the animation sets its pose.
        carNode.AddComponent(new Body { UseGravity = false, LockRotation = true });
        carNode.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.8f, 2f), Center = new Vector3(0f, 0.5f, 0f) });
        var groundProbe = new Node("GroundProbe", carNode).At(new Vector3(0f, 0.5f, 0f));
        var aheadProbe = new Node("AheadProbe", carNode).At(new Vector3(0f, 0.5f, 1.2f));
        var body = new Node("Body", carNode);
        var smoke = new Node("Smoke", carNode).AddComponent(new ParticleSystem { Looping = true, EmissionRate = 20f });

        var animationNode = new Node("CarAnimation");
        // The player's distance is measured from this object, not from the car: with a threshold
        // of 5, a player at z = 15 stands exactly on the limit.
        animationNode.Transform.Position = new Vector3(0f, 0f, 10f);
        animationNode.Transform.EulerAngles = new Vector3(0f, animationYaw, 0f);
        var animation = animationNode.AddComponent(new CarAnimation
        {
            distanceThreshold = threshold,
            playerTransfrom = player,
            carTransform = carNode.Transform,
            startTransfrom = start.Transform,
            targetTransfrom = target.Transform,
            xCurve = x ?? Curve.Linear(0f, 0f, 1f, 1f),
            zCurve = z ?? Curve.Linear(0f, 0f, 1f, 1f),
            rotationCurve = Curve.Linear(0f, 0f, 1f, 1f),
            easing = Curve.Linear(0f, 0f, 1f, 1f),
            DriftDuration = duration,
        });
        var movement = carNode.AddComponent(new CarMovement
        {
            carAnimation = animation,
            groundLayers = LayerMask.Of(GameLayers.Ground),
            groundRaycasterTransform = groundProbe.Transform,
            futureGroundRaycasterTransform = aheadProbe.Transform,
            playerTransform = body.Transform,
            smokeParticles = [smoke],
        });
        // Both nodes are built outside the world and enter it only here, when their components
        // already hold the references to each other's parts.
        f.World.Engine.Spawn(animationNode);
        f.World.Engine.Spawn(carNode);
        return new Car(animation, movement, carNode, smoke);
    }

    [Fact]
    public void CarDrift_BlendsPositionAndYawAsPlainNumbers_KeepsItsHeight_AndArrivesOnceWithoutSnapping()
    {
        var player = Player(new Vector3(0f, 0f, 50f));
        var car = BuildCar(player.Transform);
        var arrivals = 0;
        car.Animation.OnCarArrive.AddListener(() => arrivals++);
        f.Frames(3);

        // 4.9 is just inside the threshold of 5, so the next frame starts the drift.
        player.Transform.Position = car.Animation.Transform.Position + new Vector3(0f, 0f, 4.9f);
        f.Frames(1);
        var began = GameClock.Now;
        Assert.True(car.Animation.isPlayed);
        var yaws = new List<float>();
        // The drift lasts about 60 frames; the cap of 100 ends the loop if the arrival does not
        // come.
        while (arrivals == 0 && yaws.Count < 100)
        {
            f.Frames(1);
            yaws.Add(car.Node.Transform.EulerAngles.Y);
            Assert.Equal(RideHeight, car.Node.Transform.Position.Y, 1e-4f);
            Assert.Equal(Vector3.Zero, car.Movement.rb!.Velocity); // held still while the drift moves it
            if (GameClock.Now - began is > 0.49f and < 0.51f)
            {
                Assert.Equal(180f, yaws[^1], 1f); // halfway from 350 to 10 the long way
                // The markers lie at X 0 and 10 and at Z 0 and 20, so halfway is 5 and 10.
                Assert.Equal(5f, car.Node.Transform.Position.X, 0.1f);
                Assert.Equal(10f, car.Node.Transform.Position.Z, 0.2f);
            }
        }
        Assert.Equal(1, arrivals);
        Assert.Equal(1f, GameClock.Now - began, 0.02f);
        for (var i = 1; i < yaws.Count; i++) Assert.True(yaws[i] <= yaws[i - 1]); // down through 340 degrees, never across 0
        Assert.True(yaws[0] > 330f && yaws[^1] < 20f);
        // A last step at 59/60 of the time leaves the yaw at 350 - 340 * 59/60, about 15.7, and X
        // at about 9.8. The event is raised without moving the car onto the target first.
        Assert.True(yaws[^1] > 10.5f && car.Node.Transform.Position.X < 10f); // no final snap
        f.Seconds(2f);
        Assert.Equal(1, arrivals);
    }

    /// <summary>
    /// A curve value is the blend weight: 0 holds the start marker's X and Z, and 1 holds the
    /// target's, at whatever time the curve is read.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 10f, 20f)]
    public void CarDrift_ConstantCurves_HoldTheCarAtOneMarkersXAndZ(float weight, float x, float z)
    {
        var player = Player(new Vector3(0f, 0f, 50f));
        var car = BuildCar(player.Transform, x: Curve.Constant(weight), z: Curve.Constant(weight));
        f.Frames(2);
        car.Animation.CarIntro();
        Assert.False(car.Animation.isPlayed);
        // Half a second is the middle of the 1 s drift, so the position is read while the curves
        // still hold the car.
        f.Seconds(0.5f);
        Assert.Equal(x, car.Node.Transform.Position.X, 1e-3f);
        Assert.Equal(z, car.Node.Transform.Position.Z, 1e-3f);
        Assert.Equal(RideHeight, car.Node.Transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void CarTrigger_NeedsThePlayerStrictlyNearer_AndAZeroDurationArrivesAtOnceWithoutMoving()
    {
        var player = Player(new Vector3(0f, 0f, 15f)); // exactly the threshold from the animation object
        var car = BuildCar(player.Transform, duration: 0f);
        var arrivals = 0;
        car.Animation.OnCarArrive.AddListener(() => arrivals++);
        f.Frames(5);
        Assert.False(car.Animation.isPlayed);

        // At 4.9 from the animation object the trigger fires, and with no duration the arrival
        // comes within the same frame.
        player.Transform.Position = new Vector3(0f, 0f, 14.9f);
        f.Frames(1);
        Assert.Equal(1, arrivals);
        // The car is still where BuildCar put it, so no curve value was applied on the way to the
        // arrival.
        Assert.Equal(new Vector3(0f, RideHeight, 0f), car.Node.Transform.Position);
    }

    [Fact]
    public void CarMovement_OnArrival_StopsTheSmoke_AndDrivesAlongTheAnimationObjectsRightMinusForward()
    {
        var player = Player(new Vector3(0f, 0f, 50f));
        var car = BuildCar(player.Transform, animationYaw: 30f, duration: 0.3f);
        f.Frames(2);
        Assert.True(car.Smoke.IsEmitting);
        car.Animation.CarIntro();
        // StepUntil runs up to 60 frames and tells whether the condition was met; a drift of 0.3 s
        // needs about 18.
        Assert.True(f.World.Host.StepUntil(() => car.Movement.move, 60));
        Assert.False(car.Smoke.IsEmitting);
        var arrivedAt = car.Node.Transform.Position;

        f.Seconds(1f);
        var yaw = 30f * Rotations.DegToRad;
        // Right minus forward at yaw 30 is (0.866, 0, -0.5) - (0.5, 0, 0.866) = (0.366, 0,
        // -1.366). This is not normalised: its length is the root of 2, so the factor 5 gives a
        // speed of about 7.07.
        var direction = new Vector3(float.Cos(yaw), 0f, -float.Sin(yaw)) - new Vector3(float.Sin(yaw), 0f, float.Cos(yaw));
        var velocity = car.Movement.rb!.Velocity;
        Assert.True(Vector3.Distance(direction * 5f, velocity with { Y = 0f }) < 0.05f, $"velocity {velocity}, expected {direction * 5f}");
        var moved = car.Node.Transform.Position - arrivedAt;
        // A dot product above 0.999 allows the path to stray about 2.5 degrees from the direction.
        // Y is dropped because the hover may shift the height a little.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved with { Y = 0f }), Vector3.Normalize(direction)) > 0.999f);
        Assert.Equal(RideHeight, car.Node.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void CarMovement_DisabledWhenTheCarArrives_NeverDrives()
    {
        var player = Player(new Vector3(0f, 0f, 50f));
        var car = BuildCar(player.Transform, duration: 0.2f);
        f.Frames(2);
        // The component is off when the arrival comes after 0.2 s and on again only after 0.5 s.
        // The missed arrival is not made up for, so the car stays put and its smoke goes on.
        car.Movement.Enabled = false;
        car.Animation.CarIntro();
        f.Seconds(0.5f);
        car.Movement.Enabled = true;
        f.Seconds(1f);
        Assert.False(car.Movement.move);
        Assert.True(car.Smoke.IsEmitting);
        Assert.Equal(Vector3.Zero, car.Movement.rb!.Velocity);
    }

    [Fact]
    public void HelicopterFlight_FollowsItsCurves_ArrivesOnce_AndThenDrifts()
    {
        var player = Player(new Vector3(0f, 0f, 50f));
        var start = Marker("HeliStart", new Vector3(-10f, 20f, 100f), Vector3.Zero); // its Z is never used
        var target = Marker("HeliTarget", new Vector3(10f, 8f, 30f), new Vector3(10f, 0f, 0f));
        var heli = f.World.Spawn("Helicopter");
        heli.Transform.Position = new Vector3(-10f, 20f, 30f);
        var floating = heli.AddComponent(new FloatingAnimation { targetPos = new Vector3(10f, 9f, 30f), durationToTargetPos = 1f });
        var effect = new Node("Rotor", heli).AddComponent(new ParticleSystem { PlayOnEnable = false, Looping = true, EmissionRate = 10f });
        var animation = f.World.Spawn("HeliAnimation").AddComponent(new HelicopterAnimation
        {
            distanceThreshold = 5f,
            playerTransfrom = player.Transform,
            helicopterTransform = heli.Transform,
            helicopterFloatingAnimation = floating,
            startTransfrom = start.Transform,
            targetTransfrom = target.Transform,
            xCurve = Curve.Linear(0f, 0f, 1f, 1f),
            yCurve = Curve.Linear(0f, 0f, 1f, 1f),
            zCurve = Curve.Linear(0f, 0f, 1f, 1f),
            rotationCurve = Curve.Linear(0f, 0f, 1f, 1f),
            easing = Curve.Linear(0f, 0f, 1f, 1f),
            flyingEffect = effect,
            FlyDuration = 1f,
        });
        // The test does not set these two, so it pins their defaults, on which the expected Z and
        // pitch below depend.
        Assert.Equal(6f, animation.offsetMultiplier);
        Assert.Equal(6f, animation.rotationMultiplier);
        var arrivals = 0;
        var arrivedAt = Vector3.Zero;
        // The position is taken inside the event, before the drift can move the helicopter, so
        // that it can be compared with the drift's recorded start.
        animation.OnHelicopterArrive.AddListener(() => { arrivals++; arrivedAt = heli.Transform.LocalPosition; });
        f.Frames(2);
        Assert.False(effect.IsPlaying);

        player.Transform.Position = animation.Transform.Position;
        f.Frames(1);
        var began = GameClock.Now;
        Assert.True(effect.IsPlaying);
        // The small margin keeps float rounding of the clock from adding a frame.
        Assert.True(f.World.Host.StepUntil(() => GameClock.Now - began >= 0.5f - 1e-4f, 60));
        var p = heli.Transform.Position;
        // X and Y are blended between the markers: halfway from -10 to 10 is 0, and from 20 to 8
        // is 14. Z and pitch are offsets from the target, curve value times multiplier: 30 + 0.5 *
        // 6 = 33 and 10 + 0.5 * 6 = 13.
        Assert.Equal(0f, p.X, 0.05f);
        Assert.Equal(14f, p.Y, 0.05f);
        Assert.Equal(33f, p.Z, 0.05f);
        Assert.Equal(13f, heli.Transform.EulerAngles.X, 0.1f);

        Assert.True(f.World.Host.StepUntil(() => arrivals > 0, 60));
        Assert.Equal(1f, GameClock.Now - began, 0.02f);
        Assert.True(effect.IsEmitting); // the flight effect is not stopped
        Assert.Equal(arrivedAt, floating.startPos);
        f.Seconds(0.5f);
        // Half of the drift's 1 s leg must have brought the helicopter nearer to its floating
        // target, which shows that the arrival started it.
        Assert.True(Vector3.Distance(heli.Transform.LocalPosition, floating.targetPos) < Vector3.Distance(arrivedAt, floating.targetPos));
        f.Seconds(2f);
        Assert.Equal(1, arrivals);
    }

    [Fact]
    public void HelicopterFlight_ZeroCurves_HoldTheStartsXAndY_WithTheTargetsZ()
    {
        var player = Player(new Vector3(0f, 0f, 50f));
        var start = Marker("HeliStart", new Vector3(-10f, 20f, 100f), Vector3.Zero);
        var target = Marker("HeliTarget", new Vector3(10f, 8f, 30f), Vector3.Zero);
        var heli = f.World.Spawn("Helicopter");
        var animation = f.World.Spawn("HeliAnimation").AddComponent(new HelicopterAnimation
        {
            playerTransfrom = player.Transform,
            helicopterTransform = heli.Transform,
            startTransfrom = start.Transform,
            targetTransfrom = target.Transform,
            xCurve = Curve.Constant(0f),
            yCurve = Curve.Constant(0f),
            zCurve = Curve.Constant(0f),
            rotationCurve = Curve.Constant(0f),
            easing = Curve.Linear(0f, 0f, 1f, 1f),
            FlyDuration = 1f,
        });
        f.Frames(2);
        animation.CarIntro();
        // 0.4 s lies within the 1 s flight, so the check sees the helicopter on its way and not
        // after an arrival.
        f.Seconds(0.4f);
        // Weight 0 gives the start's X and Y, while Z is 30 + 0 * 6 = 30 from the target; the
        // start's Z of 100 plays no part.
        Assert.Equal(new Vector3(-10f, 20f, 30f), heli.Transform.Position);
        Assert.False(animation.isPlayed);
    }
}
