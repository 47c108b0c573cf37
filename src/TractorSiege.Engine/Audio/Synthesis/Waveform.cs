namespace TractorSiege.Engine.Audio.Synthesis;

/// <summary>The shape of an oscillator's cycle.</summary>
public enum Waveform : byte
{
    Sine,
    Square,
    Saw,
    Triangle,
}
