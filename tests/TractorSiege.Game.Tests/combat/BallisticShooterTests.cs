/*
 * Checks the shooters that lob projectiles along an arc: the arc's mathematics, the aim, the fire
 * cycle and the return of projectiles to the pool. Tests place a shooter and a node tagged Player,
 * step frames, and watch the active projectiles by tag. Shooters face -Z, so targets in front of
 * them have a smaller Z. Timings are counted in frames at 60 to the second, and projectile flight
 * runs on a clock sped up by the weapon's speed of 1.5. Some tests build a bare shooter with the
 * Shooter helper, others use ShooterTemplates, and the two give different elevation angles.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Math;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Content;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Tests.Combat;

public sealed class BallisticShooterTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no projectile or player
    /// carries over from one to the next.
    /// </summary>
    private readonly CombatFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Both ends of the fire-rate range are the same, which removes the randomness from the pause
    /// and lets tests count frames.
    /// </summary>
    private static WeaponData Data(float pause = 2f) => new() { speed = 1.5f, distance = 8f, power = 7f, _fireRate = new Vector2(pause, pause) };

    /// <summary>
    /// Builds a minimal shooter turned to face -Z. The fire point sits exactly on the arm's pivot,
    /// 1.5 above the node, so pitching the arm changes the launch direction but not the launch
    /// position. The node is spawned last, with the component's fields already filled in.
    /// </summary>
    private T Shooter<T>(Vector3 at, float threshold, WeaponData data) where T : BallisticShooter, new()
    {
        var node = new Node("Shooter") { Tag = "Enemy" }.At(at);
        node.Transform.Rotation = Rotations.FromEuler(0f, 180f, 0f);
        var pivot = new Node("Arm", node).At(new Vector3(0f, 1.5f, 0f));
        var fire = new Node("FirePoint", pivot);
        var shooter = node.AddComponent(new T
        {
            weaponData = data,
            thresholdFiringDistance = threshold,
            bulletPrefab = typeof(T) == typeof(SpearProjectileController) ? fx.SpearTemplate : fx.EnemyShot,
            _FirePoint = fire.Transform,
            _WeaponTransform = pivot.Transform,
        });
        fx.World.Engine.Spawn(node);
        return shooter;
    }

    private Node PlayerAt(Vector3 at) => fx.World.Engine.Spawn(new Node("Tractor") { Tag = "Player", Layer = GameLayers.Player }.At(at));

    /// <summary>Every position the current projectile is given until it goes back to the pool.</summary>
    private List<Vector3> Flight(string tag)
    {
        var path = new List<Vector3>();
        // With nothing in flight the path comes back empty, and more than one active projectile
        // makes SingleOrDefault throw. The loop has no frame limit and relies on the projectile
        // going back to the pool.
        var projectile = fx.Active(tag).SingleOrDefault();
        while (projectile is { ActiveInHierarchy: true })
        {
            // Recorded before the frame is stepped, so the first entry is the position at the time
            // of the call and the last one is where the projectile was a frame before it vanished.
            path.Add(projectile.Transform.Position);
            fx.Frame();
        }
        return path;
    }

    /// <summary>
    /// Each row gives the player's position relative to the fire point, with +Z meaning in front,
    /// and the elevation in degrees.
    /// </summary>
    public static TheoryData<Vector3, float> Reachable => new()
    {
        { new Vector3(0f, 0f, 10f), 65f },
        { new Vector3(0f, 2.5f, 4f), 65f },
        { new Vector3(0f, -1f, 12f), 30f },
        { new Vector3(0f, -3f, 1f), 60f },
        { new Vector3(0f, 0f, -7f), 30f }, // a displacement towards +Z has no solution
        { new Vector3(0f, 30f, 15f), 65f }, // too high for the elevation
        { new Vector3(0f, 0f, 10f), 89.99999f }, // a weapon pointing straight up, as its 90-degree pitch reads back
    };

    [Theory]
    [MemberData(nameof(Reachable))]
    public void CalculatePath_ArcPassesThroughTheAimPoint_OrGivesNoPositiveTime(Vector3 playerFromFirePoint, float degrees)
    {
        var shooter = Shooter<EnemyProjectileController>(Vector3.Zero, 100f, Data());
        // Z is negated because the shooter fires towards -Z: a player 10 in front becomes a
        // displacement of (0, 0, -10).
        var displacement = new Vector3(0f, playerFromFirePoint.Y, -playerFromFirePoint.Z);
        var theta = degrees * float.Pi / 180f;
        shooter.CalculatePath(displacement, theta, out var v0, out var time);
        // Gravity bends the path below the straight line of fire, so the target can be hit only if
        // that line passes above it. At 30 degrees and 12 away the line is about 6.9 up, well over
        // a target at -1.
        var solvable = playerFromFirePoint.Z > 0f && float.Tan(theta) * playerFromFirePoint.Z > playerFromFirePoint.Y && degrees < 89f;
        if (!solvable)
        {
            // Written as "not greater than zero" so that NaN passes as well as zero or a negative
            // time.
            Assert.False(time > 0f, $"time {time}");
            return;
        }
        // Puts the returned speed and time back into the equations of motion instead of repeating
        // the solver. For a target 10 away on the level at 65 degrees, a speed of about 11.32 and
        // a time of about 2.09 s bring y back to 0 and z to -10.
        var y = v0 * time * float.Sin(theta) - 0.5f * 9.81f * time * time;
        var z = -time * v0 * float.Cos(theta);
        Assert.Equal(displacement.Y, y, 3);
        Assert.Equal(displacement.Z, z, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(0f, 1f, 14f)]
    [InlineData(0f, -1.5f, 6f)]
    [InlineData(2f, 0f, 9f)] // off to the side: the arc stays at the fire point's X and misses
    public void Spear_FliesToJustShortOfItsOffsetAim_AlongTheArc(float x, float y, float z)
    {
        var spear = Shooter<SpearProjectileController>(new Vector3(0f, 0f, 20f), 50f, Data());
        var player = PlayerAt(new Vector3(x, y, z));
        fx.Frame();
        Assert.Equal(65f, spear._Angle, 2); // 425 degrees is 65 past a full turn
        var projectile = Assert.Single(fx.Active(CombatTemplates.SpearTag));
        Assert.Equal(7f, projectile.GetComponent<Bullet>()!.hitPower);
        var path = Flight(CombatTemplates.SpearTag);
        var launch = spear._FirePoint!.Position;
        Assert.Equal(launch, path[0]);
        Assert.All(path, p => Assert.Equal(launch.X, p.X, 4));
        // The spear's aim is offset from the tractor by this vector. X is then replaced by the
        // launch's, because the arc stays in one plane and a player off to the side is missed.
        var aim = player.Transform.Position + new Vector3(0f, -0.1f, -0.6f);
        aim.X = launch.X;
        // The path's last entry can precede the arrival by up to one frame, so the allowed gap is
        // the longest single-frame move plus 5 percent.
        var step = path.Zip(path.Skip(1), Vector3.Distance).Max();
        var gap = Vector3.Distance(path[^1], aim);
        Assert.True(gap <= step * 1.05f, $"ended {gap} from the aim, one frame moves {step}");
    }

    [Theory]
    [InlineData(false, 0f, true)]
    [InlineData(false, 4f, true)]
    [InlineData(true, 0f, true)]
    [InlineData(true, 5f, true)]
    [InlineData(false, 4f, false)]
    [InlineData(true, 5f, false)]
    public void Shot_LeadsAMovingTractorOnlyWhenAsked_AndItsPublishedArc_IsTheOneItFlies(bool spear, float speed, bool lead)
    {
        var shooter = spear
            ? (BallisticShooter)Shooter<SpearProjectileController>(new Vector3(0f, 0f, 24f), 50f, Data())
            : Shooter<EnemyProjectileController>(new Vector3(0f, 0f, 24f), 50f, Data());
        shooter.leadTarget = lead;
        var player = new Node("Tractor") { Tag = "Player", Layer = GameLayers.Player }.At(new Vector3(0f, 0f, -4f));
        player.AddComponent(new TractorSiege.Engine.Physics.Body { IsKinematic = true, UseGravity = false });
        fx.World.Engine.Spawn(player);
        // Set after the spawn, on the body now living in the world, so that the shooter has a
        // target velocity to lead.
        player.GetComponent<TractorSiege.Engine.Physics.Body>()!.Velocity = new Vector3(0f, 0f, speed);
        var tag = spear ? CombatTemplates.SpearTag : CombatTemplates.EnemyProjectileTag;
        // A cannon pitched straight up has no arc and fires nothing that cycle; wait for one that has.
        Assert.True(fx.World.Host.StepUntil(() => fx.Active(tag).Count == 1, 400));
        // Read in the frame the launch was seen, so it stands for the tractor's position as the
        // shot left.
        var at = player.Transform.Position;
        var flight = fx.Active(tag).Single().GetComponent<Bullet>()!.flight;
        Assert.NotNull(flight);
        // A leading shot comes down where the tractor will be by then (within a few frames' drive); one
        // that does not, where it was as the shot left; either short by the spear's own offset.
        var landing = flight.Value.PositionAt(flight.Value.End);
        // A leading shot adds speed times flight time: at speed 4, a flight of 2 s would move the
        // aim 8 further on. The 0.25 tolerance below equals three frames of driving at speed 5.
        var aimZ = at.Z + (lead ? speed * flight.Value.Seconds : 0f) + (spear ? -0.6f : 0f);
        Assert.InRange(landing.Z, aimZ - 0.25f, aimZ + 0.25f);
        // Every frame the projectile is where the published arc says.
        var projectile = fx.Active(tag).Single();
        // Following the node until it turns inactive compares the whole flight with the arc, where
        // the landing check covers just its end.
        while (projectile.ActiveInHierarchy)
        {
            var expected = flight.Value.PositionAt(GameClock.Now);
            Assert.True(Vector3.Distance(expected, projectile.Transform.Position) < 0.05f, $"at {GameClock.Now}: {projectile.Transform.Position}, arc says {expected}");
            fx.Frame();
        }
        _ = shooter;
    }

    [Fact]
    public void OutOfRange_IsAFixedLob_AtExactlyTheThreshold()
    {
        // The threshold equals the distance in the ground plane, 20 - 12 = 8, and the player's
        // height of 3 must not count. A shot at exactly the threshold is therefore treated as out
        // of range.
        var shooter = Shooter<SpearProjectileController>(new Vector3(0f, 0f, 20f), 8f, Data());
        PlayerAt(new Vector3(0f, 3f, 12f)); // 8 in the ground plane
        fx.Frame();
        var path = Flight(CombatTemplates.SpearTag);
        // Speed 8 for 3 s of flight clock at 1.5 times: 2 s of game time, about 120 frames.
        Assert.InRange(path.Count, 119, 121);
        var theta = 65f * float.Pi / 180f;
        var launch = path[0];
        // The first entry is the launch itself, so the frames flown are one fewer than the
        // entries. With 120 entries this gives 119 / 60 * 1.5 = 2.975, and a drop in Z of 2.975 *
        // 8 * cos 65, about 10.06.
        var flightClock = (path.Count - 1) / 60f * 1.5f;
        Assert.Equal(launch.Z - flightClock * 8f * float.Cos(theta), path[^1].Z, 2);
        _ = shooter;
    }

    [Fact]
    public void NoSolution_ReturnsTheProjectileAtOnce_AndTheCycleGoesOn()
    {
        var shooter = Shooter<EnemyProjectileController>(new Vector3(0f, 0f, 10f), 50f, Data(pause: 0.5f));
        PlayerAt(new Vector3(0f, 0f, 20f)); // behind the shooter
        fx.Frame();
        Assert.Empty(fx.Active(CombatTemplates.EnemyProjectileTag));
        Assert.NotNull(shooter._bullet); // taken and given back in the same step
        // Cleared as a probe: the field becoming non-null again shows that the next cycle has
        // taken a projectile, which the active list cannot show because it goes straight back.
        shooter._bullet = null;
        // Swing 0.25 s, wait 0.25 s, and the next shot, which again goes straight back.
        fx.Frames(25);
        // A pause of 0.5 s is 30 frames. After 25 the field must still be empty, and ten more
        // frames carry the cycle past the mark.
        Assert.Null(shooter._bullet);
        fx.Frames(10);
        Assert.NotNull(shooter._bullet);
        Assert.False(shooter._bullet!.Active);
    }

    [Fact]
    public void EnemyShooter_WithFireRateTwo_SwingsOneSecond_WaitsOneMore_ThenFiresAgain()
    {
        // A fixed seed makes the randomly chosen pitch the same on every run.
        Rng.Seed(7);
        var shooter = Shooter<EnemyProjectileController>(new Vector3(0f, 0f, 20f), 0f, Data(pause: 2f));
        PlayerAt(new Vector3(0f, 0f, 8f)); // threshold 0: every shot is the fixed lob
        fx.Frame();
        var first = Flight(CombatTemplates.EnemyProjectileTag);
        Assert.InRange(first.Count, 119, 121);
        var arm = shooter._WeaponTransform!;
        var rotations = new List<Quaternion>();
        var framesToNext = 0;
        // Counts the frames from the end of the first flight to the next launch. The cap of 300
        // ends the loop if no shot comes, and the range check below then fails.
        while (fx.Active(CombatTemplates.EnemyProjectileTag).Count == 0 && framesToNext < 300)
        {
            rotations.Add(arm.LocalRotation);
            fx.Frame();
            framesToNext++;
        }
        Assert.InRange(framesToNext, 119, 121);
        // The pitch settles after the swing's second and stays through the wait.
        var settled = rotations[62];
        // The swing takes half of the 2 s pause, which is 60 frames, and index 62 leaves two
        // frames of margin. Comparing all later rotations with that one catches an arm that keeps
        // moving during the wait.
        Assert.All(rotations.Skip(62), r => Assert.True(Rotations.Angle(settled, r) < 1e-3f));
        // The angle is one of three pitches. This hand-built shooter reads 30, 60 or 90, while
        // those from ShooterTemplates read 15, 45 or 75.
        Assert.Contains(float.Round(shooter._Angle), new[] { 30f, 60f, 90f });
    }

    [Fact]
    public void Shooter_WithoutPlayer_FiresNothing_ThenStartsOnceOneAppears()
    {
        var shooter = Shooter<EnemyProjectileController>(new Vector3(0f, 0f, 20f), 0f, Data());
        fx.Frames(90);
        Assert.Empty(fx.Active(CombatTemplates.EnemyProjectileTag));
        Assert.Null(shooter.player);
        PlayerAt(new Vector3(0f, 0f, 5f));
        // The shooter has to go on looking for a player after starting without one; 70 frames
        // allow it a little over a second. With a threshold of 0 the shot is the fixed lob, so it
        // does not depend on the arc having a solution.
        Assert.True(fx.World.Host.StepUntil(() => fx.Active(CombatTemplates.EnemyProjectileTag).Count == 1, 70));
        Assert.NotNull(shooter.player);
    }

    [Fact]
    public void DeactivatingTheShooter_ReturnsTheProjectileInFlight()
    {
        var shooter = Shooter<EnemyProjectileController>(new Vector3(0f, 0f, 20f), 0f, Data());
        PlayerAt(new Vector3(0f, 0f, 5f));
        fx.Frames(10);
        Assert.Single(fx.Active(CombatTemplates.EnemyProjectileTag));
        // No frame is stepped before the next check, so the projectile must be returned during the
        // deactivation itself.
        shooter.Node.Active = false;
        Assert.Empty(fx.Active(CombatTemplates.EnemyProjectileTag));
        // 200 frames is longer than the 120-frame pause, so a fire cycle still running would have
        // launched again by then.
        fx.Frames(200);
        Assert.Empty(fx.Active(CombatTemplates.EnemyProjectileTag));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Launch_SpearLeavesAtItsFixedTiltWithItsSound_CannonLeavesAlongItsFirePointWithItsFlash(bool spear)
    {
        fx.ListenForSounds();
        // The player is spawned ahead of the shooter so that the first shot, fired on the
        // shooter's first frame, has a target.
        PlayerAt(new Vector3(0f, 0f, 0f));
        var node = spear ? ShooterTemplates.SpearThrower(Data(), fx.SpearTemplate) : ShooterTemplates.EnemyShooter(Data(), fx.EnemyShot);
        fx.World.Engine.Spawn(node.At(new Vector3(0f, 2f, 8f)));
        var shooter = node.GetComponent<BallisticShooter>()!;
        fx.Frame(); // start: the weapon pitches and the first shot leaves

        var tag = spear ? CombatTemplates.SpearTag : CombatTemplates.EnemyProjectileTag;
        var projectile = Assert.Single(fx.Active(tag));
        Assert.Same(projectile, shooter._bullet);
        // The flight has not moved it yet, so it still has the rotation it left the pool with.
        Assert.Equal(shooter._FirePoint!.Position, projectile.Transform.Position);
        var expected = spear ? Rotations.FromEuler(11.15f, 0f, 0f) : shooter._FirePoint.Rotation;
        Assert.True(Rotations.Angle(expected, projectile.Transform.Rotation) < 0.01f, $"left at {projectile.Transform.EulerAngles}");
        // The spear must make exactly one sound, its own, and the cannon none; the cannon's launch
        // shows in its effect instead.
        Assert.Equal(spear ? [GameSounds.SpearThrow.Name] : [], fx.Heard());
        if (!spear) Assert.True(shooter.shootingEffect!.IsPlaying);
    }

    [Fact]
    public void ShooterTemplates_ThrowAndLobAtTheTractor()
    {
        fx.World.Engine.Spawn(ShooterTemplates.SpearThrower(Data(), fx.SpearTemplate).At(new Vector3(-2f, 0f, 20f)));
        var lobber = fx.World.Engine.Spawn(ShooterTemplates.EnemyShooter(Data(), fx.EnemyShot).At(new Vector3(2f, 0f, 20f)));
        PlayerAt(new Vector3(0f, 0f, 10f));
        fx.Frames(2);
        Assert.Single(fx.Active(CombatTemplates.SpearTag));
        var arm = lobber.GetComponent<EnemyProjectileController>()!;
        // The pitch is random, so the test accepts any of the three and rounds away the small
        // error of reading an angle back from a rotation.
        Assert.Contains(float.Round(arm._Angle), new[] { 15f, 45f, 75f });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cannon_WithTheTractorInRange_FiresOnEveryCycleForAMinute(bool tractorOnHigherGround)
    {
        const float pause = 2f;
        PlayerAt(new Vector3(0f, tractorOnHigherGround ? 1.5f : 0f, 0f));
        var lobber = fx.World.Engine.Spawn(ShooterTemplates.EnemyShooter(Data(pause), fx.EnemyShot).At(new Vector3(0f, 3f, 9f)));
        var cannon = lobber.GetComponent<EnemyProjectileController>()!;
        var elevations = new HashSet<float>();
        // Idle stretches between flights: the swing and the wait, one pause in all. A cycle that fires
        // nothing shows up as a stretch twice as long.
        var idle = new List<float>();
        // Negative until a first flight has ended, so the opening launch counts as a launch but
        // adds no idle gap.
        var idleSince = -1f;
        var launches = 0;
        var wasFlying = false;
        var start = GameClock.Now;
        while (GameClock.Now - start < 60f)
        {
            fx.Frame();
            var flying = fx.Active(CombatTemplates.EnemyProjectileTag).Count > 0;
            // Compares this frame with the last, so a flight lasting many frames counts as one
            // launch and its end is noted once.
            if (flying && !wasFlying)
            {
                launches++;
                elevations.Add(float.Round(cannon._Angle));
                if (idleSince >= 0f) idle.Add(GameClock.Now - idleSince);
            }
            if (!flying && wasFlying) idleSince = GameClock.Now;
            wasFlying = flying;
        }
        Assert.True(launches > 10, $"{launches} launches");
        // A gap may differ from the 2 s pause by three frames at most, while a cycle without a
        // shot would make it about 4 s.
        Assert.All(idle, gap => Assert.InRange(gap, pause - 0.05f, pause + 0.05f));
        // Besides ruling out other angles, this requires all three pitches to have fired, so a
        // pitch that never finds an arc to the tractor fails the test.
        Assert.Equal([15f, 45f, 75f], elevations.Order());
    }
}
