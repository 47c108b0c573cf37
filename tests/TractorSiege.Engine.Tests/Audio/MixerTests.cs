/*
 * Tests the mixer by rendering known clips and inspecting the samples, the source's state and the
 * frame counts. Most cases take the Mixer service from a TestWorld, play a source and call Render
 * for an exact number of frames, so play heads move by known amounts. The later cases go through
 * RenderFrame or the host, where time in seconds is turned into sound frames. Those also compare a
 * mixer that has a sink with one that has none.
 */
using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Tests.Support;
using static TractorSiege.Engine.Tests.Audio.AudioFixture;

namespace TractorSiege.Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// Source and group volumes multiply with the sine's own amplitude of 0.5: the last row gives
    /// 0.5 * 0.5 * 0.4 = 0.1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 0.25f)]
    [InlineData(1f, 0.5f, 0.25f)]
    [InlineData(0.5f, 0.4f, 0.1f)]
    public void Render_ScalesBySourceAndGroupVolume(float volume, float groupVolume, float expectedPeak)
    {
        using var world = new TestWorld();
        var mixer = world.Engine.Service<Mixer>();
        var source = world.Source(Sine(1000, 0.2f));
        source.Volume = volume;
        source.OutputGroup = mixer.Group("Effects");
        mixer.Group("Effects").Volume = groupVolume;
        source.Play();
        var output = mixer.Render(4800);
        Assert.Equal(expectedPeak, Peak(output), 2);
        Assert.Equal(output[100], output[101]); // a mono clip plays the same on both sides
    }

    [Fact]
    public void Render_PitchTwo_DoublesTheFrequency_AndHalvesTheLength()
    {
        using var world = new TestWorld();
        var mixer = world.Engine.Service<Mixer>();
        var source = world.Source(Sine(440, 1f));
        source.Play();
        Assert.Equal(440, Frequency(mixer.Render(24000)), 0);

        source.Pitch = 2f;
        source.Play();
        // 12000 frames last 0.25 s, in which 880 Hz makes 220 cycles; the earlier 440 Hz check had
        // the same 220 cycles in 0.5 s.
        Assert.Equal(880, Frequency(mixer.Render(12000)), 0);
        // This brings the play head to 24000 * 2 = 48000, exactly the clip's length. The source
        // still counts as playing there and stops in the next render.
        mixer.Render(12000);
        Assert.True(source.IsPlaying);
        mixer.Render(1000); // the one-second clip is done after half a second at double speed
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Render_Mute_IsSilent_ButKeepsPlaying()
    {
        using var world = new TestWorld();
        var mixer = world.Engine.Service<Mixer>();
        var source = world.Source(Sine(440, 0.5f));
        source.Mute = true;
        source.Play();
        Assert.Equal(0f, Peak(mixer.Render(4800)));
        Assert.True(source.IsPlaying);
        // Muted sound still uses up the clip: 4800 frames at 48000 per second are 0.1 s.
        Assert.Equal(0.1f, source.Time, 3);
    }

    [Fact]
    public void Render_PitchZero_IsQuiet_AndHoldsThePlace()
    {
        using var world = new TestWorld();
        var mixer = world.Engine.Service<Mixer>();
        var source = world.Source(Ramp(10000));
        source.Play();
        mixer.Render(5000);
        source.Pitch = 0f;
        Assert.Equal(0f, Peak(mixer.Render(1000)));
        Assert.True(source.IsPlaying);
        source.Pitch = 1f;
        // The ramp value shows the position: 5000 / 10000 * 0.5 = 0.25, so the 1000 frames at
        // pitch zero did not move the play head.
        Assert.Equal(0.25f, mixer.Render(1)[0], 4);
    }

    [Fact]
    public void PauseAndUnPause_GoOnFromTheSamePlace()
    {
        using var world = new TestWorld();
        var mixer = world.Engine.Service<Mixer>();
        var source = world.Source(Ramp(10000));
        source.Play();
        mixer.Render(1000);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, Peak(mixer.Render(500)));
        source.UnPause();
        Assert.True(source.IsPlaying);
        var next = mixer.Render(1);
        // The 500 frames rendered during the pause must not count, so the next sample is clip
        // frame 1000, at 0.05.
        Assert.Equal(1000f / 10000f * 0.5f, next[0], 5);
    }

    [Fact]
    public void Play_AgainWhilePlaying_CutsOffAndStartsOver()
    {
        using var world = new TestWorld();
        var mixer = world.Engine.Service<Mixer>();
        var source = world.Source(Ramp(10000));
        source.Play();
        mixer.Render(5000);
        source.Play();
        var output = mixer.Render(2);
        Assert.Equal(0f, output[0], 5);
        // Index 2 is the left side of frame 1, one ramp step above zero. Together with the zero
        // before it, this proves a restart from the clip's first sample.
        Assert.Equal(0.5f / 10000f, output[2], 6);
        // A restart replaces the sound already playing; a second voice on top would make this 2.
        Assert.Equal(1, mixer.PlayingCount);
    }

    [Fact]
    public void Loop_WrapsAround_WhileAPlainClipEndsInSilence()
    {
        using var world = new TestWorld();
        var mixer = world.Engine.Service<Mixer>();
        var looped = world.Source(Ramp(100));
        looped.Loop = true;
        looped.Play();
        var output = mixer.Render(250);
        Assert.Equal(50f / 100f * 0.5f, output[250 * 2 - 200], 4); // frame 150 plays clip frame 50
        Assert.True(looped.IsPlaying);

        looped.Stop();
        var plain = world.Source(Ramp(100));
        plain.Play();
        output = mixer.Render(250);
        // The clip fills frames 0 to 99. The check starts at frame 101, leaving the frame right
        // after the end unchecked.
        Assert.Equal(0f, Peak(output[(101 * 2)..]));
        Assert.False(plain.IsPlaying);
        Assert.Equal(0, mixer.PlayingCount);
    }

    [Fact]
    public void Render_NeverReachesTheCeiling_AndLeavesQuietSoundsAlone()
    {
        using var world = new TestWorld();
        var mixer = world.Engine.Service<Mixer>();
        // Four full-scale sines in phase add up to nearly 4, far beyond the range, so the output
        // peak depends on the limiter alone.
        for (var i = 0; i < 4; i++)
        {
            var s = world.Source(Sine(220, 0.2f, amplitude: 1f));
            s.Play();
        }
        var output = mixer.Render(4800);
        Assert.True(Peak(output) < 0.9f, $"peak {Peak(output)}");
        Assert.True(Peak(output) > 0.85f);
        Assert.Equal(0.3f, Mixer.Limit(0.3f));
        Assert.Equal(-0.6f, Mixer.Limit(-0.6f));
        Assert.True(Mixer.Limit(1000f) < Mixer.Ceiling);
        // The curve must keep rising here: a flat clip would also stay under the ceiling but would
        // lose the difference between loud sounds.
        Assert.True(Mixer.Limit(0.7f) < Mixer.Limit(0.8f)); // still rising above the knee
    }

    [Fact]
    public void Source_SwitchedOff_Stops_AndPlayOnStartPlaysWhenSwitchedOn()
    {
        using var world = new TestWorld();
        var mixer = world.Engine.Service<Mixer>();
        // The node is built by hand so that Clip and PlayOnStart are set before it enters the
        // world; world.Spawn would add it first.
        var node = new TractorSiege.Engine.Core.Node("Music");
        var source = node.AddComponent<AudioSource>();
        source.Clip = Sine(440, 1f);
        source.PlayOnStart = true;
        world.Engine.Spawn(node);
        Assert.True(source.IsPlaying);
        node.Active = false;
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, Peak(mixer.Render(100)));
    }

    [Fact]
    public void RenderFrame_CarriesTheFraction_SoTimeAddsUpExactly()
    {
        var mixer = new Mixer();
        var total = 0L;
        for (var i = 0; i < 100; i++) total += mixer.RenderFrame(0.0123);
        // 0.0123 s is 590.4 frames. Dropping the fraction on each call would total 59000, while
        // carrying it gives 100 * 590.4 = 59040.
        Assert.Equal(59040, total);
        Assert.Equal(total, mixer.FramesRendered);
    }

    /// <summary>
    /// Ignores the samples; its presence in Sinks is what makes the mixer do the full mix.
    /// </summary>
    private sealed class NullSink : IMixSink
    {
        public void Write(ReadOnlySpan<float> stereo) { }
    }

    /// <summary>Each frame's play state and time of a source, mixed for a sink or only moved on.</summary>
    private static List<(bool Playing, float Time)> PlayHeads(float clipSeconds, bool loop, float pitch, bool listened)
    {
        using var world = new TestWorld();
        var mixer = world.Engine.Service<Mixer>();
        if (listened) mixer.Sinks.Add(new NullSink());
        var source = world.Source(Sine(300, clipSeconds));
        source.Loop = loop;
        source.Pitch = pitch;
        source.Play();
        var heads = new List<(bool, float)>();
        // 90 frames are 1.5 s, longer than each unlooped clip in the theory lasts at its pitch, so
        // the comparison also covers the end of the clip.
        for (var i = 0; i < 90; i++)
        {
            world.Frame();
            heads.Add((source.IsPlaying, source.Time));
        }
        return heads;
    }

    /// <summary>
    /// The path without a sink must agree with the real mix on wrapping, stopping and pitch. The
    /// 0.005 s loop has about 240 samples against 800 per frame, so it wraps several times within
    /// one block.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false, 1f)]
    [InlineData(0.25f, true, 1.5f)]
    [InlineData(0.1f, false, 0.7f)]
    [InlineData(0.005f, true, 1f)] // shorter than one frame's block
    [InlineData(0.5f, false, 1.3f)]
    public void RenderFrame_WithNobodyListening_MovesPlayHeadsOnAsTheMixDoes(float clipSeconds, bool loop, float pitch)
    {
        var mixed = PlayHeads(clipSeconds, loop, pitch, listened: true);
        var moved = PlayHeads(clipSeconds, loop, pitch, listened: false);
        for (var i = 0; i < mixed.Count; i++)
        {
            Assert.True(mixed[i].Playing == moved[i].Playing, $"frame {i}: playing {mixed[i].Playing} when mixed, {moved[i].Playing} unmixed");
            Assert.Equal(mixed[i].Time, moved[i].Time, 1e-5f);
        }
        // Guards against both runs being wrong in the same way: after 1.5 s a looped source still
        // plays and a plain one has ended.
        Assert.Equal(loop, mixed[^1].Playing);
    }

    [Fact]
    public void HeadlessHost_RendersOneFramesWorthOfSoundPerFrame()
    {
        using var world = new TestWorld();
        var mixer = world.Engine.Service<Mixer>();
        var before = mixer.FramesRendered;
        world.Host.StepSeconds(2f);
        // Two seconds at 48000 frames each. Taking the difference leaves out anything rendered
        // before the step.
        Assert.Equal(96000, mixer.FramesRendered - before);
    }
}
