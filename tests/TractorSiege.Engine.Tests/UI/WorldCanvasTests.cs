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
        Assert.Equal(new Vector3(1f, 2f, 3f), asked);
        Assert.Equal(1, ui.Items.Length);
        UiFixture.AssertRect(new UiRect(220f, 90f, 100f, 20f), ui.Items[0].ScreenRect);
        UiFixture.AssertRect(new UiRect(220f, 90f, 100f, 20f), fill.RectTransform.GetScreenRect());
        Assert.Null(ui.HitTest(new Vector2(270f, 100f)));

        ui.WorldProjection = (Vector3 p, out Vector2 point, out float pixelsPerUnit) =>
        {
            point = default;
            pixelsPerUnit = 0f;
            return false; // behind the camera
        };
        world.Frame();
        Assert.Equal(0, ui.Items.Length);
        Assert.False(canvas.WorldVisible);
    }
}
