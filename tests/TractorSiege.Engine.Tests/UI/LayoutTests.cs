/*
 * Checks where interface rectangles land in window pixels, and that the draw list and hit testing
 * agree with that layout. Each test builds its own TestWorld, sizes the screen through AddCanvas,
 * hangs rectangles under the canvas node and compares the result with numbers worked out by hand.
 * Anchors and positions count y up from the bottom, while screen rectangles count y down from the
 * top, so the expected y values include that flip. The second class runs whole frames, because
 * there the order of moving, layout and reading matters.
 */
using System.Numerics;
using TractorSiege.Engine.Tests.Support;
using TractorSiege.Engine.UI;

namespace TractorSiege.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Sizes and positions are multiplied by the canvas scale, and the size is added to the span
    /// between the anchors. In the stretched row at 540 x 960 the scale is 0.5, so -40 takes 20 px
    /// off each dimension and leaves 520 x 940. In the last row the bottom edge lies 960 + 100 up
    /// and the top edge 80 higher, so y = 1920 - 1140 = 780.
    /// </summary>
    [Theory]
    // window, anchors min/max, pivot, size, anchored position → window rectangle (x, y from the top-left, w, h)
    [InlineData(1080, 1920, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200f, 100f, 0f, 0f, 440f, 910f, 200f, 100f)]
    [InlineData(540, 960, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200f, 100f, 0f, 0f, 220f, 455f, 100f, 50f)]
    [InlineData(540, 960, 0f, 1f, 0f, 1f, 0f, 1f, 300f, 120f, 20f, -40f, 10f, 20f, 150f, 60f)]
    [InlineData(540, 960, 0f, 0f, 1f, 1f, 0.5f, 0.5f, -40f, -40f, 0f, 0f, 10f, 10f, 520f, 940f)]
    [InlineData(1080, 2400, 1f, 0f, 1f, 0f, 1f, 0f, 100f, 100f, 0f, 0f, 968.197f, 2288.197f, 111.803f, 111.803f)]
    [InlineData(2160, 1920, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 100f, 0f, 0f, 1009.289f, 889.289f, 141.421f, 141.421f)]
    [InlineData(1080, 1920, 0f, 0.5f, 1f, 0.5f, 0.5f, 0f, 0f, 80f, 0f, 100f, 0f, 780f, 1080f, 80f)]
    public void ScreenRect_FollowsAnchorsPivotAndSize_AtWindowSize(int width, int height,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float sizeX, float sizeY, float posX, float posY,
        float x, float y, float w, float h)
    {
        using var world = new TestWorld();
        var canvas = world.AddCanvas(width, height);
        var rect = canvas.Node.AddRect("Box", new(minX, minY), new(maxX, maxY), new(pivotX, pivotY), new(sizeX, sizeY), new(posX, posY));
        UiFixture.AssertRect(new UiRect(x, y, w, h), rect.GetScreenRect());
    }

    /// <summary>
    /// The expected scale is sqrt(width / 1080 * height / 1920), so 1080 x 2400 gives sqrt(1 *
    /// 1.25) = 1.118034.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 2400, 1.118034f)]
    [InlineData(2160, 1920, 1.414214f)]
    public void ScaleFactor_MatchesWidthAndHeightHalfway(int width, int height, float expected)
    {
        using var world = new TestWorld();
        var canvas = world.AddCanvas(width, height);
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(new UiRect(0, 0, width, height), canvas.PixelRect);
    }

    [Fact]
    public void ScreenRect_ScalesChildrenAroundParentPivot()
    {
        using var world = new TestWorld();
        var canvas = world.AddCanvas();
        var parent = canvas.Node.AddBox("Parent", new(400f, 400f));
        parent.LocalScale = new Vector2(0.5f, 0.5f);
        // Anchors and pivot at (1, 1) pin the child to the parent's top right corner. The halved
        // parent ends at x = 640, and the child shrinks to 50 px, so it starts at 590.
        var child = parent.Node.AddRect("Corner", Vector2.One, Vector2.One, Vector2.One, new(100f, 100f), Vector2.Zero);
        UiFixture.AssertRect(new UiRect(440f, 860f, 200f, 200f), parent.GetScreenRect());
        UiFixture.AssertRect(new UiRect(590f, 860f, 50f, 50f), child.GetScreenRect());
    }

    [Fact]
    public void ScreenRect_FollowsWindowResize()
    {
        using var world = new TestWorld();
        var canvas = world.AddCanvas();
        var rect = canvas.Node.AddRect("Full", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        // The rectangle already exists here, so its layout must be worked out again for the new
        // size.
        world.Engine.Screen.Resize(600, 800);
        UiFixture.AssertRect(new UiRect(0f, 0f, 600f, 800f), rect.GetScreenRect());
    }

    /// <summary>
    /// The bottom inset sets the lower y anchor and the top inset the upper one: in the last row
    /// 200 / 2000 = 0.1 and 1 - 100 / 2000 = 0.95.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0, 0, 0, 0, 0f, 0f, 1f, 1f)]
    [InlineData(1080, 2400, 0, 80, 0, 0, 0f, 0f, 1f, 29f / 30f)]
    [InlineData(1000, 2000, 50, 100, 50, 200, 0.05f, 0.1f, 0.95f, 0.95f)]
    public void SafeAreaAnchors_FitTheSafeArea(int width, int height, int left, int top, int right, int bottom,
        float minX, float minY, float maxX, float maxY)
    {
        using var world = new TestWorld();
        var canvas = world.AddCanvas(width, height);
        world.Engine.Screen.Insets = (left, top, right, bottom);
        var (min, max) = canvas.SafeAreaAnchors();
        Assert.Equal(minX, min.X, 5);
        Assert.Equal(minY, min.Y, 5);
        Assert.Equal(maxX, max.X, 5);
        Assert.Equal(maxY, max.Y, 5);

        // A rectangle with zero offsets on those anchors covers exactly the safe area.
        var rect = canvas.Node.AddRect("Safe", min, max, new(0.5f), Vector2.Zero, Vector2.Zero);
        UiFixture.AssertRect(new UiRect(left, top, width - left - right, height - top - bottom), rect.GetScreenRect(), 0.05f);
    }
}

