namespace TractorSiege.Engine.Audio;

/// <summary>Receives every block the mixer renders (a WAV recording), on the thread that renders.</summary>
public interface IMixSink
{
    /// <summary>Interleaved stereo float; the span is only valid during the call.</summary>
    void Write(ReadOnlySpan<float> stereo);
}
