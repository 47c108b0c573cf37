/*
 * Plays runners, cars and helicopters from a one-road level file against the real tractor. Level
 * splices the movers into the JSON, starts the world on it and keeps it for Dispose; the tests
 * then find nodes by name in the active scene. Most of them set the tractor down inside a trigger
 * distance and step the host until the mover has reacted, comparing positions taken before and
 * after. The last theory needs no world and calls VehiclePlacer.OffRoadX directly.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Content.Levels;
using TractorSiege.Game.Content;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Game.Tests.Content;

/// <summary>Runners, cars and helicopters placed from a small level file and played headless with the real tractor.</summary>
public sealed class MoverPlacementTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ts-movers-{Guid.NewGuid():N}");
    private GameWorld? world;

    public MoverPlacementTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        world?.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The extra text lands right after the ground array, so it has to start with a comma. The $$
    /// string keeps single braces as JSON and fills in only the doubled ones.
    /// </summary>
    private GameWorld Level(string extra)
    {
        var file = Path.Combine(dir, "movers.json");
        File.WriteAllText(file, $$"""
            { "endZ": 150, "ground": [ { "from": -15, "to": 170 } ] {{extra}} }
            """);
        world = new GameWorld(scenes: list =>
        {
            list.Add("Start", _ => { });
            list.Add(LevelPlacers.Regular(file));
        }, startIndex: 1);
        world.Frames(5);
        return world;
    }

    /// <summary>
    /// Searches by tag on every use, so it needs a running level and throws when there is no
    /// tractor.
    /// </summary>
    private static Node Tractor => Nodes.FindFirstWithTag("Player") ?? throw new InvalidOperationException("no tractor");

    private static List<Node> All(string name)
    {
        var found = new List<Node>();
        foreach (var root in Scenes.Active!.Roots) Collect(root, name, found);
        return found;
    }

    /// <summary>
    /// Walks depth first, parent before children, and takes exact name matches that are still
    /// alive. It does not ask whether a node is active, so waiting movers are found too.
    /// </summary>
    private static void Collect(Node node, string name, List<Node> found)
    {
        if (node.Name == name && node.IsAlive) found.Add(node);
        foreach (var child in node.Children) Collect(child, name, found);
    }

    /// <summary>
    /// Sets the position outright instead of driving there, so a test chooses the exact distance to
    /// a trigger.
    /// </summary>
    private static void MoveTractor(Vector3 to) => Tractor.Transform.Position = to;

    [Fact]
    public void Runners_WaitUntilTheTractorComesWithinTheTriggerDistance_ThenAllChargeAlongTheDiagonal()
    {
        var w = Level(""", "runners": [ { "x": -6, "z": 60, "count": 3, "triggerDistance": 14 } ]""");
        var runners = All("Runner");
        Assert.Equal(3, runners.Count);
        var before = runners.Select(r => r.Transform.Position).ToArray();
        Assert.All(before, p => Assert.Equal(RunnerFactory.RideHeight, p.Y, 0.05f)); // standing on the road
        var sensor = Assert.Single(All("RunnerSensor1")).GetComponent<RunnerEnemySensor>()!;
        Assert.Same(Tractor.Transform, sensor.playerTransfrom);

        MoveTractor(new Vector3(0f, 0.6f, 44f)); // 17 m from the spot: not yet
        w.Frames(30);
        Assert.All(runners, r => Assert.False(r.GetComponent<RunnerEnemyMovement>()!.move));
        Assert.Equal(before, runners.Select(r => r.Transform.Position));

        MoveTractor(new Vector3(0f, 0.6f, 50f)); // 11.7 m
        w.Host.StepSeconds(0.5f);
        for (var i = 0; i < runners.Count; i++)
        {
            Assert.True(runners[i].GetComponent<RunnerEnemyMovement>()!.move);
            // A charge along the diagonal gains in X what it loses in Z, so the two add up to
            // about zero: a move of (2, 0, -2) passes and (2, 0, 0) does not.
            var moved = runners[i].Transform.Position - before[i];
            Assert.True(moved.X > 1.5f && float.Abs(moved.X + moved.Z) < 0.1f, $"runner {i} moved {moved}");
        }
    }

    [Fact]
    public void RunnerSword_StrikingTheTractor_TakesItsPowerOffTheHealth_Once()
    {
        // The runner's diagonal passes straight through the tractor standing at the start.
        var w = Level(""", "runners": [ { "x": -6, "z": 6, "count": 1, "triggerDistance": 14 } ]""");
        var health = Tractor.GetComponent<PlayerHealth>()!;
        var sword = Assert.Single(All("Sword"));
        Assert.Equal("Sword", sword.Tag);
        Assert.Equal(GameLayers.EnemyBullet, sword.Layer);
        Assert.Equal(RunnerFactory.SwordPower, sword.GetComponent<Bullet>()!.defaultPower);
        // The spot (-6, 6) is about 8.5 m from the origin, inside the 14 m trigger, so the charge
        // needs no MoveTractor. The health is read before the three seconds in which the sword
        // strikes.
        var full = health.currentHealth;

        w.Host.StepSeconds(3f);
        // Exactly one SwordPower may be missing: a sword that struck again on its way through
        // would take off more.
        Assert.Equal(full - RunnerFactory.SwordPower, health.currentHealth, 0.01f);
        Assert.False(health.isDestroyed);
        Assert.Equal(0f, Tractor.Transform.Position.X, 0.3f); // passed through, not shoved aside
    }

    [Fact]
    public void Car_DriftsInBesideTheRoad_ThenDrivesOffAwayFromIt_AndIsGone()
    {
        var w = Level(""", "cars": [ { "x": 9, "z": 60, "triggerDistance": 22 } ]""");
        var car = Assert.Single(All("Car"));
        var animation = Assert.Single(All("CarAnimation")).GetComponent<CarAnimation>()!;
        var movement = car.GetComponent<CarMovement>()!;
        var parked = car.Transform.Position;
        w.Frames(30);
        Assert.Equal(parked, car.Transform.Position);
        Assert.False(car.GetComponentInChildren<Engine.Rendering.ParticleSystem>()!.IsEmitting); // no smoke while parked

        // From (0, 42) to the car's spot at (9, 60) is about 20.1 m, inside its 22 m trigger.
        MoveTractor(new Vector3(0f, 0.6f, 42f));
        var leastX = float.MaxValue;
        // The condition also records the lowest X each time it is tested, so a swing onto the road
        // on the way in is caught even though the car ends up beside it. The limit is 300 frames.
        Assert.True(w.Host.StepUntil(() =>
        {
            leastX = float.Min(leastX, car.Transform.Position.X);
            return movement.move;
        }, 60 * 5), "the car never arrived");
        Assert.True(animation.isPlayed);
        var arrived = car.Transform.Position;
        // The half metre leaves room for the shift that OffRoadX may make, as from 9 to 9.2 in its
        // theory below.
        Assert.Equal(9f, arrived.X, 0.5f);
        Assert.Equal(60f, arrived.Z, 0.5f);

        w.Host.StepSeconds(1f);
        Assert.True(car.Transform.Position.X > arrived.X + 5f, $"the car is at {car.Transform.Position}");
        Assert.Equal(arrived.Z, car.Transform.Position.Z, 0.5f);
        Assert.Equal(GroundFactory.FieldHeight + RunnerFactory.RideHeight, car.Transform.Position.Y, 0.1f); // hovering on its track
        Assert.True(leastX > 7f + 0.85f, $"the car came onto the road at x = {leastX}");
        // Leaving means that the node is destroyed, not merely out of sight; the wait allows 1200
        // frames.
        Assert.True(w.Host.StepUntil(() => !car.IsAlive, 60 * 20), "the car never left");
    }

    [Fact]
    public void Helicopter_FliesInToHoverOverItsSpot_ThenDrifts()
    {
        var w = Level(""", "helicopters": [ { "x": -9, "z": 60, "triggerDistance": 26 } ]""");
        var heli = Assert.Single(All("Helicopter"));
        var animation = Assert.Single(All("HelicopterAnimation")).GetComponent<HelicopterAnimation>()!;
        var waiting = heli.Transform.Position;
        Assert.True(waiting.Y > 20f && waiting.X < -40f);
        var arrivals = 0;
        // The listener is added before the tractor moves, so the arrival cannot be missed.
        animation.OnHelicopterArrive.AddListener(() => arrivals++);

        // From (0, 36) to (-9, 60) is about 25.6 m, just inside the 26 m trigger.
        MoveTractor(new Vector3(0f, 0.6f, 36f));
        Assert.True(w.Host.StepUntil(() => arrivals > 0, 60 * 6), "the helicopter never arrived");
        Assert.True(Vector3.Distance(heli.Transform.Position, new Vector3(-9f, GroundFactory.FieldHeight + HelicopterFactory.HoverHeight, 60f)) < 0.6f, $"arrived at {heli.Transform.Position}");
        Assert.True(animation.flyingEffect!.IsEmitting);
        var floating = heli.GetComponent<FloatingAnimation>()!;
        var arrivedAt = heli.Transform.Position;
        w.Host.StepSeconds(0.8f);
        // In 0.8 s it must come more than 0.3 m nearer to its floating target, yet the next check
        // keeps it within 2 m of where it arrived: a drift, not a second flight.
        Assert.True(Vector3.Distance(heli.Transform.Position, floating.targetPos) < Vector3.Distance(arrivedAt, floating.targetPos) - 0.3f);
        Assert.True(Vector3.Distance(heli.Transform.Position, arrivedAt) < 2f);
    }

    [Theory]
    // file x, where it hovers: always beyond the road from the camera (which looks on from +X)
    [InlineData(8f, -9.2f)]     // on the camera's side: moved across the road
    [InlineData(0f, -9.2f)]     // over the road: moved off it, away from the camera
    [InlineData(-9f, -9.2f)]    // just beyond the road's far edge: given room
    [InlineData(-20f, -20f)]    // far out already: left where it is
    public void Helicopter_HoversOnTheFarSideOfTheRoadFromTheCamera(float x, float expectedX)
    {
        Level($$""", "helicopters": [ { "x": {{x}}, "z": 60 } ]""");
        var target = Assert.Single(All("HelicopterTarget")).Transform.Position;
        var waiting = Assert.Single(All("Helicopter")).Transform.Position;
        Assert.Equal(expectedX, target.X, 0.01f);
        // Opposite signs of X put the road's centre line between the camera and the hover spot.
        Assert.True(System.Math.Sign(PlayerPlacer.CameraOffset.X) != System.Math.Sign(target.X), $"hovers at {target}, on the camera's side");
        Assert.True(waiting.X < target.X - 20f, $"waits at {waiting}, not out beyond its spot");
    }

    [Theory]
    // slab x, slab width, car x, side, expected x
    [InlineData(0f, 14f, 9f, 1, 9.2f)]     // beside a 14 m road: pushed out to leave room
    [InlineData(0f, 14f, 12f, 1, 12f)]     // already clear: left where it is
    [InlineData(0f, 14f, 2f, 1, 9.2f)]     // on the road: moved off it
    [InlineData(0f, 14f, -9f, -1, -9.2f)]
    [InlineData(3.5f, 7f, -4f, -1, -4f)]   // the narrow slab lies wholly on the other side
    [InlineData(-3f, 20f, 9f, 1, 9.2f)]
    public void OffRoadX_KeepsTheCarClearOfTheRoadOnItsSide(float slabX, float width, float x, int side, float expected)
    {
        // A single slab covers the queried z = 50. The cases agree on 2.2 m beyond the slab's edge
        // on the given side: 0 + 7 + 2.2 = 9.2, and likewise -3 + 10 + 2.2 = 9.2. For the narrow
        // slab the left edge is at 0, so a car at -4 is already clear and keeps its place.
        var level = new LevelData("t", 0f, 0f, 100f, 0, [new GroundSegment(-15f, 120f, slabX, width, 0f, 0f)], [], [], [], [], [], []);
        Assert.Equal(expected, VehiclePlacer.OffRoadX(level, x, 50f, side), 3);
    }
}
