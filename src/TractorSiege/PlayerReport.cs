using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Combat;

namespace TractorSiege;

/// <summary>The report's <c>player</c>: where the tractor is at exit, its health, and where it is drawn (with a window).</summary>
internal sealed record PlayerReport(Vector3 Position, float Health, Vector2? Screen)
{
    /// <summary>The tractor of the active scene (tagged "Player" and carrying its health), or null when there is none.</summary>
    public static PlayerReport? Of(GameEngine engine, bool window)
    {
        var node = Nodes.FindFirstWithTag("Player");
        if (node is null) return null;
        var health = node.GetComponentInChildren<PlayerHealth>() ?? node.GetComponentInParent<PlayerHealth>();
        var position = node.Transform.Position;
        Vector2? screen = null;
        if (window && Camera.Main is { } camera)
        {
            var p = camera.WorldToScreenPoint(position);
            if (p.Z > 0) screen = new Vector2(p.X, p.Y);
        }
        return new PlayerReport(position, health?.currentHealth ?? float.NaN, screen);
    }
}
