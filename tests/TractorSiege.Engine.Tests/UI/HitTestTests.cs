/*
 * Checks which interface element the pointer reaches and what follows from that: hover, clicks,
 * and whether a press is left to the game world. Tests place overlapping boxes around the window
 * centre and run a frame so that layout and draw list catch up. They then ask UiSystem for a
 * direct HitTest at a point, or for the HoveredGraphic it found for the host's pointer. Where
 * elements overlap, the one later in the tree wins, and between canvases the one with the higher
 * order.
 */
using System.Numerics;
using TractorSiege.Engine.Tests.Support;
using TractorSiege.Engine.UI;

namespace TractorSiege.Engine.Tests.UI;

public class HitTestTests
{
    // At 1080 x 1920 a canvas unit is a window pixel; the window centre is (540, 960).
    private static readonly Vector2 Centre = new(540f, 960f);

    [Fact]
    public void HitTest_TakesTheTopmostTarget_AmongOverlappingElements()
    {
        using var world = new TestWorld();
        var canvas = world.AddCanvas();
        var below = canvas.Node.AddBox("Below", new(400f, 400f)).AddImage();
        var above = canvas.Node.AddBox("Above", new(200f, 200f)).AddImage();
        var label = canvas.Node.AddBox("Label", new(600f, 600f)).Node.AddComponent<Text>();
        label.Value = "over everything, but only a label";
        world.Frame();

        var ui = world.Engine.Service<UiSystem>();
        Assert.Same(above, ui.HitTest(Centre));
        // The boxes are centred, so 150 to the right is outside Above, with its half width of 100,
        // but inside Below, with 200.
        Assert.Same(below, ui.HitTest(Centre + new Vector2(150f, 0f)));
        // At 280 the label alone remains, with a half width of 300, and text takes no pointer
        // here, so nothing is hit.
        Assert.Null(ui.HitTest(Centre + new Vector2(280f, 0f)));
    }

    [Fact]
    public void HitTest_SkipsInactiveNonTargetAndHidingElements()
    {
        using var world = new TestWorld();
        var canvas = world.AddCanvas();
        var below = canvas.Node.AddBox("Below", new(400f, 400f)).AddImage();
        var off = canvas.Node.AddBox("Off", new(400f, 400f)).AddImage();
        off.Node.Active = false;
        var decoration = canvas.Node.AddBox("Decoration", new(400f, 400f)).AddImage(raycastTarget: false);
        var panel = canvas.Node.AddBox("Panel", new(400f, 400f));
        var element = panel.Node.AddComponent<UiElement>();
        var panelButton = panel.Node.AddBox("PanelButton", new(400f, 400f)).AddImage();
        world.Frame();
        var ui = world.Engine.Service<UiSystem>();
        // PanelButton comes last in the tree and covers the rest, so it wins while its panel is
        // showing.
        Assert.Same(panelButton, ui.HitTest(Centre));

        element.Hide(animated: true); // still drawn while it fades, but takes no pointer
        world.Frame();
        Assert.True(panel.Node.Active);
        // Hiding the panel puts its child button out of reach too. The search then passes the
        // non-target decoration and the inactive box, and ends at Below.
        Assert.Same(below, ui.HitTest(Centre));
        Assert.False(decoration.RaycastTarget);
    }

    [Fact]
    public void Pointer_FollowsCanvasOrder_AsOrdersChangeAndCanvasesComeAndGo()
    {
        using var world = new TestWorld();
        var first = world.AddCanvas();
        var second = world.Spawn("Second").AddComponent<Canvas>();
        // Puts the second canvas over the first, which keeps its default order, so B takes the
        // pointer although both images cover the centre.
        second.SortOrder = 5;
        var firstImage = first.Node.AddBox("A", new(400f, 400f)).AddImage();
        var secondImage = second.Node.AddBox("B", new(400f, 400f)).AddImage();
        var ui = world.Engine.Service<UiSystem>();
        world.Host.Pointer.MoveTo(Centre);
        world.Frame();
        Assert.Same(secondImage, ui.HoveredGraphic);

        second.SortOrder = -1; // changed after the canvases were laid out once
        world.Frame();
        Assert.Same(firstImage, ui.HoveredGraphic);

        var third = world.Spawn("Third").AddComponent<Canvas>(); // same order as the first, so it comes over it
        var thirdImage = third.Node.AddBox("C", new(400f, 400f)).AddImage();
        world.Frame();
        Assert.Same(thirdImage, ui.HoveredGraphic);
        Assert.Same(thirdImage, ui.HitTest(Centre));

        // With C gone the first canvas has the centre again, because the second now sorts beneath
        // it at -1.
        third.Node.Active = false;
        world.Frame();
        Assert.Same(firstImage, ui.HoveredGraphic);
        third.Node.Active = true; // back, and after the first again
        world.Frame();
        Assert.Same(thirdImage, ui.HoveredGraphic);
    }

