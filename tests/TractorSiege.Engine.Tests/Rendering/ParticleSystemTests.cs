/*
 * Checks the particle system by driving it through a test world in fixed frames of 1/60 s and
 * reading back its counts, flags and particles. Most tests build a one-shot burst with the shared
 * helper, call Play, step some frames and compare the result with the burst size, the particle
 * lifetime and the 0.5 s emission cycle. The others attach looping systems with an emission rate
 * to test stopping, parent and child nodes, and values that change over a particle's life. Frame
 * counts are chosen to fall clearly before or after a time limit, so changing a lifetime or a
 * duration means recounting the frames.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Rendering;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Equal minimum and maximum lifetimes make the whole burst die together, so a test can name
    /// the frame when the count drops to zero. PlayOnEnable is off because the component is
    /// attached before its burst is added and before callers set further fields; nothing may be
    /// emitted until they call Play. The 0.5 s Duration runs separately from the lifetime, so a
    /// system can still be playing with no particle alive.
    /// </summary>
    private static ParticleSystem Burst(Node node, int count, float lifetime)
    {
        var system = node.AddComponent(new ParticleSystem
        {
            PlayOnEnable = false,
            MinLifetime = lifetime,
            MaxLifetime = lifetime,
            Duration = 0.5f,
        });
        system.Bursts.Add(new ParticleBurst(0f, count));
        return system;
    }

    /// <summary>
    /// Expected room is the sum of the bursts rounded up to a power of two, then capped by the
    /// maximum: 25 gives 32, 10 + 30 = 40 gives 64, 16 stays 16, and 25 with a maximum of 20 gives
    /// 20. No bursts give no room.
    /// </summary>
    [Theory]
    [InlineData(new[] { 25 }, 500, 32)]
    [InlineData(new[] { 10, 30 }, 500, 64)]
    [InlineData(new[] { 16 }, 500, 16)]
    [InlineData(new[] { 25 }, 20, 20)]
    [InlineData(new int[0], 500, 0)]
    public void ASystemBuiltWithItsBursts_HasRoomForThemFromItsCreation_AndItsFirstPlayGrowsNothing(int[] bursts, int max, int room)
    {
        using var world = new TestWorld();
        var node = new Node("Blast");
        // The component and its bursts are complete before the node is spawned, so the room can be
        // worked out from them when the node enters the world.
        var system = node.AddComponent(new ParticleSystem { PlayOnEnable = false, MaxParticles = max, MinLifetime = 1f, MaxLifetime = 1f });
        foreach (var count in bursts) system.Bursts.Add(new ParticleBurst(0f, count));
        world.Engine.Spawn(node);
        Assert.Equal(room, system.Room);

        system.Play();
        world.Frame();

        // Bursts beyond the maximum are cut: 25 asked for with a maximum of 20 leaves 20 alive.
        Assert.Equal(int.Min(bursts.Sum(), max), system.AliveCount);
        Assert.Equal(room, system.Room);
    }

    [Fact]
    public void Particles_DrawFromTheEffectsStream_LeavingTheGameStreamWhereItWas()
    {
        using var world = new TestWorld();
        // A second stream with the same seed yields the value the engine's stream gives on its
        // first draw. Had any of the 200 particles drawn from the engine's stream, the two values
        // at the end would differ.
        var expected = new RandomStream(world.Engine.Options.Seed).Value;
        var system = Burst(world.Spawn("Blast"), 200, lifetime: 0.5f);
        system.Play();
        world.Frames(3);
        Assert.Equal(200, system.AliveCount);
        Assert.Equal(expected, world.Engine.Random.Value);
    }

    [Fact]
    public void Burst_ParticlesLiveTheirLifetime_ThenTheSystemIsDone()
    {
        using var world = new TestWorld();
        var system = Burst(world.Spawn("Blast"), 25, lifetime: 0.5f);
        system.Play();
        // The burst at time zero goes out inside Play itself; no frame has run yet.
        Assert.Equal(25, system.AliveCount);
        world.Frames(24); // 0.4 s
        Assert.Equal(25, system.AliveCount);
        Assert.True(system.IsPlaying);
        world.Frames(8); // 0.533 s
        Assert.Equal(0, system.AliveCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void Particles_MoveWithinSpreadAndFall_UnderGravity()
    {
        using var world = new TestWorld();
        var system = Burst(world.Spawn("Fountain"), 50, lifetime: 2f);
        system.SpreadAngle = 20f;
        // One fixed speed makes the fall below predictable, whatever the random direction.
        system.MinSpeed = system.MaxSpeed = 5f;
        system.GravityScale = 1f;
        system.Play();
        world.Frame();
        foreach (var p in system.Particles)
        {
            // One frame of gravity has already taken 9.81 / 60, about 0.16, off the upward speed,
            // so it is added back to recover the launch direction. The clamp keeps rounding from
            // pushing the dot product past 1, where Acos returns NaN.
            var angle = float.Acos(System.Math.Clamp(Vector3.Dot(Vector3.Normalize(p.Velocity with { Y = p.Velocity.Y + 9.81f / 60f }), Axes.Up), -1f, 1f)) * 180f / float.Pi;
            Assert.InRange(angle, 0f, 20.5f);
        }
        // After 90 frames, 1.5 s, even a particle launched straight up at 5 has a vertical speed
        // of about 5 - 14.7 = -9.7. The 2 s lifetime keeps them all alive for the check.
        world.Frames(89);
        Assert.All(system.Particles.ToArray(), p => Assert.True(p.Velocity.Y < 0f, "gravity did not turn the particles down"));
    }

    [Fact]
    public void Stop_WithChildren_StopsEmissionEverywhere_LiveParticlesPlayOut()
    {
        using var world = new TestWorld();
        var parent = world.Spawn("Smoke");
        var child = world.Spawn("Sparks", parent);
        var systems = new List<ParticleSystem>();
        foreach (var node in new[] { parent, child })
            systems.Add(node.AddComponent(new ParticleSystem { Looping = true, EmissionRate = 60f, MinLifetime = 0.5f, MaxLifetime = 0.5f, PlayOnEnable = false }));
        // Only the parent is played, yet both systems must emit. In 20 frames at 60 a second each
        // makes about 20 particles, and none has reached its 0.5 s lifetime.
        systems[0].Play();
        world.Frames(20);
        Assert.All(systems, s => Assert.True(s.IsEmitting && s.AliveCount > 10));

        systems[0].Stop();
        // Counts are taken right after the stop, as the upper limit for what may still be alive
        // later.
        var alive = systems.ConvertAll(s => s.AliveCount);
        world.Frames(10);
        for (var i = 0; i < 2; i++)
        {
            Assert.False(systems[i].IsEmitting);
            Assert.InRange(systems[i].AliveCount, 1, alive[i]); // none new, the older ones gone, the rest still flying
        }
        // That makes 35 frames since the stop, 0.58 s, longer than the last particle can live.
        world.Frames(25);
        Assert.All(systems, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void Stop_WithoutChildren_LeavesChildEmitting()
    {
        using var world = new TestWorld();
        var parent = world.Spawn("Smoke");
        var child = world.Spawn("Sparks", parent);
        // PlayOnEnable keeps its default here, so both systems emit as soon as they are attached,
        // without a call to Play.
        var a = parent.AddComponent(new ParticleSystem { Looping = true, EmissionRate = 30f });
        var b = child.AddComponent(new ParticleSystem { Looping = true, EmissionRate = 30f });
        a.Stop(withChildren: false);
        Assert.False(a.IsEmitting);
        Assert.True(b.IsEmitting);
    }

    [Fact]
    public void DeactivateWhenFinished_SwitchesNodeOff_AfterLastParticle()
    {
        using var world = new TestWorld();
        var node = world.Spawn("Hit effect");
        var system = Burst(node, 5, lifetime: 0.25f);
        system.DeactivateWhenFinished = true;
        system.Play();
        world.Frames(20); // the particles are gone, but the 0.5 s cycle still emits
        Assert.Equal(0, system.AliveCount);
        Assert.True(node.Active);
        // With 32 frames in total, 0.533 s, the emission cycle has ended too, and only then may
        // the node go off.
        world.Frames(12);
        Assert.False(node.Active);
        Assert.DoesNotContain(system, world.Engine.Service<RenderWorld>().ParticleSystems);
    }

    [Fact]
    public void DeactivateWhenFinished_SwitchesNodeOff_OnTheFrameAfterAStopThatClears()
    {
        using var world = new TestWorld();
        var node = world.Spawn("Hit effect");
        // A lifetime of 5 s rules out that the particles simply ran out during the test.
        var system = Burst(node, 5, lifetime: 5f);
        system.DeactivateWhenFinished = true;
        system.Play();
        world.Frames(2);
        system.Stop(clear: true); // nothing alive and nothing to emit, but it was playing
        Assert.True(node.Active);
        world.Frames(1);
        Assert.False(node.Active);
    }

    [Fact]
    public void Rate_EmitsPerSecond_AndSizeAndColourFollowLife()
    {
        using var world = new TestWorld();
        var system = world.Spawn("Trail").AddComponent(new ParticleSystem
        {
            Looping = true, EmissionRate = 30f, MinLifetime = 10f, MaxLifetime = 10f,
            MinSize = 1f, MaxSize = 1f, SizeOverLife = TractorSiege.Engine.Math.Curve.Linear(0f, 1f, 1f, 0f),
            StartColor = new Vector4(1, 0, 0, 1), EndColor = new Vector4(0, 0, 1, 0),
        });
        // One second at 30 a second gives 30 particles, with one either way allowed for rounding;
        // the 10 s lifetime means none has died.
        world.Frames(60);
        Assert.InRange(system.AliveCount, 29, 31);
        var oldest = system.Particles[0];
        // The oldest is searched for, so the test does not depend on the order in which particles
        // are stored.
        foreach (var p in system.Particles) if (p.Age > oldest.Age) oldest = p;
        // The size curve falls in a line from 1 to 0, so a particle a tenth of the way through its
        // life has size 0.9.
        Assert.Equal(1f - oldest.Life, system.SizeOf(oldest), 4);
        Assert.Equal(Vector4.Lerp(system.StartColor, system.EndColor, oldest.Life), system.ColorOf(oldest));
    }
}
