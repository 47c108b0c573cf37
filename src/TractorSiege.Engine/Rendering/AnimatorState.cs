using System.Numerics;
using TractorSiege.Engine.Math;

namespace TractorSiege.Engine.Rendering;

/// <summary>A named, small procedural pose of child transforms, played over <see cref="Length"/> seconds.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, float length = 1f, bool loop = true)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds for normalised time to go from 0 to 1 at speed 1.</summary>
    public float Length { get; set; }

    /// <summary>Normalised time wraps past 1; otherwise it holds at 1.</summary>
    public bool Loop { get; set; }

    public float Speed { get; set; } = 1f;

    public List<PoseChannel> Channels { get; } = new();

    /// <summary>Adds a position offset of <paramref name="childPath"/>.</summary>
    public AnimatorState Move(string childPath, Vector3 offset, Curve? shape = null, string? parameter = null)
    {
        Channels.Add(new PoseChannel(childPath) { PositionOffset = offset, Shape = shape, Parameter = parameter });
        return this;
    }

    /// <summary>Adds a rotation offset (Euler degrees) of <paramref name="childPath"/>.</summary>
    public AnimatorState Turn(string childPath, Vector3 eulerDegrees, Curve? shape = null, string? parameter = null)
    {
        Channels.Add(new PoseChannel(childPath) { RotationOffset = eulerDegrees, Shape = shape, Parameter = parameter });
        return this;
    }
}
