using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Audio.Synthesis;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Content;

/// <summary>
/// The fight's sounds (the tractor's shot, hits on the ground, the tractor and towers, the spear's
/// throw, a tower's blast), the tractor's engine loops, and the mixer groups everything plays through.
/// </summary>
/// <remarks>
/// A clip is made once per process and shared; an effect set is made per use because it names a
/// mixer group, and groups belong to one engine's mixer. The levels are balanced so that the loops
/// and the music sit well under the effects, and a busy moment (a blast over shots, the engine and
/// the music) stays near the mixer's limiter threshold instead of leaning on it.
/// </remarks>
public static partial class GameSounds
{
    /// <summary>The mixer group of every sound effect, the engine loops included.</summary>
    public const string EffectsGroupName = "Effects";

    /// <summary>The mixer group of the background music.</summary>
    public const string MusicGroupName = "Music";

    /// <summary>The peak of the engine loop at full volume: a bed under the effects, not over them.</summary>
    public const float EnginePeak = 0.14f;

    /// <summary>The peak of the idle loop, softer than the running engine.</summary>
    public const float IdlePeak = 0.065f;

    private const int Rate = 48000;

    /// <summary>The engine loops' length.</summary>
    private const float EngineLoopSeconds = 1f;

    /// <summary>Seconds an engine beat takes to swell.</summary>
    private const float ChugRise = 0.008f;

    // Shared by every engine, like the clips beside them in GameSounds: synthesised once, never changed.
    private static readonly Lazy<AudioClip> playerShot = OnWorker("player shot", 0.3f, BuildPlayerShot);
    private static readonly Lazy<AudioClip> groundHit = OnWorker("ground hit", 0.35f, BuildGroundHit);
    private static readonly Lazy<AudioClip> playerHit = OnWorker("player hit", 0.5f, BuildPlayerHit);
    private static readonly Lazy<AudioClip> spearThrow = OnWorker("spear throw", 0.45f, BuildSpearThrow);
    private static readonly Lazy<AudioClip> towerHit = OnWorker("tower hit", 0.3f, BuildTowerHit);
    private static readonly Lazy<AudioClip> towerBlast = OnWorker("tower blast", 1.7f, BuildTowerBlast);
    private static readonly Lazy<AudioClip> tractorEngine = OnWorker("tractor engine", EngineLoopSeconds, BuildTractorEngine);
    private static readonly Lazy<AudioClip> tractorIdle = OnWorker("tractor idle", EngineLoopSeconds, BuildTractorIdle);

    /// <summary>The tractor's gun: a hollow thump with a short pop.</summary>
    public static AudioClip PlayerShot => playerShot.Value;

    /// <summary>A shot landing in the dirt: a dull thud.</summary>
    public static AudioClip GroundHit => groundHit.Value;

    /// <summary>An enemy shot striking the tractor: a metallic clank.</summary>
    public static AudioClip PlayerHit => playerHit.Value;

    /// <summary>A spear leaving the thrower's hand: a swelling whoosh.</summary>
    public static AudioClip SpearThrow => spearThrow.Value;

    /// <summary>A shot knocking on a tower's blocks: a hollow wooden knock.</summary>
    public static AudioClip TowerHit => towerHit.Value;

    /// <summary>A tower bursting apart: a deep boom with a crack and falling debris.</summary>
    public static AudioClip TowerBlast => towerBlast.Value;

    /// <summary>One second of running diesel that loops seamlessly: a low rumble chugging eight times a second.</summary>
    public static AudioClip TractorEngine => tractorEngine.Value;

    /// <summary>One second of idling that loops seamlessly: a soft low putter, five beats a second.</summary>
    public static AudioClip TractorIdle => tractorIdle.Value;

    /// <summary>The effects group of the running engine's mixer; null outside an engine.</summary>
    public static MixerGroup? EffectsGroup => GameEngine.Current?.Service<Mixer>().Group(EffectsGroupName);

    /// <summary>The music group of the running engine's mixer; null outside an engine.</summary>
    public static MixerGroup? MusicGroup => GameEngine.Current?.Service<Mixer>().Group(MusicGroupName);

