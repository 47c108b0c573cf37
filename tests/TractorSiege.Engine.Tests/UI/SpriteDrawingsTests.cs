/*
 * Checks how sprite drawings are registered under numbered shapes in the engine's SpriteDrawings
 * service, and how a new drawing is derived from an existing one.
 */
using System.Numerics;
using TractorSiege.Engine.Tests.Support;
using TractorSiege.Engine.UI;

namespace TractorSiege.Engine.Tests.UI;

public class SpriteDrawingsTests
{
    /// <summary>
    /// Shared by the tests and compared by reference, so no test may change it.
    /// </summary>
    private static readonly SpriteDrawing Dot = new("dot", SpritePart.Disc(Vector2.Zero, 0.5f));
    private static readonly SpriteDrawing Bar = new("bar", SpritePart.Box(new(-1f, -0.1f), new(2f, 0.2f)));

    [Fact]
    public void Drawings_AreTheEnginesOwn_AndKeyedByTheGamesIds()
    {
        // The table comes from this world's engine, so id 0 starts out empty whatever other tests
        // define.
        using var world = new TestWorld();
        var table = world.Engine.Service<SpriteDrawings>();
        Assert.Null(table.Find(SpriteShape.Drawn(0)));

        table.Define(SpriteShape.Drawn(0), Dot);
        table.Define(SpriteShape.Drawn(0), Dot); // installing twice changes nothing
        table.Define(SpriteShape.Drawn(3), Bar);

        Assert.Same(Dot, table.Find(SpriteShape.Drawn(0)));
        Assert.Same(Bar, table.Find(SpriteShape.Drawn(3)));
        Assert.Null(table.Find(SpriteShape.Circle));
        // A taken id refuses a different drawing, and a built-in shape such as Ring cannot be
        // defined. The negative id already fails in Drawn, before a table is involved.
        Assert.Throws<InvalidOperationException>(() => table.Define(SpriteShape.Drawn(0), Bar));
        Assert.Throws<ArgumentException>(() => table.Define(SpriteShape.Ring, Bar));
        Assert.Throws<ArgumentOutOfRangeException>(() => SpriteShape.Drawn(-1));
    }

    [Fact]
    public void With_AddsStrokesOnTop_AndLeavesTheOriginalAlone()
    {
        var crossed = Dot.With("crossed dot", SpritePart.Line(new(-1f, -1f), new(1f, 1f)));

        // Read after With has run, so a stroke added to the shared Dot itself would show up as a
        // second part.
        Assert.Equal(1, Dot.Parts.Length);
        Assert.Equal([SpritePartKind.Disc, SpritePartKind.Line], crossed.Parts.ToArray().Select(p => p.Kind));
        Assert.Equal("crossed dot", crossed.Name);
    }
}
