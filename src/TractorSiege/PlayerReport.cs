using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Combat;

namespace TractorSiege;

/// <summary>
/// The report's <c>player</c>: where the tractor is at exit, its health, and where it is drawn on
/// the screen in pixels (null without a window).
/// </summary>
internal sealed record PlayerReport(ReportPoint Position, double? Health, ReportPixel? Screen)
{
    /// <summary>The tractor of the active scene (tagged "Player"), or null when there is none.</summary>
    public static PlayerReport? Of(GameEngine engine, bool window)
    {
        var node = Nodes.FindFirstWithTag("Player");
        if (node is null) return null;
        var health = node.GetComponentInChildren<PlayerHealth>() ?? node.GetComponentInParent<PlayerHealth>();
        var p = node.Transform.Position;
        ReportPixel? screen = null;
        if (window && Camera.Main is { } camera && camera.WorldToScreenPoint(p) is { Z: > 0 } s)
            screen = new ReportPixel(Math.Round(s.X, 1), Math.Round(s.Y, 1));
        double? left = health is null || !float.IsFinite(health.currentHealth) ? null : Math.Round(health.currentHealth, 3);
        return new PlayerReport(new ReportPoint(Math.Round(p.X, 4), Math.Round(p.Y, 4), Math.Round(p.Z, 4)), left, screen);
    }
}

/// <summary>A world position in the report.</summary>
internal sealed record ReportPoint(double X, double Y, double Z);

/// <summary>A screen position in the report, in window pixels from the top-left.</summary>
internal sealed record ReportPixel(double X, double Y);