    // The ranges are small: enough that a burst of the same shot does not sound like a machine
    // repeating one sample, not so much that a sound stops being itself.

    /// <summary>The tractor's shot, routed to the effects group.</summary>
    public static SFXManager.SFXClip PlayerShotEffect() => Routed(PlayerShot, 0.42f, 0.5f, 0.93f, 1.07f);

    /// <summary>A shot or spear landing in the dirt.</summary>
    public static SFXManager.SFXClip GroundHitEffect() => Routed(GroundHit, 0.45f, 0.55f, 0.88f, 1.1f);

    /// <summary>An enemy shot or spear striking the tractor.</summary>
    public static SFXManager.SFXClip PlayerHitEffect() => Routed(PlayerHit, 0.65f, 0.75f, 0.94f, 1.06f);

    /// <summary>A spear thrown.</summary>
    public static SFXManager.SFXClip SpearThrowEffect() => Routed(SpearThrow, 0.55f, 0.65f, 0.9f, 1.1f);

    /// <summary>A shot striking a tower that still stands.</summary>
    public static SFXManager.SFXClip TowerHitEffect() => Routed(TowerHit, 0.6f, 0.7f, 0.9f, 1.12f);

    /// <summary>A tower bursting apart.</summary>
    public static SFXManager.SFXClip TowerBlastEffect() => Routed(TowerBlast, 0.68f, 0.78f, 0.92f, 1.05f);

    private static SFXManager.SFXClip Routed(AudioClip clip, float minVolume, float maxVolume, float minPitch, float maxPitch)
    {
        var set = Effect(clip, minVolume, maxVolume, minPitch, maxPitch);
        set.audioMixer = EffectsGroup;
        return set;
    }

    private static AudioClip BuildPlayerShot() =>
        new ClipBuilder(0.3f)
            // The body: a sine dropping fast, felt more than heard.
            .Tone(0f, 0.11f, 210, Waveform.Sine, 1f, new Envelope(0.001f, 0.11f, 0f, 0.02f), endFrequency: 55)
            // The pop of the muzzle and a breath of air behind the ball.
            .Noise(0f, 0.025f, 1.6f, new Envelope(0.0005f, 0.025f, 0f, 0.01f), seed: 21, filter: BiquadFilter.BandPass(1600, Rate, 0.8f))
            .Noise(0.005f, 0.12f, 0.25f, new Envelope(0.01f, 0.12f, 0f, 0.04f), seed: 22, filter: BiquadFilter.HighPass(2500, Rate))
            .Tone(0f, 0.04f, 420, Waveform.Triangle, 0.25f, new Envelope(0.001f, 0.04f, 0f, 0.01f), endFrequency: 300)
            .Filter(BiquadFilter.LowPass(7000, Rate))
            .Normalize(EffectPeak)
            .ToClip("player shot");

    private static AudioClip BuildGroundHit() =>
        new ClipBuilder(0.35f)
            .Tone(0f, 0.14f, 130, Waveform.Sine, 1f, new Envelope(0.001f, 0.14f, 0f, 0.04f), endFrequency: 45)
            .Noise(0f, 0.13f, 3.5f, new Envelope(0.001f, 0.13f, 0f, 0.08f), seed: 31, filter: BiquadFilter.LowPass(900, Rate))
            // Grit thrown up by the impact.
            .Noise(0f, 0.02f, 0.9f, new Envelope(0.0005f, 0.02f, 0f, 0.01f), seed: 32, filter: BiquadFilter.BandPass(2800, Rate, 1.2f))
            .Normalize(EffectPeak)
            .ToClip("ground hit");

