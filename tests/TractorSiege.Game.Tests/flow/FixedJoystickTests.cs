/*
 * Assembles a FixedJoystick from a canvas, a ring and a knob, then presses, drags and releases the
 * pointer and reads the stick's input and the knob's position after a frame each time.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

public class FixedJoystickTests
{
    [Fact]
    public void Press_OnItsRing_SteersFromTheRingsCentre_AndReleaseCentresIt()
    {
        using var world = new GameWorld(startIndex: 2);
        var canvas = world.Spawn("Canvas").AddComponent<Canvas>();
        var area = new Node("Fixed", canvas.Node);
        area.AddComponent<RectTransform>().Stretch();
        var ringNode = new Node("Ring", area);
        var ring = ringNode.AddComponent<RectTransform>();
        ring.SizeDelta = new Vector2(320f, 320f); // 160 pixels on the 540 × 960 screen, at its centre
        ringNode.AddComponent(new Image { Shape = SpriteShape.Ring });
        var knobNode = new Node("Knob", ringNode);
        var knob = knobNode.AddComponent<RectTransform>();
        // The knob ignores the pointer, so it cannot take the press in place of what lies behind
        // it.
        knobNode.AddComponent(new Image { RaycastTarget = false });
        var stick = area.AddComponent(new FixedJoystick { background = ring, handle = knob });
        world.Frame();

        var centre = new Vector2(270f, 480f);
        // The ring's radius is 80 pixels, so 40 to the right of its centre gives 40 / 80 = 0.5 at
        // once, without a drag.
        world.Host.Pointer.Press(centre + new Vector2(40f, 0f));
        world.Frame();
        Assert.Equal(0.5f, stick.input.X, 4);
        Assert.Equal(0f, stick.input.Y, 4);

        // Up the screen is negative Y for the pointer but positive for the stick. The 200 pixels
        // exceed the radius, so input stops at 1 and the knob at 160 canvas units, the ring's
        // edge.
        world.Host.Pointer.MoveTo(centre + new Vector2(0f, -200f));
        world.Frame();
        Assert.Equal(0f, stick.input.X, 4);
        Assert.Equal(1f, stick.input.Y, 4);
        Assert.Equal(new Vector2(0f, 160f), knob.AnchoredPosition);

        world.Host.Pointer.Release();
        world.Frame();
        Assert.Equal(Vector2.Zero, stick.input);
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
    }
}
