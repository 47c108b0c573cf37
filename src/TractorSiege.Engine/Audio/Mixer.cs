
namespace TractorSiege.Engine.Audio;

/// <summary>
/// The engine's software mixer: every playing <see cref="AudioSource"/> mixed into interleaved
/// stereo float at <see cref="SampleRate"/>, on demand.
/// </summary>
/// <remarks>
/// Pitch is played by resampling (linear interpolation). The sum goes through
/// <see cref="MasterVolume"/> and a soft limiter that is exact below <see cref="LimiterThreshold"/>
/// and bends smoothly toward <see cref="Ceiling"/> above it, so the output never reaches 0.9. Each
/// rendered block is also handed to the <see cref="Sinks"/>. Called on the main thread (the host
/// renders after drawing); allocation-free once its scratch buffer has grown.
/// </remarks>
public sealed class Mixer
{
    /// <summary>The output never reaches this magnitude.</summary>
    public const float Ceiling = 0.9f;

    /// <summary>Below this magnitude the limiter leaves the signal alone.</summary>
    public const float LimiterThreshold = 0.6f;

    private readonly List<AudioSource> voices = new();
    private readonly Dictionary<string, MixerGroup> groups = new(StringComparer.Ordinal);
    private float[] scratch = new float[2048];
    private double frameCarry;
    private int sampleRate = 48000;

    /// <summary>Output frames per second (48000 unless the device asks for another).</summary>
    public int SampleRate
    {
        get => sampleRate;
        set => sampleRate = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The sample rate must be positive.");
    }

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Holds every sound where it is (the world is paused); playing sources stay playing.</summary>
    public bool Paused { get; set; }

    /// <summary>Receivers of every rendered block (the WAV recording).</summary>
    public List<IMixSink> Sinks { get; } = new();

    /// <summary>Sources playing now.</summary>
    public int PlayingCount => voices.Count;

    /// <summary>Frames rendered since the mixer was made.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>The group named <paramref name="name"/>, made on first use.</summary>
    public MixerGroup Group(string name)
    {
        if (!groups.TryGetValue(name, out var group))
        {
            group = new MixerGroup(name);
            groups.Add(name, group);
        }
        return group;
    }

    internal void Add(AudioSource source)
    {
        if (source.InMixer) return;
        source.InMixer = true;
        voices.Add(source);
    }

    /// <summary>
    /// Renders the next frames of the mix into <paramref name="stereo"/> (interleaved left, right;
    /// its length must be even) and hands them to the sinks.
    /// </summary>
    public void Render(Span<float> stereo)
    {
        if ((stereo.Length & 1) != 0) throw new ArgumentException("A stereo buffer holds an even number of samples.", nameof(stereo));
        stereo.Clear();
        var frames = stereo.Length / 2;
        // Paused: every voice keeps its place and the output is silence until the world moves again.
        for (var v = Paused ? -1 : voices.Count - 1; v >= 0; v--)
        {
            var source = voices[v];
            if (!source.IsPlaying || !source.IsAlive || source.Clip is null)
            {
                RemoveAt(v);
                continue;
            }
            if (!MixVoice(source, stereo, frames)) RemoveAt(v);
        }
        var master = MasterVolume;
        for (var i = 0; i < stereo.Length; i++) stereo[i] = Limit(stereo[i] * master);
        FramesRendered += frames;
        for (var i = 0; i < Sinks.Count; i++) Sinks[i].Write(stereo);
    }

    /// <summary>
    /// Renders exactly the frames that <paramref name="seconds"/> of time cover at the sample rate,
    /// carrying the fraction to the next call, so N seconds of frames give N seconds of sound. With
    /// no sink listening the sources only move on (and finish) as if they had been mixed.
    /// </summary>
    /// <returns>The frames rendered.</returns>
    public int RenderFrame(double seconds)
    {
        if (!(seconds > 0)) return 0;
        frameCarry += seconds * sampleRate;
        var frames = (int)System.Math.Floor(frameCarry + 1e-9);
        frameCarry -= frames;
        if (Sinks.Count == 0)
        {
            // Nobody hears this mix: the play heads move on and finish as they would, unmixed.
            Advance(frames);
            return frames;
        }
        var left = frames;
        while (left > 0)
        {
            var chunk = System.Math.Min(left, scratch.Length / 2);
            Render(scratch.AsSpan(0, chunk * 2));
            left -= chunk;
        }
        return frames;
    }