    private static AudioClip BuildPlayerHit()
    {
        var b = new ClipBuilder(0.5f);
        // Inharmonic partials read as struck metal; the high ones die first.
        (double Frequency, float Gain, float Decay)[] partials = [(410, 1f, 0.32f), (1130, 0.55f, 0.2f), (1870, 0.35f, 0.12f), (2630, 0.22f, 0.08f)];
        foreach (var (f, g, d) in partials)
            b.Tone(0f, d, f, Waveform.Sine, g, new Envelope(0.001f, d, 0f, 0.05f));
        return b
            .Tone(0f, 0.08f, 160, Waveform.Sine, 0.8f, new Envelope(0.001f, 0.08f, 0f, 0.02f), endFrequency: 70)
            .Noise(0f, 0.015f, 1.4f, new Envelope(0.0005f, 0.015f, 0f, 0.01f), seed: 41, filter: BiquadFilter.BandPass(3200, Rate, 1f))
            .Normalize(EffectPeak)
            .ToClip("player hit");
    }

    private static AudioClip BuildSpearThrow()
    {
        var b = new ClipBuilder(0.45f);
        var samples = b.Samples;
        var noise = new NoiseGenerator(51);
        var sweep = new SweptBandPass(0.7f);
        for (var i = 0; i < samples.Length; i++)
        {
            var p = (float)i / samples.Length;
            // Swells as the spear passes close and falls away, its pitch rising then sinking with it.
            var level = float.Sin(float.Pi * float.Pow(p, 0.6f));
            var centre = 700f + 1800f * float.Sin(float.Pi * float.Min(1f, p * 1.3f));
            samples[i] = sweep.Process(noise.Next(), centre, Rate) * level * level;
        }
        return b
            .Tone(0f, 0.06f, 190, Waveform.Triangle, 0.15f, new Envelope(0.002f, 0.06f, 0f, 0.02f), endFrequency: 150)
            // Air, not hiss: the top of the noise goes.
            .Filter(BiquadFilter.LowPass(4500, Rate))
            .Normalize(EffectPeak)
            .ToClip("spear throw");
    }

    private static AudioClip BuildTowerHit() =>
        new ClipBuilder(0.3f)
            .Tone(0f, 0.17f, 185, Waveform.Sine, 0.9f, new Envelope(0.001f, 0.17f, 0f, 0.04f))
            .Tone(0f, 0.08f, 470, Waveform.Triangle, 0.45f, new Envelope(0.001f, 0.08f, 0f, 0.02f))
            .Tone(0f, 0.05f, 790, Waveform.Sine, 0.3f, new Envelope(0.001f, 0.05f, 0f, 0.02f))
            .Noise(0f, 0.04f, 1.8f, new Envelope(0.0005f, 0.04f, 0f, 0.02f), seed: 61, filter: BiquadFilter.BandPass(1200, Rate, 1.5f))
            .Noise(0f, 0.015f, 0.35f, new Envelope(0.0015f, 0.015f, 0f, 0.008f), seed: 62, filter: BiquadFilter.BandPass(4000, Rate, 1f))
            .Filter(BiquadFilter.LowPass(9000, Rate))
            .Normalize(EffectPeak)
            .ToClip("tower hit");

    private static AudioClip BuildTowerBlast()
    {
        var b = new ClipBuilder(1.7f)
            // The boom: a deep sine falling to the bottom of hearing, and a wide rumble over it.
            .Tone(0f, 0.6f, 95, Waveform.Sine, 1f, new Envelope(0.002f, 0.6f, 0f, 0.3f), endFrequency: 28)
            .Noise(0f, 0.9f, 4f, new Envelope(0.002f, 0.9f, 0f, 0.5f), seed: 71, filter: BiquadFilter.LowPass(650, Rate))
            .Noise(0f, 0.06f, 1.2f, new Envelope(0.0005f, 0.06f, 0f, 0.04f), seed: 72, filter: BiquadFilter.HighPass(1500, Rate));
        // Blocks clattering down after it, fewer and quieter as they settle.
        var scatter = new RandomStream(73);
        for (var i = 0; i < 14; i++)
        {
            var at = 0.12f + 1.1f * float.Pow(i / 14f, 1.3f) + scatter.Range(-0.03f, 0.03f);
            var gain = 0.9f * (1f - i / 16f);
            b.Noise(at, 0.03f, gain * 2f, new Envelope(0.0005f, 0.03f, 0f, 0.015f), seed: (uint)(80 + i),
                filter: BiquadFilter.BandPass(scatter.Range(900f, 2600f), Rate, 2f));
            b.Tone(at, 0.05f, scatter.Range(220f, 520f), Waveform.Sine, gain * 0.25f, new Envelope(0.001f, 0.05f, 0f, 0.02f));
        }
        return b.Filter(BiquadFilter.LowPass(8000, Rate)).Normalize(EffectPeak).ToClip("tower blast");
    }

