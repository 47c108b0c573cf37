using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.UI;

namespace TractorSiege.Game.Flow;

/// <summary>
/// Fits chosen interface rectangles to the screen's safe area once, when the interface starts, by
/// setting their anchors; their offsets stay as designed, so a rectangle with zero offsets fills the
/// safe area exactly. A later change of the safe area is not followed.
/// </summary>
/// <remarks>It needs a canvas on its own node; one is added when created without.</remarks>
public sealed class SafeAreaManager : Component
{
    /// <summary>The canvas whose pixel rectangle the safe area is measured against.</summary>
    public Canvas? canvas;

    /// <summary>The interface rectangles to fit.</summary>
    public List<RectTransform> safeAreaTransforms = new();

    public override void OnCreated()
    {
        if (Node.GetComponent<Canvas>() is null) Node.AddComponent<Canvas>();
        canvas ??= Node.GetComponent<Canvas>();
    }

    public override void OnStart()
    {
        if (canvas is null || safeAreaTransforms.Count == 0) return;
        var (x, y, w, h) = Engine.Screen.SafeArea;
        var rect = canvas.PixelRect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var min = new Vector2(x / rect.Width, y / rect.Height);
        var max = new Vector2((x + w) / rect.Width, (y + h) / rect.Height);
        for (var i = 0; i < safeAreaTransforms.Count; i++)
        {
            var t = safeAreaTransforms[i];
            if (!Live(t)) continue;
            t.AnchorMin = min;
            t.AnchorMax = max;
        }
    }
}
