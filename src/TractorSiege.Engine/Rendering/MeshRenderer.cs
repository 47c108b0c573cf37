using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Rendering;

/// <summary>Draws a mesh at its node's pose with its own material.</summary>
public sealed class MeshRenderer : Component
{
    private Material material = new();
    internal int WorldIndex = -1;

    public Mesh Mesh { get; set; } = Mesh.Box;

    /// <summary>
    /// This renderer's own material. Assigning copies the given material, so a material shared by a
    /// template never ties renderers together.
    /// </summary>
    public Material Material
    {
        get => material;
        set => material = (value ?? throw new ArgumentNullException(nameof(value))).Clone();
    }

    /// <summary>Puts a soft round shadow on the ground below.</summary>
    public bool CastsShadow { get; set; } = true;

    public MeshRenderer WithShape(MeshShape shape) { Mesh = Mesh.Of(shape); return this; }

    public MeshRenderer WithColor(Vector4 color)
    {
        material.BaseColor = color;
        material.Transparent = color.W < 0.999f;
        return this;
    }

    public MeshRenderer WithColor(float r, float g, float b, float a = 1f) => WithColor(new Vector4(r, g, b, a));

    private int boundsVersion = -1;
    private Mesh? boundsMesh;
    private Vector3 boundsMin, boundsMax;

    /// <summary>The mesh's corners in world space, as an axis-aligned box; worked out again only after the node or the mesh changed.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var transform = Transform;
            if (boundsVersion == transform.Version && ReferenceEquals(boundsMesh, Mesh)) return (boundsMin, boundsMax);
            var m = transform.LocalToWorld;
            var lo = Mesh.BoundsMin;
            var hi = Mesh.BoundsMax;
            var centre = Vector3.Transform((lo + hi) * 0.5f, m);
            var half = (hi - lo) * 0.5f;
            var extent = new Vector3(
                float.Abs(m.M11) * half.X + float.Abs(m.M21) * half.Y + float.Abs(m.M31) * half.Z,
                float.Abs(m.M12) * half.X + float.Abs(m.M22) * half.Y + float.Abs(m.M32) * half.Z,
                float.Abs(m.M13) * half.X + float.Abs(m.M23) * half.Y + float.Abs(m.M33) * half.Z);
            boundsMin = centre - extent;
            boundsMax = centre + extent;
            boundsVersion = transform.Version;
            boundsMesh = Mesh;
            return (boundsMin, boundsMax);
        }
    }

    public override void OnEnabled() => Engine.Service<RenderWorld>().Add(this);

    public override void OnDisabled() => Engine.Service<RenderWorld>().Remove(this);
}