public class DrawListTests
{
    /// <summary>Moves its rectangle in the frame hook, after the interface was laid out for input.</summary>
    private sealed class Slider : TractorSiege.Engine.Core.Component
    {
        /// <summary>
        /// Must be set before the first frame runs, since OnFrame uses it without a null check.
        /// </summary>
        public RectTransform? Target;
        public override void OnFrame() => Target!.AnchoredPosition += new Vector2(10f, 0f);
    }

    [Theory]
    [InlineData(true)]  // a window: laid out before each draw
    [InlineData(false)] // headless: laid out when read
    public void Items_ShowTheEndOfFrameLayout(bool keepsDrawList)
    {
        using var world = new TestWorld();
        var ui = world.Engine.Service<UiSystem>();
        ui.KeepsDrawList = keepsDrawList;
        var canvas = world.AddCanvas(1080, 1920);
        var box = canvas.Node.AddBox("Box", new Vector2(100f, 100f));
        box.AddImage();
        box.Node.AddComponent(new Slider { Target = box });
        world.Frames(3);
        // Where the box is now, after the frame hook moved it.
        Assert.Equal(box.GetScreenRect().X, ui.Items[0].ScreenRect.X, 3);
        // The box is 100 px wide, so 95 px in is a hit near its right edge. In a layout one 10 px
        // step older the box would end at 90 and the point would miss.
        Assert.Same(box.Node.GetComponent<Image>(), ui.HitTest(new Vector2(ui.Items[0].ScreenRect.X + 95f, 960f)));
    }
}
