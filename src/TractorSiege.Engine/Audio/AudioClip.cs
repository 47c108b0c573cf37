namespace TractorSiege.Engine.Audio;

/// <summary>A sound in memory: float PCM, mono or interleaved stereo, at its own sample rate.</summary>
/// <remarks>
/// Immutable once built; one clip may play on any number of sources at once. A clip made with
/// <see cref="Synthesised"/> knows its length at once and gets its samples from a worker thread:
/// the first read of them (a heard mix) waits for the worker, and a mix nobody hears never does.
/// With <see cref="SynthesiseAhead"/> off, no worker begins and the first read makes the samples.
/// </remarks>
public sealed class AudioClip
{
    private float[]? samples;
    private readonly Task<AudioClip>? pending;
    private readonly int frameCount;

    /// <param name="samples">The samples, interleaved when <paramref name="channels"/> is 2; the clip keeps the array.</param>
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count must be a whole number of frames.", nameof(samples));
        Name = name;
        this.samples = samples;
        frameCount = samples.Length / channels;
        Channels = channels;
        SampleRate = sampleRate;
    }

    private AudioClip(string name, int frameCount, int channels, int sampleRate, Task<AudioClip> pending)
    {
        Name = name;
        this.frameCount = frameCount;
        Channels = channels;
        SampleRate = sampleRate;
        this.pending = pending;
    }

    /// <summary>
    /// Whether <see cref="Synthesised"/> begins a clip's samples on a worker at once (the default),
    /// so a heard mix seldom waits; off for a process that hears nothing (a headless run without a
    /// sound file), where the workers would only take processor time from the game. The samples
    /// are the same either way.
    /// </summary>
    public static bool SynthesiseAhead { get; set; } = true;

    /// <summary>
    /// A clip of <paramref name="frameCount"/> frames whose samples <paramref name="synthesise"/>
    /// makes on a worker thread, begun now (or, without <see cref="SynthesiseAhead"/>, on the
    /// thread that first reads them); whoever first reads the samples waits for it. The clip it
    /// returns must have the length, channels and rate given here.
    /// </summary>
    public static AudioClip Synthesised(string name, int frameCount, int channels, int sampleRate, Func<AudioClip> synthesise)
    {
        ArgumentNullException.ThrowIfNull(synthesise);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        var pending = new Task<AudioClip>(synthesise, TaskCreationOptions.DenyChildAttach);
        if (SynthesiseAhead) pending.Start(TaskScheduler.Default);
        return new AudioClip(name, frameCount, channels, sampleRate, pending);
    }

    public string Name { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount => frameCount;

    /// <summary>Seconds at its own rate.</summary>
    public float Length => (float)FrameCount / SampleRate;

    public ReadOnlySpan<float> Samples => Data;

    internal float[] Data => Volatile.Read(ref samples) ?? Arrive();

    /// <summary>Waits for the worker's samples (running the synthesis here if no worker has begun it).</summary>
    private float[] Arrive()
    {
        if (pending!.Status == TaskStatus.Created)
        {
            try { pending.RunSynchronously(TaskScheduler.Default); }
            catch (InvalidOperationException) { } // another reader began it first: wait for that one
        }
        pending.Wait();
        var built = pending.Result;
        if (built.FrameCount != frameCount || built.Channels != Channels || built.SampleRate != SampleRate)
            throw new InvalidOperationException($"The synthesised clip '{Name}' came out as {built}, not {frameCount} frames, {Channels} ch, {SampleRate} Hz.");
        var data = built.Data;
        Volatile.Write(ref samples, data);
        return data;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
