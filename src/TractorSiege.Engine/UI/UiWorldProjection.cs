using System.Numerics;

namespace TractorSiege.Engine.UI;

/// <summary>
/// Projects a world point onto the window for world canvases: the point in window pixels from the
/// top-left and how many pixels one world unit spans there. False when the point is behind the camera.
/// Supplied by the renderer, which knows the camera.
/// </summary>
public delegate bool UiWorldProjection(Vector3 worldPoint, out Vector2 windowPoint, out float pixelsPerWorldUnit);
