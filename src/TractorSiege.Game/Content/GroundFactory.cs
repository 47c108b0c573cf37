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

    /// <summary>
    /// The theme's skyline along the fields' far edge, from <paramref name="fromZ"/> to
    /// <paramref name="toZ"/>: low hills, a belt of woods, mesas, peaks or ridges. The second level
    /// of a theme (<paramref name="variant"/> 1) spaces and sizes them otherwise, so its horizon differs.
    /// </summary>
    public static Node Hills(float fromZ, float toZ, LevelTheme? theme = null, int variant = 0)
    {
        theme ??= LevelThemes.Meadow;
        var root = new Node("Hills");
        var x = FarSide * (FarEdge + 1.5f);
        var step = variant == 0 ? 11f : 14f;
        var phase = variant * 2.1f;
        var i = 0;
        for (var z = fromZ; z < toZ; z += step, i++)
        {
            // A steady pattern, not random: every load of a level shows the same skyline.
            var a = float.Abs(float.Sin(i * 1.7f + phase));
            var b = float.Abs(float.Cos(i * 2.3f + phase));
            var shade = i % 2 == 0 ? theme.Hills : Vector4.Lerp(theme.Hills, theme.Horizon, 0.25f);
            switch (theme.Skyline)
            {
                case HillStyle.Forest:
                    Shapes.Part(root, $"Hill{i}", MeshShape.Sphere, new Vector3(x + FarSide * 3f, FieldHeight, z), new Vector3(7f, 2.4f + 1.2f * a, step * 1.3f), shade, shadow: false);
                    // Three tall trees in a row on each hill: red, orange, dark, in turn (a cone stands on its base).
                    for (var k = 0; k < 3; k++)
                    {
                        var leaf = ((i + k) % 3) switch { 0 => theme.Leaf, 1 => theme.LeafLight, _ => Vector4.Lerp(theme.Leaf, theme.Trunk, 0.45f) };
                        var h = 3.2f + 2.2f * float.Abs(float.Sin((i * 3 + k) * 1.3f + phase));
                        Shapes.Part(root, $"Wood{i}.{k}", MeshShape.Cone, new Vector3(x - FarSide * (k % 2) * 1.8f, FieldHeight, z + (k - 1) * step / 3f), new Vector3(2.4f, h, 2.4f), leaf, shadow: false);
                    }
                    break;
                case HillStyle.Mesas:
                    // A flat top on steep sides, and every other one a lower butte in front (a
                    // cylinder is two units tall at scale one, centred).
                    var mesa = 1.4f + 1.6f * a;
                    var across = 7f + 4f * b;
                    Shapes.Part(root, $"Hill{i}", MeshShape.Cylinder, new Vector3(x + FarSide * 7f, FieldHeight + mesa * 0.5f, z), new Vector3(across, mesa * 0.5f, across + 3f), shade, shadow: false);
                    Shapes.Part(root, $"Cap{i}", MeshShape.Cylinder, new Vector3(x + FarSide * 7f, FieldHeight + mesa, z), new Vector3(across + 0.4f, 0.08f, across + 3.4f), Vector4.Lerp(theme.Hills, theme.Field, 0.5f), shadow: false);
                    if (i % 2 == 1)
                    {
                        var butte = 0.9f + 0.6f * b;
                        Shapes.Part(root, $"Butte{i}", MeshShape.Cylinder, new Vector3(x + FarSide * 1.5f, FieldHeight + butte * 0.5f, z + step * 0.5f), new Vector3(2.2f, butte * 0.5f, 2.2f), theme.StoneDark, shadow: false);
                    }
                    break;
                case HillStyle.Peaks:
                    // A cone stands on its base; the snow is a smaller cone sharing its tip.
                    var peak = 3.5f + 3f * a;
                    var foot = 8f + 4f * b;
                    Shapes.Part(root, $"Hill{i}", MeshShape.Cone, new Vector3(x + FarSide * 3f, FieldHeight, z), new Vector3(foot, peak, foot + 2f), theme.StoneDark, shadow: false);
                    Shapes.Part(root, $"Snow{i}", MeshShape.Cone, new Vector3(x + FarSide * 3f, FieldHeight + peak * 0.62f, z), new Vector3(foot * 0.4f, peak * 0.4f, (foot + 2f) * 0.4f), theme.LeafLight, shadow: false);
                    break;
                case HillStyle.Ridges:
                    // Two rows: a long dark ridge far back, a lower one in front of it.
                    Shapes.Part(root, $"Hill{i}", MeshShape.Sphere, new Vector3(x + FarSide * 6f, FieldHeight, z), new Vector3(9f, 5f + 3f * a, step * 2.2f), Vector4.Lerp(theme.Hills, theme.Zenith, 0.35f), shadow: false);
                    Shapes.Part(root, $"Ridge{i}", MeshShape.Sphere, new Vector3(x, FieldHeight, z + step * 0.5f), new Vector3(6f, 2.2f + 1.4f * b, step * 1.6f), shade, shadow: false);
                    break;
                default:
                    var height = 1.2f + 1.4f * a;
                    var width = 12f + 6f * b;
                    Shapes.Part(root, $"Hill{i}", MeshShape.Sphere, new Vector3(x, FieldHeight, z), new Vector3(7f, height * 2f, width), shade, shadow: false);
                    break;
            }
        }
        return root;
    }
}
