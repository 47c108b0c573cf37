/*
 * Checks how world-mode canvases get from a 3D point to pixels, and when they are drawn, skipped
 * or moved. A test builds a TestWorld with a 540 x 960 screen, gives the UiSystem a fake
 * WorldProjection, steps frames, then compares the resulting rectangles with hand-computed ones.
 * The projection returns a pixel point and a scale, so no real camera is involved. The later tests
 * go through the Labels helper, which lays out several labels at once and hands its world to the
 * caller to dispose.
 */
using System.Numerics;
using TractorSiege.Engine.Tests.Support;
using TractorSiege.Engine.UI;

namespace TractorSiege.Engine.Tests.UI;

public class WorldCanvasTests
{
    [Fact]
    public void WorldCanvas_IsDrawnWhereTheProjectionPutsIt_AndNeverTakesThePointer()
    {
        using var world = new TestWorld();
        world.Engine.Screen.Resize(540, 960);
        var node = world.Spawn("HealthBar").At(new Vector3(1f, 2f, 3f));
        var canvas = node.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.World;
        // 200 x 40 canvas units at 100 per world unit make 2 x 0.4 world units. At the 50 pixels
        // per unit returned below that is 100 x 20 pixels, and centring it on (270, 100) puts its
        // corner at (220, 90).
        canvas.WorldSize = new Vector2(200f, 40f);
        canvas.UnitsPerWorldUnit = 100f;
        var fill = node.AddRect("Fill", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).AddImage();
        var ui = world.Engine.Service<UiSystem>();

        world.Frame();
        Assert.Equal(0, ui.Items.Length); // no projection and no camera yet: nothing to draw

        Vector3 asked = default;
        ui.WorldProjection = (Vector3 p, out Vector2 point, out float pixelsPerUnit) =>
        {
            asked = p;
            point = new Vector2(270f, 100f);
            pixelsPerUnit = 50f;
            return true;
        };
        world.Frame();
        Assert.Equal(1, ui.Items.Length);
        Assert.Equal(new Vector3(1f, 2f, 3f), asked); // placed when the draw list is read
        UiFixture.AssertRect(new UiRect(220f, 90f, 100f, 20f), ui.Items[0].ScreenRect);
        UiFixture.AssertRect(new UiRect(220f, 90f, 100f, 20f), fill.RectTransform.GetScreenRect());
        // The point is the middle of the drawn rectangle, so a null here means the canvas was
        // passed over, not missed.
        Assert.Null(ui.HitTest(new Vector2(270f, 100f)));

        ui.WorldProjection = (Vector3 p, out Vector2 point, out float pixelsPerUnit) =>
        {
            point = default;
            pixelsPerUnit = 0f;
            return false; // behind the camera
        };
        // A projection that returns false must take the canvas out of the draw list again,
        // although it was drawn the frame before.
        world.Frame();
        Assert.Equal(0, ui.Items.Length);
        Assert.False(canvas.WorldVisible);
    }

    [Fact]
    public void DrawList_ReadDuringAFrame_HoldsWorldCanvases_ThoughThePointerPassSkipsThem()
    {
        using var world = new TestWorld();
        world.Engine.Screen.Resize(540, 960);
        var screen = world.Spawn("Hud").AddComponent<Canvas>();
        var button = screen.Node.AddRect("Button", new(0.5f), new(0.5f), new(0.5f), new(100f, 100f), Vector2.Zero).AddImage();
        var node = world.Spawn("HealthBar").At(new Vector3(0f, 1f, 0f));
        var canvas = node.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.World;
        // Sorts the bar before the Hud, which is why the reader expects fill ahead of button.
        canvas.SortOrder = -1;
        var fill = node.AddRect("Fill", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).AddImage();
        var ui = world.Engine.Service<UiSystem>();
        ui.KeepsDrawList = true;
        ui.WorldProjection = (Vector3 p, out Vector2 point, out float pixelsPerUnit) =>
        {
            point = new Vector2(270f, 480f); // right under the button
            pixelsPerUnit = 100f;
            return true;
        };
        // The reader looks at Items from inside OnFrame, whereas the other tests read it between
        // frames. Ui has to be set before the first step, because OnFrame dereferences it without
        // a check.
        var reader = world.Spawn("Reader").AddComponent<DrawListReader>();
        reader.Ui = ui;
        world.Host.Pointer.MoveTo(new Vector2(270f, 480f));

        // Seen is cleared on every OnFrame, so after two steps it holds the second frame's list
        // and not both.
        world.Frames(2);
        Assert.Equal([fill, button], reader.Seen);
        Assert.Equal(2, ui.Items.Length);
        // Pointer, button and bar share the point (270, 480), so the hover result shows which of
        // the overlapping graphics the pointer pass considered.
        Assert.Same(button, ui.HoveredGraphic);
        Assert.True(canvas.WorldVisible);
    }

    private sealed class DrawListReader : TractorSiege.Engine.Core.Component
    {
        public UiSystem? Ui;
        public List<UiGraphic> Seen { get; } = new();

        public override void OnFrame()
        {
            Seen.Clear();
            foreach (var item in Ui!.Items) Seen.Add(item.Graphic);
        }
    }

