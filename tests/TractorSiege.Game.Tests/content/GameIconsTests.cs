/*
 * Checks that opening a world with its content fills the SpriteDrawings service with a non-empty
 * drawing for each listed icon.
 */
using TractorSiege.Engine.UI;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Content;

public class GameIconsTests
{
    [Fact]
    public void Install_RegistersADrawingForEveryIcon_UnderItsOwnId()
    {
        using var world = new GameWorld();
        var table = world.Engine.Service<SpriteDrawings>();

        // Icons are the keys of the table, so two equal ones would have to share a single drawing.
        Assert.Equal(GameIcons.All.Count, GameIcons.All.Distinct().Count());
        foreach (var icon in GameIcons.All)
        {
            Assert.True(icon.IsDrawn, $"{icon} is a plain shape");
            var drawing = table.Find(icon);
            Assert.NotNull(drawing);
            // The same object, not a lookalike: the table and DrawingOf must agree on one drawing.
            Assert.Same(GameIcons.DrawingOf(icon), drawing);
            Assert.False(drawing.Parts.IsEmpty, drawing.Name);
        }
        // Each "off" form is its "on" form with a mark on top.
        Assert.True(GameIcons.DrawingOf(GameIcons.NoteOff).Parts.Length > GameIcons.DrawingOf(GameIcons.NoteOn).Parts.Length);
    }
}
