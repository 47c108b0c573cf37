using System.Numerics;

namespace TractorSiege.Engine.Cameras;

/// <summary>Per-engine list of camera impulses still shaking; listeners sum them.</summary>
public sealed class ImpulseField
{
    private readonly List<CameraImpulse> impulses = new();

    public int Count => impulses.Count;

    public void Add(in CameraImpulse impulse) => impulses.Add(impulse);

    /// <summary>The summed displacement at <paramref name="listener"/>; impulses that have ended are dropped.</summary>
    public Vector3 SignalAt(Vector3 listener, float now)
    {
        var sum = Vector3.Zero;
        for (var i = impulses.Count - 1; i >= 0; i--)
        {
            var impulse = impulses[i];
            if (now - impulse.StartTime >= impulse.Duration)
            {
                impulses.RemoveAt(i);
                continue;
            }
            sum += impulse.SignalAt(listener, now);
        }
        return sum;
    }

    public void Clear() => impulses.Clear();
}
