using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;

namespace TractorSiege.Engine.Rendering;

/// <summary>
/// CPU particles drawn as soft round sprites: bursts and a steady rate, random lifetime, speed and
/// size, colour and size over life, gravity. Stopping ends emission; live particles play out.
/// </summary>
/// <remarks>
/// Particles start at the node's position and fly within <see cref="SpreadAngle"/> degrees of the
/// node's up axis (180 sends them every way). They live in world space, so moving the emitter
/// leaves a trail. Random numbers come from the engine's effects stream, never the game's own.
/// </remarks>
public sealed class ParticleSystem : Component
{
    private readonly List<ParticleSystem> scratch = new();
    private Particle[] particles = Array.Empty<Particle>();
    private int aliveCount;
    private float playTime;
    private float emitCarry;
    private int nextBurst;
    private bool emitting;
    private bool wasPlaying;
    internal int WorldIndex = -1;

    /// <summary>Seconds one cycle of emission lasts.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Emission starts over after each cycle until stopped.</summary>
    public bool Looping { get; set; }

    /// <summary>Starts playing each time the component is enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Switches the node off once the system has stopped and its last particle has died.</summary>
    public bool DeactivateWhenFinished { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; }

    public List<ParticleBurst> Bursts { get; } = new();

    public int MaxParticles { get; set; } = 500;

    public float MinLifetime { get; set; } = 0.6f;
    public float MaxLifetime { get; set; } = 1f;
    public float MinSpeed { get; set; } = 2f;
    public float MaxSpeed { get; set; } = 4f;
    public float MinSize { get; set; } = 0.2f;
    public float MaxSize { get; set; } = 0.35f;

    /// <summary>Degrees away from the node's up axis that a particle may start flying; 180 is every way.</summary>
    public float SpreadAngle { get; set; } = 30f;

    /// <summary>Multiplies the downward pull of 9.81 m/s².</summary>
    public float GravityScale { get; set; }

    public Vector4 StartColor { get; set; } = Vector4.One;

    public Vector4 EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Size factor over life (0 to 1); absent means constant.</summary>
    public Curve? SizeOverLife { get; set; }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => emitting || aliveCount > 0;

    public bool IsEmitting => emitting;

