/*
 * Checks the interface, result and music clips by their samples: level, finite values, the loop's
 * seam and the mix of them all. The clips are read without a world; just the mixing test opens
 * one, for its Mixer.
 */
using TractorSiege.Engine.Audio;
using TractorSiege.Game.Content;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Content;

public class GameSoundsTests
{
    public static TheoryData<string> Clips => new() { "click", "win", "loss", "coin", "music" };

    /// <summary>
    /// The last arm serves "music" and any other name, so a new entry in Clips needs its own arm.
    /// </summary>
    private static AudioClip Clip(string name) => name switch
    {
        "click" => GameSounds.ButtonClick,
        "win" => GameSounds.Win,
        "loss" => GameSounds.Loss,
        "coin" => GameSounds.CoinArrival,
        _ => GameSounds.MusicLoop,
    };

    /// <summary>
    /// The largest distance from zero, whatever the sign. An empty span gives 0, which fails the
    /// lower bounds of the callers.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = float.Max(peak, float.Abs(s));
        return peak;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void EveryClip_IsAudibleAndPeaksAtMostTheEffectPeak(string name)
    {
        var clip = Clip(name);
        var peak = Peak(clip.Samples);
        Assert.InRange(peak, 0.1f, GameSounds.EffectPeak + 1e-4f);
        Assert.All(clip.Samples.ToArray(), s => Assert.True(float.IsFinite(s)));
        Assert.Same(clip, Clip(name)); // made once
    }

    [Fact]
    public void MusicLoop_EndsWhereItBegins_SoTheSeamIsSilent()
    {
        var samples = GameSounds.MusicLoop.Samples;
        // With both ends within 0.01 of zero, the jump from last sample to first stays under 0.02.
        Assert.True(float.Abs(samples[0]) < 0.01f);
        Assert.True(float.Abs(samples[^1]) < 0.01f);
        Assert.Equal(8f, GameSounds.MusicLoop.Length, 2);
    }

    [Fact]
    public void EverythingAtOnce_MixesBelowTheCeiling()
    {
        using var world = new GameWorld(installContent: false);
        var node = world.Spawn("Speakers");
        foreach (var clip in new[] { GameSounds.MusicLoop, GameSounds.Win, GameSounds.Loss, GameSounds.CoinArrival, GameSounds.ButtonClick })
            node.AddComponent(new AudioSource { Clip = clip }).Play();
        var buffer = new float[2 * 48000];
        world.Engine.Service<Mixer>().Render(buffer);
        var peak = Peak(buffer);
        // Below 0.2 the sources would hardly have reached the mix; above 0.9 little room is left
        // before clipping.
        Assert.InRange(peak, 0.2f, 0.9f);
    }
}
