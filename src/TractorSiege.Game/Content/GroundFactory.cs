using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Content.Levels;
using TractorSiege.Engine.Math;

namespace TractorSiege.Game.Content;

/// <summary>The slabs the tractor drives on: static boxes on the "Ground" layer, tagged "Ground".</summary>
public static class GroundFactory
{
    public const string GroundTag = "Ground";

    /// <summary>How deep a slab reaches below its top.</summary>
    public const float Thickness = 2f;

    /// <summary>Builds one slab outside the world; its top runs from the near to the far end as the segment says.</summary>
    public static Node Build(GroundSegment segment, int index)
    {
        var length = segment.To - segment.From;
        var pitch = -float.Atan2(segment.Rise, length) * 180f / float.Pi;
        var rotation = Engine.Math.Rotations.FromEuler(pitch, 0, 0);
        var up = Vector3.Transform(Axes.Up, rotation);
        var topCentre = new Vector3(segment.X, segment.Height + segment.Rise * 0.5f, (segment.From + segment.To) * 0.5f);
        var slopeLength = float.Sqrt(length * length + segment.Rise * segment.Rise);

        var node = new Node($"Ground{index}") { Tag = GroundTag, Layer = GameLayers.Ground };
        node.Transform.LocalPosition = topCentre - up * (Thickness * 0.5f);
        node.Transform.LocalRotation = rotation;
        node.AddComponent(new BoxCollider { Size = new Vector3(segment.Width, Thickness, slopeLength) });

        // A dirt track on top of darker earth, standing out from the fields around it.
        var soil = new Node("Soil", node);
        soil.Transform.LocalScale = new Vector3(segment.Width, Thickness, slopeLength);
        soil.AddComponent<MeshRenderer>().WithShape(MeshShape.Box).WithColor(Palette.WoodDark).CastsShadow = false;
        var track = new Node("Track", node);
        track.Transform.LocalPosition = new Vector3(0, Thickness * 0.5f - 0.05f, 0);
        track.Transform.LocalScale = new Vector3(segment.Width + 0.02f, 0.12f, slopeLength + 0.02f);
        track.AddComponent<MeshRenderer>().WithShape(MeshShape.Box).WithColor(index % 2 == 0 ? Palette.Dirt : Palette.DirtLight).CastsShadow = false;
        return node;
    }

    /// <summary>Height of the fields around the road: a little below it, so a hole reads as a ditch.</summary>
    public const float FieldHeight = -0.8f;

    /// <summary>The fields the road runs through, for looks only: nothing stands or drives on them.</summary>
    public static Node Field(float fromZ, float toZ)
    {
        var node = new Node("Field");
        node.Transform.LocalPosition = new Vector3(0f, FieldHeight - 0.5f, (fromZ + toZ) * 0.5f);
        node.Transform.LocalScale = new Vector3(220f, 1f, toZ - fromZ);
        node.AddComponent<MeshRenderer>().WithShape(MeshShape.Box).WithColor(Palette.Grass).CastsShadow = false;
        return node;
    }
}
