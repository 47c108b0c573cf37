/*
 * Destroys a small hand-built tower through TowerHealth.TowerDestroy and checks the order of the
 * blast's steps, the velocities it gives, the slow motion and the vanishing of the debris. Tower
 * builds the nodes, spawns them and runs a frame, so a test receives a tower already live in the
 * fixture's world. The tests then step frames and compare node state with GameClock, which two
 * towers in one world share. The Space key test leaves its tower standing and watches the camera.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Engine.Input;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Content;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Tests.Combat;

public sealed class TowerDestructionTests : IDisposable
{
    private readonly CombatFixture fx = new();
    /// <summary>
    /// Filled by the Recorders as their nodes are disabled, so the order of the lines is the order
    /// of the blast's steps.
    /// </summary>
    private readonly List<string> log = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// A probe for state in the middle of a blast: Line is evaluated at the moment the node is
    /// disabled, not when the blast has finished. Without a Log it does nothing.
    /// </summary>
    private sealed class Recorder : Component
    {
        public Func<string> Line = () => "";
        public Action<string>? Log;
        public override void OnDisabled() => Log?.Invoke(Line());
    }

    /// <summary>A hand-made tower: health at the origin, the destruction component 1 m below it.</summary>
    private (TowerHealth Health, TowerDestruction Destruction) Tower(int parts, int enemies, bool gapFiller)
    {
        var root = new Node("Tower");
        var health = root.AddComponent(new TowerHealth());
        var blastNode = new Node("Blast", root).At(new Vector3(0f, -1f, 0f));
        var destruction = blastNode.AddComponent(new TowerDestruction { towerHealth = health });
        var bodies = new List<Body>();
        for (var i = 0; i < parts; i++)
        {
            // Parts stand 1 m apart in height at x = 1, so with the blast centre at (0, -1, 0)
            // their distances are √2, √5 and √10, about 1.41, 2.24 and 3.16.
            var part = new Node($"Part{i}", root) { Layer = GameLayers.Tower }.At(new Vector3(1f, i, 0f));
            // Kinematic and without gravity, the part stays put until the blast loosens it, so a
            // later IsKinematic of false is the blast's doing.
            bodies.Add(part.AddComponent(new Body { IsKinematic = true, UseGravity = false }));
            part.AddComponent(new BoxCollider { Size = new Vector3(0.8f) });
        }
        destruction.towerParts = bodies.ToArray();
        var ragdolls = new List<Ragdoll>();
        for (var i = 0; i < enemies; i++)
        {
            var enemy = EnemyTemplates.Character($"Enemy{i}", Vector4.One, fadeOnDeath: false);
            enemy.SetParent(root, keepWorld: false);
            enemy.Transform.LocalPosition = new Vector3(-1f, 2f, 0f);
            ragdolls.Add(enemy.GetComponent<Ragdoll>()!);
        }
        destruction.enemies = ragdolls.ToArray();
        // PlayOnEnable is off so that IsPlaying can turn true through the blast alone, not through
        // spawning.
        destruction.explosionParticleSystem = new Node("Particles", blastNode).AddComponent(new ParticleSystem { PlayOnEnable = false, Bursts = { new ParticleBurst(0f, 5) } });
        if (gapFiller) destruction.gapFiller = new Node("Gap", root);
        // References and arrays are complete before the tree enters the world, and one frame
        // passes before a test may touch it.
        fx.World.Engine.Spawn(root);
        fx.Frame();
        return (health, destruction);
    }

    [Fact]
    public void Blast_HidesGapThenPlaysEffectThenLoosensPartsThenRagdolls_ThrownFromTheDestructionNode()
    {
        var (health, destruction) = Tower(parts: 3, enemies: 1, gapFiller: true);
        var enemy = destruction.enemies[0];
        var part = destruction.towerParts[0];
        Action<string> write = log.Add;
        // This line is written when the gap filler is hidden. Three False values prove that hiding
        // it comes before the effect, the loosening and the ragdoll.
        destruction.gapFiller!.AddComponent(new Recorder
        {
            Log = write,
            Line = () => $"gap effect:{destruction.explosionParticleSystem!.IsPlaying} loose:{!part.IsKinematic} ragdoll:{enemy.ragdoll!.Active}",
        });
        // The character's visual is disabled when the ragdoll takes over; by then the effect must
        // play and the last part must be loose.
        enemy.visual!.AddComponent(new Recorder
        {
            Log = write,
            Line = () => $"ragdoll effect:{destruction.explosionParticleSystem!.IsPlaying} loose:{destruction.towerParts.All(p => !p.IsKinematic)}",
        });
        // The animated pose differs from the ragdoll's rest pose, and the ragdoll already moves.
        enemy.charTransforms[2].LocalPosition += new Vector3(0f, 0.5f, 0f);
        foreach (var rb in enemy.rbList) rb.Velocity = new Vector3(0f, 0f, 1f);

        // No frame is stepped before the checks, so the whole sequence has to run inside this
        // call, and the velocities are read before physics can change them.
        health.TowerDestroy();

        Assert.Equal(["gap effect:False loose:False ragdoll:False", "ragdoll effect:True loose:True"], log);
        var centre = destruction.Transform.Position;
        foreach (var p in destruction.towerParts)
        {
            // The push has strength 3 and falls off linearly to nothing at 5 m. For part 0 at
            // distance 1.414 that is 3 × (1 − 0.283) = 2.15, or about (1.52, 1.52, 0).
            var away = Vector3.Normalize(p.Position - centre);
            var expected = away * 3f * float.Max(0f, 1f - Vector3.Distance(p.Position, centre) / 5f); // nothing beyond the radius
            Assert.True(Vector3.Distance(expected, p.Velocity) < 1e-3f, $"{p.Node.Name} got {p.Velocity}");
        }
        var head = enemy.rbList[2];
        var headAt = enemy.charTransforms[2].Position;
        // The head's push has strength 2 and a reach of 6 m, divided by its mass. The distance is
        // taken from the animated head, so the ragdoll must adopt that pose before it is pushed,
        // and the earlier 1 m/s along Z must survive.
        var push = Vector3.Normalize(headAt - centre) * 2f * (1f - Vector3.Distance(headAt, centre) / 6f) / head.Mass;
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 1f) + push, head.Velocity) < 1e-3f, $"head got {head.Velocity}");
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Blast_OfACheckpointTower_AdvancesTheLevelsCheckpoint(bool isCheckpoint, int expected)
    {
        // The tower is given no reference to this manager; the blast has to reach it by itself.
        var flow = fx.World.Spawn("Flow").AddComponent<GameLevelManager>();
        var (health, destruction) = Tower(parts: 0, enemies: 0, gapFiller: false);
        // Set after the tower has spawned and run a frame, so the flag must be read at the blast
        // and not at start-up.
        destruction.isCheckpoint = isCheckpoint;
        Assert.Equal(0, flow.currentCheckpoint);
        health.TowerDestroy();
        Assert.Equal(expected, flow.currentCheckpoint);
    }

    [Fact]
    public void SpaceKey_AsksTheCameraShakeForItsConfiguredShake()
    {
        var camera = fx.World.Spawn("Camera");
        camera.Transform.LocalPosition = new Vector3(0f, 5f, -8f);
        var shake = fx.World.Spawn("Shake").AddComponent(new CameraShake { cam = camera.Transform });
        Tower(parts: 0, enemies: 0, gapFiller: false);
        var rest = camera.Transform.LocalPosition;
        // Idle frames first, to show that the camera rests until the key goes down.
        fx.Frames(3);
        Assert.Equal(rest, camera.Transform.LocalPosition);

        fx.World.Engine.Input.QueueKey(Key.Space, true);
        fx.Frame();
        var offset = camera.Transform.LocalPosition - rest;
        Assert.NotEqual(Vector3.Zero, offset);
        Assert.InRange(float.Abs(offset.X), 0f, shake.cameraShakeStrength);
        fx.Frames(20); // the configured 0.15 s, then back
        Assert.Equal(rest, camera.Transform.LocalPosition);
    }

    [Fact]
    public void BareTower_StillPlaysItsEffect_AndSlowsTimeForPointFifteenSeconds()
    {
        // No parts, no enemies and no gap filler: empty arrays and a null node must not stop the
        // blast.
        var (health, destruction) = Tower(parts: 0, enemies: 0, gapFiller: false);
        health.TowerDestroy();
        Assert.True(destruction.explosionParticleSystem!.IsPlaying);
        Assert.Equal(0.3f, GameClock.TimeScale, 5);
        // 0.006 is 0.02 × 0.3: the physics step shrinks with the time scale, so slow motion stays
        // as smooth as normal play.
        Assert.Equal(0.006f, GameClock.FixedDelta, 5);
        var scaledStart = GameClock.Now;
        Assert.True(fx.World.Host.StepUntil(() => GameClock.TimeScale == 1f, 60));
        // The pause is counted in game time. At scale 0.3 a frame of 1/60 s adds 0.005 s, so 0.15
        // s takes about 30 frames; the upper bound allows for overshooting by a frame.
        Assert.InRange(GameClock.Now - scaledStart, 0.15f, 0.16f);
    }

    [Fact]
    public void TwoBlastsCloseTogether_TheFirstToEndRestoresNormalSpeed()
    {
        var (first, _) = Tower(parts: 0, enemies: 0, gapFiller: false);
        var (second, _) = Tower(parts: 0, enemies: 0, gapFiller: false);
        var firstAt = GameClock.Now;
        first.TowerDestroy();
        fx.Frames(18); // 0.09 s of game time at 0.3
        // This blast comes 0.09 s after the first, so its own wait would end at 0.24 s, while the
        // first ends at 0.15 s.
        second.TowerDestroy();
        Assert.True(fx.World.Host.StepUntil(() => GameClock.TimeScale == 1f, 60));
        // Normal speed returns when the first wait ends, not 0.15 s after the second blast.
        Assert.InRange(GameClock.Now - firstAt, 0.15f, 0.16f);
        var scaledBack = GameClock.Now;
        // The second's remaining 0.06 s then run at full speed and set 1 once more.
        fx.Frames(10);
        Assert.Equal(1f, GameClock.TimeScale);
        // Ten frames at full speed add 0.167 s, more than the 0.09 s between the two ends (0.24 −
        // 0.15), so the second wait also finishes here. Any slowdown in between would make the sum
        // too small.
        Assert.InRange(GameClock.Now - scaledBack, 10f / 60f - 1e-3f, 10f / 60f + 1e-3f);
    }

    [Fact]
    public void Debris_FreezesAfterThePause_ShrinksFasterTowardsTheEnd_ThenHides()
    {
        var (health, destruction) = Tower(parts: 2, enemies: 1, gapFiller: false);
        health.TowerDestroy();
        var part = destruction.towerParts[0];
        var bone = destruction.enemies[0].ragdollTransforms[0];
        var scales = new List<float>();
        var boneScales = new List<float>();
        // The blast has just made the part non-kinematic, so its turning kinematic again marks the
        // freeze that opens the shrinking.
        Assert.True(fx.World.Host.StepUntil(() => part.IsKinematic, 400));
        Assert.False(part.UseGravity);
        while (part.Node.Active)
        {
            // Part and bone are sampled in the same frame, one pair per frame until the part is
            // hidden, so the lists can be compared index by index.
            scales.Add(part.Transform.LocalScale.X);
            boneScales.Add(bone.LocalScale.X);
            fx.Frame();
        }
        // Each frame multiplies what the last left by 1 − u, with u the rising progress of the shrinking.
        var progress = scales.Zip(scales.Skip(1), (a, b) => 1f - b / a).ToList();
        Assert.InRange(progress.Count, 40, 43); // 0.7 s
        Assert.True(progress.Zip(progress.Skip(1), (a, b) => b > a).All(x => x), "progress should rise every frame");
        // The factor is exactly 1 − u: u grows by one frame's share of the shrinking each frame.
        var perFrame = 1f / 60f / destruction.hideDuration;
        Assert.InRange(progress[0], 0f, perFrame + 1e-3f);
        for (var i = 1; i < progress.Count; i++) Assert.Equal(perFrame, progress[i] - progress[i - 1], 2e-3f);
        Assert.True(scales[^1] < 0.1f);
        // Exact equality: bones must get the same factors as tower parts, in the same frames.
        Assert.Equal(scales, boneScales);
        Assert.All(destruction.towerParts, p => Assert.False(p.Node.Active));
        Assert.False(destruction.enemies[0].ragdoll!.Active);
    }
}
