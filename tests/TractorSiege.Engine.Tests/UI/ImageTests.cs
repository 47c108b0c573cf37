/*
 * Checks an image's fill amount and the part of its box left visible by each fill method, and when
 * a label's version number changes. The fill rectangles need a laid-out canvas; the other tests
 * use components that belong to no world.
 */
using TractorSiege.Engine.Tests.Support;
using TractorSiege.Engine.UI;

namespace TractorSiege.Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// The NaN row matters because ordinary clamping lets NaN through, and it would then spread
    /// into the fill rectangle.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmount_IsClampedToUnitRange(float set, float expected)
    {
        var image = new Image { FillAmount = set };
        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// The box spans x 440 to 640 and y 910 to 1010, with y growing downwards. A quarter from the
    /// end starts at 640 - 50 = 590, and a vertical fill grows from the bottom, so half of it
    /// starts at 960. A radial fill keeps the whole box.
    /// </summary>
    [Theory]
    // method, from end, amount → filled window rectangle of a 200 x 100 box at (440, 910)
    [InlineData(FillMethod.Horizontal, false, 0.25f, 440f, 910f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, true, 0.25f, 590f, 910f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, false, 0.5f, 440f, 960f, 200f, 50f)]
    [InlineData(FillMethod.Vertical, true, 0.5f, 440f, 910f, 200f, 50f)]
    [InlineData(FillMethod.Radial, false, 0.5f, 440f, 910f, 200f, 100f)]
    [InlineData(FillMethod.Horizontal, false, 0f, 440f, 910f, 0f, 100f)]
    public void FilledScreenRect_CutsTheSprite_ByMethod(FillMethod method, bool fromEnd, float amount, float x, float y, float w, float h)
    {
        using var world = new TestWorld();
        var canvas = world.AddCanvas();
        var image = canvas.Node.AddBox("Bar", new(200f, 100f)).AddImage();
        image.FillMethod = method;
        image.FillFromEnd = fromEnd;
        image.FillAmount = amount;
        UiFixture.AssertRect(new UiRect(x, y, w, h), image.GetFilledScreenRect());
    }

    /// <summary>
    /// Assigning an equal string or another colour leaves the version alone, so a user of the text
    /// can compare versions to see whether it changed.
    /// </summary>
    [Fact]
    public void TextVersion_RisesOnlyWhenTheLabelChanges()
    {
        var text = new Text { Value = "Battle 1" };
        var version = text.Version;
        text.Value = "Battle 1";
        text.Color = new System.Numerics.Vector4(1, 0, 0, 1);
        Assert.Equal(version, text.Version);
        text.Value = "Battle 2";
        Assert.True(text.Version > version);
    }
}