    /// <summary>The limiter's curve: identity up to the threshold, then a tanh knee that never reaches the ceiling.</summary>
    public static float Limit(float x)
    {
        var magnitude = float.Abs(x);
        if (magnitude <= LimiterThreshold) return x;
        if (float.IsNaN(x)) return 0f;
        const float room = Ceiling - LimiterThreshold;
        var bent = LimiterThreshold + room * float.Tanh((magnitude - LimiterThreshold) / room);
        // tanh rounds to 1 in float for large inputs; keep strictly below the ceiling.
        bent = float.Min(bent, Ceiling - 1e-4f);
        return x < 0f ? -bent : bent;
    }

    /// <summary>Moves every voice on by <paramref name="frames"/> frames without mixing it: sources finish at the block they would finish in when mixed.</summary>
    private void Advance(int frames)
    {
        if (frames <= 0) return;
        // Paused: every voice keeps its place, as in a heard mix.
        for (var v = Paused ? -1 : voices.Count - 1; v >= 0; v--)
        {
            var source = voices[v];
            if (!source.IsPlaying || !source.IsAlive || source.Clip is null || !AdvanceVoice(source, frames)) RemoveAt(v);
        }
        FramesRendered += frames;
    }

    /// <summary>The play head of one source after a block of <paramref name="frames"/>; false when it finished.</summary>
    private bool AdvanceVoice(AudioSource source, int frames)
    {
        var clip = source.Clip!;
        var clipFrames = clip.FrameCount;
        if (clipFrames == 0)
        {
            source.Finished();
            return false;
        }
        var step = source.Pitch * clip.SampleRate / (double)sampleRate;
        if (step <= 0) return true;
        // The mix reads a sample at every frame of the block, the last one at this position.
        var last = source.Position + (frames - 1) * step;
        if (last >= clipFrames)
        {
            if (!source.Loop)
            {
                source.Finished();
                return false;
            }
            last %= clipFrames;
        }
        source.Position = last + step;
        return true;
    }

    private void RemoveAt(int index)
    {
        voices[index].InMixer = false;
        var last = voices.Count - 1;
        voices[index] = voices[last];
        voices.RemoveAt(last);
    }

    /// <summary>Adds one source into the block; false when it finished.</summary>
    private bool MixVoice(AudioSource source, Span<float> stereo, int frames)
    {
        var clip = source.Clip!;
        var data = clip.Data;
        var clipFrames = clip.FrameCount;
        if (clipFrames == 0)
        {
            source.Finished();
            return false;
        }
        var group = source.OutputGroup;
        var gain = source.Mute || (group?.Muted ?? false) ? 0f : source.Volume * (group?.Volume ?? 1f);
        var step = source.Pitch * clip.SampleRate / (double)sampleRate;
        // A stopped play head would hold one sample as a constant offset: at pitch 0 it is simply quiet.
        if (step <= 0) return true;
        var position = source.Position;
        var loop = source.Loop;
        var stereoClip = clip.Channels == 2;
        for (var f = 0; f < frames; f++)
        {
            if (position >= clipFrames)
            {
                if (!loop)
                {
                    source.Finished();
                    return false;
                }
                position %= clipFrames;
            }
            var i = (int)position;
            var frac = (float)(position - i);
            var next = i + 1;
            if (next >= clipFrames) next = loop ? 0 : -1;
            float left, right;
            if (stereoClip)
            {
                var l0 = data[i * 2];
                var r0 = data[i * 2 + 1];
                var l1 = next < 0 ? 0f : data[next * 2];
                var r1 = next < 0 ? 0f : data[next * 2 + 1];
                left = l0 + (l1 - l0) * frac;
                right = r0 + (r1 - r0) * frac;
            }
            else
            {
                var s0 = data[i];
                var s1 = next < 0 ? 0f : data[next];
                left = right = s0 + (s1 - s0) * frac;
            }
            stereo[f * 2] += left * gain;
            stereo[f * 2 + 1] += right * gain;
            position += step;
        }
        source.Position = position;
        return true;
    }
}
