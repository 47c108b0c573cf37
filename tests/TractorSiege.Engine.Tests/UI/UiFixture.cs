/*
 * Builds small interface trees for the tests and compares rectangles within a tolerance. AddCanvas
 * comes first, since the other builders need a parent node or a rectangle to hang from.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Tests.Support;
using TractorSiege.Engine.UI;

namespace TractorSiege.Engine.Tests.UI;

/// <summary>Small builders for interface trees in tests.</summary>
internal static class UiFixture
{
    /// <summary>
    /// Resizes the world's one screen before the canvas is made, so a second call with another size
    /// changes the window for earlier canvases too.
    /// </summary>
    public static Canvas AddCanvas(this TestWorld world, int width = 1080, int height = 1920)
    {
        world.Engine.Screen.Resize(width, height);
        return world.Spawn("Canvas").AddComponent<Canvas>();
    }

    /// <summary>
    /// The size goes into SizeDelta, which is added to the span between the anchors: zero with
    /// anchors (0, 0) to (1, 1) fills the parent.
    /// </summary>
    public static RectTransform AddRect(this Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var node = new Node(name, parent);
        var rect = node.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A centred box of <paramref name="size"/> at <paramref name="position"/>.</summary>
    public static RectTransform AddBox(this Node parent, string name, Vector2 size, Vector2 position = default) =>
        parent.AddRect(name, new(0.5f), new(0.5f), new(0.5f), size, position);

    public static Image AddImage(this RectTransform rect, bool raycastTarget = true)
    {
        var image = rect.Node.AddComponent<Image>();
        image.RaycastTarget = raycastTarget;
        return image;
    }

    public static void AssertRect(UiRect expected, UiRect actual, float tolerance = 0.02f)
    {
        // Each of the four values may differ by the tolerance on its own. A NaN fails the check,
        // as comparisons with it are false.
        Assert.True(float.Abs(expected.X - actual.X) <= tolerance && float.Abs(expected.Y - actual.Y) <= tolerance
            && float.Abs(expected.Width - actual.Width) <= tolerance && float.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
