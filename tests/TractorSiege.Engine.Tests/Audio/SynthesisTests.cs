/*
 * Checks the synthesis by measuring the samples it yields: pitch by counting zero crossings,
 * loudness by the largest absolute sample. The first tests run a ClipBuilder chain straight
 * through and compare its numbers. The last three hand such a chain to AudioClip.Synthesised as a
 * delegate and check when it runs, how often, and that its length matches the one promised.
 * SynthesiseAhead is static, so the test that turns it off has to turn it on again for whatever
 * runs next.
 */
using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Audio.Synthesis;

namespace TractorSiege.Engine.Tests.Audio;

public class SynthesisTests
{
    private const int Rate = 48000;

    /// <summary>
    /// Counts steps from zero or below to above zero, one per cycle, and divides by the length in
    /// seconds. A sample of exactly 0 belongs to the lower side, so a crossing that lands on it
    /// counts once. One second of 330 Hz gives about 330, give or take one at the ends.
    /// </summary>
    private static double Frequency(ReadOnlySpan<float> mono)
    {
        var crossings = 0;
        for (var i = 1; i < mono.Length; i++)
            if (mono[i - 1] <= 0f && mono[i] > 0f) crossings++;
        return crossings / ((double)mono.Length / Rate);
    }

    private static float Peak(ReadOnlySpan<float> mono, int from = 0)
    {
        var p = 0f;
        for (var i = from; i < mono.Length; i++) p = float.Max(p, float.Abs(mono[i]));
        return p;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void Tone_HasTheAskedFrequency_AndStaysInRange(Waveform waveform)
    {
        var clip = new ClipBuilder(1f, Rate).Tone(0f, 1f, 330, waveform, 0.5f, Envelope.Flat).ToClip("tone");
        Assert.InRange(Frequency(clip.Samples), 328, 332);
        Assert.InRange(Peak(clip.Samples), 0.45f, 0.5001f);
    }

    /// <summary>
    /// The second row is halfway through the decay from 1 to 0.5, so 0.75. The fourth is 0.1 s
    /// after the gate closes, half of the 0.2 s release, so the sustain of 0.5 has fallen to 0.25.
    /// Times before the start or past the release give 0.
    /// </summary>
    [Theory]
    // attack, decay, sustain, release; time, gate → level
    [InlineData(0.1f, 0.1f, 0.5f, 0.2f, 0.05f, 1f, 0.5f)]
    [InlineData(0.1f, 0.1f, 0.5f, 0.2f, 0.15f, 1f, 0.75f)]
    [InlineData(0.1f, 0.1f, 0.5f, 0.2f, 0.5f, 1f, 0.5f)]
    [InlineData(0.1f, 0.1f, 0.5f, 0.2f, 1.1f, 1f, 0.25f)]
    [InlineData(0.1f, 0.1f, 0.5f, 0.2f, 1.3f, 1f, 0f)]
    [InlineData(0.1f, 0.1f, 0.5f, 0.2f, -0.1f, 1f, 0f)]
    public void Envelope_Level_FollowsItsStages(float a, float d, float s, float r, float time, float gate, float expected)
    {
        Assert.Equal(expected, new Envelope(a, d, s, r).Level(time, gate), 4);
    }

    [Fact]
    public void LowPass_KeepsLowTones_AndCutsHighOnes()
    {
        float Filtered(double frequency)
        {
            var b = new ClipBuilder(0.5f, Rate).Tone(0f, 0.5f, frequency, Waveform.Sine, 1f, Envelope.Flat);
            b.Filter(BiquadFilter.LowPass(500f, Rate));
            // Skips the first 4800 of 24000 samples, where the filter is still settling and a
            // start-up swing would count as the peak.
            return Peak(b.Samples, Rate / 10);
        }
        Assert.InRange(Filtered(100), 0.95f, 1.05f);
        Assert.True(Filtered(8000) < 0.01f);
    }

    [Fact]
    public void Noise_IsRepeatableBySeed_AndNormalizeSetsThePeak()
    {
        var a = new ClipBuilder(0.1f, Rate).Noise(0f, 0.1f, 1f, Envelope.Flat, seed: 7).Normalize(0.8f).ToClip("a");
        var b = new ClipBuilder(0.1f, Rate).Noise(0f, 0.1f, 1f, Envelope.Flat, seed: 7).Normalize(0.8f).ToClip("b");
        var c = new ClipBuilder(0.1f, Rate).Noise(0f, 0.1f, 1f, Envelope.Flat, seed: 8).ToClip("c");
        Assert.True(a.Samples.SequenceEqual(b.Samples));
        Assert.False(a.Samples.SequenceEqual(c.Samples));
        Assert.Equal(0.8f, Peak(a.Samples), 5);
        Assert.Equal(4800, a.FrameCount);
    }

    [Fact]
    public void NoteFrequency_FollowsEqualTemperament()
    {
        // Twelve notes up doubles the frequency: 69 gives 440 and 81 gives 880.
        Assert.Equal(440.0, ClipBuilder.NoteFrequency(69), 6);
        Assert.Equal(880.0, ClipBuilder.NoteFrequency(81), 6);
        Assert.Equal(261.6256, ClipBuilder.NoteFrequency(60), 3);
    }

    [Fact]
    public void SynthesisedClip_KnowsItsLengthAtOnce_AndItsSamplesAreTheWorkersOnceArrived()
    {
        using var release = new ManualResetEventSlim();
        AudioClip Build()
        {
            // Holds the build back until the test has read the length. The time limit keeps a
            // failed test from leaving the worker stuck.
            release.Wait(TimeSpan.FromSeconds(10));
            return new ClipBuilder(0.5f, Rate).Tone(0f, 0.5f, 330, Waveform.Sine, 0.5f, Envelope.Flat).ToClip("tone");
        }
        var clip = AudioClip.Synthesised("tone", ClipBuilder.FrameCount(0.5f, Rate), 1, Rate, Build);

        // The worker is still held: the length, as a mix nobody hears needs it, is there without it.
        Assert.Equal(Rate / 2, clip.FrameCount);
        Assert.Equal(0.5f, clip.Length);

        release.Set();
        var expected = new ClipBuilder(0.5f, Rate).Tone(0f, 0.5f, 330, Waveform.Sine, 0.5f, Envelope.Flat).ToClip("tone");
        Assert.True(clip.Samples.SequenceEqual(expected.Samples));
    }

    [Fact]
    public void WithoutSynthesisAhead_NoWorkerBegins_AndReadersAtOnceMakeTheSamplesOnce()
    {
        var builds = 0;
        AudioClip Build()
        {
            Interlocked.Increment(ref builds);
            return new ClipBuilder(0.5f, Rate).Tone(0f, 0.5f, 330, Waveform.Sine, 0.5f, Envelope.Flat).ToClip("tone");
        }
        AudioClip clip;
        // The setting is off just while the clip is made, and the finally restores it even if that
        // throws.
        AudioClip.SynthesiseAhead = false;
        try { clip = AudioClip.Synthesised("tone", ClipBuilder.FrameCount(0.5f, Rate), 1, Rate, Build); }
        finally { AudioClip.SynthesiseAhead = true; }

        // Leaves time for a worker to begin, so that a count of 0 means none was started.
        Thread.Sleep(200);
        Assert.Equal(0, builds);
        var expected = new ClipBuilder(0.5f, Rate).Tone(0f, 0.5f, 330, Waveform.Sine, 0.5f, Envelope.Flat).ToClip("tone");
        // Four tasks read the same unbuilt clip together. Reading Result waits for them, so the
        // count is final when it is checked.
        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(() => clip.Samples.SequenceEqual(expected.Samples))).ToArray();
        Assert.All(readers, r => Assert.True(r.Result));
        Assert.Equal(1, builds);
    }

    [Fact]
    public void SynthesisedClip_ThatComesOutAnotherLength_IsRefusedWhenRead()
    {
        // Promises 48000 frames but builds 24000. Making the clip succeeds, and the mismatch
        // surfaces at the first read of Samples.
        var clip = AudioClip.Synthesised("short", ClipBuilder.FrameCount(1f, Rate), 1, Rate, () => new ClipBuilder(0.5f, Rate).ToClip("short"));
        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples.Length);
        Assert.Contains("short", e.Message);
    }
}
