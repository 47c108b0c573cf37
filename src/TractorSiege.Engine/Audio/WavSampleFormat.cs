namespace TractorSiege.Engine.Audio;

/// <summary>How a WAV file stores its samples.</summary>
public enum WavSampleFormat : byte
{
    /// <summary>16-bit signed integers.</summary>
    Pcm16,

    /// <summary>32-bit IEEE floats.</summary>
    Float32,
}
