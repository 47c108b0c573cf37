using System.Numerics;
using System.Reflection;
using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Content;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Content;

/// <summary>A real level's sound: every combat sound set filled in and routed, and the mix of a played stretch.</summary>
public sealed class LevelSoundsTests : IDisposable
{
    // The fourth level file: towers, a cannon and a spear thrower.
    private const int LevelWithSpears = 5;

    private readonly GameWorld world = new(startIndex: LevelWithSpears);

    public LevelSoundsTests() => world.FinishLoading();

    public void Dispose() => world.Dispose();

    private MixerGroup Group(string name) => world.Engine.Service<Mixer>().Group(name);

    /// <summary>
    /// Gathers components from the scene's roots and from the tree that holds the pool, inactive
    /// nodes included, so templates waiting in the pool are examined as well. All roots append to
    /// one list.
    /// </summary>
    private static List<Component> EveryComponent()
    {
        // A set, because the root found by climbing from the pool could also be listed by the
        // scene; its components would then appear twice and break the Single lookup for the music
        // source.
        var roots = new HashSet<Node>(Scenes.Active!.Roots);
        // The pool and the sound players live under the persistent root, outside the scene.
        for (var node = PoolManager.instance!.Node; node is not null; node = node.Parent) if (node.Parent is null) roots.Add(node);
        var components = new List<Component>();
        foreach (var root in roots) root.GetComponentsInChildren(components, includeInactive: true);
        return components;
    }

