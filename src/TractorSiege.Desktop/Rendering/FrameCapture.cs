using System.Numerics;
using Raylib_cs;
using EngineMesh = TractorSiege.Engine.Rendering.Mesh;

namespace TractorSiege.Desktop.Rendering;

/// <summary>
/// One frame of the 3D pass as the renderer drew it: the view, the light and fog, every mesh it drew
/// with its GPU matrix and colour (the see-through ones after the opaque, back to front), and the
/// shadow and particle quads. The benchmark replays it through bare window calls to see what the
/// renderer's own walk costs on top.
/// </summary>
internal sealed class FrameCapture
{
    public readonly record struct Item(EngineMesh Mesh, Matrix4x4 GpuMatrix, Color Color, bool Transparent);

    /// <summary>A quad in screen coordinates' handedness (X already mirrored); shadows use the blob texture, particles the soft one.</summary>
    public readonly record struct Quad(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Color Color, bool Particle);

    public Camera3D View;
    public float NearClip, FarClip;
    public Vector3 LightDirection, LightColor, Ambient, Eye;
    public Vector4 FogColor;
    public Vector2 FogRange;
    public Color Horizon, Zenith;
    public float HorizonY;
    public readonly List<Item> Items = new();
    public readonly List<Quad> Quads = new();
}
