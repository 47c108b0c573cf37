using System.Numerics;
using EngineCamera = TractorSiege.Engine.Rendering.Camera;

namespace TractorSiege.Desktop.Rendering;

/// <summary>
/// The camera's view volume, for leaving out what cannot be seen: a level stretches far ahead and
/// behind, and software rendering pays for every vertex it is handed.
/// </summary>
internal readonly struct Frustum
{
    private readonly Vector3 eye;
    private readonly Quaternion inverseRotation;
    private readonly float tanX, tanY, secX, secY, near, far;

    public Frustum(EngineCamera camera, float aspect)
    {
        eye = camera.Transform.Position;
        inverseRotation = Quaternion.Inverse(camera.Transform.Rotation);
        tanY = float.Tan(camera.FieldOfView * 0.5f * float.Pi / 180f);
        tanX = tanY * aspect;
        secX = float.Sqrt(1f + tanX * tanX);
        secY = float.Sqrt(1f + tanY * tanY);
        near = camera.NearClip;
        far = camera.FarClip;
    }

    /// <summary>True unless the sphere lies wholly outside the view.</summary>
    public bool Contains(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre - eye, inverseRotation);
        if (p.Z < near - radius || p.Z > far + radius) return false;
        if (float.Abs(p.X) > p.Z * tanX + radius * secX) return false;
        return float.Abs(p.Y) <= p.Z * tanY + radius * secY;
    }
}