    [Fact]
    public void LevelTemplates_FillEveryCombatSoundSet_WithClipsThroughTheEffectsGroup()
    {
        var effects = Group(GameSounds.EffectsGroupName);
        var seen = new HashSet<Type>();
        foreach (var component in EveryComponent())
        {
            var type = component.GetType();
            // Limits the search to components declared in Bullet's own namespace, which is where
            // the combat sound fields are expected.
            if (type.Namespace != typeof(Bullet).Namespace) continue;
            // A runner's sword carries a Bullet for its damage only: it never reports a hit of its own.
            if (component is Bullet && component.Node.CompareTag("Sword")) continue;
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // Looks at public instance fields declared exactly as SFXClip; a field of another
                // type, such as a list of clips, is passed over.
                if (field.FieldType != typeof(SFXManager.SFXClip)) continue;
                var set = (SFXManager.SFXClip?)field.GetValue(component);
                var where = $"{component.Node.Name}.{type.Name}.{field.Name}";
                Assert.True(set is not null, $"{where} has no sound.");
                Assert.NotEmpty(set!.clips);
                Assert.All(set.clips, clip => Assert.True(clip is { FrameCount: > 0 }, $"{where} holds an empty clip."));
                Assert.True(ReferenceEquals(effects, set.audioMixer), $"{where} does not play through the effects group.");
                seen.Add(type);
            }
        }
        // Guards against an empty pass: with no matching components the loop would assert nothing,
        // so these types must have been met with a filled sound field. Further types are allowed.
        Assert.Superset(
            new HashSet<Type> { typeof(PlayerProjectileController), typeof(Bullet), typeof(SpearProjectileController), typeof(TowerHealth), typeof(TowerDestruction) },
            seen);
    }

    [Fact]
    public void LoopsAndMusic_PlayThroughTheirGroups()
    {
        var player = Nodes.FindFirstWithTag("Player")!;
        var loops = new List<AudioSource>();
        player.GetComponentsInChildren(loops, includeInactive: true);
        // Sorting by ordinal clip name makes the comparison independent of child order, and
        // comparing whole arrays also rejects a third source on the tractor.
        Assert.Equal([GameSounds.TractorEngine, GameSounds.TractorIdle], loops.Select(s => s.Clip).Order(Comparer<AudioClip?>.Create((a, b) => string.CompareOrdinal(a!.Name, b!.Name))).ToArray());
        Assert.All(loops, s => Assert.Same(Group(GameSounds.EffectsGroupName), s.OutputGroup));
        var music = EveryComponent().OfType<AudioSource>().Single(s => s.Clip == GameSounds.MusicLoop);
        Assert.Same(Group(GameSounds.MusicGroupName), music.OutputGroup);
        Assert.Same(Group(GameSounds.EffectsGroupName), SFXManager.Instance!.defaultMixer);
    }

    private sealed class PeakSink : IMixSink
    {
        public float Peak;
        /// <summary>
        /// Counts single floats, so a stereo frame adds two.
        /// </summary>
        public long Samples;
        public long OverThreshold;

        public void Write(ReadOnlySpan<float> stereo)
        {
            foreach (var s in stereo)
            {
                var m = float.Abs(s);
                // A NaN or infinite sample becomes positive infinity, which no later sample can
                // lower, so the range check on the peak fails.
                Peak = float.Max(Peak, float.IsFinite(m) ? m : float.PositiveInfinity);
                if (m > Mixer.LimiterThreshold) OverThreshold++;
            }
            Samples += stereo.Length;
        }
    }

    [Fact]
    public void SoundOff_SilencesTheTractorsEngine_AndItsLoopsFollowTheVolume()
    {
        EveryComponent().OfType<Game.Flow.MusicManager>().Single().SetVolume(0);
        var sink = new PeakSink();
        world.Engine.Service<Mixer>().Sinks.Add(sink);
        float PeakOver(int frames)
        {
            sink.Peak = 0f;
            world.Frames(frames);
            return sink.Peak;
        }

        // Standing at the start, with the music off: the idling loop is heard.
        Assert.True(PeakOver(60) > 0.01f, "the idling tractor is not heard");
        SFXManager.Instance!.SetVolume(0);
        Assert.Equal(0f, PeakOver(60));
        SFXManager.Instance.SetVolume(40);
        Assert.True(PeakOver(60) > 0.005f, "the tractor stays silent after the sound came back");

        // A fade of the loops (as the tractor moves off or stops) goes to the player's volume, not to full.
        var idle = Nodes.FindFirst<Game.Vehicles.RigidPlayerController>()!;
        idle.StartRoutine(idle.C_LerpingTractorSFX(idle.tractorIdleSFX!, true));
        world.Frames(60);
        Assert.Equal(0.4f, idle.tractorIdleSFX!.Volume, 3);
    }

    [Fact]
    public void PlayedLevel_MixStaysAtOrBelowTheCeiling_WhileTheFightIsHeard()
    {
        var sink = new PeakSink();
        world.Engine.Service<Mixer>().Sinks.Add(sink);
        var heard = new HashSet<string>();
        world.Host.FrameFinished += _ =>
        {
            if (SFXManager.Instance is not { } sfx) return;
            foreach (var source in sfx.Sources)
                if (source.IsPlaying) heard.Add(source.Clip!.Name);
        };

        // Drive toward the end line with the stick held full to the right, as a player would.
        var screen = world.Engine.Screen;
        var anchor = new Vector2(screen.Width * 0.5f, screen.Height * 0.78f);
        // Runs 1800 frames, pressing on the first frame with input enabled and dragging on the
        // following ones. The drag ends at 0.5 + 0.6 = 1.1 screen widths, past the right edge.
        // When input goes off the pointer is released, so a later return of input starts with a
        // new press.
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            var inputOn = InputManager.Instance?.InputEnabled() ?? false;
            if (inputOn && !world.Host.Pointer.IsDown) world.Host.Pointer.Press(anchor);
            else if (inputOn) world.Host.Pointer.MoveTo(anchor + new Vector2(screen.Width * 0.6f, 0f));
            else if (world.Host.Pointer.IsDown) world.Host.Pointer.Release();
            world.Frame();
        }

        // The lower bound matters as much as the ceiling: a silent mix would pass a plain maximum
        // check.
        Assert.InRange(sink.Peak, 0.2f, Mixer.Ceiling);
        Assert.Contains(GameSounds.PlayerShot.Name, heard);
        Assert.Contains(GameSounds.TowerHit.Name, heard);
        Assert.Contains(GameSounds.TowerBlast.Name, heard);
        // The balance leaves the limiter for rare pile-ups: it must not be shaping the mix all along.
        Assert.True(sink.OverThreshold < sink.Samples / 1000, $"{sink.OverThreshold} of {sink.Samples} samples went past the limiter's threshold.");
    }
}
