using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Rendering;

namespace TractorSiege.Game.Content;

/// <summary>Small helpers for building low-poly models out of the engine's shapes.</summary>
public static class Shapes
{
    /// <summary>A child node drawing <paramref name="shape"/> at a local position, size and tilt, in one colour.</summary>
    public static Node Part(Node parent, string name, MeshShape shape, Vector3 position, Vector3 size, Vector4 color, Vector3? euler = null, bool shadow = true)
    {
        var node = new Node(name, parent);
        node.Transform.LocalPosition = position;
        node.Transform.LocalScale = size;
        if (euler is { } e) node.Transform.LocalRotation = Rotations.FromEuler(e);
        var renderer = node.AddComponent<MeshRenderer>().WithShape(shape).WithColor(color);
        renderer.CastsShadow = shadow;
        return node;
    }
}
