/*
 * Reads the samples of the combat and tractor clips and judges them by peak, loudness, length and
 * how they end or loop. Clip and Set turn the names in the theory data into a clip or an effect
 * set, and Measure reduces samples to a peak and an rms value. The tests of effect sets and of the
 * full mix also open a GameWorld, because they need its Mixer.
 */
using TractorSiege.Engine.Audio;
using TractorSiege.Game.Content;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Content;

/// <summary>The fight's clips and effect sets, and the tractor's engine loops, checked as sound.</summary>
public class CombatSoundsTests
{
    public static TheoryData<string> Effects => new() { "shot", "ground", "player", "spear", "tower", "blast" };

    public static TheoryData<string> Loops => new() { "engine", "idle" };

    /// <summary>
    /// The last arm takes whatever name is left, so a name added to Effects or Loops needs an arm
    /// of its own here, and an effect needs one in Set too.
    /// </summary>
    private static AudioClip Clip(string name) => name switch
    {
        "shot" => GameSounds.PlayerShot,
        "ground" => GameSounds.GroundHit,
        "player" => GameSounds.PlayerHit,
        "spear" => GameSounds.SpearThrow,
        "tower" => GameSounds.TowerHit,
        "blast" => GameSounds.TowerBlast,
        "engine" => GameSounds.TractorEngine,
        _ => GameSounds.TractorIdle,
    };

    private static SFXManager.SFXClip Set(string name) => name switch
    {
        "shot" => GameSounds.PlayerShotEffect(),
        "ground" => GameSounds.GroundHitEffect(),
        "player" => GameSounds.PlayerHitEffect(),
        "spear" => GameSounds.SpearThrowEffect(),
        "tower" => GameSounds.TowerHitEffect(),
        _ => GameSounds.TowerBlastEffect(),
    };

    /// <summary>
    /// Peak shows how near a sound comes to clipping, rms how loud it is overall: samples 0.6, 0,
    /// 0, 0 give a peak of 0.6 and an rms of 0.3. An empty span gives a peak of 0 and an rms of
    /// NaN. A sample that is not finite fails the test at once.
    /// </summary>
    private static (float Peak, float Rms) Measure(ReadOnlySpan<float> samples)
    {
        float peak = 0f, sum = 0f;
        foreach (var s in samples)
        {
            Assert.True(float.IsFinite(s));
            peak = float.Max(peak, float.Abs(s));
            sum += s * s;
        }
        return (peak, float.Sqrt(sum / samples.Length));
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void EffectClip_IsFiniteAudibleShortAndWithinTheEffectPeak(string name)
    {
        var clip = Clip(name);
        var (peak, rms) = Measure(clip.Samples);
        // The band is lopsided: a clip may fall 0.01 short of the peak, but may pass it by no more
        // than rounding.
        Assert.InRange(peak, GameSounds.EffectPeak - 0.01f, GameSounds.EffectPeak + 1e-4f);
        Assert.True(rms > 0.03f, $"{clip.Name} is nearly silent (rms {rms}).");
        Assert.InRange(clip.Length, 0.1f, 2f);
        // A sound that ends on a step clicks when it stops.
        Assert.True(float.Abs(clip.Samples[^1]) < 0.01f, $"{clip.Name} ends at {clip.Samples[^1]}.");
        Assert.Same(clip, Clip(name));
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void EngineLoop_HoldsOneSecondAndJoinsWithoutAStep(string name)
    {
        var clip = Clip(name);
        var samples = clip.Samples;
        var (peak, rms) = Measure(samples);
        Assert.Equal(1f, clip.Length, 3);
        // Measured against the peak because loops are much quieter than effects. A pure sine would
        // give 0.71; a lone spike in silence falls far below 0.2.
        Assert.True(rms > peak * 0.2f, $"{clip.Name} is mostly quiet (rms {rms}, peak {peak}).");
        var largestStep = 0f;
        for (var i = 1; i < samples.Length; i++) largestStep = float.Max(largestStep, float.Abs(samples[i] - samples[i - 1]));
        // When looping, the last sample is followed by the first. That step goes unheard if it is
        // no larger than steps the wave already makes inside.
        var seam = float.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= largestStep, $"The seam jumps {seam}; the largest step inside is {largestStep}.");
    }

    [Fact]
    public void IdleLoop_IsSofterThanTheRunningEngine_AndBothSitWellUnderTheEffects()
    {
        var engine = Measure(GameSounds.TractorEngine.Samples);
        var idle = Measure(GameSounds.TractorIdle.Samples);
        Assert.Equal(GameSounds.EnginePeak, engine.Peak, 3);
        Assert.Equal(GameSounds.IdlePeak, idle.Peak, 3);
        Assert.True(idle.Rms < engine.Rms);
        Assert.True(engine.Peak < GameSounds.EffectPeak * 0.5f);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void EffectSet_VariesALittle_AndPlaysThroughTheEffectsGroup(string name)
    {
        // The world must exist before Set is called, since the set's group is compared with the
        // one in this world's mixer.
        using var world = new GameWorld(installContent: false);
        var set = Set(name);
        Assert.Same(Clip(name), Assert.Single(set.clips));
        Assert.InRange(set.volume.X, 0.3f, 1f);
        // X is the low end and Y the high end of a random range: wide enough to vary, narrow
        // enough to stay the same sound.
        Assert.InRange(set.volume.Y - set.volume.X, 0.05f, 0.2f);
        Assert.InRange(set.pitch.X, 0.85f, 1f);
        Assert.InRange(set.pitch.Y, 1f, 1.15f);
        Assert.True(set.pitch.Y > set.pitch.X);
        Assert.Same(world.Engine.Service<Mixer>().Group(GameSounds.EffectsGroupName), set.audioMixer);
    }

    [Fact]
    public void EveryCombatSoundAtOnce_OverTheLoopsAndMusic_StaysBelowTheCeiling()
    {
        using var world = new GameWorld(installContent: false);
        var node = world.Spawn("Speakers");
        foreach (var clip in new[] { GameSounds.MusicLoop, GameSounds.TractorEngine, GameSounds.TractorIdle })
            node.AddComponent(new AudioSource { Clip = clip, Loop = true }).Play();
        foreach (var name in new[] { "shot", "ground", "player", "spear", "tower", "blast" })
        {
            var set = Set(name);
            // The worst case for the sum: the highest volume of the range, and the lowest pitch,
            // which makes a clip last longest.
            node.AddComponent(new AudioSource { Clip = set.clips[0], Volume = set.volume.Y, Pitch = set.pitch.X, OutputGroup = set.audioMixer }).Play();
        }
        var buffer = new float[2 * 48000];
        world.Engine.Service<Mixer>().Render(buffer);
        var (peak, _) = Measure(buffer);
        // The lower bound shows that sound reached the mix at all; the upper one leaves room below
        // full scale at 1.
        Assert.InRange(peak, 0.3f, 0.9f);
    }
}
