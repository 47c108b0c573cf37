using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Rendering;

/// <summary>
/// The rendering camera: the world is drawn from its node's pose, looking along the node's +Z.
/// A <see cref="Cameras.CameraBrain"/> on the same node moves it.
/// </summary>
public sealed class Camera : Component
{
    private float fieldOfView = 60f;

    /// <summary>The vertical field of view in degrees, 1 to 179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsFinite(value) ? System.Math.Clamp(value, 1f, 179f) : 60f;
    }

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 500f;

    /// <summary>Of several enabled cameras, the one with the highest depth draws.</summary>
    public float Depth { get; set; }

    /// <summary>The camera the world is drawn through, if any.</summary>
    public static Camera? Main => EngineCore.Current?.FindService<RenderWorld>()?.MainCamera;

    public float Aspect => (float)Engine.Screen.Width / Engine.Screen.Height;

    /// <summary>
    /// Where a world point lands on the screen: x and y in window pixels from the top-left, z the
    /// distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var screen = Engine.Screen;
        var tanHalf = float.Tan(fieldOfView * 0.5f * float.Pi / 180f);
        var depth = local.Z;
        var safe = float.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var ndcX = local.X / (safe * tanHalf * Aspect);
        var ndcY = local.Y / (safe * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * screen.Width, (1f - ndcY) * 0.5f * screen.Height, depth);
    }

    /// <summary>How many window pixels one world unit spans at <paramref name="depth"/> in front of the camera.</summary>
    public float PixelsPerWorldUnitAt(float depth)
    {
        var tanHalf = float.Tan(fieldOfView * 0.5f * float.Pi / 180f);
        return depth <= 1e-6f ? 0f : Engine.Screen.Height / (2f * tanHalf * depth);
    }

    /// <summary>The ray from the camera through a screen point (window pixels from the top-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        var screen = Engine.Screen;
        var tanHalf = float.Tan(fieldOfView * 0.5f * float.Pi / 180f);
        var ndcX = pixel.X / screen.Width * 2f - 1f;
        var ndcY = 1f - pixel.Y / screen.Height * 2f;
        var local = new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        return (Transform.Position, Vector3.Normalize(Vector3.Transform(local, Transform.Rotation)));
    }

    public override void OnEnabled() => Engine.Service<RenderWorld>().Add(this);

    public override void OnDisabled() => Engine.Service<RenderWorld>().Remove(this);
}