    private static AudioClip BuildTractorEngine() => EngineLoop("tractor engine", fundamental: 48, chugs: 8, depth: 0.6f, chugLength: 0.035f,
        body: 0.55f, growl: 0.22f, rumble: 2.5f, cutoff: 520f, peak: EnginePeak, seed: 91);

    private static AudioClip BuildTractorIdle() => EngineLoop("tractor idle", fundamental: 36, chugs: 5, depth: 0.4f, chugLength: 0.06f,
        body: 0.25f, growl: 0.08f, rumble: 1.5f, cutoff: 300f, peak: IdlePeak, seed: 92);

    /// <summary>
    /// One second of engine: a saw and its octave for the body, low rumbling noise, and a beat
    /// that swells the whole sound at each firing. The fundamental and the beat hold whole cycles
    /// in the second, and a short crossfade of a rendered tail into the head joins the noise and
    /// the filters' state, so the loop has no seam.
    /// </summary>
    private static AudioClip EngineLoop(string name, double fundamental, int chugs, float depth, float chugLength,
        float body, float growl, float rumble, float cutoff, float peak, uint seed)
    {
        const float loop = EngineLoopSeconds;
        const float overlap = 0.1f;
        var b = new ClipBuilder(loop + overlap)
            .Tone(0f, loop + overlap, fundamental, Waveform.Saw, body, new Envelope(0f, 0f, 1f, 0f))
            .Tone(0f, loop + overlap, fundamental * 2, Waveform.Square, growl, new Envelope(0f, 0f, 1f, 0f))
            .Noise(0f, loop + overlap, rumble, new Envelope(0f, 0f, 1f, 0f), seed: seed, filter: BiquadFilter.LowPass(180, Rate))
            .Filter(BiquadFilter.LowPass(cutoff, Rate));
        var samples = b.Samples;
        var beat = 1f / chugs;
        var accents = new float[chugs];
        var rng = new RandomStream((int)seed);
        for (var i = 0; i < chugs; i++) accents[i] = rng.Range(0.8f, 1f);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / Rate;
            var k = (int)(t / beat);
            var since = t - k * beat;
            // Each firing swells in a few milliseconds: a sudden step in level would click.
            var rise = float.Min(1f, since / ChugRise);
            var pulse = accents[k % chugs] * rise * rise * (3f - 2f * rise) * float.Exp(-float.Max(0f, since - ChugRise) / chugLength);
            samples[i] *= 1f - depth + depth * pulse;
        }
        var length = (int)(loop * Rate);
        var fade = samples.Length - length;
        var looped = new float[length];
        samples[..length].CopyTo(looped);
        for (var i = 0; i < fade; i++)
        {
            var w = (float)i / fade;
            looped[i] = samples[length + i] * (1f - w) + samples[i] * w;
        }
        var max = 0f;
        foreach (var s in looped) max = float.Max(max, float.Abs(s));
        if (max > 0f)
            for (var i = 0; i < looped.Length; i++) looped[i] *= peak / max;
        return new AudioClip(name, looped, 1, Rate);
    }

    /// <summary>A band-pass whose centre may move every sample (a state-variable filter).</summary>
    private struct SweptBandPass(float damping)
    {
        private float low, band;

        public float Process(float x, float centre, int sampleRate)
        {
            var f = 2f * float.Sin(float.Pi * centre / sampleRate);
            low += f * band;
            var high = x - low - damping * band;
            band += f * high;
            return band;
        }
    }
}
