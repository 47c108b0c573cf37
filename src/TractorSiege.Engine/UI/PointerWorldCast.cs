using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.UI;

/// <summary>
/// Casts a ray from <paramref name="camera"/> through a window point (pixels from the top-left) into
/// the world; true when it hits something on <paramref name="layers"/> within
/// <paramref name="maxDistance"/>. The game supplies it (physics and cameras are its to join).
/// </summary>
public delegate bool PointerWorldCast(Component camera, Vector2 windowPoint, float maxDistance, LayerMask layers, bool includeTriggers);
