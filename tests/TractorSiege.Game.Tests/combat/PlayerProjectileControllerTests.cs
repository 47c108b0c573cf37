/*
 * Checks how the tractor's weapon picks a marker, times and shapes its shot, and repeats its fire
 * cycle. Markers are placed before the weapon is spawned, since the first frame after that already
 * chooses a target and fires. The tests then step frames and read the weapon's own fields or
 * follow the active bullet until it is switched off. Distances come in two kinds: the choice of
 * marker uses full 3D distance, while flight time and arc use the ground plane only.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Time;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Content;

namespace TractorSiege.Game.Tests.Combat;

public sealed class PlayerProjectileControllerTests : IDisposable
{
    private readonly CombatFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Both ends of the fire rate get the same value, so the pause is constant and frame counts can
    /// be predicted.
    /// </summary>
    private static WeaponData Data(float pause = 0.5f) => new() { speed = 2f, power = 10f, _fireRate = new Vector2(pause, pause), angle = 150f };

    public static TheoryData<Vector3[], int> Choices => new()
    {
        // The nearest in 3D wins even when another is nearer in the ground plane.
        { [new Vector3(0f, 6f, 1f), new Vector3(0f, 0f, 4f)], 1 },
        { [new Vector3(0f, 0f, 4f), new Vector3(3f, 0f, 0f)], 1 },
        // Equal distances: the first the tag search returns.
        { [new Vector3(0f, 0f, 3f), new Vector3(3f, 0f, 0f), new Vector3(0f, 0f, -3f)], 0 },
        // No range limit.
        { [new Vector3(0f, 0f, 500f)], 0 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void GetNearsetEnemy_PicksNearestIn3D_FirstAmongEquals(Vector3[] markers, int expected)
    {
        // Select is lazy; ToList places the markers now, in array order and before the weapon
        // exists, and the order settles ties.
        var nodes = markers.Select(fx.Marker).ToList();
        var weapon = fx.Weapon(Vector3.Zero, Data());
        fx.World.Engine.Spawn(weapon.Node);
        Assert.Same(nodes[expected].Transform, weapon.GetNearsetEnemy());
    }

    [Theory]
    [InlineData(0f, 3f, 0f)] // straight above: ground-plane distance 0, 0.01 s
    [InlineData(0f, -2f, 0f)]
    [InlineData(0f, 0f, 4.99f)]
    [InlineData(3f, 10f, 3f)] // far above, but 4.24 in the ground plane: aimed
    [InlineData(4f, 0f, 4f)] // 5.66 in the ground plane: forward shot
    public void SetupShooting_FlightTimeAndArcHeight_FollowGroundPlaneRange(float x, float y, float z)
    {
        fx.Marker(new Vector3(x, y, z));
        var weapon = fx.Weapon(Vector3.Zero, Data());
        fx.World.Engine.Spawn(weapon.Node);
        fx.Frame();
        var d = float.Sqrt(x * x + z * z);
        // The aimed time grows from 0.01 s at range 0 towards 0.5 s, which is 1 / speed, at range
        // 5. For (3, 10, 3) the range is 4.24, giving 4.24 / 5 × 0.49 + 0.01 ≈ 0.426 s. From 5 on,
        // the time is a flat 0.4 s.
        var expected = d < 5f ? d / 5f * (0.5f - 0.01f) + 0.01f : 0.4f;
        Assert.Equal(expected, weapon._duration, 5);
        Assert.Equal(d < 5f ? 1f : 2f, weapon.heightOffset);
    }

    [Fact]
    public void ForwardShot_AtExactlyTheThreshold_FliesTwelveAlongWorldZ()
    {
        fx.Marker(new Vector3(3f, 7f, 4f)); // 5 in the ground plane
        var weapon = fx.Weapon(new Vector3(1f, 0f, 2f), Data());
        weapon.Node.Transform.Rotation = Engine.Math.Rotations.FromEuler(0f, 90f, 0f); // facing +X does not matter
        // Undoes the offset given to the fixture, so the marker is exactly 5 away and the fire
        // point is at (0, 1, 0).
        weapon.Node.Transform.Position = Vector3.Zero;
        fx.World.Engine.Spawn(weapon.Node);
        var path = new List<Vector3>();
        fx.Frame();
        Assert.Equal(0.4f, weapon._duration);
        Assert.Equal(2f, weapon.heightOffset);
        var bullet = Assert.Single(fx.Active(CombatTemplates.PlayerBulletTag));
        // Positions are taken before each step, so the last one kept is where the bullet was just
        // before it was switched off.
        while (bullet.ActiveInHierarchy)
        {
            path.Add(bullet.Transform.Position);
            fx.Frame();
        }
        var aim = new Vector3(0f, 0f, 12f);
        // Length of one frame's travel: √(12² + 1²) ≈ 12.04 units in 0.4 s is about 0.5 per frame,
        // the most by which the bullet may fall short.
        var step = Vector3.Distance(new Vector3(0f, 1f, 0f), aim) / 0.4f / 60f;
        Assert.True(Vector3.Distance(path[^1], aim) <= step + 1e-3f, $"stopped at {path[^1]}");
    }

    [Fact]
    public void Bullet_StartsAtFirePoint_StopsJustShortOfAimPoint_AndPointsBackAlongItsPath()
    {
        var target = new Vector3(0f, 1f, 4f);
        fx.Marker(target);
        // A 10 s pause keeps a second shot out of the way while this one is followed.
        var weapon = fx.Weapon(Vector3.Zero, Data(pause: 10f));
        fx.World.Engine.Spawn(weapon.Node);
        fx.Frame();
        var bullet = Assert.Single(fx.Active(CombatTemplates.PlayerBulletTag));
        Assert.Equal(10f, bullet.GetComponent<Bullet>()!.GetPower());
        var path = new List<Vector3>();
        var forwards = new List<Vector3>();
        while (bullet.ActiveInHierarchy)
        {
            path.Add(bullet.Transform.Position);
            forwards.Add(bullet.Transform.Forward);
            fx.Frame();
        }
        var launch = new Vector3(0f, 1f, 0f);
        // The frame that fires the bullet does not move it yet.
        Assert.Equal(launch, path[0]);
        // At range 4 the flight takes 0.402 s, so one frame covers about 0.166 units.
        var step = Vector3.Distance(launch, target) / weapon._duration / 60f;
        var gap = Vector3.Distance(path[^1], target);
        Assert.True(gap > 0f && gap <= step + 1e-3f, $"gap {gap}, one frame {step}");
        Assert.Equal(-1f, forwards[^1].Z, 3); // travelling +Z, facing −Z
        // Deactivated where it stopped; nothing else is fired during the pause.
        Assert.Equal(path[^1], bullet.Transform.Position);
        fx.Frames(60);
        Assert.Empty(fx.Active(CombatTemplates.PlayerBulletTag));
    }

    [Fact]
    public void FireCycle_ChainsShotsWithConstantPause_AndEndsForGoodWithoutMarkers()
    {
        var marker = fx.Marker(new Vector3(0f, 0f, 2.5f));
        var weapon = fx.Weapon(Vector3.Zero, Data(pause: 0.5f));
        fx.World.Engine.Spawn(weapon.Node);
        var launches = new List<long>();
        var wasFlying = false;
        for (var i = 0; i < 200; i++)
        {
            fx.Frame();
            var flying = fx.Active(CombatTemplates.PlayerBulletTag).Count > 0;
            Assert.True(fx.Active(CombatTemplates.PlayerBulletTag).Count <= 1);
            // Only the change from no bullet to one counts as a launch, not every frame of its
            // flight.
            if (flying && !wasFlying) launches.Add(fx.World.Engine.Clock.FrameCount);
            wasFlying = flying;
        }
        // Flight 0.255 s plus 0.5 s pause: about 45 frames from launch to launch.
        var gaps = launches.Zip(launches.Skip(1), (a, b) => b - a).ToList();
        // Assert.All passes on an empty list, so the number of gaps has to be checked first.
        Assert.True(gaps.Count >= 3);
        Assert.All(gaps, g => Assert.InRange(g, 45, 47));

        marker.Active = false;
        // Two seconds outlast any flight and pause under way, so the cycle has had to look for a
        // marker again and found none.
        fx.Frames(120);
        Assert.Empty(fx.Active(CombatTemplates.PlayerBulletTag));
        marker.Active = true; // a marker that comes back later does not restart the weapon
        fx.Frames(120);
        Assert.Empty(fx.Active(CombatTemplates.PlayerBulletTag));
    }

    [Fact]
    public void EmptyPool_ShotStillRunsItsCycle_WithoutABullet()
    {
        // Marking each pooled bullet active leaves the pool none to hand out.
        foreach (var copy in fx.Pool.pooledObjects.Where(n => n.Tag == CombatTemplates.PlayerBulletTag)) copy.Active = true;
        fx.Marker(new Vector3(0f, 0f, 2f));
        var weapon = fx.Weapon(Vector3.Zero, Data(pause: 0.1f));
        fx.World.Engine.Spawn(weapon.Node);
        // A cycle lasts 0.206 s of flight plus 0.1 s of pause, so two seconds cover about six
        // shots without a bullet.
        fx.Frames(120);
        Assert.True(weapon.c_shoot is { IsRunning: true });
        weapon.StopShooting();
        Assert.Null(weapon.c_shoot);
    }

    [Fact]
    public void WeaponPitch_IsAnglePlus270_TiltedByTheForwardDirection()
    {
        fx.Marker(new Vector3(0f, 0f, 2f));
        var weapon = fx.Weapon(Vector3.Zero, Data());
        fx.World.Engine.Spawn(weapon.Node);
        fx.Frame();
        // 150 + 270 = 420 degrees about X, the same as 60; the 1 is the Z part of the forward
        // direction (0, 0, 1), used as degrees.
        var expected = Engine.Math.Rotations.FromEuler(new Vector3(420f, 0f, 1f));
        Assert.True(Engine.Math.Rotations.Angle(expected, weapon._WeaponTransform!.LocalRotation) < 0.01f);
        Assert.Same(weapon._WeaponTransform.Node, weapon.GetWeaponObject());
    }
}
