using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Content.Levels;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Content;

/// <summary>The slabs the tractor drives on: static boxes on the "Ground" layer, tagged "Ground".</summary>
public static class GroundFactory
{
    public const string GroundTag = "Ground";

    /// <summary>How deep a slab reaches below its top.</summary>
    public const float Thickness = 2f;

    /// <summary>Builds one slab outside the world; its top runs from the near to the far end as the segment says.</summary>
    public static Node Build(GroundSegment segment, int index, LevelTheme? theme = null)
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
        theme ??= LevelThemes.Meadow;
        soil.AddComponent<MeshRenderer>().WithShape(MeshShape.Box).WithColor(theme.Soil).CastsShadow = false;
        var track = new Node("Track", node);
        track.Transform.LocalPosition = new Vector3(0, Thickness * 0.5f - 0.05f, 0);
        track.Transform.LocalScale = new Vector3(segment.Width + 0.02f, 0.12f, slopeLength + 0.02f);
        track.AddComponent<MeshRenderer>().WithShape(MeshShape.Box).WithColor(index % 2 == 0 ? theme.Road : theme.RoadAlternate).CastsShadow = false;
        return node;
    }

    /// <summary>Height of the fields around the road: a little below it, so a hole reads as a ditch.</summary>
    public const float FieldHeight = -0.8f;

    /// <summary>How far the fields reach beyond the road, away from the camera: their edge is the horizon, with the sky above it.</summary>
    public const float FarEdge = 20f;

    /// <summary>How far they reach toward and past the camera.</summary>
    public const float NearEdge = 90f;

    /// <summary>
    /// The fields the road runs through, for looks only: nothing stands or drives on them. They end
    /// a little way beyond the road, where the hills and the fog meet the sky.
    /// </summary>
    public static Node Field(float fromZ, float toZ, LevelTheme? theme = null)
    {
        theme ??= LevelThemes.Meadow;
        var node = new Node("Field");
        node.Transform.LocalPosition = new Vector3(FarSide * (FarEdge - NearEdge) * 0.5f, FieldHeight - 0.5f, (fromZ + toZ) * 0.5f);
        node.Transform.LocalScale = new Vector3(FarEdge + NearEdge, 1f, toZ - fromZ);
        node.AddComponent<MeshRenderer>().WithShape(MeshShape.Box).WithColor(theme.Field).CastsShadow = false;
        return node;
    }

    /// <summary>The side of the road away from the camera, along X (the camera looks on from +X).</summary>
    private static float FarSide => Levels.PlayerPlacer.CameraOffset.X > 0f ? -1f : 1f;

    /// <summary>A line of low rounded hills along the fields' far edge, from <paramref name="fromZ"/> to <paramref name="toZ"/>.</summary>
    public static Node Hills(float fromZ, float toZ, LevelTheme? theme = null)
    {
        theme ??= LevelThemes.Meadow;
        var root = new Node("Hills");
        var i = 0;
        for (var z = fromZ; z < toZ; z += 11f, i++)
        {
            // A steady pattern, not random: every load of a level shows the same skyline.
            var height = 1.2f + 1.4f * float.Abs(float.Sin(i * 1.7f));
            var width = 12f + 6f * float.Abs(float.Cos(i * 2.3f));
            var shade = i % 2 == 0 ? theme.Hills : Vector4.Lerp(theme.Hills, theme.Horizon, 0.25f);
            Shapes.Part(root, $"Hill{i}", MeshShape.Sphere, new Vector3(FarSide * (FarEdge + 1.5f), FieldHeight, z),
                new Vector3(7f, height * 2f, width), shade, shadow: false);
        }
        return root;
    }
}
