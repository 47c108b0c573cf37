/*
 * Checks that a world canvas is placed through the scene's camera when the host has set no
 * WorldProjection, and that it leaves the draw list once it is behind that camera.
 */
using System.Numerics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Engine.Tests.Support;
using TractorSiege.Engine.UI;

namespace TractorSiege.Engine.Tests.UI;

public class WorldCanvasCameraTests
{
    [Fact]
    public void WorldCanvas_WithoutHostProjection_IsPlacedThroughTheMainCamera_AndHiddenBehindIt()
    {
        using var world = new TestWorld();
        world.Engine.Screen.Resize(540, 960);
        world.Spawn("Camera").AddComponent(new Camera { FieldOfView = 60f });
        var node = world.Spawn("HealthBar").At(new Vector3(0f, 0f, 10f));
        // 200 x 40 units at 100 per world unit make a canvas of 2 x 0.4 m, hence a height of a
        // fifth of its width.
        var canvas = node.AddComponent(new Canvas { Mode = CanvasMode.World, WorldSize = new Vector2(200f, 40f), UnitsPerWorldUnit = 100f });
        node.AddRect("Fill", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).AddImage();
        var ui = world.Engine.Service<UiSystem>();

        world.Frame();
        Assert.True(canvas.WorldVisible);
        // Straight ahead at 10 m: centred; 2 m wide where the screen's height spans 2 × 10 × tan 30° m.
        var expectedWidth = 2f * 960f / (2f * 10f * float.Tan(float.Pi / 6f));
        // At 10 m the screen height spans about 11.55 m, so a metre is about 83.1 px and the
        // canvas about 166.3 px wide.
        UiFixture.AssertRect(new UiRect(270f - expectedWidth / 2f, 480f - expectedWidth / 10f, expectedWidth, expectedWidth / 5f), ui.Items[0].ScreenRect, 0.05f);

        // The camera looks along +z from the origin, so z = -5 puts the canvas behind it.
        node.Transform.Position = new Vector3(0f, 0f, -5f);
        world.Frame();
        Assert.False(canvas.WorldVisible);
        Assert.Equal(0, ui.Items.Length);
    }
}