    public int AliveCount => aliveCount;

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, aliveCount);

    public Vector4 ColorOf(in Particle p) => Vector4.Lerp(StartColor, EndColor, p.Life);

    public float SizeOf(in Particle p) => p.StartSize * (SizeOverLife?.Evaluate(p.Life) ?? 1f);

    /// <summary>Starts emitting from the beginning of a cycle, here and (by default) in every child system.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren)
        {
            foreach (var system in Collect()) system.PlaySelf();
            return;
        }
        PlaySelf();
    }

    /// <summary>Stops emitting here and (by default) in every child system; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (withChildren)
        {
            foreach (var system in Collect()) system.StopSelf(clear);
            return;
        }
        StopSelf(clear);
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++) Spawn();
    }

    public void Clear() => aliveCount = 0;

    /// <summary>How many particles the store holds before it must grow.</summary>
    internal int Room => particles.Length;

    /// <summary>
    /// Room for the bursts of one cycle and what a steady emission keeps alive, in the sizes the store grows through, made when the system is
    /// created (with its level, when it stands there from the start): its first play then grows nothing.
    /// </summary>
    public override void OnCreated()
    {
        var burst = 0;
        for (var i = 0; i < Bursts.Count; i++) burst += int.Max(0, Bursts[i].Count);
        // A steady emitter keeps about a lifetime's worth alive.
        if (EmissionRate > 0f) burst += (int)float.Ceiling(EmissionRate * float.Max(MinLifetime, MaxLifetime));
        var room = 0;
        while (room < burst && room < MaxParticles) room = System.Math.Min(MaxParticles, System.Math.Max(16, room * 2));
        if (room > particles.Length) Array.Resize(ref particles, room);
    }

    public override void OnEnabled()
    {
        Engine.Service<RenderWorld>().Add(this);
        if (PlayOnEnable) PlaySelf();
    }

    public override void OnDisabled()
    {
        Engine.Service<RenderWorld>().Remove(this);
        emitting = false;
        aliveCount = 0;
        wasPlaying = false;
    }

    public override void OnFrame()
    {
        // Most systems wait, unplayed or played out, for their next burst: nothing to move then.
        if (aliveCount == 0 && !emitting && !wasPlaying) return;
        Simulate(Engine.Clock.Delta);
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt < 0f || float.IsNaN(dt)) return;
        var gravity = new Vector3(0f, -9.81f * GravityScale, 0f);
        for (var i = 0; i < aliveCount;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--aliveCount];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (emitting)
        {
            var before = playTime;
            playTime += dt;
            EmitBursts(before);
            if (EmissionRate > 0f)
            {
                var end = Looping ? playTime : System.Math.Min(playTime, Duration);
                emitCarry += (end - before) * EmissionRate;
                if (emitCarry < 0f) emitCarry = 0f;
                while (emitCarry >= 1f)
                {
                    emitCarry -= 1f;
                    Spawn();
                }
            }
            if (playTime >= Duration)
            {
                if (Looping)
                {
                    while (playTime >= Duration && Duration > 0f)
                    {
                        playTime -= Duration;
                        nextBurst = 0;
                        EmitBursts(-1e-6f);
                    }
                    if (Duration <= 0f) playTime = 0f;
                }
                else emitting = false;
            }
        }

        if (wasPlaying && !IsPlaying && DeactivateWhenFinished)
        {
            wasPlaying = false;
            Node.Active = false;
            return;
        }
        wasPlaying = IsPlaying;
    }

    private void EmitBursts(float before)
    {
        while (nextBurst < Bursts.Count)
        {
            var burst = Bursts[nextBurst];
            if (burst.Time > playTime) break;
            if (burst.Time >= before || before < 0f) Emit(burst.Count);
            nextBurst++;
        }
    }

    private void PlaySelf()
    {
        Bursts.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        emitting = true;
        wasPlaying = true;
        playTime = 0f;
        emitCarry = 0f;
        nextBurst = 0;
        EmitBursts(-1f);
    }

    private void StopSelf(bool clear)
    {
        emitting = false;
        if (clear) aliveCount = 0;
    }

    private List<ParticleSystem> Collect()
    {
        scratch.Clear();
        Node.GetComponentsInChildren(scratch, includeInactive: false);
        if (!scratch.Contains(this)) scratch.Insert(0, this);
        return scratch;
    }

    private void Spawn()
    {
        if (aliveCount >= MaxParticles) return;
        if (aliveCount == particles.Length) Array.Resize(ref particles, System.Math.Min(MaxParticles, System.Math.Max(16, particles.Length * 2)));
        var rng = Engine.EffectsRandom;
        var spread = System.Math.Clamp(SpreadAngle, 0f, 180f) * float.Pi / 180f;
        // Uniform over the spherical cap of the spread angle around +Y.
        var cosTheta = 1f - rng.Value * (1f - float.Cos(spread));
        var sinTheta = float.Sqrt(System.Math.Max(0f, 1f - cosTheta * cosTheta));
        var phi = rng.Value * 2f * float.Pi;
        var local = new Vector3(sinTheta * float.Cos(phi), cosTheta, sinTheta * float.Sin(phi));
        var direction = Vector3.Transform(local, Transform.Rotation);
        ref var p = ref particles[aliveCount++];
        p.Position = Transform.Position;
        p.Velocity = direction * rng.Range(MinSpeed, MaxSpeed);
        p.Age = 0f;
        p.Lifetime = System.Math.Max(1e-3f, rng.Range(MinLifetime, MaxLifetime));
        p.StartSize = rng.Range(MinSize, MaxSize);
    }
}