    [Fact]
    public void Pointer_AndDrawList_FollowComponentsThatJoinAndLeaveANode_AfterItWasLaidOut()
    {
        using var world = new TestWorld();
        var canvas = world.AddCanvas();
        var box = canvas.Node.AddBox("Box", new(400f, 400f));
        var ui = world.Engine.Service<UiSystem>();
        world.Host.Pointer.MoveTo(Centre);
        world.Frame();
        // The box has been laid out but carries no graphic yet, so there is nothing to hover.
        Assert.Null(ui.HoveredGraphic);

        var first = box.AddImage();
        box.Node.AddBox("Decoration", new(400f, 400f)).AddImage(raycastTarget: false); // drawn over it, takes no pointer
        world.Frame();
        Assert.Same(first, ui.HoveredGraphic);

        var second = box.AddImage(); // later on the node: drawn over the first
        world.Frame();
        Assert.Same(second, ui.HoveredGraphic);
        Assert.Same(second, ui.HitTest(Centre));

        box.Node.DestroyComponent(second);
        // Two frames are run after a component is destroyed, so the test does not demand that the
        // removal shows within the first.
        world.Frame();
        world.Frame();
        Assert.Same(first, ui.HoveredGraphic);
        // The one entry left is the first image. The decoration sits on a child node and is not
        // counted.
        Assert.Equal(1, CountOf(ui, box.Node));

        var element = box.Node.AddComponent<UiElement>();
        element.Hide(animated: true); // still drawn while it fades, but takes no pointer
        world.Frame();
        Assert.Null(ui.HoveredGraphic);
        Assert.Equal(1, CountOf(ui, box.Node));

        box.Node.DestroyComponent(element);
        world.Frame();
        world.Frame();
        Assert.Same(first, ui.HoveredGraphic);

        // Its own canvas takes the node out of the outer one's walk: drawn once, as its own root.
        box.Node.AddComponent<Canvas>().SortOrder = -1;
        world.Frame();
        Assert.Equal(1, CountOf(ui, box.Node));
    }

    /// <summary>
    /// Counts the draw entries whose graphic sits on the node itself, so an image drawn twice would
    /// show as 2 while graphics on child nodes add nothing.
    /// </summary>
    private static int CountOf(UiSystem ui, Engine.Core.Node node)
    {
        var count = 0;
        foreach (var item in ui.Items)
            if (item.Graphic.Node == node) count++;
        return count;
    }

    [Fact]
    public void Pointer_OverInterface_IsTakenFromTheWorld_AndClicksTheButton()
    {
        using var world = new TestWorld();
        var canvas = world.AddCanvas(540, 960);
        var rect = canvas.Node.AddBox("Button", new(400f, 200f));
        rect.AddImage();
        var button = rect.Node.AddComponent<Button>();
        var clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        var input = world.Engine.Input;
        var pointer = world.Host.Pointer;
        // The canvas is at half scale in a 540 x 960 window, so the 400 x 200 box covers 200 x 100
        // pixels: x from 170 to 370 and y from 430 to 530, with this point at its centre.
        var onButton = new Vector2(270f, 480f);

        pointer.MoveTo(new Vector2(10f, 10f));
        world.Frame();
        Assert.False(input.PointerOverInterface);

        pointer.Press(onButton);
        world.Frame();
        Assert.True(input.PointerOverInterface);
        Assert.True(input.PressTakenByInterface);
        Assert.Equal(ButtonState.Pressed, button.Look);
        // The click comes with the release, not with the press; until then the button just looks
        // pressed.
        Assert.Equal(0, clicks);

        pointer.Release();
        world.Frame();
        Assert.Equal(1, clicks);
        // The pointer was let go without moving, so the button falls back to its hovered look
        // rather than its normal one.
        Assert.Equal(ButtonState.Hovered, button.Look);

        // Pressed on the button, released away from it: no click.
        pointer.Press(onButton);
        world.Frame();
        pointer.Release(new Vector2(10f, 10f));
        world.Frame();
        Assert.Equal(1, clicks);

        // A press on free screen belongs to the world.
        pointer.Press(new Vector2(10f, 10f));
        world.Frame();
        Assert.False(input.PressTakenByInterface);
    }

    [Fact]
    public void Button_Disabled_DoesNotClick_ButStillStopsThePointer()
    {
        using var world = new TestWorld();
        var canvas = world.AddCanvas(540, 960);
        var rect = canvas.Node.AddBox("Button", new(400f, 200f));
        rect.AddImage();
        var button = rect.Node.AddComponent<Button>();
        button.Interactable = false;
        var clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        world.Host.Click(new Vector2(270f, 480f));
        Assert.Equal(0, clicks);
        // The image on the button's node is still a pointer target, so the pointer counts as over
        // the interface even though the button ignores the click.
        Assert.True(world.Engine.Input.PointerOverInterface);
    }
}