    // Screen 540 x 960 with 30 px lost at the left and 50 at the top; the canvas is 100 x 20 px.
    [Theory]
    [InlineData(270f, 100f, false, 220f, 90f)]   // well inside: where the point is
    [InlineData(10f, 100f, false, -40f, 90f)]    // cut at the left edge when not kept inside
    [InlineData(10f, 100f, true, 30f, 90f)]      // slid in past the left cut-out
    [InlineData(530f, 55f, true, 440f, 50f)]     // right edge and the top cut-out at once
    [InlineData(270f, 955f, true, 220f, 940f)]   // bottom edge
    [InlineData(-300f, 100f, true, -350f, 90f)]  // wholly off screen: left where it is
    public void WorldCanvas_KeptInsideSafeArea_SlidesBackFromTheEdges(float x, float y, bool keepInside, float left, float top)
    {
        // The unshifted corner is (x - 50, y - 10). For x = 530, y = 55 that is (480, 45): the
        // right edge would reach 580, so X goes back to 440, and Y rises to the 50 pixel inset.
        // For x = -300 the rectangle spans -350 to -250, touches no part of the screen, and is not
        // pulled in.
        using var world = new TestWorld();
        world.Engine.Screen.Resize(540, 960);
        world.Engine.Screen.Insets = (30, 50, 0, 0);
        var node = world.Spawn("Label");
        var canvas = node.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.World;
        canvas.WorldSize = new Vector2(200f, 40f);
        canvas.KeepInsideSafeArea = keepInside;
        node.AddRect("Fill", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).AddImage();
        var ui = world.Engine.Service<UiSystem>();
        ui.WorldProjection = (Vector3 p, out Vector2 point, out float pixelsPerUnit) =>
        {
            point = new Vector2(x, y);
            pixelsPerUnit = 50f;
            return true;
        };
        world.Frame();
        UiFixture.AssertRect(new UiRect(left, top, 100f, 20f), ui.Items[0].ScreenRect);
    }
    // Labels projected where the test says (window pixels from the top), 100 x 20 each.
    private static (TestWorld World, Canvas[] Labels) Labels(params (float X, float Y, bool Clear)[] at)
    {
        // The world is returned undisposed, so the caller must put it in a using block.
        var world = new TestWorld();
        world.Engine.Screen.Resize(540, 960);
        var labels = new Canvas[at.Length];
        for (var i = 0; i < at.Length; i++)
        {
            // The X coordinate carries the label's index, which the projection below reads back to
            // find that label's entry in the array.
            var node = world.Spawn("Label" + i).At(new Vector3(i, 0f, 0f));
            labels[i] = node.AddComponent(new Canvas { Mode = CanvasMode.World, WorldSize = new Vector2(200f, 40f), UnitsPerWorldUnit = 100f, KeepClearOfOthers = at[i].Clear });
            node.AddRect("Fill", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).AddImage();
        }
        world.Engine.Service<UiSystem>().WorldProjection = (Vector3 p, out Vector2 point, out float pixelsPerUnit) =>
        {
            var (x, y, _) = at[(int)p.X];
            // PixelRect counts Y from the opposite edge to the projected point. A label asked for
            // at y = 300 is projected to 660, and its PixelRect then starts at 300 - 10 = 290.
            point = new Vector2(x, 960f - y);
            pixelsPerUnit = 50f;
            return true;
        };
        world.Frame();
        return (world, labels);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not count as overlapping: one
    /// ending at Y 310 and another starting there are clear of each other.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(270f, 300f, 270f, 308f)] // nearly on top of each other
    [InlineData(270f, 300f, 330f, 290f)] // the second higher and to the side
    [InlineData(200f, 400f, 250f, 400f)] // level: the later one moves
    public void LabelsThatKeepClear_NeverOverlap_TheLowerOneMovesDown(float x0, float y0, float x1, float y1)
    {
        // The third label sits 20 right of and 5 below the second, well within 100 x 20 pixels, so
        // moving one label down can run it into another. Being below the second, it is never the
        // highest, which lets the check on the smallest Y use y0 and y1 alone.
        var (world, labels) = Labels((x0, y0, true), (x1, y1, true), (x1 + 20f, y1 + 5f, true));
        using (world)
        {
            var rects = labels.Select(l => l.PixelRect).ToArray();
            for (var i = 0; i < rects.Length; i++)
                for (var j = i + 1; j < rects.Length; j++)
                    Assert.False(Overlap(rects[i], rects[j]), $"labels {i} and {j} overlap: {rects[i]} and {rects[j]}");
            // The highest label on the screen stays where its point puts it; the others only moved down.
            Assert.Equal(float.Min(y0, y1) - 10f, rects.Min(r => r.Y), 2);
            // A larger Y is lower on the screen, so no label may end above its own starting place;
            // 1e-3 absorbs float rounding.
            Assert.True(rects[0].Y >= y0 - 10f - 1e-3f && rects[1].Y >= y1 - 10f - 1e-3f && rects[2].Y >= y1 + 5f - 10f - 1e-3f);
        }
    }

    [Fact]
    public void ALabelThatDoesNotKeepClear_StaysWhereItsPointIs_AndMovesNoOther()
    {
        // The rectangles start at Y 290 and 295 and so share 15 pixels of height. Both must stay
        // put, since one label without the flag is enough to leave the pair overlapping.
        var (world, labels) = Labels((270f, 300f, true), (270f, 305f, false));
        using (world)
        {
            UiFixture.AssertRect(new UiRect(220f, 290f, 100f, 20f), labels[0].PixelRect);
            UiFixture.AssertRect(new UiRect(220f, 295f, 100f, 20f), labels[1].PixelRect);
        }
    }
}
