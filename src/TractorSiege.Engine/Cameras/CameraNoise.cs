using System.Numerics;
using TractorSiege.Engine.Math;

namespace TractorSiege.Engine.Cameras;

/// <summary>
/// A virtual camera's noise stage: a smooth, endless wobble of position and rotation.
/// <see cref="AmplitudeGain"/> scales how far it moves (0 holds it still), <see cref="FrequencyGain"/> how fast.
/// </summary>
public sealed class CameraNoise
{
    private readonly Vector3 phase;
    private float time;

    public CameraNoise(int seed = 7)
    {
        var random = new Core.RandomStream(seed);
        phase = new Vector3(random.Range(0f, 100f), random.Range(0f, 100f), random.Range(0f, 100f));
    }

    public float AmplitudeGain { get; set; } = 1f;

    public float FrequencyGain { get; set; } = 1f;

    /// <summary>Metres of movement per axis at gain 1.</summary>
    public Vector3 PositionAmplitude { get; set; } = new(0.05f, 0.05f, 0f);

    /// <summary>Degrees of pitch, yaw and roll at gain 1.</summary>
    public Vector3 RotationAmplitude { get; set; } = new(0.6f, 0.6f, 0.3f);

    /// <summary>Wobbles per second at gain 1.</summary>
    public float Frequency { get; set; } = 1.2f;

    /// <summary>Moves the noise on by <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt) => time += dt * Frequency * FrequencyGain;

    /// <summary>Adds the current wobble to <paramref name="pose"/>.</summary>
    public CameraPose Apply(in CameraPose pose)
    {
        if (AmplitudeGain == 0f) return pose;
        var n = new Vector3(Smooth(time, phase.X), Smooth(time, phase.Y), Smooth(time, phase.Z));
        var offset = Vector3.Transform(n * PositionAmplitude * AmplitudeGain, pose.Rotation);
        var turn = Rotations.FromEuler(n * RotationAmplitude * AmplitudeGain);
        return pose with { Position = pose.Position + offset, Rotation = Quaternion.Normalize(pose.Rotation * turn) };
    }

    // A sum of incommensurate sines: smooth, never repeating exactly, within [-1, 1].
    private static float Smooth(float t, float p) =>
        0.5f * float.Sin(2f * float.Pi * (t + p)) + 0.3f * float.Sin(2f * float.Pi * (2.31f * t + 1.7f * p)) + 0.2f * float.Sin(2f * float.Pi * (4.77f * t + 0.3f * p));
}
